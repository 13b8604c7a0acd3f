#!/usr/bin/env bash
# The level check and one headless battle through the simulation runner.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet run --project tools/Dreadhold.Sim -c Debug --no-restore -- check-levels
out=$(dotnet run --project tools/Dreadhold.Sim -c Debug --no-restore -- simulate --level 1 --seconds 300)
echo "$out"
case "$out" in
  *'"state":"DEFEAT"'*|*'"state":"VICTORY"'*|*'"state":"PLAY"'*) ;;
  *) echo "simulate printed no outcome" >&2; exit 1 ;;
esac
