#!/usr/bin/env bash
# Starts the product N times in a row, each under a plain xvfb-run (whose display server resets when its
# last client leaves), and counts the starts that reach the main interface. Each start gets a display number
# of its own, so another xvfb-run on the machine cannot take it in between.
# usage: tools/window_starts.sh [N]
set -uo pipefail
cd "$(dirname "$0")/.."
runs=${1:-50}
command -v xvfb-run >/dev/null || { echo "window_starts: xvfb-run is missing (apt-get install xvfb xauth)" >&2; exit 1; }

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build src/App -c Release -v quiet --nologo -o "$out/app" >&2 || exit 1
printf '%s\n' '{"cmd":"waitFor","scene":"Interface","timeout":60}' '{"cmd":"quit"}' > "$out/script.jsonl"

reached=0
for ((i = 1; i <= runs; i++)); do
  data="$out/data$i"
  if xvfb-run -n $((4000 + RANDOM % 20000)) -s "-screen 0 1280x720x24" dotnet "$out/app/Zelk.dll" --data-root "$data" --script "$out/script.jsonl" \
      >"$out/stdout" 2>"$out/stderr"; then
    reached=$((reached + 1))
  else
    echo "start $i failed (exit $?):" >&2
    tail -3 "$out/stderr" >&2
  fi
  rm -rf "$data"
done
echo "$reached of $runs starts reached the main interface"
[ "$reached" = "$runs" ]
