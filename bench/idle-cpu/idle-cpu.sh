#!/usr/bin/env bash
# Idle cost: the whole-process CPU of the published game standing at the login form, and of a LÖVE scene of the same
# size with a few text lines and rectangles at 30 frames a second, measured the same way in one run, on one virtual
# display. Prints one line per program in per cent of one core. Needs Xvfb and love (Debian: xvfb, love).
#   bench/idle-cpu/idle-cpu.sh [seconds to measure, default 20]
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds="${1:-20}"
settle=8
work="$(mktemp -d)"
trap 'kill $(jobs -p) 2>/dev/null || true; rm -rf "$work"' EXIT

for tool in Xvfb love; do command -v "$tool" >/dev/null || { echo "$tool is not installed"; exit 2; }; done
dotnet publish src/Game -c Release -o "$work/publish" >/dev/null

display=":$((RANDOM % 20000 + 30000))"
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
sleep 2
export DISPLAY="$display"

# CPU seconds (user + system, all threads) of a process so far.
cpu_seconds() { awk -v hz="$(getconf CLK_TCK)" '{ print ($14 + $15) / hz }' "/proc/$1/stat"; }

# Starts the command, lets it settle, and prints its CPU use over the measured seconds in per cent of a core.
measure() {
  "$@" >"$work/out.txt" 2>&1 &
  local pid=$!
  sleep "$settle"
  kill -0 "$pid" 2>/dev/null || { echo "'$*' ended early:"; cat "$work/out.txt"; exit 1; }
  local before after
  before=$(cpu_seconds "$pid")
  sleep "$seconds"
  after=$(cpu_seconds "$pid")
  kill "$pid" 2>/dev/null || true
  for _ in 1 2 3 4 5 6 7 8 9 10; do kill -0 "$pid" 2>/dev/null || break; sleep 0.5; done
  kill -KILL "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  awk -v a="$after" -v b="$before" -v s="$seconds" 'BEGIN { printf "%.1f", (a - b) / s * 100 }'
}

# The game's game folder is found above the published build; its own data folder keeps the player's settings out.
game=$(XDG_DATA_HOME="$work/data" measure "$work/publish/Zund.Game" --project "$(pwd)/game")
love=$(measure love bench/idle-cpu/love-scene)
echo "Zund at the login form (published build): $game % of a core"
echo "LÖVE scene of the same size at 30 fps: $love % of a core"
