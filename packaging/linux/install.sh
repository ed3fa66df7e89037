#!/bin/sh
# Installs Playroom for this user only, under ~/.local (or $PREFIX): the program in lib/, the
# command in bin/, and its launcher entry, store listing and icons in share/.
# "./install.sh --uninstall" takes it all away again; the player's preferences stay.
set -eu

id=com.littleowlstudio.Playroom
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-"$HOME/.local"}

uninstall() {
    rm -rf "$prefix/lib/$id"
    rm -f "$prefix/bin/playroom" "$prefix/share/applications/$id.desktop" "$prefix/share/metainfo/$id.metainfo.xml"
    rm -f "$prefix"/share/icons/hicolor/*/apps/"$id".png
}

refresh() {
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
    command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true
}

if [ "${1:-}" = "--uninstall" ]; then
    uninstall
    refresh
    echo "Playroom is removed from $prefix."
    exit 0
fi
if [ $# -gt 0 ]; then
    echo "Usage: $0 [--uninstall]    (set PREFIX to install somewhere other than ~/.local)" >&2
    exit 2
fi

uninstall
mkdir -p "$prefix/lib" "$prefix/bin" "$prefix/share"
cp -R "$here/lib/$id" "$prefix/lib/$id"
ln -s "../lib/$id/Playroom" "$prefix/bin/playroom"
cp -R "$here/share/." "$prefix/share/"
# The launcher names the command by its full path: ~/.local/bin is not on every desktop's path.
sed -i "s|^Exec=playroom\$|Exec=\"$prefix/bin/playroom\"|" "$prefix/share/applications/$id.desktop"
refresh
echo "Playroom is installed in $prefix; start it from the desktop's menu or with $prefix/bin/playroom."
