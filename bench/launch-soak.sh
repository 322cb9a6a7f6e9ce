#!/usr/bin/env bash
# Launch soak: starts the real window many times while every core is kept busy, and counts how each start ended.
# A start that crashes (exit 128 or more, a signal) is a fault; "no display" (its own exit code) is reported apart.
#
#   bench/launch-soak.sh [LAUNCHES]        (default 100)
#   LOAD=N      busy loops beside the launches (default: one per core)
#   JOBS=N      launches at a time, each under its own xvfb-run -a (default 2)
#   FRAMES=N    frames each launch runs before it quits (default 30)
#   KEEP=DIR    where the stderr of every launch that did not exit 0 is kept (default out/launch-soak)
set -uo pipefail
cd "$(dirname "$0")/.."

launches=${1:-100}
load=${LOAD:-$(nproc)}
jobs=${JOBS:-2}
frames=${FRAMES:-30}
keep=${KEEP:-out/launch-soak}

command -v xvfb-run >/dev/null || { echo "launch-soak: xvfb-run is needed" >&2; exit 2; }
dotnet build src/App -c Release -v q -nologo >/dev/null || { echo "launch-soak: build failed" >&2; exit 2; }
dll=$(ls src/App/bin/Release/*/Offroad.dll | head -n 1)

work=$(mktemp -d -t offroad-soak.XXXXXX)
mkdir -p "$keep"
rm -f "$keep"/*.err

busy=()
stop_load() {
  for pid in "${busy[@]}"; do kill "$pid" 2>/dev/null; done
  wait "${busy[@]}" 2>/dev/null
  busy=()
}
trap 'stop_load; rm -rf "$work"' EXIT
trap 'exit 130' INT TERM

for ((i = 0; i < load; i++)); do
  yes >/dev/null &
  busy+=($!)
done

one() {
  local n=$1 dir="$work/run$1" started ended code
  mkdir -p "$dir"
  started=$(date +%s.%N)
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --data-dir "$dir" --frames "$frames" \
    >/dev/null 2>"$dir/stderr"
  code=$?
  ended=$(date +%s.%N)
  [ "$code" -ne 0 ] && cp "$dir/stderr" "$keep/$n-exit$code.err"
  printf '%d %d %.2f\n' "$n" "$code" "$(echo "$ended - $started" | bc)" >>"$work/results"
  rm -rf "$dir"
}

echo "launch-soak: $launches launches, $jobs at a time, $load busy loops on $(nproc) cores, $frames frames each"
for ((n = 1; n <= launches; n++)); do
  while [ "$(jobs -rp | wc -l)" -ge $((load + jobs)) ]; do wait -n 2>/dev/null; done
  one "$n" &
done
# Wait for the launches only; the busy loops stop on exit.
while [ "$(wc -l <"$work/results" 2>/dev/null || echo 0)" -lt "$launches" ]; do sleep 0.5; done
stop_load

echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
echo "exit codes (count code):"
awk '{print $2}' "$work/results" | sort -n | uniq -c
crashes=$(awk '$2 >= 128' "$work/results" | wc -l)
echo "crashes: $crashes of $launches"
[ "$crashes" -gt 0 ] && echo "stderr of each launch that did not exit 0 is in $keep"
[ "$crashes" -eq 0 ]
