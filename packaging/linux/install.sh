#!/bin/sh
# Installs Hot Dice for the current user: the program under ~/.local/lib/hotdice, a `hotdice` command in
# ~/.local/bin, the menu entry, its icons and the software-centre description. `./install.sh --remove` undoes it.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-$HOME/.local}
data=${XDG_DATA_HOME:-$prefix/share}
id=com.hotdice.HotDice
if [ "${1:-}" = "--remove" ]; then
    rm -rf "$prefix/lib/hotdice" "$prefix/bin/hotdice" "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
    find "$data/icons/hicolor" -name "$id.png" -delete 2>/dev/null || true
    echo "Hot Dice removed."
    exit 0
fi
mkdir -p "$prefix/lib/hotdice" "$prefix/bin" "$data/applications" "$data/metainfo"
cp "$here/hotdice" "$here/libraylib.so" "$here/hotdice.settings.json" "$prefix/lib/hotdice/"
ln -sf "$prefix/lib/hotdice/hotdice" "$prefix/bin/hotdice"
# The menu starts the program by its full path, so it works whether or not ~/.local/bin is on PATH.
sed -e "s|^Exec=.*|Exec=$prefix/lib/hotdice/hotdice|" -e "s|^TryExec=.*|TryExec=$prefix/lib/hotdice/hotdice|" \
    "$here/share/applications/$id.desktop" > "$data/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
for dir in "$here"/share/icons/hicolor/*/apps; do
    size=$(basename "$(dirname "$dir")")
    mkdir -p "$data/icons/hicolor/$size/apps"
    cp "$dir/$id.png" "$data/icons/hicolor/$size/apps/"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "Hot Dice installed: start it from the menu or with $prefix/lib/hotdice/hotdice"
