#!/usr/bin/env bash
# Restores, builds and runs every test of the solution; results go to artifacts/test-results.
set -uo pipefail
cd "$(dirname "$0")"
exec dotnet test Ludo.slnx --logger "trx" --logger "console;verbosity=minimal" --results-directory artifacts/test-results "$@"
