#!/bin/sh
# Puts this folder's app into the desktop's menu for the current user, or takes it out again:
#   ./install.sh             copy the app to ~/.local/lib/@ID@, add its menu entry and icon
#   ./install.sh --uninstall remove them again (saved toys and settings stay; see README)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
app="$HOME/.local/lib/@ID@"
entry="$data/applications/@ID@.desktop"
icon="$data/icons/hicolor/256x256/apps/@ID@.png"
link="$HOME/.local/bin/antistress-toybox"

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$app"
  rm -f "$entry" "$icon"
  [ -L "$link" ] && rm -f "$link"
  refresh
  echo "@PRODUCT@ removed."
  exit 0
fi

if [ "$here" != "$app" ]; then
  rm -rf "$app"
  mkdir -p "$app"
  cp -R "$here/." "$app/"
fi
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")" "$(dirname "$link")"
cp "$app/toybox.png" "$icon"
sed "s|^Exec=.*|Exec=\"$app/Toybox\"|" "$app/@ID@.desktop" > "$entry"
chmod 644 "$entry"
ln -sf "$app/Toybox" "$link"
refresh
echo "@PRODUCT@ @VERSION@ installed: find it in your applications menu, or run antistress-toybox."
