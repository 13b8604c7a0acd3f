#!/usr/bin/env bash
# A first run played through every screen: levels 1 to 3 and the endless lesson from a fresh profile.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=$(dotnet run --project tools/Dreadhold.Sim -c Debug --no-restore -- campaign --levels 3 --seed 1)
echo "$out"
last=$(echo "$out" | tail -n 1)
case "$last" in
  *'"maxStage":4'*'"tutorialComplete":true'*) ;;
  *) echo "the first run did not reach maxStage 4 with every tutorial step done" >&2; exit 1 ;;
esac
