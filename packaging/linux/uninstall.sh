#!/bin/sh
# Removes what install.sh put in place, as listed in ~/.local/lib/milkshake-rally/installed-files.
# The folders install.sh made are removed too once they are empty. Saved progress, settings and logs are
# left alone; the message at the end names each folder kept.
set -eu

: "${HOME:?HOME must be set}"
case "${XDG_DATA_HOME:-}" in
  /*) data_home=$XDG_DATA_HOME ;;
  *) data_home=$HOME/.local/share ;;
esac
case "${XDG_CONFIG_HOME:-}" in
  /*) config_home=$XDG_CONFIG_HOME ;;
  *) config_home=$HOME/.config ;;
esac
case "${XDG_STATE_HOME:-}" in
  /*) state_home=$XDG_STATE_HOME ;;
  *) state_home=$HOME/.local/state ;;
esac
lib_dir=$HOME/.local/lib/milkshake-rally
manifest=$lib_dir/installed-files

if [ ! -f "$manifest" ]; then
  echo "uninstall.sh: Milkshake Rally is not installed for this user (no $manifest)" >&2
  exit 1
fi

made_folders=
[ -f "$lib_dir/installed-folders" ] && made_folders=$(cat "$lib_dir/installed-folders")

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
# The folders install.sh made, innermost first, once they are empty again (a cache the desktop wrote into one
# of them goes too); a folder that holds something else stays.
printf '%s\n' "$made_folders" | awk 'NF { line[n++] = $0 } END { while (n > 0) print line[--n] }' | while IFS= read -r dir; do
  case "$dir" in
    "$HOME"/*) ;;
    *) continue ;;
  esac
  [ -d "$dir" ] || continue
  for cache in mimeinfo.cache icon-theme.cache; do
    if [ -f "$dir/$cache" ] && [ -z "$(find "$dir" -mindepth 1 ! -name "$cache" 2>/dev/null)" ]; then
      rm -f -- "$dir/$cache"
    fi
  done
  rmdir -- "$dir" 2>/dev/null || true
done

echo "Milkshake Rally is uninstalled. These folders are kept (delete them to forget everything):"
echo "  $data_home/milkshake-rally    saved progress, the consent answer and screenshots"
echo "  $config_home/milkshake-rally    settings (window size and place, options)"
echo "  $state_home/milkshake-rally    the log"
