#!/usr/bin/env bash
# Start-up time of the game: process start to the first drawn board, over RUNS fresh processes
# (default 10), first with no saved game (a new deal), then with the saved game the first run left
# (a restore). Needs a display: uses DISPLAY, or starts a private Xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
RUNS="${RUNS:-10}"
dotnet build -c Release bench/Bench.csproj -v quiet -nologo >/dev/null
probe="bench/bin/Release/net10.0/Bench.dll"
data="$(mktemp -d)"
xvfb=""
cleanup() { [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true; rm -rf "$data"; }
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :77 -screen 0 1280x800x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  export DISPLAY=:77
  for _ in $(seq 100); do [ -e /tmp/.X11-unix/X77 ] && break; sleep 0.05; done
fi

series() {
  local label="$1" fresh="$2" times=()
  for _ in $(seq "$RUNS"); do
    [ "$fresh" = yes ] && rm -rf "$data/Tavrin"
    times+=("$(XDG_DATA_HOME="$data" dotnet "$probe" startup 2>/dev/null | awk '/^startup-ms/ {print $2}')")
  done
  printf '%s\n' "${times[@]}" | sort -n | awk -v label="$label" '
    { t[NR] = $1 } END { printf "%-22s median %d ms  min %d ms  max %d ms  (%d runs)\n", label, t[int((NR + 1) / 2)], t[1], t[NR], NR }'
}

series "new deal (no save):" yes
series "restored game:" no
