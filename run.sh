#!/usr/bin/env bash
# ./run.sh [game flags]: restores, builds and starts Digtown in a window (./run.sh --help lists the flags).
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build src/Digtown/Digtown.csproj -c Release -nologo -v q -clp:ErrorsOnly >&2
exec dotnet src/Digtown/bin/Release/net10.0/Digtown.dll "$@"
