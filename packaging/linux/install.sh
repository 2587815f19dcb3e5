#!/bin/sh
# Installs Hot Dice for the current user: the program under ~/.local/lib/hotdice, a `hotdice` command in
# ~/.local/bin, the menu entry, its icons and the software-centre description. `./install.sh --remove` undoes it.
# PREFIX (default ~/.local) and XDG_DATA_HOME (default PREFIX/share) move it elsewhere.
set -eu
id=com.hotdice.HotDice
here=$(cd "$(dirname "$0")" && pwd)

fail() { printf 'install.sh: %s\n' "$*" >&2; exit 1; }
# A folder given by the environment must be a whole path; an empty or relative one would install into / or here.
absolute() { case $1 in /*) return 0 ;; *) return 1 ;; esac; }

if [ -n "${PREFIX:-}" ]; then
    absolute "$PREFIX" || fail "PREFIX must be a full path, not '$PREFIX'."
    prefix=$PREFIX
else
    home=${HOME:-}
    [ -n "$home" ] || fail "HOME is not set, so there is no home folder to install into; set HOME (or PREFIX) and run it again."
    absolute "$home" || fail "HOME must be a full path, not '$home'; set HOME (or PREFIX) and run it again."
    [ -d "$home" ] && [ -w "$home" ] || fail "HOME ($home) is not a folder you can write to; set HOME (or PREFIX) and run it again."
    prefix=$home/.local
fi
data=$prefix/share
if [ -n "${XDG_DATA_HOME:-}" ] && absolute "$XDG_DATA_HOME"; then data=$XDG_DATA_HOME; fi
# A line break or other control character in a folder's name breaks the menu's files and most tools on the way.
for place in "$prefix" "$data"; do
    case $place in
        *[[:cntrl:]]*) fail "the folder '$(printf '%s' "$place" | tr '[:cntrl:]' '?')' has a control character (such as a line break) in its name; install into another (set PREFIX)." ;;
    esac
done
lib=$prefix/lib/hotdice
# What the install made that was not there before (folders and the menu's caches), for --remove to take away.
made=$lib/.installed

# The menu entry's Exec value for one program path: quoted as the desktop-entry rules ask (\ " ` $ escaped in
# double quotes, % doubled), then written as a desktop-entry string (\ and control characters escaped).
exec_value() {
    P=$1 awk 'BEGIN {
        s = ENVIRON["P"]; out = "\""
        for (i = 1; i <= length(s); i++) {
            c = substr(s, i, 1)
            if (c == "\\" || c == "\"" || c == "`" || c == "$") c = "\\" c
            else if (c == "%") c = "%%"
            out = out c
        }
        printf "%s", string_escape(out "\"")
    }
    function string_escape(v,    r, i, c) {
        r = ""
        for (i = 1; i <= length(v); i++) {
            c = substr(v, i, 1)
            if (c == "\\") c = "\\\\"; else if (c == "\n") c = "\\n"; else if (c == "\t") c = "\\t"; else if (c == "\r") c = "\\r"
            r = r c
        }
        return r
    }'
}
# A desktop-entry string value (TryExec): only \ and control characters escaped.
string_value() {
    P=$1 awk 'BEGIN {
        s = ENVIRON["P"]; r = ""
        for (i = 1; i <= length(s); i++) {
            c = substr(s, i, 1)
            if (c == "\\") c = "\\\\"; else if (c == "\n") c = "\\n"; else if (c == "\t") c = "\\t"; else if (c == "\r") c = "\\r"
            r = r c
        }
        printf "%s", r
    }'
}

# Makes a folder and its missing parents, noting each one it made.
make_dir() {
    [ -d "$1" ] && return 0
    make_dir "$(dirname "$1")"
    mkdir "$1"
    printf 'dir %s\n' "$1" >> "$record"
}

# Puts a file in place by writing it beside and renaming it over the old one: a running game keeps the program and
# library it has open (copying over them would stop with "text file busy", or pull the library from under it).
place() { # place SOURCE DEST [MODE]
    cp "$1" "$2.new-$$"
    chmod "${3:-644}" "$2.new-$$"
    mv -f "$2.new-$$" "$2"
}

# Removes the folders and caches the install made, deepest first, each only if nothing else is in it.
remove_made() {
    [ -f "$made" ] || return 0
    while IFS= read -r line; do
        case $line in
            "cache "*) rm -f "${line#cache }" ;;
        esac
    done < "$made"
    sed -n 's/^dir //p' "$made" | awk '{ print length($0) "\t" $0 }' | sort -rn | cut -f2- | while IFS= read -r dir; do
        rmdir "$dir" 2>/dev/null || true
    done
}

if [ "${1:-}" = "--remove" ]; then
    [ -L "$prefix/bin/hotdice" ] && rm -f "$prefix/bin/hotdice"
    rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
    find "$data/icons/hicolor" -name "$id.png" -path '*/apps/*' -exec rm -f {} + 2>/dev/null || true
    list=$(mktemp)
    trap 'rm -f "$list"' EXIT
    [ -f "$made" ] && cat "$made" > "$list"
    rm -rf "$lib"
    made=$list; remove_made
    # Caches the install did not make are brought up to date without the entry.
    command -v update-desktop-database >/dev/null 2>&1 && [ -f "$data/applications/mimeinfo.cache" ] && update-desktop-database -q "$data/applications" 2>/dev/null || true
    command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$data/icons/hicolor/icon-theme.cache" ] && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
    echo "Hot Dice removed."
    exit 0
fi
[ $# -eq 0 ] || fail "unknown option '$1' (install.sh installs; install.sh --remove removes)"

for f in hotdice libraylib.so hotdice.settings.json "share/applications/$id.desktop" "share/metainfo/$id.metainfo.xml"; do
    [ -f "$here/$f" ] || fail "$here/$f is missing; unpack the download again."
done

record=$(mktemp)
trap 'rm -f "$record"' EXIT
[ -f "$made" ] && cat "$made" > "$record"
make_dir "$lib"
make_dir "$prefix/bin"
make_dir "$data/applications"
make_dir "$data/metainfo"
place "$here/hotdice" "$lib/hotdice" 755
place "$here/libraylib.so" "$lib/libraylib.so"
place "$here/hotdice.settings.json" "$lib/hotdice.settings.json"
for f in README.txt LICENSE.txt THIRD-PARTY-NOTICES.txt; do
    [ -f "$here/$f" ] && place "$here/$f" "$lib/$f"
done

# The command: a link, unless something else of that name is there already.
if [ -L "$prefix/bin/hotdice" ] || [ ! -e "$prefix/bin/hotdice" ]; then
    ln -s "$lib/hotdice" "$prefix/bin/hotdice.new-$$"
    mv -f "$prefix/bin/hotdice.new-$$" "$prefix/bin/hotdice"
else
    printf 'install.sh: %s is not ours; left as it is (start the game with %s)\n' "$prefix/bin/hotdice" "$lib/hotdice" >&2
fi

# The menu starts the program by its full path, so it works whether or not ~/.local/bin is on PATH.
entry=$data/applications/$id.desktop
{
    grep -v -e '^Exec=' -e '^TryExec=' "$here/share/applications/$id.desktop"
    case $lib in
        # GLib looks for the program named by Exec before it turns %% back into %, so it would not find it: a
        # shell is named first, which starts the program by the path given to it.
        *%*) printf 'Exec=/bin/sh -c %s %s\n' '"exec \\"\\$0\\""' "$(exec_value "$lib/hotdice")" ;;
        *) printf 'Exec=%s\n' "$(exec_value "$lib/hotdice")" ;;
    esac
    printf 'TryExec=%s\n' "$(string_value "$lib/hotdice")"
} > "$entry.new-$$"
mv -f "$entry.new-$$" "$entry"
place "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"
for dir in "$here"/share/icons/hicolor/*/apps; do
    [ -f "$dir/$id.png" ] || continue
    size=$(basename "$(dirname "$dir")")
    make_dir "$data/icons/hicolor/$size/apps"
    place "$dir/$id.png" "$data/icons/hicolor/$size/apps/$id.png"
done

if command -v update-desktop-database >/dev/null 2>&1; then
    [ -f "$data/applications/mimeinfo.cache" ] || printf 'cache %s\n' "$data/applications/mimeinfo.cache" >> "$record"
    update-desktop-database -q "$data/applications" 2>/dev/null || true
fi
if command -v gtk-update-icon-cache >/dev/null 2>&1; then
    [ -f "$data/icons/hicolor/icon-theme.cache" ] || printf 'cache %s\n' "$data/icons/hicolor/icon-theme.cache" >> "$record"
    gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
fi
# The program's own folder goes with the rest of it, so it is not listed.
grep -v -x -F "dir $lib" "$record" | sort -u > "$made.new-$$" || true
mv -f "$made.new-$$" "$made"
echo "Hot Dice installed: start it from the menu or with $lib/hotdice"
