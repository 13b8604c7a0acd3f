#!/usr/bin/env bash
# Start-up, side by side in one run: process start to the end of the first drawn frame of the
# game (from its loading screen) and of a bare window opened the same way, alternated N times
# (default 5); prints each median and their ratio. Needs a display (xvfb-run -a works).
#   xvfb-run -a -s "-screen 0 1080x1920x24" tools/startup.sh [N] [WxH]
set -euo pipefail
cd "$(dirname "$0")/.."
n=${1:-5}; size=${2:-540x960}
dotnet build src/Dreadhold.Desktop -c Release -v q -nologo >/dev/null
bin=src/Dreadhold.Desktop/bin/Release/net10.0/Dreadhold.Desktop
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
game=(); bare=()
for ((i = 0; i < n; i++)); do
  bare+=("$("$bin" --bare-window --window "$size" | grep -Eo 'drawn [0-9]+' | awk '{print $2}')")
  rm -rf "$out/data"
  game+=("$("$bin" --window "$size" --mute --data-dir "$out/data" --screenshot "$out/shot.png" --frames 2 | grep -Eo 'drawn [0-9]+' | awk '{print $2}')")
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }
g=$(median "${game[@]}"); b=$(median "${bare[@]}")
echo "start-up over $n runs at $size: game ${game[*]} ms; bare window ${bare[*]} ms"
echo "start-up median: game $g ms, bare window $b ms, ratio $(awk -v g="$g" -v b="$b" 'BEGIN {printf "%.2f", g / b}') ($(nproc) cores)"
