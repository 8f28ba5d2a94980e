#!/usr/bin/env bash
# What playing costs the published game, in a 1280x720 window driven by real X input (xdotool): CPU over a
# drag of one card in circles for DRAG seconds (default 8; 60 pointer moves a second), CPU over the DEAL
# seconds (default 3) after a new deal's house ad is closed (the deal's flights), and the resident set
# after both; RUNS rounds (default 3), each over a fresh data folder where one move was made (so the
# clock runs, as in a game under way). CPU is split into the game's own thread and Mesa's raster threads.
# Then the floor under this GL driver, from the bare Raylib-cs window (bench/BareWindow) with the game's
# raster thread count: a card going round the same circle, drawn and shown only where it changed, and the
# same drawn whole every frame (as flights are), and its resident set; each figure is printed beside the game's.
# Then bench/startup.sh times the launch against the bare Raylib-cs window (LAUNCH_RUNS rounds, default 5).
# GAME=path/to/Tavrin measures another build. Needs a display: uses DISPLAY, or starts a private Xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
RUNS="${RUNS:-3}"
DRAG="${DRAG:-8}"
DEAL="${DEAL:-3}"
SETTLE="${SETTLE:-4}"
work="$(mktemp -d)"
xvfb=""
game=""
cleanup() {
  [ -n "$game" ] && kill "$game" 2>/dev/null || true
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

dotnet build -c Release bench/Bench.csproj -v quiet -nologo >/dev/null
probe="bench/bin/Release/net10.0/Bench.dll"
dotnet publish bench/BareWindow -c Release -o "$work/bare" -v quiet -nologo >/dev/null
if [ -z "${GAME:-}" ]; then
  dotnet publish src/App -c Release -o "$work/game" -v quiet -nologo >/dev/null
  GAME="$work/game/Tavrin"
fi
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :79 -screen 0 1280x800x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  export DISPLAY=:79
  for _ in $(seq 100); do [ -e /tmp/.X11-unix/X79 ] && break; sleep 0.05; done
fi

tick=$(getconf CLK_TCK)
ticks() { sed 's/.*) //' "/proc/$1/stat" | awk '{ print $12 + $13 }'; }
# Ticks of the game's own thread and of Mesa's raster threads, "main raster".
split() {
  local main=0 raster=0 t name used
  for t in /proc/"$1"/task/*; do
    name=$(cat "$t/comm" 2>/dev/null) || continue
    used=$(sed 's/.*) //' "$t/stat" | awk '{ print $12 + $13 }')
    case "$name" in
      llvmpipe-*) raster=$((raster + used)) ;;
      Tavrin) [ "${t##*/}" = "$1" ] && main=$used ;;
    esac
  done
  echo "$main $raster"
}
seconds() { awk -v t="$1" -v k="$tick" 'BEGIN { printf "%.2f", t / k }'; }
point() { awk -v n="$1" '$1 == n { print $2, $3 }' "$work/points"; }

echo "machine: $(nproc) cores, load before: $(cut -d' ' -f1-3 /proc/loadavg)"
: >"$work/drag.all"; : >"$work/deal.all"; : >"$work/rss.all"; : >"$work/floor-drag.all"; : >"$work/floor-whole.all"; : >"$work/floor-rss.all"
for run in $(seq "$RUNS"); do
  rm -rf "$work/data" "$work/copy"
  XDG_DATA_HOME="$work/data" dotnet "$probe" idle-prepare >/dev/null
  cp -r "$work/data" "$work/copy"
  XDG_DATA_HOME="$work/copy" dotnet "$probe" play-points >"$work/points"
  XDG_DATA_HOME="$work/data" "$GAME" >/dev/null 2>&1 &
  game=$!
  sleep "$SETTLE"
  win=$(xdotool search --sync --pid "$game" | tail -n 1)
  xdotool windowsize "$win" 1280 720
  sleep 0.5

  read -r cx cy <<<"$(point drag)"
  moves=$(awk -v cx="$cx" -v cy="$cy" -v n=$((DRAG * 60)) -v w="$win" 'BEGIN {
    for (i = 1; i <= n; i++) printf "mousemove --window %s %d %d sleep 0.0166 ", w, cx - 150 + 150 * cos(i * 3.14159 / 30), cy + 100 * sin(i * 3.14159 / 30) }')
  read -r m0 r0 <<<"$(split "$game")"; c0=$(ticks "$game")
  # shellcheck disable=SC2086
  xdotool mousemove --window "$win" "$cx" "$cy" mousedown 1 $moves mouseup 1
  read -r m1 r1 <<<"$(split "$game")"; c1=$(ticks "$game")
  echo "$((c1 - c0)) $((m1 - m0)) $((r1 - r0))" >>"$work/drag.all"
  sleep 1

  read -r px py <<<"$(point play)"; read -r nx ny <<<"$(point new-game)"; read -r xx xy <<<"$(point close)"
  xdotool mousemove --window "$win" "$px" "$py" click 1
  sleep 0.7
  xdotool mousemove --window "$win" "$nx" "$ny" click 1
  sleep 1.5
  read -r m0 r0 <<<"$(split "$game")"; c0=$(ticks "$game")
  xdotool mousemove --window "$win" "$xx" "$xy" click 1
  sleep "$DEAL"
  read -r m1 r1 <<<"$(split "$game")"; c1=$(ticks "$game")
  # A round whose house ad did not come (the deal ran before the close) shows no flights: left out.
  if [ $((c1 - c0)) -ge 3 ]; then echo "$((c1 - c0)) $((m1 - m0)) $((r1 - r0))" >>"$work/deal.all"; else echo "round $run: no deal seen after the ad's close; left out"; fi
  awk '$1 == "VmRSS:" { print $2 }' "/proc/$game/status" >>"$work/rss.all"
  kill -TERM "$game"; wait "$game" 2>/dev/null || true; game=""

  # The game sets Mesa's raster threads to 4 (src/Platform/Hosting/NativeTuning.cs); the floor runs with the same.
  LP_NUM_THREADS="${LP_NUM_THREADS:-4}" "$work/bare/BareWindow" drag "$DRAG" >"$work/bare.out"
  awk '$1 == "cpu-seconds" { print $2 }' "$work/bare.out" >>"$work/floor-drag.all"
  awk '$1 == "resident-kb" { print $2 }' "$work/bare.out" >>"$work/floor-rss.all"
  LP_NUM_THREADS="${LP_NUM_THREADS:-4}" "$work/bare/BareWindow" whole "$DEAL" | awk '$1 == "cpu-seconds" { print $2 }' >>"$work/floor-whole.all"
done

report() {
  local what="$1" file="$2" span="$3"
  sort -n "$file" | awk -v k="$tick" -v what="$what" -v span="$span" '
    { all[NR] = $1; main[NR] = $2; raster[NR] = $3 }
    END {
      m = int((NR + 1) / 2)
      printf "%s: %.2f s CPU over %d s (%.2f-%.2f; game thread %.2f, Mesa raster %.2f), %.3f s a second\n",
        what, all[m] / k, span, all[1] / k, all[NR] / k, main[m] / k, raster[m] / k, all[m] / k / span }'
}
echo "runs: $RUNS; medians (min-max)"
report "drag" "$work/drag.all" "$DRAG"
report "deal" "$work/deal.all" "$DEAL"
floor() { sort -n "$1" | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
median_s() { sort -n "$1" | awk -v k="$tick" '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] / k }'; }
awk -v game="$(median_s "$work/drag.all")" -v bare="$(floor "$work/floor-drag.all")" -v span="$DRAG" \
  'BEGIN { printf "bare window, the same drag drawn only where it changed: %.2f s CPU over %d s (the drag above: %.2f x that)\n", bare, span, game / bare }'
awk -v game="$(median_s "$work/deal.all")" -v bare="$(floor "$work/floor-whole.all")" -v span="$DEAL" \
  'BEGIN { printf "bare window, a card drawn whole every frame: %.2f s CPU over %d s (the deal above: %.2f x that)\n", bare, span, game / bare }'
sort -n "$work/rss.all" | awk '{ v[NR] = $1 } END { printf "resident after play: %.1f MB (%.1f-%.1f)\n", v[int((NR + 1) / 2)] / 1024, v[1] / 1024, v[NR] / 1024 }'
awk -v bare="$(floor "$work/floor-rss.all")" 'BEGIN { printf "bare window, resident after its drag: %.1f MB\n", bare / 1024 }'
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
echo
RUNS="${LAUNCH_RUNS:-5}" GAME="$GAME" bench/startup.sh
