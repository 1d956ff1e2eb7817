#!/usr/bin/env bash
# Builds and starts Ironway; any options are passed to the game (try --help).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build "$here/src/Ironway" -c Release -nologo -v q >/dev/null
exec dotnet "$here/src/Ironway/bin/Release/net10.0/Ironway.dll" "$@"
