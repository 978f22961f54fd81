#!/usr/bin/env bash
# The long kill test: 200 outright kills at random moments of an unattended, saving session (the suite runs 8).
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
BRICKWAY_KILLS="${1:-200}" dotnet test tests/Brickway.App.Tests --filter "FullyQualifiedName~KillTests" --logger "console;verbosity=normal"
