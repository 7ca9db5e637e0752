#!/usr/bin/env bash
# Builds the release archives into dist/:
#   milkshake-rally-<version>-linux-x64.tar.gz   the game, raylib's library, a menu entry, icons, metainfo,
#                                                install.sh / uninstall.sh, LICENSE, THIRD-PARTY-NOTICES
#   milkshake-rally-<version>-win-x64.zip        milkshake-rally.exe, raylib.dll, licenses
#   milkshake-rally-<version>-osx-arm64.tar.gz   milkshake-rally, libraylib.dylib, licenses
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
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

icons() { # icons FOLDER: the game draws its own icons
  local target=$1
  if [ -x "$work/publish-linux-x64/milkshake-rally" ] && [ "$(uname -sm)" = "Linux x86_64" ]; then
    "$work/publish-linux-x64/milkshake-rally" --export-icon "$target" >/dev/null
  else
    dotnet run --project "$project" -c Release -- --export-icon "$target" >/dev/null
  fi
}

for rid in "${rids[@]}"; do
  echo "== $rid"
  pub=$work/publish-$rid
  aot=(); [ "$rid" = linux-x64 ] && aot=(-p:PublishAot=true -p:OptimizationPreference=Speed -p:PublishSingleFile=false -p:PublishReadyToRun=false) # native code: the faster start (AOT builds only for the machine's own OS)
  dotnet publish "$project" -c Release -r "$rid" -o "$pub" -nologo -v quiet "${aot[@]}"
  name=milkshake-rally-$version-$rid
  stage=$work/$name
  mkdir -p "$stage"
  cp LICENSE THIRD-PARTY-NOTICES "$stage/"
  case $rid in
    linux-x64)
      cp "$pub/milkshake-rally" "$pub/libraylib.so" "$stage/"
      cp packaging/linux/install.sh packaging/linux/uninstall.sh "$stage/"
      cp "packaging/linux/$app_id.desktop" "$stage/"
      sed -e "s|@VERSION@|$version|" -e "s|@DATE@|$date|" -e "s|@HOMEPAGE@|$homepage|" -e "s|@SCREENSHOTS@|$screenshots|" \
          "packaging/linux/$app_id.metainfo.xml" > "$stage/$app_id.metainfo.xml"
      mkdir -p "$stage/icons"
      icons "$work/icons"
      cp "$work"/icons/milkshake-rally-*.png "$stage/icons/"
      chmod 755 "$stage/milkshake-rally" "$stage/install.sh" "$stage/uninstall.sh"
      tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"
      echo "$out/$name.tar.gz"
      ;;
    osx-arm64)
      cp "$pub/milkshake-rally" "$pub/libraylib.dylib" "$stage/"
      chmod 755 "$stage/milkshake-rally"
      tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"
      echo "$out/$name.tar.gz"
      ;;
    win-x64)
      cp "$pub/milkshake-rally.exe" "$pub/raylib.dll" "$stage/"
      mv "$stage/LICENSE" "$stage/LICENSE.txt"
      mv "$stage/THIRD-PARTY-NOTICES" "$stage/THIRD-PARTY-NOTICES.txt"
      rm -f "$out/$name.zip"
      (cd "$work" && zip -qr -X "$OLDPWD/$out/$name.zip" "$name")
      echo "$out/$name.zip"
      ;;
  esac
done
