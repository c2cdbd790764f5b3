#!/bin/sh
# Puts Sunmarket in this user's applications menu: a copy of sunmarket.desktop that points at this
# folder, in $XDG_DATA_HOME/applications (~/.local/share/applications). --remove takes it out.
set -eu
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
entry="$apps/sunmarket.desktop"

if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry"
    echo "removed $entry"
    exit 0
fi

here=$(cd "$(dirname "$0")" && pwd)
# A desktop entry would need these escaped in its Exec line; such a folder name is refused instead.
case "$here" in
    *[\"\`\$\\]*) echo "The folder name '$here' has a quote, \$ or backslash in it; move the game to a plainer folder." >&2; exit 1 ;;
esac
[ -x "$here/Sunmarket" ] || { echo "No Sunmarket executable beside this script." >&2; exit 1; }

mkdir -p "$apps"
awk -v dir="$here" '
    /^Exec=/ { print "Exec=\"" dir "/Sunmarket\""; next }
    /^Icon=/ { print "Icon=" dir "/sunmarket.png"; next }
    { print }
' "$here/sunmarket.desktop" >"$entry.tmp"
mv "$entry.tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "added $entry"
