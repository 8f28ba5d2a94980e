#!/usr/bin/env bash
# Start-up of the published game against a bare Raylib-cs window (bench/BareWindow: opens, clears, draws one
# rectangle), both published as `dotnet publish -c Release` makes them. Over RUNS rounds (default 10), each
# round starts, in fresh processes: the bare window; the game over an empty data folder (a first start: it
# paints its pictures and keeps them); the game with those pictures but no saved game (a new deal: the
# stored preferences removed); the game with the saved game the new deal left (a restore). Times run from just before exec to the first presented frame
# with the board on it; the game prints its phases (TAVRIN_STARTUP_PROFILE=1). Prints medians with ranges,
# per phase, and the ratio to the bare window. Needs a display: uses DISPLAY, or starts a private Xvfb.
# GAME=path/to/Tavrin measures another build of the game (one that prints its phases).
set -euo pipefail
cd "$(dirname "$0")/.."
RUNS="${RUNS:-10}"
work="$(mktemp -d)"
xvfb=""
cleanup() { [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

if [ -z "${GAME:-}" ]; then
  dotnet publish src/App -c Release -o "$work/game" -v quiet -nologo >/dev/null
  GAME="$work/game/Tavrin"
fi
dotnet publish bench/BareWindow -c Release -o "$work/bare" -v quiet -nologo >/dev/null
BARE="$work/bare/BareWindow"

if [ -z "${DISPLAY:-}" ]; then
  Xvfb :77 -screen 0 1280x800x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  export DISPLAY=:77
  for _ in $(seq 100); do [ -e /tmp/.X11-unix/X77 ] && break; sleep 0.05; done
fi

# One start of the bare window: microseconds from exec to its first frame.
bare() {
  local out="$work/bare.out"
  (
    t0=$EPOCHREALTIME
    echo "launch ${t0/./}"
    exec "$BARE"
  ) >"$out" 2>/dev/null
  awk '/^launch/ { l = $2 } /^first-frame-us/ { print $2 - l }' "$out"
}

# One start of the game over the data folder $1: its phase lines, made relative to exec ("phase depth end-us
# duration-us"), plus "total" (the first drawn board). The game is ended (SIGTERM, which saves) once it printed.
game() {
  local data="$1" out="$work/game.out" pid
  : >"$out"
  (
    t0=$EPOCHREALTIME
    echo "launch ${t0/./}"
    XDG_DATA_HOME="$data" TAVRIN_STARTUP_PROFILE=1 exec "$GAME"
  ) >"$out" 2>/dev/null &
  pid=$!
  for _ in $(seq 400); do grep -q '^startup-phase first-frame ' "$out" && break; sleep 0.025; done
  kill -TERM "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  awk '/^launch/ { l = $2 }
       /^startup-main/ { printf "runtime 0 %d %d\n", $2 - l, $2 - l }
       /^startup-phase/ { printf "%s %d %d %d\n", $2, $3, $5 - l, $5 - $4; if ($2 == "first-frame") printf "total 0 %d %d\n", $5 - l, $5 - l }' "$out"
}

: >"$work/bare.all"
: >"$work/first.all"
: >"$work/deal.all"
: >"$work/restore.all"
for run in $(seq "$RUNS"); do
  bare >>"$work/bare.all"
  rm -rf "$work/data"
  mkdir -p "$work/data"
  game "$work/data" | sed "s/^/$run /" >>"$work/first.all"
  rm -f "$work/data/Tavrin/preferences.json"
  game "$work/data" | sed "s/^/$run /" >>"$work/deal.all"
  game "$work/data" | sed "s/^/$run /" >>"$work/restore.all"
done

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR) printf "%.1f", v[int((NR + 1) / 2)] / 1000 }'; }
range() { sort -n | awk '{ v[NR] = $1 } END { if (NR) printf "%.1f-%.1f", v[1] / 1000, v[NR] / 1000 }'; }

echo "machine: $(nproc) cores, load average$(uptime | sed 's/.*load average//')"
echo "runs: $RUNS of each; times in ms from exec, median (min-max)"
bare_median=$(median <"$work/bare.all")
printf '%-26s %8s ms  (%s)\n' "bare window, first frame" "$bare_median" "$(range <"$work/bare.all")"
for kind in first deal restore; do
  file="$work/$kind.all"
  case "$kind" in
    first) title="game, first start (paints and keeps its pictures, new deal)" ;;
    deal) title="game, new deal (pictures kept, no saved game)" ;;
    *) title="game, restored game" ;;
  esac
  echo
  echo "$title"
  printf '  %-22s %12s %18s %22s\n' phase "ends at" "takes" "(range of takes)"
  # Phases in the order they first appear; nested ones indented.
  awk '{ if (!($2 in seen)) { seen[$2] = 1; print $2, $3 } }' "$file" | while read -r phase depth; do
    ends=$(awk -v p="$phase" '$2 == p { print $4 }' "$file" | median)
    takes=$(awk -v p="$phase" '$2 == p { print $5 }' "$file" | median)
    spread=$(awk -v p="$phase" '$2 == p { print $5 }' "$file" | range)
    label="$(printf '%*s%s' $((depth * 2)) '' "$phase")"
    printf '  %-22s %9s ms %15s ms %22s\n' "$label" "$ends" "$takes" "($spread)"
  done
  total=$(awk '$2 == "total" { print $4 }' "$file" | median)
  ratio=$(awk -v g="$total" -v b="$bare_median" 'BEGIN { if (b > 0) printf "%.2f", g / b }')
  printf '  first drawn board %s ms (%s), %s x the bare window (target at most 1.15)\n' "$total" "$(awk '$2 == "total" { print $4 }' "$file" | range)" "$ratio"
done
