#!/usr/bin/env bash
# Checks the linux-x64 archive as a new user would meet it: unpacks it into a temporary HOME, validates the
# menu entry and the metainfo, runs install.sh, starts the installed game under a virtual display for a few
# frames with a screenshot, then runs uninstall.sh and checks that it removed what install.sh put in place.
# Then, when they were built beside it, the other two archives of the same version, which cannot be started
# here: the osx-arm64 one's app bundle (layout, Info.plist, the icon file, the binaries' architecture, their
# ad-hoc signatures and the macOS version they need) and the win-x64 one's executable (GUI subsystem, icon sizes, version resource).
# Starting the Windows build is scripts/check-windows.sh's work.
#
#   scripts/check-package.sh [dist/milkshake-rally-<version>-linux-x64.tar.gz]
#
# Needs desktop-file-utils, appstream, xvfb and xauth, and icoutils for the Windows resources (.ci/run
# installs them).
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
         "$home/.local/lib/milkshake-rally/fonts/DejaVuSans.ttf" \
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
# With a fontconfig that knows no fonts, as on a machine with none installed: the game must take the
# DejaVu Sans installed beside it.
printf '<?xml version="1.0"?>\n<fontconfig></fontconfig>\n' > "$home/no-fonts.conf"
env -i HOME="$home" PATH="/usr/bin:/bin" FONTCONFIG_FILE="$home/no-fonts.conf" xvfb-run -a -s "-screen 0 1280x720x24" \
  "$exe" --frames 90 --screenshot "$shot" --mute --offline
[ -s "$shot" ] || fail "the installed game left no screenshot"
font=$(sed -n 's/.*UI font: //p' "$home/.local/state/milkshake-rally/log.txt" | tail -n 1)
[ "$font" = "$home/.local/lib/milkshake-rally/fonts/DejaVuSans.ttf" ] || fail "with no fonts on the system the game used '$font', not the one installed beside it"
echo "font: $font"
[ -f "$data/milkshake-rally/progress.json" ] || [ -d "$data/milkshake-rally" ] || fail "the installed game made no data folder under the temporary HOME"
echo "screenshot: $(du -h "$shot" | cut -f1)"

echo "== uninstall.sh"
env -i HOME="$home" PATH="/usr/bin:/bin" sh "$home/.local/lib/milkshake-rally/uninstall.sh"
left=$(find "$home/.local/bin" "$home/.local/lib" "$data/applications" "$data/metainfo" "$data/icons" -type f -o -type l 2>/dev/null | grep -v '\.cache$' || true)
[ -z "$left" ] || fail "uninstall.sh left: $left"
[ ! -e "$home/.local/lib/milkshake-rally" ] || fail "uninstall.sh left the folder $home/.local/lib/milkshake-rally"
empty=$(find "$home/.local/lib" "$data/applications" "$data/metainfo" "$data/icons" -mindepth 0 -type d 2>/dev/null || true)
[ -z "$empty" ] || fail "uninstall.sh left folders: $empty"

. scripts/lib/macho.sh
u32le() { od -An -tu4 -j "$2" -N 4 "$1" | tr -d ' '; }
u16le() { od -An -tu2 -j "$2" -N 2 "$1" | tr -d ' '; }
# plist_value FILE KEY: the <string> (or true/false) that follows <key>KEY</key>
plist_value() {
  awk -v key="<key>$2</key>" '
    found { gsub(/^[ \t]+|[ \t]+$/, ""); if (sub(/^<string>/, "") && sub(/<\/string>$/, "")) print; else if ($0 == "<true/>") print "true"; else if ($0 == "<false/>") print "false"; exit }
    { t = $0; gsub(/^[ \t]+|[ \t]+$/, "", t); if (t == key) found = 1 }' "$1"
}

mac_archive=${archive%-linux-x64.tar.gz}-osx-arm64.tar.gz
if [ -f "$mac_archive" ]; then
  echo "== $mac_archive"
  tar -C "$home" -xzf "$mac_archive"
  contents="$home/milkshake-rally-$archive_version-osx-arm64/Milkshake Rally.app/Contents"
  for f in Info.plist PkgInfo MacOS/milkshake-rally MacOS/libraylib.dylib Resources/milkshake-rally.icns \
           Resources/fonts/DejaVuSans.ttf; do
    [ -f "$contents/$f" ] || fail "the app bundle has no Contents/$f"
  done
  [ -x "$contents/MacOS/milkshake-rally" ] || fail "Contents/MacOS/milkshake-rally is not executable"
  plist=$contents/Info.plist
  [ "$(head -c 5 "$plist")" = "<?xml" ] && grep -q '^<plist version="1.0">$' "$plist" && [ "$(tail -n 1 "$plist")" = "</plist>" ] \
    || fail "Info.plist is not an XML property list"
  [ "$(grep -c '<key>' "$plist")" = "$(grep -c '<key>.*</key>' "$plist")" ] || fail "Info.plist has a broken key"
  check_key() { # check_key KEY EXPECTED
    local got; got=$(plist_value "$plist" "$1")
    [ "$got" = "$2" ] || fail "Info.plist: $1 is '$got', not '$2'"
  }
  check_key CFBundleIdentifier "$app_id"
  check_key CFBundleExecutable milkshake-rally
  check_key CFBundlePackageType APPL
  check_key CFBundleName "Milkshake Rally"
  check_key CFBundleShortVersionString "$archive_version"
  check_key CFBundleVersion "$archive_version"
  check_key NSHighResolutionCapable true
  icon=$(plist_value "$plist" CFBundleIconFile)
  [ -f "$contents/Resources/$icon" ] || fail "Info.plist names the icon $icon, which Contents/Resources lacks"
  [ "$(head -c 4 "$contents/Resources/$icon")" = icns ] || fail "$icon is no icns file"
  [ "$(od -An -tu4 --endian=big -j 4 -N 4 "$contents/Resources/$icon" | tr -d ' ')" = "$(stat -c %s "$contents/Resources/$icon")" ] \
    || fail "$icon: its length field is not its size"
  minimum=$(plist_value "$plist" LSMinimumSystemVersion)
  for bin in MacOS/milkshake-rally MacOS/libraylib.dylib; do
    [ "$(u32le "$contents/$bin" 4)" = 16777228 ] || fail "Contents/$bin is not an arm64 Mach-O binary" # CPU_TYPE_ARM64
    macho_signed "$contents/$bin" || fail "Contents/$bin carries no code signature: Apple silicon would not run it"
    built_for=$(macho_minos "$contents/$bin") || fail "Contents/$bin says no macOS version"
    [ "$(printf '%s\n%s\n' "$built_for" "$minimum" | sort -V | tail -n 1)" = "$minimum" ] \
      || fail "LSMinimumSystemVersion $minimum is older than the $built_for that Contents/$bin needs"
  done
  echo "app bundle: $archive_version, $app_id, macOS $minimum or later"
fi

win_archive=${archive%-linux-x64.tar.gz}-win-x64.zip
if [ -f "$win_archive" ]; then
  echo "== $win_archive"
  unzip -q "$win_archive" -d "$home/win"
  win="$home/win/milkshake-rally-$archive_version-win-x64"
  for f in milkshake-rally.exe raylib.dll fonts/DejaVuSans.ttf LICENSE.txt THIRD-PARTY-NOTICES.txt; do
    [ -f "$win/$f" ] || fail "the Windows archive has no $f"
  done
  exe=$win/milkshake-rally.exe
  pe=$(u32le "$exe" 60)
  [ "$(u16le "$exe" $((pe + 24 + 68)))" = 2 ] || fail "milkshake-rally.exe is not a windowed (GUI subsystem) program"
  if command -v wrestool >/dev/null; then
    wrestool -x -t14 "$exe" > "$home/exe.ico" || fail "milkshake-rally.exe carries no icon"
    sizes=$(icotool -l "$home/exe.ico" | sed -E 's/.*--width=([0-9]+).*/\1/' | sort -n | paste -sd' ')
    [ "${sizes%% *}" = 16 ] && [ "${sizes##* }" = 256 ] || fail "the exe's icon has the sizes $sizes, not 16 to 256"
    resource=$(wrestool -x --raw -t16 "$exe" | strings -el | paste -sd'|')
    for want in "ProductName|Milkshake Rally" "ProductVersion|$archive_version" "CompanyName|The Milkshake Rally developers" "LegalCopyright|Copyright"; do
      case "|$resource|" in *"|$want"*) ;; *) fail "the exe's version resource lacks $want ($resource)" ;; esac
    done
    echo "windows exe: GUI subsystem, icon $sizes px, version resource $archive_version"
  else
    echo "(icoutils is not installed: the exe's icon and version resource are not checked)"
  fi
fi
echo "package check passed"
