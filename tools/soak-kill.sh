#!/usr/bin/env bash
# Kills the game with SIGKILL at random moments of random play, restarting it each time in the same data
# folder, and checks every acknowledged write and every restart. Usage: tools/soak-kill.sh [KILLS] [SEED]
# (every test run does 5 of them). Progress goes to artifacts/e2e/soak-kill.log as it comes.
set -uo pipefail
cd "$(dirname "$0")/.."
export TALLYGRID_SOAK_KILLS="${1:-100}"
[ $# -ge 2 ] && export TALLYGRID_SOAK_SEED="$2"
dotnet build Tallygrid.sln -c Release -nologo -v q -clp:ErrorsOnly || exit 1
dotnet test tests/Tallygrid.Tests -c Release --no-build -nologo -v q \
  --filter "FullyQualifiedName~Tallygrid.Tests.EndToEnd.KillRestartProcessTests." --logger "console;verbosity=detailed"
