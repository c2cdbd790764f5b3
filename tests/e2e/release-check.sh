#!/usr/bin/env bash
# The downloads for players: build/release.sh makes the three archives into $E2E_OUT. The Linux one is
# unpacked there and started under Xvfb from another working directory, with an empty environment and a
# PATH without dotnet, on a fresh data folder: --open board --screenshot must give the SDK build's picture
# of the same screen (ImageMagick compare: pixels off by more than 10%, at most 0.5% of them), print
# nothing, and render no icon; its scripted player must play the same game as the SDK build's. The Windows
# and macOS archives must hold their executable, raylib, the tables and the art. Prints the archives' sizes.
# Prints PASS/FAIL per check and exits 1 on any failure.
#
# Needs: xvfb-run, python3, compare (imagemagick), tar, gzip, zip; npm and NuGet reachable on a
# fresh clone.   Run from the checkout: tests/e2e/release-check.sh   (about a minute and a half)
# Everything stays in $E2E_OUT (default /tmp/sunmarket-release-e2e); dist/ is not touched.
set -u

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
OUT="${E2E_OUT:-/tmp/sunmarket-release-e2e}"
VERSION=0.0.1-check
LIMIT_MB=40
SHOT_TOLERANCE=2592 # 0.5% of 540 x 960

if [ -z "${SUNMARKET_RELEASE_E2E_INNER:-}" ]; then
    for tool in xvfb-run python3 compare tar gzip zip; do
        command -v "$tool" >/dev/null || { echo "FAIL setup: $tool is not installed"; exit 1; }
    done
    rm -rf "$OUT"; mkdir -p "$OUT"
    if ! SUNMARKET_DIST="$OUT/dist" "$ROOT/build/release.sh" "$VERSION" >"$OUT/release.log" 2>&1; then
        tail -n 20 "$OUT/release.log"
        echo "FAIL setup: build/release.sh failed"; exit 1
    fi
    dotnet build "$ROOT/src/App" -nologo -v q >/dev/null || { echo "FAIL setup: the build failed"; exit 1; }
    export SUNMARKET_RELEASE_E2E_INNER=1
    exec xvfb-run -a -s "-screen 0 1280x1100x24" "$0" "$@"
fi

SDK_BIN="$ROOT/src/App/bin/Debug/net10.0/Sunmarket"
FAILS=0
pass() { echo "PASS $1"; }
fail() { echo "FAIL $1${2:+: $2}"; FAILS=$((FAILS + 1)); }
skip() { echo "SKIP $1${2:+: $2}"; }

# ---- the archives and their sizes ----
declare -A ARCHIVE=(
    [linux-x64]="$OUT/dist/sunmarket-$VERSION-linux-x64.tar.gz"
    [win-x64]="$OUT/dist/sunmarket-$VERSION-win-x64.zip"
    [osx-arm64]="$OUT/dist/sunmarket-$VERSION-osx-arm64.zip"
)
for rid in linux-x64 win-x64 osx-arm64; do
    a="${ARCHIVE[$rid]}"
    if [ -s "$a" ]; then
        bytes=$(stat -c %s "$a")
        size=$(awk -v b="$bytes" 'BEGIN { printf "%.1f MB", b / 1000000 }')
        if [ "$rid" = linux-x64 ] && [ "$bytes" -gt $((LIMIT_MB * 1000000)) ]; then
            fail "$rid archive: $(basename "$a") is $size" "more than $LIMIT_MB MB"
        else pass "$rid archive: $(basename "$a") is $size"; fi
    else fail "$rid archive" "$a was not made"; fi
done

UNPACK="$OUT/unpacked"; mkdir -p "$UNPACK"
tar -C "$UNPACK" -xzf "${ARCHIVE[linux-x64]}" 2>/dev/null
GAME="$UNPACK/sunmarket-$VERSION-linux-x64"

# ---- what each archive holds ----
# contents RID LISTING: every file the platform needs is listed, nothing a player has no use for is.
contents() { python3 - "$1" "$2" "$VERSION" <<'PY'
import json, re, struct, sys, zipfile, tarfile
rid, archive, version = sys.argv[1:4]
top = f"sunmarket-{version}-{rid}/"
if archive.endswith(".zip"):
    z = zipfile.ZipFile(archive)
    names = z.namelist()
    read = z.read
    mode = {i.filename: i.external_attr >> 16 for i in z.infolist()}
else:
    t = tarfile.open(archive)
    members = {m.name + ("/" if m.isdir() else ""): m for m in t.getmembers()}
    names = list(members)
    read = lambda n: t.extractfile(members[n]).read()
    mode = {n: m.mode for n, m in members.items()}
problems = []
outside = [n for n in names if not n.startswith(top)]
if outside: problems.append(f"files outside {top}: {outside[:3]}")
exe, natives = {"linux-x64": ("Sunmarket", ["libraylib.so", "libe_sqlite3.so"]),
                "win-x64": ("Sunmarket.exe", ["raylib.dll", "e_sqlite3.dll"]),
                "osx-arm64": ("Sunmarket", ["libraylib.dylib", "libe_sqlite3.dylib"])}[rid]
need = [exe, *natives, "README.txt", "Resources/Textures/manifest.json", "Resources/Json/cfbt_product.json",
        "art/icons/index.json", "art/fonts/Fredoka_500Medium.ttf", "art/ICONS-LICENSE.txt", "art/fonts/OFL.txt"]
if rid.startswith("linux"): need += ["sunmarket.desktop", "sunmarket.png", "install-desktop-entry.sh"]
problems += [f"no {n}" for n in need if top + n not in names]
banned = [n for n in names if re.search(r"\.pdb$|SkiaSharp|HarfBuzz|icons\.json$|\.deps\.json$|node_modules", n)]
if banned: problems.append(f"files a player has no use for: {banned[:3]}")
if len([n for n in names if n.startswith(top + "Resources/Json/") and n.endswith(".json")]) < 10:
    problems.append("fewer than 10 tables in Resources/Json")
if top + "art/icons/index.json" in names:
    baked = json.loads(read(top + "art/icons/index.json"))["baked"]
    pngs = [n for n in names if n.startswith(top + "art/icons/") and n.endswith(".png")]
    if len(baked) < 100 or len(pngs) < len(baked): problems.append(f"{len(baked)} icons listed, {len(pngs)} pictures")
if top + exe in names:
    head = read(top + exe)
    if rid.startswith("linux"):
        if head[:4] != b"\x7fELF": problems.append(f"{exe} is not an ELF executable")
    elif rid.startswith("win"):
        pe = struct.unpack_from("<I", head, 0x3C)[0]
        if head[:2] != b"MZ" or head[pe:pe + 4] != b"PE\0\0": problems.append(f"{exe} is not a PE executable")
        elif struct.unpack_from("<H", head, pe + 24 + 68)[0] != 2: problems.append(f"{exe} opens a console window")
        else:
            # The resource directory must hold an icon group (type 14): the icon Explorer shows.
            opt = pe + 24
            nsec = struct.unpack_from("<H", head, pe + 6)[0]
            rva = struct.unpack_from("<I", head, opt + 112 + 2 * 8)[0]
            sec = opt + struct.unpack_from("<H", head, pe + 20)[0]
            off = None
            for i in range(nsec):
                vsize, va = struct.unpack_from("<II", head, sec + i * 40 + 8)
                raw = struct.unpack_from("<I", head, sec + i * 40 + 20)[0]
                if va <= rva < va + vsize: off = raw + rva - va
            types = []
            if off is not None:
                named, ids = struct.unpack_from("<HH", head, off + 12)
                types = [struct.unpack_from("<I", head, off + 16 + 8 * i)[0] for i in range(named + ids)]
            if 14 not in types: problems.append(f"{exe} carries no icon")
    else:
        def arm64_signed(data):
            if struct.unpack_from("<I", data, 0)[0] != 0xFEEDFACF or struct.unpack_from("<I", data, 4)[0] != 0x0100000C:
                return "not a 64-bit ARM Mach-O file"
            ncmds, o, cmds = struct.unpack_from("<I", data, 16)[0], 32, []
            for _ in range(ncmds):
                c, size = struct.unpack_from("<II", data, o); cmds.append(c); o += size
            return None if 0x1D in cmds else "not signed"
        for n in [exe, *natives]:
            if top + n in names and (why := arm64_signed(read(top + n))): problems.append(f"{n}: {why}")
    if not rid.startswith("win") and not mode.get(top + exe, 0) & 0o100: problems.append(f"{exe} is not executable")
print("; ".join(problems))
PY
}
for rid in linux-x64 win-x64 osx-arm64; do
    [ -s "${ARCHIVE[$rid]}" ] || continue
    problems=$(contents "$rid" "${ARCHIVE[$rid]}" 2>&1)
    if [ -z "$problems" ]; then pass "$rid archive: executable, raylib, SQLite, tables, pre-rendered art, font, licences, README"
    else fail "$rid archive holds what it should" "$problems"; fi
done

# ---- the Linux game, unpacked, away from the checkout and the SDK ----
NOPATH="$OUT/no-dotnet-bin"; ELSEWHERE="$OUT/elsewhere"; mkdir -p "$NOPATH" "$ELSEWHERE"
# Only the display is passed on: no DOTNET_*, no SUNMARKET_ART_DIR, no PATH to dotnet.
run_clean() { (cd "$ELSEWHERE" && env -i HOME="$OUT/home" DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" PATH="$NOPATH" "$@"); }
if run_clean /bin/sh -c 'command -v dotnet' >/dev/null 2>&1; then fail "the clean environment has no dotnet" "it finds one"; fi

shot_ok=0
if [ -x "$GAME/Sunmarket" ]; then
    data="$OUT/player-data"; mkdir -p "$data" "$OUT/home"
    run_clean "$GAME/Sunmarket" --data-dir "$data" --seed 7 --window 540x960 --open board --screenshot "$OUT/player.png" \
        >"$OUT/player.out" 2>"$OUT/player.err"
    rc=$?
    if [ "$rc" -eq 0 ] && [ -s "$OUT/player.png" ]; then pass "the unpacked Linux build opens the board without dotnet, from another folder"; shot_ok=1
    else fail "the unpacked Linux build opens the board" "exit $rc: $(tail -n 3 "$OUT/player.err" "$data/logs/sunmarket.log" 2>/dev/null | tr '\n' ' ')"; fi
    if [ ! -s "$OUT/player.out" ] && [ ! -s "$OUT/player.err" ]; then pass "it prints nothing on the console"
    else fail "it prints nothing on the console" "$(head -c 300 "$OUT/player.out" "$OUT/player.err" | tr '\n' ' ')"; fi
    missing=$(grep -E "IconSprites: |could not be loaded|font is missing|cannot be rendered" "$data/logs/sunmarket.log" 2>/dev/null \
        | grep -v "is not in the texture manifest" | head -n 3)
    if [ -z "$missing" ] && [ ! -e "$data/cache/icons" ]; then pass "its icons and font come from the archive (nothing rendered, no icon cache)"
    else fail "its icons and font come from the archive" "${missing:-an icon cache was written}"; fi
else
    fail "the unpacked Linux build" "no executable at $GAME/Sunmarket"
fi

# ---- the same screen from the SDK build ----
if [ "$shot_ok" -eq 1 ]; then
    sdk_data="$OUT/sdk-data"; mkdir -p "$sdk_data"
    "$SDK_BIN" --data-dir "$sdk_data" --seed 7 --window 540x960 --open board --screenshot "$OUT/sdk.png" >"$OUT/sdk.log" 2>&1
    if [ ! -s "$OUT/sdk.png" ]; then fail "the SDK build's picture" "none: $(tail -n 3 "$OUT/sdk.log" | tr '\n' ' ')"
    else
        ae=$(compare -fuzz 10% -metric AE "$OUT/player.png" "$OUT/sdk.png" "$OUT/diff.png" 2>&1 >/dev/null | grep -oE '^[0-9.e+]+' | head -n 1)
        rmse=$(compare -metric RMSE "$OUT/player.png" "$OUT/sdk.png" null: 2>&1 | grep -oE '\([0-9.e+-]+\)' | head -n 1)
        if [ -n "$ae" ] && awk -v a="$ae" -v t="$SHOT_TOLERANCE" 'BEGIN { exit !(a <= t) }'; then
            pass "the player's board matches the SDK build's ($ae pixels differ, at most $SHOT_TOLERANCE; RMSE $rmse)"
        else fail "the player's board matches the SDK build's" "${ae:-no comparison} pixels differ (at most $SHOT_TOLERANCE; RMSE $rmse; see $OUT/diff.png)"; fi
    fi
fi

# ---- the trimmed game plays the same game: the scripted player, a fresh start and a resumed one ----
if [ -x "$GAME/Sunmarket" ]; then
    same=1
    for who in player sdk; do
        bin="$GAME/Sunmarket"; [ "$who" = sdk ] && bin="$SDK_BIN"
        d="$OUT/$who-autoplay"; mkdir -p "$d"
        if [ "$who" = player ]; then
            run_clean "$bin" --headless --autoplay --minutes 120 --seed 5 --data-dir "$d" >"$OUT/$who-play1.txt" 2>&1 &&
            run_clean "$bin" --headless --autoplay --minutes 30 --seed 6 --data-dir "$d" >"$OUT/$who-play2.txt" 2>&1 || same=0
        else
            "$bin" --headless --autoplay --minutes 120 --seed 5 --data-dir "$d" >"$OUT/$who-play1.txt" 2>&1 &&
            "$bin" --headless --autoplay --minutes 30 --seed 6 --data-dir "$d" >"$OUT/$who-play2.txt" 2>&1 || same=0
        fi
    done
    if [ "$same" -eq 1 ] && [ "$(wc -l <"$OUT/player-play1.txt")" -eq 120 ] \
        && cmp -s "$OUT/player-play1.txt" "$OUT/sdk-play1.txt" && cmp -s "$OUT/player-play2.txt" "$OUT/sdk-play2.txt"; then
        pass "the scripted player plays the same 120 + 30 minutes on both builds ($(tail -n 1 "$OUT/player-play2.txt" | cut -c1-60)...)"
    else fail "the scripted player plays the same game on both builds" "$(diff "$OUT/player-play1.txt" "$OUT/sdk-play1.txt" | head -n 2 | tr '\n' ' ')"; fi
fi

# ---- the desktop entry ----
if [ -x "$GAME/install-desktop-entry.sh" ]; then
    xdg="$OUT/xdg"; mkdir -p "$xdg"
    (env -i HOME="$OUT/home" XDG_DATA_HOME="$xdg" PATH=/usr/bin:/bin "$GAME/install-desktop-entry.sh" >"$OUT/desktop.log" 2>&1)
    entry="$xdg/applications/sunmarket.desktop"
    if grep -qxF "Exec=\"$GAME/Sunmarket\"" "$entry" 2>/dev/null && grep -qxF "Icon=$GAME/sunmarket.png" "$entry"; then
        pass "install-desktop-entry.sh adds an entry pointing at the unpacked folder"
    else fail "install-desktop-entry.sh adds an entry" "$(cat "$OUT/desktop.log" "$entry" 2>/dev/null | head -n 5 | tr '\n' ' ')"; fi
    if command -v desktop-file-validate >/dev/null; then
        if problems=$(desktop-file-validate "$GAME/sunmarket.desktop" 2>&1 && desktop-file-validate "$entry" 2>&1) && [ -z "$problems" ]; then
            pass "the desktop entries are valid"
        else fail "the desktop entries are valid" "$(echo "$problems" | head -n 3 | tr '\n' ' ')"; fi
    else skip "the desktop entries are valid" "desktop-file-validate (desktop-file-utils) is not installed"; fi
fi

[ "$FAILS" -eq 0 ] && { echo "all release checks passed"; exit 0; }
echo "$FAILS check(s) failed"; exit 1
