#!/usr/bin/env bash
# Runs every test: the headless suite, then the window tests under a virtual X server.
# Installs what the window tests need when it is missing (Debian packages, as root).
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

packages=(xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 pulseaudio pulseaudio-utils)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null; then
    echo "installing: ${missing[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "missing packages for the window tests: ${missing[*]} (install them, or run as root)" >&2
  fi
fi

# A sound server for the sound test, which makes a null sink of its own for each recording (so
# that nothing else playing on the machine is heard in it) and removes it after. The machine's
# default output and its modules are left as they are, so a desktop user keeps their sound.
if command -v pactl >/dev/null; then
  if ! pactl info >/dev/null 2>&1 && command -v pulseaudio >/dev/null; then
    # no sound server at all (a bare CI machine): start one for this user
    pulseaudio -D --exit-idle-time=-1 --disallow-exit --system=false >/dev/null 2>&1 || true
    for _ in 1 2 3 4 5 6 7 8 9 10; do pactl info >/dev/null 2>&1 && break; sleep 0.3; done
  fi
fi

dotnet build Ironway.slnx -c Release -nologo -v q
dotnet test tests/Ironway.Tests -c Release --no-build -nologo -v q --logger "console;verbosity=minimal"
if command -v xvfb-run >/dev/null; then
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet test tests/Ironway.WindowTests -c Release --no-build -nologo -v q --logger "console;verbosity=minimal"
else
  echo "xvfb-run not found: window tests not run" >&2
  exit 1
fi

# the README's other command: builds the ready-to-run game and starts it (headless, saved progress in a scratch folder)
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT
./run-game.sh --headless --frames 5 --prefs "$scratch/prefs" --report "$scratch/report.json"
grep -q '"frames": 5' "$scratch/report.json" || { echo "run-game.sh did not run the game" >&2; exit 1; }
echo "run-game.sh: ok"
