#!/usr/bin/env bash
# Regenerates the README's screenshots (docs/screenshots/*.png) and shape icons (docs/icons/) by driving the
# real game under a virtual display: xvfb-run, xdotool key presses, a fixed --seed and fresh data folders.
#
#   scripts/screenshots.sh            (needs xvfb, xauth and xdotool: apt-get install xvfb xauth xdotool)
#   SEED=1 OUT=/tmp/shots scripts/screenshots.sh   (another seed, or another folder)
#
# How it finds the moments to capture: each run waits for a line the game logs when its scene is up
# ("unlocked parts", logged once the game scene starts) or when a race ends ("Check For New Unlock!" /
# "All Shapes Unlocked!", then "Interstial Not Available" as the level-complete panel comes up with no ad
# to show), then presses F12 after set delays. RACE_AT="8 10 12" captures race-8.png... to pick a moment. The delays are generous and in seconds of
# real time; if the flow changes, adjust the tables in shoot_* below.
#
# Runs (each on a copy of a data folder prepared headless, so no consent dialog and a known level):
#   pre-race.png        level 2 before the tap, shape bar hidden
#   upgrades.png        level 3 before the tap: the upgrade panel
#   shape-switch.png    level 3 just after the tap: the shape bar shuffling
#   race.png            level 3 mid-race: on the stairs as a human (with the default seed)
#   level-complete.png  level 3 finished
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)

seed=${SEED:-1}
out=${OUT:-$repo/docs/screenshots}
icons_out=${ICONS_OUT:-$repo/docs/icons}
exe=$repo/src/MilkshakeRally.Desktop/bin/Release/net10.0/milkshake-rally
max_bytes=$((300 * 1024))

if [ "${1:-}" != "--inside-display" ]; then
  for tool in xvfb-run xdotool; do
    command -v "$tool" >/dev/null || { echo "screenshots.sh: $tool is missing (apt-get install xvfb xauth xdotool)" >&2; exit 1; }
  done
  export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
  dotnet build src/MilkshakeRally.Desktop -c Release -nologo -v quiet
  work=$(mktemp -d)
  trap 'rm -rf "$work"' EXIT
  # Data folders a few levels in, played headless by the bot with the same seed (the consent is answered).
  for levels in 1 2; do
    "$exe" --headless --autoplay --levels "$levels" --seed "$seed" --data-dir "$work/after-$levels" --ads instant >/dev/null
  done
  mkdir -p "$out" "$icons_out"
  "$exe" --export-icon "$work/icons" >/dev/null
  rm -f "$icons_out"/*.png
  cp "$work"/icons/shapes/*.png "$icons_out/"
  cp "$work/icons/milkshake-rally-128.png" "$icons_out/milkshake-rally.png"
  WORK=$work OUT=$out SEED=$seed xvfb-run -a -s "-screen 0 1280x720x24" "$0" --inside-display
  for f in "$out"/*.png; do
    size=$(stat -c %s "$f")
    [ "$size" -le "$max_bytes" ] || echo "screenshots.sh: warning: $f is $((size / 1024)) KB, over 300 KB" >&2
    echo "$f  $((size / 1024)) KB"
  done
  exit 0
fi

# ---- inside the virtual display ----
work=$WORK
game_pid=

press() { # press KEY: held a few frames, with the pointer over the window's edge so it hovers nothing
  xdotool mousemove 1279 360
  xdotool keydown "$1"; sleep 0.2; xdotool keyup "$1"
}

wait_for_line() { # wait_for_line LOG PATTERN SECONDS
  local deadline=$((SECONDS + $3))
  until grep -qE "$2" "$1"; do
    if [ $SECONDS -ge $deadline ] || ! kill -0 "$game_pid" 2>/dev/null; then
      echo "screenshots.sh: the game did not log /$2/ within $3 s; its log:" >&2
      cat "$1" >&2
      return 1
    fi
    sleep 0.1
  done
}

shot() { # shot DATA NAME: F12, then move the newest picture of the data folder to OUT/NAME.png
  local before after
  before=$(ls "$1/screenshots" 2>/dev/null | grep -c '^milkshake-rally-' || true)
  press F12
  for _ in $(seq 50); do
    after=$(ls "$1/screenshots" 2>/dev/null | grep -c '^milkshake-rally-' || true)
    [ "$after" -gt "$before" ] && break
    sleep 0.1
  done
  local newest
  newest=$(ls -t "$1"/screenshots/milkshake-rally-*.png | head -n 1)
  mv "$newest" "$OUT/$2.png"
  echo "captured $2"
}

start_game() { # start_game FROM NAME ARGS...: a fresh copy of a prepared data folder, then the game
  local from=$1 name=$2
  shift 2
  data=$work/run-$name
  rm -rf "$data"
  cp -r "$work/$from" "$data"
  log=$work/run-$name.log
  "$exe" --seed "$SEED" --data-dir "$data" --mute --verbose --online --width 1280 --height 720 "$@" > "$log" 2>&1 &
  game_pid=$!
  wait_for_line "$log" "unlocked parts" 60
}

stop_game() {
  kill "$game_pid" 2>/dev/null || true
  wait "$game_pid" 2>/dev/null || true
}

sleep_until() { # sleep_until T: T seconds after the mark
  local now
  now=$(date +%s.%N)
  sleep "$(awk -v m="$mark" -v t="$1" -v n="$now" 'BEGIN { d = m + t - n; printf "%.2f", (d > 0) ? d : 0 }')"
}

# Level 2 before the tap.
start_game after-1 pre-race
mark=$(date +%s.%N)
sleep_until 3; shot "$data" pre-race
stop_game

# Level 3 before the tap: the upgrade panel.
start_game after-2 upgrades
mark=$(date +%s.%N)
sleep_until 3; shot "$data" upgrades
stop_game

# Level 3 played by the bot: the shuffle just after its tap, the race, the end. No ad fills, so the
# level-complete panel follows the unlock screen at once; the game logs the interstitial it could not show.
start_game after-2 race --autoplay --ads none
mark=$(date +%s.%N)
sleep_until 1.2; shot "$data" shape-switch
for t in ${RACE_AT:-10}; do sleep_until "$t"; shot "$data" "race${RACE_AT:+-$t}"; done
wait_for_line "$log" "Check For New Unlock!|All Shapes Unlocked!" 120
mark=$(date +%s.%N)
if wait_for_line "$log" "Interstial Not Available" 30 2>/dev/null; then
  mark=$(date +%s.%N)
  sleep_until 1.5
else
  echo "screenshots.sh: warning: no interstitial line in the log; capturing the panel 10 s after the finish" >&2
  sleep_until 10
fi
shot "$data" level-complete
stop_game
