#!/usr/bin/env bash
# Runs every test. On a fresh Debian machine it first installs what the window tests need
# (Xvfb, xdotool, Mesa's OpenGL and the X libraries Raylib opens), when it may; otherwise it
# says what to install and stops. Ends with one line: "N passed, N failed".
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null 2>&1; then
  echo "test.sh: the .NET 10 SDK is missing; install it (https://dot.net) and run ./test.sh again." >&2
  exit 2
fi

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
# Raylib's window needs X and an OpenGL implementation; under Xvfb that is Mesa's software renderer.
libs=$(/sbin/ldconfig -p 2>/dev/null || ldconfig -p 2>/dev/null || true)
for lib in libGL.so.1 libX11.so.6 libXrandr.so.2 libXi.so.6 libXcursor.so.1 libXinerama.so.1; do
  grep -q "$lib" <<<"$libs" || { need+=(libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1); break; }
done
compgen -G '/usr/lib/*/dri/swrast_dri.so' >/dev/null || compgen -G '/usr/lib/dri/swrast_dri.so' >/dev/null || need+=(libgl1-mesa-dri)

if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ]; then
    as_root=()
  elif command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
    as_root=(sudo)
  else
    echo "test.sh: the window tests need packages this machine lacks. Install them, then run ./test.sh again:" >&2
    echo "  sudo apt-get install ${need[*]}" >&2
    exit 2
  fi
  echo "test.sh: installing ${need[*]}"
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get -o DPkg::Lock::Timeout=300 update -qq
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get -o DPkg::Lock::Timeout=300 install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

# The keyring tests run GNOME Keyring's Secret Service on a private session bus. Where these cannot be
# installed the tests say so and are skipped, and the key-file fallback is tested alone.
keyring=()
command -v dbus-daemon >/dev/null 2>&1 || keyring+=(dbus-daemon)
command -v gnome-keyring-daemon >/dev/null 2>&1 || keyring+=(gnome-keyring)
if [ ${#keyring[@]} -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ]; then keyring_root=(); elif command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then keyring_root=(sudo); else keyring_root=(false); fi
  echo "test.sh: installing ${keyring[*]} for the keyring tests"
  apt_keyring() { "${keyring_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get -o DPkg::Lock::Timeout=300 "$@"; }
  if ! { apt_keyring update -qq && apt_keyring install -y -qq --no-install-recommends "${keyring[@]}" >/dev/null; }; then
    echo "test.sh: could not install ${keyring[*]}; the keyring tests are skipped (install them to run them)" >&2
  fi
fi

# Layout and naming as .editorconfig has them: a slip fails here; `dotnet format` puts most right.
if ! dotnet format Tavrin.slnx --verify-no-changes; then
  echo "test.sh: the code does not follow .editorconfig; run 'dotnet format Tavrin.slnx' and commit the result." >&2
  echo "0 passed, 1 failed"
  exit 1
fi

log=$(mktemp)
trap 'rm -f "$log"' EXIT
set +e
dotnet test "$@" 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}
set -e

# One plain closing line over every test project's summary.
awk '/(Passed|Failed)! +- +Failed:/ {
       gsub(",", ""); for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1) }
     }
     END { printf "%d passed, %d failed\n", p, f }' "$log"
exit "$rc"
