#!/usr/bin/env bash
# Builds Ironway when its sources changed since the last build, then starts it; any options are
# passed to the game (try --help). The game is published ready-to-run (compiled ahead of time)
# into .build/, so its first seconds are not spent compiling; a launch with nothing changed
# starts the game at once.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

case "$(uname -m)" in
  x86_64|amd64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid="" ;;
esac
out="$here/.build/game"
stamp="$out/.built"

# newer than the last build: any source, project or content file of the game, or this script
changed() {
  [ -f "$stamp" ] || return 0
  [ -n "$(find "$here/src" \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit)" ] && return 0
  [ -n "$(find "$here" -maxdepth 1 -type f \( -name '*.props' -o -name '*.targets' -o -name '*.slnx' -o -name global.json -o -name 'nuget.config' -o -name NuGet.Config -o -name run-game.sh \) -newer "$stamp" -print -quit)" ] && return 0
  return 1
}

if changed; then
  if [ -f "$stamp" ]; then echo "building… (sources changed)" >&2; else echo "building… (the first build takes a minute)" >&2; fi
  mkdir -p "$here/.build"
  log="$(mktemp)"
  # stamp the sources as they are now: an edit made during the build makes the next launch build again
  next="$(mktemp "$here/.build/stamp.XXXXXX")"
  args=(-c Release -nologo -v q --artifacts-path "$here/.build/artifacts" -o "$out")
  if [ -n "$rid" ]; then args+=(-r "$rid" --self-contained false -p:PublishReadyToRun=true); fi
  if ! dotnet publish "$here/src/Ironway" "${args[@]}" >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log" "$next"
    echo "run-game.sh: the build failed (errors above)" >&2
    exit 1
  fi
  rm -f "$log"
  mv "$next" "$stamp"
fi
exec dotnet "$out/Ironway.dll" "$@"
