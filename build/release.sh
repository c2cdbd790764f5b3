#!/usr/bin/env bash
# Makes the downloads for players, from a clean clone or a working one:
#   dist/sunmarket-VERSION-linux-x64.tar.gz, dist/sunmarket-VERSION-win-x64.zip, dist/sunmarket-VERSION-osx-arm64.zip
# each one folder, sunmarket-VERSION-PLATFORM/, with the self-contained game (build/Player.targets: the
# executable, raylib and SQLite, the tables, the pre-rendered art and its licences) and a README for players;
# the Linux one also has a desktop entry, its icon and a script that adds it to the applications menu.
# Windows and macOS are published from here too (cross-compiled; nothing runs on them at build time).
#
# usage: build/release.sh [VERSION]          VERSION: 1.2.3 or 1.2.3-beta.1 (default 1.0.0)
#        SUNMARKET_RIDS="linux-x64" build/release.sh 1.2.3     only some platforms
#        SUNMARKET_DIST=/some/folder build/release.sh           the archives elsewhere than dist/
# Needs: dotnet (the SDK of global.json), npm (the art packages), tar, gzip, zip.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
VERSION="${1:-1.0.0}"
RIDS="${SUNMARKET_RIDS:-linux-x64 win-x64 osx-arm64}"
DIST="${SUNMARKET_DIST:-$ROOT/dist}"

# The version becomes part of file names and of the assembly version: nothing but a plain version.
if ! [[ "$VERSION" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z]+(\.[0-9A-Za-z]+)*)?$ ]]; then
    echo "release: '$VERSION' is not a version such as 1.2.3 or 1.2.3-beta.1" >&2
    exit 2
fi
for rid in $RIDS; do
    case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "release: no build for '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
done
for tool in dotnet tar gzip zip; do
    command -v "$tool" >/dev/null || { echo "release: $tool is not installed" >&2; exit 1; }
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
STAGE="$(mktemp -d "${TMPDIR:-/tmp}/sunmarket-release.XXXXXX")"
trap 'rm -rf "$STAGE"' EXIT
mkdir -p "$DIST"
# The archives' file dates: the last commit's, so the same commit packs the same way.
EPOCH="$(git -C "$ROOT" log -1 --format=%ct 2>/dev/null || date +%s)"

echo "release: Sunmarket $VERSION for $RIDS with the .NET SDK $(cd "$ROOT" && dotnet --version)"
for rid in $RIDS; do
    name="sunmarket-$VERSION-$rid"
    out="$STAGE/$name"
    echo "== $rid"
    # One platform at a time: the publishes share the projects' restore state.
    if ! dotnet publish "$ROOT/src/App" -c Release -r "$rid" -p:SunmarketPlayerBuild=true -p:Version="$VERSION" \
            -o "$out" -nologo -v q -clp:NoSummary >"$STAGE/$rid.log" 2>&1; then
        grep -E "error" "$STAGE/$rid.log" | sort -u | head -n 30 >&2
        echo "release: the $rid build failed (log above)" >&2
        exit 1
    fi

    case "$rid" in
        linux-*) start=start-linux.txt; saves='Linux: ~/.local/share/Sunmarket ($XDG_DATA_HOME/Sunmarket when that is set).' ;;
        win-*)   start=start-windows.txt; saves='Windows: %LOCALAPPDATA%\Sunmarket (C:\Users\YOU\AppData\Local\Sunmarket).' ;;
        osx-*)   start=start-macos.txt; saves='macOS: ~/Library/Application Support/Sunmarket.' ;;
    esac
    # The README: the common text with this platform's start and save folder (ENVIRON: no escapes taken).
    START="$ROOT/build/player/$start" SAVES="$saves" VERSION="$VERSION" awk '
        $0 == "@START@" { while ((getline line < ENVIRON["START"]) > 0) print line; next }
        $0 == "@SAVES@" { print ENVIRON["SAVES"]; next }
        { gsub(/@VERSION@/, ENVIRON["VERSION"]); print }
    ' "$ROOT/build/player/README.txt" >"$out/README.txt"
    case "$rid" in
        linux-*)
            cp "$ROOT/build/player/sunmarket.desktop" "$out/"
            install -m 755 "$ROOT/build/player/install-desktop-entry.sh" "$out/"
            ;;
        win-*) sed -i 's/$/\r/' "$out/README.txt" ;; # for Notepad
    esac

    # Nothing a player does not need, nothing that would make the game fetch or build at start.
    leftovers="$(cd "$out" && find . \( -name '*.pdb' -o -name '*SkiaSharp*' -o -name '*HarfBuzz*' -o -name 'icons.json' -o -name '*.deps.json' \) | head -n 5)"
    if [ -n "$leftovers" ]; then echo "release: $rid has files it must not ship: $leftovers" >&2; exit 1; fi

    find "$out" -exec touch -h -d "@$EPOCH" {} +
    case "$rid" in
        linux-*)
            archive="$DIST/$name.tar.gz"
            tar -C "$STAGE" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$EPOCH" -cf - "$name" | gzip -9n >"$archive.tmp"
            ;;
        *)
            archive="$DIST/$name.zip"
            rm -f "$archive.tmp"
            (cd "$STAGE" && find "$name" -print | LC_ALL=C sort | zip -q -9 -X -@ "$archive.tmp")
            ;;
    esac
    mv -f "$archive.tmp" "$archive"
    echo "$(du -k "$archive" | cut -f1) KB  $archive"
done
