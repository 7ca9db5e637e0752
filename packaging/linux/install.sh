#!/bin/sh
# Installs Milkshake Rally for the current user, after the XDG rules:
#   the game          ~/.local/lib/milkshake-rally/ (the executable, raylib's library, fonts/)
#   the command       ~/.local/bin/milkshake-rally (a link)
#   the menu entry    $XDG_DATA_HOME/applications/   (default ~/.local/share)
#   the icons         $XDG_DATA_HOME/icons/hicolor/<size>/apps/
#   the metainfo      $XDG_DATA_HOME/metainfo/
# Run it from the unpacked archive: ./install.sh. uninstall.sh (also copied into the game's folder) undoes it.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
app_id=org.milkshakerally.MilkshakeRally

: "${HOME:?HOME must be set}"
case "${XDG_DATA_HOME:-}" in
  /*) data_home=$XDG_DATA_HOME ;;
  *) data_home=$HOME/.local/share ;;
esac
lib_dir=$HOME/.local/lib/milkshake-rally
bin_dir=$HOME/.local/bin
manifest=$lib_dir/installed-files

for f in milkshake-rally libraylib.so "$app_id.desktop" "$app_id.metainfo.xml" uninstall.sh; do
  [ -f "$here/$f" ] || { echo "install.sh: $f is missing beside install.sh; unpack the whole archive first" >&2; exit 1; }
done

# Every folder made here is listed in installed-folders (parents first), so uninstall.sh can take away the
# ones that are empty again and leave those that were there before.
made=
make_dir() { # make_dir DIR
  d=$1
  missing=
  while [ ! -d "$d" ]; do
    missing="$d
$missing"
    d=$(dirname "$d")
  done
  mkdir -p "$1"
  made="$made$missing"
}
make_dir "$lib_dir"
make_dir "$bin_dir"
make_dir "$data_home/applications"
make_dir "$data_home/metainfo"
: > "$manifest.new"
put() { # put SOURCE TARGET MODE
  install -m "$3" "$1" "$2"
  echo "$2" >> "$manifest.new"
}

put "$here/milkshake-rally" "$lib_dir/milkshake-rally" 755
put "$here/libraylib.so" "$lib_dir/libraylib.so" 644
put "$here/uninstall.sh" "$lib_dir/uninstall.sh" 755
# The font the game falls back on when fontconfig finds no sans.
if [ -f "$here/fonts/DejaVuSans.ttf" ]; then
  mkdir -p "$lib_dir/fonts"
  put "$here/fonts/DejaVuSans.ttf" "$lib_dir/fonts/DejaVuSans.ttf" 644
fi
for f in LICENSE THIRD-PARTY-NOTICES; do
  [ -f "$here/$f" ] && put "$here/$f" "$lib_dir/$f" 644
done

ln -sf "$lib_dir/milkshake-rally" "$bin_dir/milkshake-rally"
echo "$bin_dir/milkshake-rally" >> "$manifest.new"

# The menu entry starts the installed game by its full path: ~/.local/bin is not always on a session's PATH.
# Exec quoting: a path with spaces or quotes goes in double quotes, with " ` $ \ escaped.
quoted=$(printf '%s' "$lib_dir/milkshake-rally" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')
while IFS= read -r line; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/$app_id.desktop" > "$lib_dir/$app_id.desktop.tmp"
put "$lib_dir/$app_id.desktop.tmp" "$data_home/applications/$app_id.desktop" 644
rm -f "$lib_dir/$app_id.desktop.tmp"

for size in 48 128 256; do
  icon="$here/icons/milkshake-rally-$size.png"
  [ -f "$icon" ] || continue
  make_dir "$data_home/icons/hicolor/${size}x$size/apps"
  put "$icon" "$data_home/icons/hicolor/${size}x$size/apps/milkshake-rally.png" 644
done

put "$here/$app_id.metainfo.xml" "$data_home/metainfo/$app_id.metainfo.xml" 644

# A second install keeps what the first one made in the list.
folders=$lib_dir/installed-folders
{ [ -f "$folders" ] && cat "$folders"; printf '%s' "$made"; } | awk 'NF && !seen[$0]++' > "$folders.new"
mv "$folders.new" "$folders"
echo "$folders" >> "$manifest.new"
echo "$manifest" >> "$manifest.new"
mv "$manifest.new" "$manifest"

# Let the desktop notice the new entry and icons now rather than at the next login (best effort).
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true

echo "Milkshake Rally is installed: start it from your applications menu, or run $bin_dir/milkshake-rally"
case ":$PATH:" in
  *":$bin_dir:"*) ;;
  *) echo "($bin_dir is not on your PATH: add it to run plain 'milkshake-rally')" ;;
esac
echo "To remove it: $lib_dir/uninstall.sh (your saved progress stays in $data_home/milkshake-rally)"
