#!/usr/bin/env bash
# Makes the players' packages: tools/package.sh [--out DIR] [RID...] (linux-x64 by default;
# win-x64 and osx-arm64 too). Each is self-contained: a player needs no .NET.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
exec dotnet run --project tools/Kivo.Package -c Release -v q -- "$@"
