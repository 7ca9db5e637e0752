#!/usr/bin/env bash
# Starts the Windows build under Wine (Debian's wine64) and checks what a Windows player meets:
#   --version and a bad option's message;
#   the headless autoplay table (--levels 3 --seed 1), against the Linux build's, line endings aside, with
#     progress in %APPDATA%\Milkshake Rally and the log in %LOCALAPPDATA%\Milkshake Rally;
#   a second game on the same data folder: refused, exit code 1, the message;
#   a damaged progress file: kept aside, one warning, a fresh start;
#   a window under a virtual display (--frames 600 --screenshot): the log names a TTF font (the DejaVu Sans
#     beside the game, as on a Windows with none of its sans fonts), the screenshot is not blank; then a short
#     run with Wine's Tahoma in C:\windows\Fonts, which the game must prefer. The window's settings.json is
#     written;
#   a refused start with no console to print to (started as Explorer starts it): a message box says why.
#
#   scripts/check-windows.sh            KEEP_SHOTS=DIR keeps the window screenshots
#
# Installs wine64, fonts-wine, xvfb, xauth and xdotool when missing. The Wine prefix is made once per run, while the
# builds go on. Takes about a minute and a half on a quiet machine.
set -euo pipefail
cd "$(dirname "$0")/.."

fail() { echo "check-windows.sh: $*" >&2; exit 1; }
step() { echo "== $* ($((SECONDS - started)) s)"; }
started=$SECONDS

missing=()
for p in wine64 fonts-wine xvfb xauth xdotool; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
if [ ${#missing[@]} -gt 0 ]; then
  echo "installing: ${missing[*]}"
  as_root=()
  [ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null && as_root=(sudo)
  "${as_root[@]}" apt-get update -qq
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi
# Debian's wine64 package keeps its loader out of PATH.
wine=$(command -v wine64 || true)
[ -n "$wine" ] || { [ -x /usr/lib/wine/wine64 ] && wine=/usr/lib/wine/wine64; } || wine=$(command -v wine || true)
[ -n "$wine" ] && [ -x "$wine" ] || fail "no wine64 loader (looked on PATH and in /usr/lib/wine)"
wineserver=$(command -v wineserver || true)
[ -n "$wineserver" ] || wineserver=$(dirname "$wine")/wineserver
echo "wine: $wine ($("$wine" --version 2>/dev/null || echo unknown version))"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
project=src/MilkshakeRally.Desktop
work=$(mktemp -d)
xvfb_pid=
cleanup() {
  [ -n "${KEEP_SHOTS:-}" ] && mkdir -p "$KEEP_SHOTS" && cp "$work"/*.png "$KEEP_SHOTS/" 2>/dev/null
  WINEPREFIX=$work/prefix "$wineserver" -k 2>/dev/null || true
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT

# One virtual display for every Wine process: Wine's desktop stays on the display it first met. Larger than
# the window, so Wine's frame leaves all of the 1280×720 client area on screen.
Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
xvfb_pid=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.05; done
[ -s "$work/display" ] || fail "Xvfb did not start"
export DISPLAY=:$(cat "$work/display")
export WINEPREFIX=$work/prefix WINEDEBUG=-all
step "a Wine prefix (in the background) and the builds"
# No Wine Mono or Gecko installers while the prefix is made (off the display, so no dialog waits). The game
# itself runs without that override: with Wine's mscoree off, .NET cannot load its own assemblies.
env -u DISPLAY WINEDLLOVERRIDES="mscoree,mshtml=" "$wine" wineboot -i >/dev/null 2>&1 &
boot_pid=$!

# The Linux build: the reference table and the icons the Windows executable carries.
dotnet build "$project" -c Release -nologo -v quiet >/dev/null
linux() { dotnet run --no-build --project "$project" -c Release -- "$@"; }
linux --export-icon "$work/icons" >/dev/null
linux --headless --autoplay --levels 3 --seed 1 --data-dir "$work/linux-data" > "$work/linux-table.txt"

# Published as a folder: Wine cannot start a .NET single-file bundle ("Failed to load System.Private.CoreLib.dll
# (error code 0x80070057)", a self-contained hello-world fails the same way), while the same build as a folder
# runs. The released zip stays single-file: on Windows it starts, and a player gets one exe beside raylib.dll
# rather than two hundred files. Both come from the same project settings and the same compiled code.
win=$work/win
dotnet publish "$project" -c Release -r win-x64 -p:PublishSingleFile=false -p:GameIcon="$work/icons/milkshake-rally.ico" \
  -o "$win" -nologo -v quiet >/dev/null
mkdir -p "$win/fonts"
cp /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf "$win/fonts/" 2>/dev/null \
  || fail "no /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf (install fonts-dejavu-core), which the archives carry"
exe=$win/milkshake-rally.exe
wait "$boot_pid" || fail "wineboot could not make a prefix"
# wineboot ran off the display, and so did the desktop process it started. While that server lingers, every Wine
# process joins it and no window can be made; ended now, the next process starts one on the virtual display.
"$wineserver" -k 2>/dev/null || true
"$wineserver" -w 2>/dev/null || true
version=$(dotnet msbuild "$project" -getProperty:Version -nologo)
# A crash would start Wine's debugger and wait: each run has a time limit instead.
game() { timeout 300 "$wine" "$exe" "$@"; }
windows_path() { printf 'Z:%s' "$1" | tr / '\\'; }

step "--version and a bad option"
out=$(game --version | tr -d '\r')
case $out in "milkshake-rally $version "*) echo "$out" ;; *) fail "--version printed '$out'" ;; esac
set +e; err=$(game --width abc 2>&1 >/dev/null | tr -d '\r'); rc=$?; set -e
[ "$rc" = 2 ] && [[ $err == *"--width must be a whole number"* ]] || fail "--width abc: exit $rc, '$err'"
echo "$err"

step "the headless table, in the user's own folders"
game --headless --autoplay --levels 3 --seed 1 > "$work/win-table.txt"
tr -d '\r' < "$work/win-table.txt" | diff -u "$work/linux-table.txt" - || fail "the Windows table differs from the Linux one"
cat "$work/linux-table.txt"
users=$WINEPREFIX/drive_c/users
progress=$(find "$users" -path '*/AppData/Roaming/Milkshake Rally/progress.json' | head -n 1)
log=$(find "$users" -path '*/AppData/Local/Milkshake Rally/*' -name '*.txt' | head -n 1)
[ -n "$progress" ] || fail "no progress.json under %APPDATA%\\Milkshake Rally"
[ -n "$log" ] || fail "no log under %LOCALAPPDATA%\\Milkshake Rally"
echo "progress: ${progress#"$WINEPREFIX/"}; log: ${log#"$WINEPREFIX/"}"

step "a second game on the same data folder"
shared=$work/shared
mkdir -p "$shared"
game --headless --autoplay --levels 60 --seed 1 --data-dir "$(windows_path "$shared")" >/dev/null 2>&1 &
first=$!
for _ in $(seq 200); do [ -e "$shared/.lock" ] && break; sleep 0.05; done
set +e; err=$(game --headless --autoplay --levels 1 --data-dir "$(windows_path "$shared")" 2>&1 >/dev/null | tr -d '\r'); rc=$?; set -e
kill -0 "$first" 2>/dev/null || fail "the first game ended before the second one was tried"
kill "$first"; wait "$first" 2>/dev/null || true
[ "$rc" = 1 ] && [[ $err == *"is used by another running Milkshake Rally"* ]] || fail "second game: exit $rc, '$err'"
echo "$err"

step "a damaged progress file"
damaged=$work/damaged
mkdir -p "$damaged"
printf '{"levels": 12, "milkshakes' > "$damaged/progress.json"
game --headless --autoplay --levels 1 --seed 1 --data-dir "$(windows_path "$damaged")" >/dev/null 2> "$work/damaged.err"
tr -d '\r' < "$work/damaged.err" > "$work/damaged.txt"
kept=$(find "$damaged" -name 'progress.json.corrupt-*')
[ "$(printf '%s\n' "$kept" | grep -c .)" = 1 ] || fail "the damaged file was not kept aside once: '$kept'"
cmp -s "$kept" <(printf '{"levels": 12, "milkshakes') || fail "the file kept aside is not the damaged one"
[ "$(grep -c '^warning:' "$work/damaged.txt")" = 1 ] || fail "not one warning: $(cat "$work/damaged.txt")"
grep -q "could not be read.*kept as $(basename "$kept")" "$work/damaged.txt" || fail "the warning does not say so: $(cat "$work/damaged.txt")"
cat "$work/damaged.txt"

step "a window: 600 frames and a screenshot"
window=$work/window
game --frames 600 --screenshot "$(windows_path "$work/window.png")" --data-dir "$(windows_path "$window")" --mute --offline 2>/dev/null
font=$(sed -n 's/.*UI font: //p' "$window/log.txt" | tr -d '\r')
echo "font: $font"
[[ $font == *'\fonts\DejaVuSans.ttf' ]] || fail "the window did not use the TTF font beside the game: '$font'"
[ -s "$work/window.png" ] || fail "no screenshot"
# A blank 1280×720 frame is a PNG of a few kilobytes; the consent dialog over the splash is over a hundred.
size=$(stat -c %s "$work/window.png")
[ "$size" -gt 40000 ] || fail "the screenshot looks blank ($size bytes)"
echo "screenshot: $((size / 1024)) KiB"
[ -s "$window/settings.json" ] || fail "the window left no settings.json"

step "a window with a sans in C:\\windows\\Fonts"
cp /usr/share/wine/fonts/tahoma.ttf "$WINEPREFIX/drive_c/windows/Fonts/tahoma.ttf" || fail "fonts-wine has no tahoma.ttf"
game --frames 5 --screenshot "$(windows_path "$work/window-tahoma.png")" --data-dir "$(windows_path "$window")" --mute --offline 2>/dev/null
font=$(sed -n 's/.*UI font: //p' "$window/log.txt" | tail -n 1 | tr -d '\r')
echo "font: $font"
[[ ${font,,} == 'c:\windows\fonts\tahoma.ttf' ]] || fail "the game did not take Tahoma from the Windows font folder: '$font'"

step "a refused start with no console: a message box"
# `start` runs the exe as Explorer does, with no console for its errors; the refusal must then show itself.
timeout 60 "$wine" start /unix "$exe" --width abc
box=
for _ in $(seq 150); do
  box=$(xdotool search --name '^Milkshake Rally$' 2>/dev/null | head -n 1 || true)
  [ -n "$box" ] && break
  sleep 0.2
done
[ -n "$box" ] || fail "a refused start with no console showed no message box"
# The game's own window has the same title: a message box is a small one.
width=$(xdotool getwindowgeometry "$box" | sed -n 's/.*Geometry: \([0-9]*\)x.*/\1/p')
[ "${width:-9999}" -lt 800 ] || fail "the window titled Milkshake Rally is $width pixels wide, not a message box"
echo "message box: ${width} pixels wide"

step "windows check passed"
