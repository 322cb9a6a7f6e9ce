#!/usr/bin/env bash
# Prints where the player and each opponent are in every race, headless at fixed steps: half a second after the
# release and after 25 s of the autopilot. Two builds that drive the same print the same, so a refactor's "no change"
# is a diff:
#   scripts/race_poses.sh /tmp/old/src/App/bin/Release/net10.0 > old.txt
#   scripts/race_poses.sh > new.txt && diff old.txt new.txt
set -euo pipefail
cd "$(dirname "$0")/.."
bin=${1:-src/App/bin/Release/net10.0}
[ -x "$bin/Offroad" ] || { echo "no Offroad in $bin: build it with dotnet build src/App -c Release" >&2; exit 2; }
races=${RACES:-10}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

for n in $(seq 1 "$races"); do
    for stage in release drive; do
        {
            echo "pref set firstInstall 1"
            echo "wait 3.5"
            echo "set MainmenuRacing.levelsNo $n"
            echo "load Racing"
            echo "frames 2"
            # Races 1 to 3 open with a cutscene; skipping it starts every race's countdown at the same step.
            echo "call GameManager.skipCutScene"
            echo "frames 400"
            if [ "$stage" = drive ]; then echo "autopilot on"; echo "wait 25"; fi
            echo "dump Buggies[0]"
            # More opponents than any race has: the first missing one ends the script, after the others are printed.
            for k in 1 2 3 4 5 6 7 8; do echo "dump AiCar$k"; done
        } > "$work/script.txt"
        rm -rf "$work/data"
        "$bin/Offroad" --headless --data-dir "$work/data" --seed 1 --ads-fill 0 --script "$work/script.txt" > "$work/out.txt" 2>&1 || true
        grep -o '"name":"[^"]*","active":[a-z]*,"tag":"[A-Za-z]*","position":\[[^]]*\],"rotation":\[[^]]*\]' "$work/out.txt" \
            | sed "s/^/race $n $stage /" || echo "race $n $stage: nothing printed"
    done
done
