#!/usr/bin/env bash
# Regenerates the balance table of docs/balance.md: for each level, the bot with the reference
# profile on seeds 1-8 (wins, stars, seconds, barrier health left) and the battle with nobody
# playing (the seconds until the barrier falls). Runs a few battles at a time (JOBS, default 6).
#   tools/balance-table.sh [FIRST LAST]      # default levels 11 to 30
set -euo pipefail
cd "$(dirname "$0")/.."
first=${1:-11}
last=${2:-30}
jobs=${JOBS:-6}
dotnet build tools/Dreadhold.Sim -c Release -v q -nologo >/dev/null
sim=(dotnet tools/Dreadhold.Sim/bin/Release/net10.0/Dreadhold.Sim.dll)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
run() { "${sim[@]}" simulate "$@" 2>/dev/null || echo '{"error":true}'; }
n=0
for level in $(seq "$first" "$last"); do
  for seed in 1 2 3 4 5 6 7 8; do
    run --level "$level" --profile reference --bot --seed "$seed" > "$out/bot-$level-$seed" &
    n=$((n + 1)); if (( n % jobs == 0 )); then wait; fi
  done
  run --level "$level" --profile reference --seed 1 > "$out/idle-$level" &
  n=$((n + 1)); if (( n % jobs == 0 )); then wait; fi
done
wait
python3 - "$out" "$first" "$last" docs/balance.md <<'PY'
import json, sys, statistics as st
out, first, last, doc = sys.argv[1], int(sys.argv[2]), int(sys.argv[3]), sys.argv[4]
rows = ["| Level | Bot wins (seeds 1-8) | Stars | Seconds (median, range) | Barrier left (median, lowest) | Nobody playing: falls at |",
        "|---|---|---|---|---|---|"]
for level in range(first, last + 1):
    runs = [json.loads(open(f"{out}/bot-{level}-{s}").read()) for s in range(1, 9)]
    idle = json.loads(open(f"{out}/idle-{level}").read())
    wins = [r for r in runs if r.get("state") == "VICTORY"]
    stars = "/".join(str(r.get("stars", 0)) for r in runs)
    secs = [r["seconds"] for r in wins]
    left = [r["barrierHealth"] * 100 / r["barrierMaxHealth"] for r in wins]
    sec = f"{st.median(secs):.0f} ({min(secs):.0f}-{max(secs):.0f})" if secs else "-"
    hp = f"{st.median(left):.0f} % ({min(left):.0f} %)" if left else "-"
    fall = f"{idle['seconds']:.0f} s" if idle.get("state") == "DEFEAT" else idle.get("state", "error")
    rows.append(f"| {level} | {len(wins)}/8 | {stars} | {sec} | {hp} | {fall} |")
table = "\n".join(rows)
begin, end = "<!-- balance-table:begin -->", "<!-- balance-table:end -->"
text = open(doc).read()
if begin in text and end in text:
    text = text[:text.index(begin) + len(begin)] + "\n" + table + "\n" + text[text.index(end):]
else:
    text += "\n" + begin + "\n" + table + "\n" + end + "\n"
open(doc, "w").write(text)
print(table)
PY
