#!/bin/sh
# Installs Frosty Kitchen for the person who runs it, no administrator needed: the game in
# ~/.local/share/frosty-kitchen, its entry in the applications menu with its icon and its description
# for software centres, and the command frosty-kitchen in ~/.local/bin.
#   ./install.sh               install, or replace an installed copy with this one
#   ./install.sh --uninstall   remove all of that again, and the game's cache; the settings and the
#                              pictures it saved stay
set -eu

app_id=@APP_ID@
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
game=$data/frosty-kitchen
bin=$HOME/.local/bin
cache=${XDG_CACHE_HOME:-}
case $cache in /*) ;; *) cache=$HOME/.cache ;; esac

say() { printf '%s\n' "$*"; }

refresh() {
    # Menus and icon themes pick new files up by themselves on most desktops; these make it immediate.
    if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" 2>/dev/null || true; fi
    if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$data/icons/hicolor/index.theme" ]; then
        gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
    fi
}

# A path as one argument of the entry's Exec line: quoted, with the characters the format reserves escaped.
exec_arg() {
    printf '"%s"' "$(printf '%s' "$1" | sed -e 's/\\/\\\\\\\\/g' -e 's/"/\\\\"/g' -e 's/`/\\\\`/g' -e 's/\$/\\\\$/g' -e 's/%/%%/g')"
}

uninstall() {
    rm -rf "$game" "$cache/frosty-kitchen"
    rm -f "$data/applications/$app_id.desktop" "$data/metainfo/$app_id.metainfo.xml"
    for icon in "$data"/icons/hicolor/*/apps/"$app_id".png "$data"/icons/hicolor/*/apps/"$app_id".svg; do
        if [ -e "$icon" ]; then rm -f "$icon"; fi
    done
    # The command is removed only when it is ours.
    if [ -L "$bin/frosty-kitchen" ] && [ "$(readlink "$bin/frosty-kitchen")" = "$game/FrostyKitchen" ]; then
        rm -f "$bin/frosty-kitchen"
    fi
    refresh
    say "Frosty Kitchen is removed. Its settings (in ~/.config/frosty-kitchen) and any pictures it saved are kept."
}

install() {
    [ -x "$here/frosty-kitchen/FrostyKitchen" ] || { say "install.sh: run me from the unpacked Frosty Kitchen folder"; exit 1; }
    mkdir -p "$data/applications" "$data/metainfo" "$data/icons" "$bin"
    # The new copy goes in whole before the old one goes, so a failed copy leaves the old game playable.
    rm -rf "$game.new"
    cp -R "$here/frosty-kitchen" "$game.new"
    cp "$here/install.sh" "$game.new/install.sh"
    rm -rf "$game"
    mv "$game.new" "$game"

    cp -R "$here/share/icons/hicolor" "$data/icons/"
    cp "$here/share/metainfo/$app_id.metainfo.xml" "$data/metainfo/"
    exec_line="Exec=$(exec_arg "$game/FrostyKitchen")"
    sed -e "s|^Exec=.*|$(printf '%s' "$exec_line" | sed 's/[|&\\]/\\&/g')|" \
        "$here/share/applications/$app_id.desktop" > "$data/applications/$app_id.desktop"
    ln -sfn "$game/FrostyKitchen" "$bin/frosty-kitchen"
    refresh

    say "Frosty Kitchen is installed: find it among the games in your applications menu."
    case ":${PATH:-}:" in
        *":$bin:"*) say "It also starts with the command frosty-kitchen." ;;
        *) say "It also starts with $bin/frosty-kitchen." ;;
    esac
    say "To remove it: $game/install.sh --uninstall"
}

case "${1:-}" in
    "") install ;;
    --uninstall) uninstall ;;
    -h | --help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//' ;;
    *) say "install.sh: unknown option $1 (use --uninstall to remove the game)"; exit 2 ;;
esac
