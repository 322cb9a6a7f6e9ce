#!/usr/bin/env bash
# Takes the look-comparison screenshots of one build, in the window at 1280x720.
#   scripts/shots.sh BUILD_DIR OUT_DIR [SHOT...]
# BUILD_DIR is a built worktree (dotnet build -c Release) or the folder holding its Offroad.dll; every script in
# scripts/shots/ (or only the SHOTs named, e.g. menu story-5) runs from a fresh data folder and writes its PNGs
# to OUT_DIR. Uses $DISPLAY, else runs under xvfb-run. Run it for two builds and pair the shots:
#   for f in before/*.png; do convert "$f" "after/${f##*/}" +append "pairs/${f##*/}"; done
set -euo pipefail

if [ $# -lt 2 ]; then
    echo "usage: $0 BUILD_DIR OUT_DIR [SHOT...]" >&2
    exit 2
fi
build=$(cd "$1" && pwd)
mkdir -p "$2"
out=$(cd "$2" && pwd)
shift 2
here=$(cd "$(dirname "$0")" && pwd)

dll="$build/Offroad.dll"
[ -f "$dll" ] || dll="$build/src/App/bin/Release/net10.0/Offroad.dll"
if [ ! -f "$dll" ]; then
    echo "no Offroad.dll in $build (build it with dotnet build -c Release)" >&2
    exit 2
fi

# Without a display, run again under a private X server of the shots' size.
if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$build" "$out" "$@"
fi
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

if [ $# -gt 0 ]; then
    shots=()
    for s in "$@"; do shots+=("$here/shots/$s.txt"); done
else
    shots=("$here"/shots/*.txt)
fi

failed=0
for script in "${shots[@]}"; do
    name=$(basename "$script" .txt)
    rm -rf "$data/$name"
    # Screenshots land beside the script's relative paths: run from OUT_DIR.
    if (cd "$out" && timeout 180 dotnet "$dll" --width 1280 --height 720 --data-dir "$data/$name" --script "$script" \
        >"$out/$name.log" 2>&1); then
        echo "$name: ok"
    else
        echo "$name: FAILED (exit $?), see $out/$name.log" >&2
        failed=1
    fi
done
exit $failed
