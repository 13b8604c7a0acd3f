#!/usr/bin/env bash
# Quits a first run at each menu lesson in turn and starts it again from the same data folder
# (the current step is not saved): every resumed run must go on to the end of level 3 and the
# endless lesson without getting stuck.
#   tools/campaign-resume.sh [SEED]
set -euo pipefail
cd "$(dirname "$0")/.."
seed=${1:-1}
dotnet build tools/Dreadhold.Sim -c Release -v q -nologo >/dev/null
sim=(dotnet tools/Dreadhold.Sim/bin/Release/net10.0/Dreadhold.Sim.dll)
steps=(SELECT_STAGE_1 SELECT_DECK SELECT_CARD_FLAME_THROWER USE_CARD_FLAME_THROWER SELECT_CARD_MEAT USE_CARD_MEAT
  SELECT_STAGES SELECT_STAGE_2 SELECT_CARD_TO_UPGRADE SELECT_CARD_LIGHTNING_STRIKES USE_CARD_LIGHTNING_STRIKES
  SELECT_STAGES_AFTER_UPGRADE SELECT_STAGE_ENDLESS)
failed=0
for step in "${steps[@]}"; do
  dir=$(mktemp -d)
  "${sim[@]}" campaign --levels 3 --seed "$seed" --data-dir "$dir" --stop-at "$step" > "$dir/first.txt" 2>&1 || true
  set +e
  "${sim[@]}" campaign --levels 3 --seed "$seed" --data-dir "$dir" > "$dir/second.txt" 2>&1
  rc=$?
  set -e
  last=$(grep '^{"maxStage"' "$dir/second.txt" | tail -n 1)
  stopped=$(grep -o '"stoppedAt":"[A-Z_]*"' "$dir/first.txt" || echo "not reached")
  case "$rc:$last" in
    0:*'"maxStage":4'*) echo "$step: quit ($stopped), resumed to maxStage 4, $(echo "$last" | grep -o '"tutorialComplete":[a-z]*')" ;;
    *) echo "$step: quit ($stopped), resumed run FAILED (exit $rc): $(tail -n 2 "$dir/second.txt")"; failed=1 ;;
  esac
  rm -rf "$dir"
done
exit $failed
