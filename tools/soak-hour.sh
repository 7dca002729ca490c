#!/usr/bin/env bash
# An hour of random play in one window: resident memory at the end of the warm-up and at the end,
# growth per minute, and the game's list and listener counts. Usage: tools/soak-hour.sh [MINUTES] [SEED]
# The log (every sample and figure) goes to $TALLYGRID_SOAK_LOG, else artifacts/e2e/soak-hour.log.
set -uo pipefail
cd "$(dirname "$0")/.."
export TALLYGRID_SOAK_MINUTES="${1:-60}"
[ $# -ge 2 ] && export TALLYGRID_SOAK_SEED="$2"
dotnet build Tallygrid.sln -c Release -nologo -v q -clp:ErrorsOnly || exit 1
dotnet test tests/Tallygrid.Tests -c Release --no-build -nologo -v q \
  --filter "FullyQualifiedName~Tallygrid.Tests.EndToEnd.HourSoakTests." --logger "console;verbosity=detailed"
