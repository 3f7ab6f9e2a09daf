#!/usr/bin/env bash
# What a still screen costs: the product showing the settings panel over a scene, in the window at
# WIDTHxHEIGHT under a virtual display, against a bare raylib window drawing one static texture at 60
# frames a second, side by side for SECONDS each. Prints CPU seconds per minute (children included)
# and their ratio (goal: at most 1.2).
# usage: bench/frames.sh [SECONDS] [WIDTHxHEIGHT]
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh

seconds=${1:-60}
size=${2:-1920x1080}
bench_needs frames.sh xvfb-run /usr/bin/time dotnet

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
bench_build_windows "$out"
cat >"$out/still.jsonl" <<JSON
{"cmd":"waitFor","scene":"DemoPanels","timeout":30}
{"cmd":"step","frames":10}
{"cmd":"click","path":"/Canvas/Settings"}
{"cmd":"wait","seconds":$seconds}
{"cmd":"screenshot","file":"$out/still.png"}
{"cmd":"quit"}
JSON

# cpu NAME COMMAND... : runs it under the virtual display and prints its CPU seconds per minute of wall time.
cpu() {
  local name=$1
  shift
  xvfb-run -a -s "-screen 0 ${size}x24" /usr/bin/time -f "%U %S %e" -o "$out/time" "$@" >"$out/stdout" 2>"$out/stderr" \
    || { echo "$name failed:" >&2; cat "$out/stderr" >&2; return 1; }
  awk -v n="$name" '{ printf "%-28s cpu %7.2f s in %6.2f s: %5.2f s a minute\n", n, $1 + $2, $3, ($1 + $2) * 60 / $3 }' "$out/time" >&2
  awk '{ print ($1 + $2) * 60 / $3 }' "$out/time"
}

bare=$(cpu "bare window, one texture" dotnet "$out/bare/BareWindow.dll" --still "$seconds" "$size")
data=$(mktemp -d)
product=$(cpu "settings panel over a scene" dotnet "$out/app/Zelk.dll" --scene DemoPanels --window "$size" --data-root "$data" --script "$out/still.jsonl")
rm -rf "$data"
[ -s "$out/still.png" ] || echo "warning: the product's screenshot is missing" >&2
awk -v b="$bare" -v p="$product" 'BEGIN { printf "still screen over the bare window: %.2fx (goal at most 1.2x)\n", p / b }'
