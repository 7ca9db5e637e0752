#!/usr/bin/env bash
# Builds the release archives into dist/:
#   milkshake-rally-<version>-linux-x64.tar.gz   the game, raylib's library, a menu entry, icons, metainfo,
#                                                install.sh / uninstall.sh, fonts/, LICENSE, THIRD-PARTY-NOTICES
#   milkshake-rally-<version>-win-x64.zip        milkshake-rally.exe (with the game's icon and a version
#                                                resource), raylib.dll, fonts/, licenses
#   milkshake-rally-<version>-osx-arm64.tar.gz   Milkshake Rally.app (the game and libraylib.dylib in
#                                                Contents/MacOS, Info.plist, the .icns and fonts/ in
#                                                Contents/Resources), licenses
#
# Every archive carries DejaVu Sans (fonts/DejaVuSans.ttf), copied here from Debian's fonts-dejavu-core, for a
# machine where the game finds no sans of its own; the game's icons are drawn by the game (--export-icon).
#
#   scripts/package.sh                 all three
#   scripts/package.sh linux-x64 ...   only those named
#
# Each is a self-contained single-file `dotnet publish` (settings in the Desktop project). The version is the
# project's <Version>; HOMEPAGE_URL and SCREENSHOTS_URL set the addresses written into the metainfo.
set -euo pipefail
cd "$(dirname "$0")/.."

project=src/MilkshakeRally.Desktop
app_id=org.milkshakerally.MilkshakeRally
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case $rid in linux-x64|win-x64|osx-arm64) ;; *) echo "package.sh: no packaging for '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild "$project" -getProperty:Version -nologo)
homepage=${HOMEPAGE_URL:-https://milkshakerally.org}
screenshots=${SCREENSHOTS_URL:-$homepage/docs/screenshots}
# The release date is the commit's, so the same commit packs the same metainfo.
date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
out=dist
font=${DEJAVU_SANS:-/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf}
[ -f "$font" ] || { echo "package.sh: $font is missing (apt-get install fonts-dejavu-core, or set DEJAVU_SANS)" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

icons=$work/icons
icons() { # the game draws its own icons (PNG, .ico, .icns) into $icons, once
  [ -f "$icons/milkshake-rally.ico" ] && return
  if [ -x "$work/publish-linux-x64/milkshake-rally" ] && [ "$(uname -sm)" = "Linux x86_64" ]; then
    "$work/publish-linux-x64/milkshake-rally" --export-icon "$icons" >/dev/null
  else
    dotnet run --project "$project" -c Release -- --export-icon "$icons" >/dev/null
  fi
}

. scripts/lib/macho.sh

bundled_font() { # bundled_font FOLDER
  mkdir -p "$1/fonts"
  cp "$font" "$1/fonts/DejaVuSans.ttf"
  chmod 644 "$1/fonts/DejaVuSans.ttf"
}

for rid in "${rids[@]}"; do
  echo "== $rid"
  pub=$work/publish-$rid
  extra=()
  # The Windows executable's icon resource is made from the .ico the game drew.
  [ "$rid" = win-x64 ] && { icons; extra=(-p:GameIcon="$icons/milkshake-rally.ico"); }
  # linux-x64 is compiled to native code ahead of time: the faster start. AOT builds only for the machine's own
  # OS, so Windows and macOS stay ReadyToRun single-file publishes.
  [ "$rid" = linux-x64 ] && extra=(-p:PublishAot=true -p:OptimizationPreference=Speed -p:PublishSingleFile=false -p:PublishReadyToRun=false)
  dotnet publish "$project" -c Release -r "$rid" -o "$pub" -nologo -v quiet "${extra[@]}"
  name=milkshake-rally-$version-$rid
  stage=$work/$name
  mkdir -p "$stage"
  cp LICENSE THIRD-PARTY-NOTICES "$stage/"
  case $rid in
    linux-x64)
      cp "$pub/milkshake-rally" "$pub/libraylib.so" "$stage/"
      cp packaging/linux/install.sh packaging/linux/uninstall.sh "$stage/"
      cp "packaging/linux/$app_id.desktop" "$stage/"
      bundled_font "$stage"
      sed -e "s|@VERSION@|$version|" -e "s|@DATE@|$date|" -e "s|@HOMEPAGE@|$homepage|" -e "s|@SCREENSHOTS@|$screenshots|" \
          "packaging/linux/$app_id.metainfo.xml" > "$stage/$app_id.metainfo.xml"
      mkdir -p "$stage/icons"
      icons
      cp "$icons"/milkshake-rally-*.png "$stage/icons/"
      chmod 755 "$stage/milkshake-rally" "$stage/install.sh" "$stage/uninstall.sh"
      tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"
      echo "$out/$name.tar.gz"
      ;;
    osx-arm64)
      # Finder opens the bundle; the executable finds libraylib.dylib beside it and the font in ../Resources.
      app="$stage/Milkshake Rally.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp "$pub/milkshake-rally" "$pub/libraylib.dylib" "$app/MacOS/"
      chmod 755 "$app/MacOS/milkshake-rally"
      icons
      cp "$icons/milkshake-rally.icns" "$app/Resources/"
      bundled_font "$app/Resources"
      # The oldest macOS every binary in the bundle was built for.
      minimum=$( { macho_minos "$app/MacOS/milkshake-rally"; macho_minos "$app/MacOS/libraylib.dylib"; } | sort -V | tail -n 1)
      [ -n "$minimum" ] || { echo "package.sh: cannot read the macOS version the binaries were built for" >&2; exit 1; }
      copyright=$(dotnet msbuild "$project" -getProperty:Copyright -nologo)
      sed -e "s|@VERSION@|$version|g" -e "s|@MINIMUM_MACOS@|$minimum|" -e "s|@COPYRIGHT@|$copyright|" \
          packaging/macos/Info.plist > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"
      echo "$out/$name.tar.gz"
      ;;
    win-x64)
      cp "$pub/milkshake-rally.exe" "$pub/raylib.dll" "$stage/"
      bundled_font "$stage"
      mv "$stage/LICENSE" "$stage/LICENSE.txt"
      mv "$stage/THIRD-PARTY-NOTICES" "$stage/THIRD-PARTY-NOTICES.txt"
      rm -f "$out/$name.zip"
      (cd "$work" && zip -qr -X "$OLDPWD/$out/$name.zip" "$name")
      echo "$out/$name.zip"
      ;;
  esac
done
