#!/bin/sh
# Installs Playroom for this user only, under ~/.local (or $PREFIX): the program in lib/, the
# command in bin/, and its launcher entry, store listing, icons, manual page and notices in share/.
# "./install.sh --uninstall" takes away everything the install put there, the desktop's caches it
# made included, and the reminder timers the game left; the player's preferences, pictures and
# reminder schedule stay.
set -eu

id=com.littleowlstudio.Playroom
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-"$HOME/.local"}
# What the install made, one "f PATH" (a file) or "d PATH" (a folder it created) a line, relative
# to $prefix; kept with the program, so that an uninstall takes exactly that, whichever version runs it.
manifest="$prefix/lib/$id/installed-files"
caches="share/applications/mimeinfo.cache share/icons/hicolor/icon-theme.cache"

# Takes away the files of an install, and with --all also the caches and the folders it made.
uninstall() {
    kept=$(mktemp)
    if [ -f "$manifest" ]; then
        cp "$manifest" "$kept"
    else
        # An install by an earlier script, which kept no list: what this archive would have put there.
        (cd "$here" && find share ! -type d) | sed 's/^/f /' > "$kept"
        echo "f bin/playroom" >> "$kept"
    fi
    grep '^f ' "$kept" | cut -c3- | while IFS= read -r f; do rm -f "$prefix/$f"; done
    rm -rf "${prefix:?}/lib/$id"
    if [ "${1:-}" = --all ]; then
        refresh
        # A cache the install made goes again when it now lists nothing: no launcher with a file
        # type, no icon left in the theme.
        grep '^c ' "$kept" | cut -c3- | while IFS= read -r c; do
            case "$c" in
                *mimeinfo.cache) [ "$(grep -cv '^\[MIME Cache\]$' "$prefix/$c" 2>/dev/null || true)" = 0 ] && rm -f "$prefix/$c" ;;
                *icon-theme.cache) [ -z "$(find "$prefix/share/icons/hicolor" -type f ! -name icon-theme.cache 2>/dev/null)" ] && rm -f "$prefix/$c" ;;
            esac
        done
        # Then the folders the install made, deepest first, each only if it is empty now.
        grep '^d ' "$kept" | cut -c3- | sort -r | while IFS= read -r d; do rmdir "$prefix/${d#.}" 2>/dev/null || true; done
    fi
    rm -f "$kept"
}

refresh() {
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
    command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true
}

if [ "${1:-}" = "--uninstall" ]; then
    # The reminder timers and autostart entry the game left go with it (not on a reinstall).
    if [ -x "$prefix/lib/$id/remove-reminders" ]; then
        "$prefix/lib/$id/remove-reminders" || true
    fi
    uninstall --all
    echo "Playroom is removed from $prefix."
    exit 0
fi
if [ $# -gt 0 ]; then
    echo "Usage: $0 [--uninstall]    (set PREFIX to install somewhere other than ~/.local)" >&2
    exit 2
fi

list=$(mktemp)
trap 'rm -f "$list"' EXIT
# Installing again: what the last install made counts as made by this one.
[ -f "$manifest" ] && grep '^[dc] ' "$manifest" >> "$list" || true
uninstall
# The folders this install will make, outermost first, before anything is copied.
for d in . lib bin share $(cd "$here" && find share -mindepth 1 -type d); do
    [ -d "$prefix/$d" ] || echo "d $d" >> "$list"
done
for c in $caches; do
    [ -e "$prefix/$c" ] || echo "c $c" >> "$list"
done
mkdir -p "$prefix/lib" "$prefix/bin" "$prefix/share"
cp -R "$here/lib/$id" "$prefix/lib/$id"
ln -s "../lib/$id/Playroom" "$prefix/bin/playroom"
echo "f bin/playroom" >> "$list"
cp -R "$here/share/." "$prefix/share/"
(cd "$here" && find share ! -type d) | sed 's/^/f /' >> "$list"
# The launcher names the command by its full path: ~/.local/bin is not on every desktop's path.
sed -i "s|^Exec=playroom\$|Exec=\"$prefix/bin/playroom\"|" "$prefix/share/applications/$id.desktop"
cp "$list" "$manifest"
refresh
echo "Playroom is installed in $prefix; start it from the desktop's menu or with $prefix/bin/playroom."
