#!/usr/bin/env bash
# Plays a fixed set of headless battles and prints everything they leave behind (the outcome
# line, the tutorial steps in order, the analytics sent, the store's keys and values), so a
# change that should not alter behaviour can be checked byte for byte:
#   tools/determinism.sh > before.txt; ...change...; tools/determinism.sh | diff before.txt -
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build tools/Dreadhold.Sim -c Release -v q -nologo >/dev/null
sim=(dotnet tools/Dreadhold.Sim/bin/Release/net10.0/Dreadhold.Sim.dll)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
cases=()
for level in 1 2 3 4 5 6 7 8 9 10 32; do
  for seed in 1 2 3; do cases+=("--level $level --profile reference --bot --seed $seed"); done
done
cases+=("--level 1 --bot --tutorial" "--level 2 --bot --tutorial")
i=0
for c in "${cases[@]}"; do
  # shellcheck disable=SC2086
  ( "${sim[@]}" simulate $c --dump > "$out/$(printf %03d $i)" 2>&1 || echo "exit $?" >> "$out/$(printf %03d $i)" ) &
  i=$((i + 1))
  if (( i % 8 == 0 )); then wait; fi
done
wait
i=0
for c in "${cases[@]}"; do
  echo "== simulate $c"
  cat "$out/$(printf %03d $i)"
  i=$((i + 1))
done
