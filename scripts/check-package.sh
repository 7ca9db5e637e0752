#!/usr/bin/env bash
# Checks the linux-x64 archive as a new user would meet it: unpacks it into a temporary HOME, validates the
# menu entry and the metainfo, runs install.sh, starts the installed game under a virtual display for a few
# frames with a screenshot, then runs uninstall.sh and checks that it removed what install.sh put in place.
#
#   scripts/check-package.sh [dist/milkshake-rally-<version>-linux-x64.tar.gz]
#
# Needs desktop-file-utils, appstream, xvfb and xauth (.ci/run installs them).
set -euo pipefail
cd "$(dirname "$0")/.."

archive=${1:-$(ls -t dist/milkshake-rally-*-linux-x64.tar.gz 2>/dev/null | head -n 1)}
[ -f "$archive" ] || { echo "check-package.sh: no linux-x64 archive (run scripts/package.sh linux-x64)" >&2; exit 1; }
app_id=org.milkshakerally.MilkshakeRally
fail() { echo "check-package.sh: $*" >&2; exit 1; }

home=$(mktemp -d)
keep=${KEEP_SHOT:-}
trap '[ -n "$keep" ] && cp "$home/installed.png" "$keep" 2>/dev/null; rm -rf "$home"' EXIT
tar -C "$home" -xzf "$archive"
unpacked=$(find "$home" -mindepth 1 -maxdepth 1 -type d -name 'milkshake-rally-*')
[ -d "$unpacked" ] || fail "the archive holds no milkshake-rally-<version>-linux-x64 folder"
echo "archive: $archive ($(du -h "$archive" | cut -f1))"
ls -l "$unpacked" "$unpacked/icons"

echo "== desktop-file-validate"
desktop-file-validate "$unpacked/$app_id.desktop"
echo "== appstreamcli validate --no-net"
appstreamcli validate --no-net "$unpacked/$app_id.metainfo.xml"

echo "== install.sh"
env -i HOME="$home" PATH="/usr/bin:/bin" sh "$unpacked/install.sh"
data=$home/.local/share
for f in "$home/.local/bin/milkshake-rally" "$home/.local/lib/milkshake-rally/libraylib.so" \
         "$data/applications/$app_id.desktop" "$data/metainfo/$app_id.metainfo.xml" \
         "$data/icons/hicolor/48x48/apps/milkshake-rally.png" "$data/icons/hicolor/128x128/apps/milkshake-rally.png" \
         "$data/icons/hicolor/256x256/apps/milkshake-rally.png"; do
  [ -e "$f" ] || fail "install.sh did not install $f"
done
desktop-file-validate "$data/applications/$app_id.desktop"

echo "== the installed game"
env -i HOME="$home" PATH="/usr/bin:/bin" "$home/.local/bin/milkshake-rally" --version
archive_version=$(basename "$archive" | sed -E 's/^milkshake-rally-(.*)-linux-x64\.tar\.gz$/\1/')
env -i HOME="$home" PATH="/usr/bin:/bin" "$home/.local/bin/milkshake-rally" --version | grep -q "^milkshake-rally $archive_version " \
  || fail "--version does not say $archive_version"
shot=$home/installed.png
# The menu entry's own command line, so a wrong Exec= fails here.
exec_line=$(sed -n 's/^Exec=//p' "$data/applications/$app_id.desktop")
exe=$(eval "printf '%s' $exec_line")
env -i HOME="$home" PATH="/usr/bin:/bin" xvfb-run -a -s "-screen 0 1280x720x24" \
  "$exe" --frames 90 --screenshot "$shot" --mute --offline
[ -s "$shot" ] || fail "the installed game left no screenshot"
[ -f "$data/milkshake-rally/progress.json" ] || [ -d "$data/milkshake-rally" ] || fail "the installed game made no data folder under the temporary HOME"
echo "screenshot: $(du -h "$shot" | cut -f1)"

echo "== uninstall.sh"
env -i HOME="$home" PATH="/usr/bin:/bin" sh "$home/.local/lib/milkshake-rally/uninstall.sh"
left=$(find "$home/.local/bin" "$home/.local/lib" "$data/applications" "$data/metainfo" "$data/icons" -type f -o -type l 2>/dev/null | grep -v '\.cache$' || true)
[ -z "$left" ] || fail "uninstall.sh left: $left"
empty=$(find "$home/.local/lib" "$data/applications" "$data/metainfo" "$data/icons" -mindepth 0 -type d 2>/dev/null || true)
[ -z "$empty" ] || fail "uninstall.sh left folders: $empty"
echo "package check passed"
