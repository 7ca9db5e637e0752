#!/bin/sh
# Removes what install.sh put in place, as listed in ~/.local/lib/milkshake-rally/installed-files.
# Saved progress, settings and logs are left alone; the message at the end says where they are.
set -eu

: "${HOME:?HOME must be set}"
case "${XDG_DATA_HOME:-}" in
  /*) data_home=$XDG_DATA_HOME ;;
  *) data_home=$HOME/.local/share ;;
esac
lib_dir=$HOME/.local/lib/milkshake-rally
manifest=$lib_dir/installed-files

if [ ! -f "$manifest" ]; then
  echo "uninstall.sh: Milkshake Rally is not installed for this user (no $manifest)" >&2
  exit 1
fi

# Only files under the folders install.sh writes to are removed, whatever the list says.
while IFS= read -r path; do
  case "$path" in
    "$lib_dir"/*|"$HOME/.local/bin/milkshake-rally"|"$data_home"/applications/*|"$data_home"/icons/hicolor/*|"$data_home"/metainfo/*)
      rm -f -- "$path" ;;
    *) echo "uninstall.sh: leaving $path alone (not an installed file)" >&2 ;;
  esac
done < "$manifest"
rmdir "$lib_dir/fonts" 2>/dev/null || true
rmdir "$lib_dir" 2>/dev/null || true

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true

echo "Milkshake Rally is uninstalled. Your saved progress is still in $data_home/milkshake-rally (delete that folder to forget it)."
