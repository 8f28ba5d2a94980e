#!/usr/bin/env bash
# Idle cost of a started game: CPU over MEASURE seconds (default 10) of a table whose clock runs (a
# deal in progress, restored from a data folder where one move was made), read from /proc, and the
# resident set and thread count after start. RUNS rounds (default 5), each in a fresh data folder: a
# first start (paints the card art and keeps it, as a player's first start does; its resident set is
# printed too), then the measured start, SETTLE seconds after launch (default 5). The game measured is
# the published one (`dotnet publish src/App -c Release`, as installed); APP picks another executable
# (e.g. src/App/bin/Release/net10.0/Tavrin, the JIT build). Targets: at most 1% of one core, at most
# 108 MB resident. Then the resident set of the last run by what it maps (the game's executable, the GL
# driver's libraries, other libraries, memory of no file), beside the same for the bare Raylib-cs window
# (bench/BareWindow) five seconds into its drag. Needs a display: uses DISPLAY, or starts a private Xvfb
# (Mesa's software GL then draws, and its threads and memory count in the figures).
set -euo pipefail
cd "$(dirname "$0")/.."
RUNS="${RUNS:-5}"
SETTLE="${SETTLE:-5}"
MEASURE="${MEASURE:-10}"
dotnet build -c Release bench/Bench.csproj -v quiet -nologo >/dev/null
probe="bench/bin/Release/net10.0/Bench.dll"
tick=$(getconf CLK_TCK)
data="$(mktemp -d)"
dotnet publish bench/BareWindow -c Release -o "$data/bare" -v quiet -nologo >/dev/null
if [ -z "${APP:-}" ]; then
  dotnet publish src/App -c Release -o "$data/game" -v quiet -nologo >/dev/null
  APP="$data/game/Tavrin"
fi
app="$APP"
xvfb=""
game=""
bare=""
cleanup() {
  [ -n "$game" ] && kill "$game" 2>/dev/null || true
  [ -n "$bare" ] && kill "$bare" 2>/dev/null || true
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true
  rm -rf "$data"
}
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :78 -screen 0 1280x800x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  export DISPLAY=:78
  for _ in $(seq 100); do [ -e /tmp/.X11-unix/X78 ] && break; sleep 0.05; done
fi

cpu_ticks() { sed 's/.*) //' "/proc/$1/stat" | awk '{ print $12 + $13 }'; }
status() { awk -v key="$2:" '$1 == key { print $2 }' "/proc/$1/status"; }
duration() { awk '/"GameDuration"/ { found = 1 } found && /"int"/ { gsub(/[^0-9]/, ""); print; exit }' "$1/Tavrin/preferences.json"; }
now() { date +%s.%N; }
# A process's resident set by what it maps, in MB: its own executable, the GL driver's libraries, other
# files, memory of no file (heaps, stacks, the driver's textures and buffers, shared segments).
resident_split() {
  awk -v exe="$(readlink "/proc/$1/exe")" '
    /^[0-9a-f]+-[0-9a-f]+ / { path = (NF >= 6 && $6 ~ /^\// && $6 !~ /^\/SYSV/) ? $6 : "" }
    /^Rss:/ { if (path == exe) e += $2; else if (path ~ /libLLVM|_dri\.so|\/libGL|libglapi/) d += $2; else if (path != "") l += $2; else a += $2 }
    END { printf "executable %.1f MB, GL driver %.1f MB, other libraries %.1f MB, no file %.1f MB", e / 1024, d / 1024, l / 1024, a / 1024 }' "/proc/$1/smaps"
}

echo "machine: $(nproc) cores, load before: $(cut -d' ' -f1-3 /proc/loadavg)"
echo "app: $app"
results=()
for run in $(seq "$RUNS"); do
  rm -rf "$data/Tavrin"
  XDG_DATA_HOME="$data" dotnet "$probe" idle-prepare >/dev/null
  XDG_DATA_HOME="$data" "$app" >/dev/null 2>&1 &
  game=$!
  sleep "$SETTLE"
  first=$(status "$game" VmRSS)
  kill -TERM "$game"; wait "$game" 2>/dev/null || true; game=""
  before=$(duration "$data")
  XDG_DATA_HOME="$data" "$app" >/dev/null 2>&1 &
  game=$!
  sleep "$SETTLE"
  t0=$(now); c0=$(cpu_ticks "$game")
  sleep "$MEASURE"
  t1=$(now); c1=$(cpu_ticks "$game")
  rss=$(status "$game" VmRSS); peak=$(status "$game" VmHWM); threads=$(status "$game" Threads)
  names=$(for t in /proc/"$game"/task/*; do cat "$t/comm"; done | sed 's/[0-9]*$//' | sort | uniq -c | awk '{ n = $1; sub(/^ *[0-9]+ /, ""); printf "%s%s x%d", sep, $0, n; sep = ", " }')
  split=$(resident_split "$game")
  kill -TERM "$game"; wait "$game" 2>/dev/null || true; game=""
  after=$(duration "$data")
  line=$(awk -v c="$((c1 - c0))" -v hz="$tick" -v t0="$t0" -v t1="$t1" -v rss="$rss" -v peak="$peak" -v th="$threads" -v b="$before" -v a="$after" -v up="$SETTLE" -v first="$first" '
    BEGIN { printf "%.2f %.0f %.0f %d %d %.0f %.0f", 100 * c / hz / (t1 - t0), rss / 1024, peak / 1024, th, a - b, up + (t1 - t0), first / 1024 }')
  results+=("$line")
  read -r cpu mb hwm th clock wall firstmb <<<"$line"
  printf 'run %d: cpu %5.2f%% of one core, rss %4d MB (peak %d MB), %d threads, game clock +%ds over ~%ds; first start rss %d MB\n' "$run" "$cpu" "$mb" "$hwm" "$th" "$clock" "$wall" "$firstmb"
done
echo "threads (last run): $names"
echo "resident by mapping (last run): $split"
LP_NUM_THREADS="${LP_NUM_THREADS:-4}" "$data/bare/BareWindow" drag 7 >/dev/null &
bare=$!
sleep 5
echo "bare window, 5 s into its drag: $(status "$bare" VmRSS | awk '{ printf "%.0f MB", $1 / 1024 }'): $(resident_split "$bare")"
wait "$bare" 2>/dev/null || true; bare=""
printf '%s\n' "${results[@]}" | awk '
  { cpu[NR] = $1; rss[NR] = $2; th[NR] = $4; first[NR] = $7 }
  function median(a, n,   i, j, t) { for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t } return a[int((n + 1) / 2)] }
  END {
    m = median(cpu, NR); printf "idle cpu: median %.2f%% of one core, min %.2f%%, max %.2f%% (target 1%%)\n", m, cpu[1], cpu[NR]
    m = median(rss, NR); printf "resident: median %d MB, min %d MB, max %d MB (target 108 MB)\n", m, rss[1], rss[NR]
    m = median(th, NR); printf "threads: median %d\n", m
    m = median(first, NR); printf "first start (paints the card art): median %d MB resident\n", m
  }'
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
