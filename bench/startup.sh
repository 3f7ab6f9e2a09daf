#!/usr/bin/env bash
# Start-up to the first frame, under a virtual display: a bare raylib window (the floor) against the
# product (ZELK_EXIT_AFTER_FIRST_FRAME=1), both built as the packages ship the product (self-contained,
# compiled ahead of time). Prints wall time and peak memory of each, best of N runs, and their ratio.
# usage: bench/startup.sh [RUNS] [WIDTHxHEIGHT]
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh

runs=${1:-5}
size=${2:-1920x1080}
bench_needs startup.sh xvfb-run /usr/bin/time dotnet

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
bench_publish_windows "$out"

# measure NAME COMMAND... : best wall time and the peak resident memory of that run.
measure() {
  local name=$1 best_wall="" best_rss="" i
  shift
  for ((i = 0; i < runs; i++)); do
    local log="$out/time.$i"
    if ! xvfb-run -a -s "-screen 0 ${size}x24" /usr/bin/time -v -o "$log" "$@" >"$out/stdout" 2>"$out/stderr"; then
      echo "$name failed:" >&2
      cat "$out/stderr" >&2
      return 1
    fi
    local wall rss
    wall=$(awk -F': ' '/Elapsed \(wall clock\)/ { n = split($2, t, ":"); s = 0; for (k = 1; k <= n; k++) s = s * 60 + t[k]; print s }' "$log")
    rss=$(awk -F': ' '/Maximum resident set size/ { print $2 }' "$log")
    if [ -z "$best_wall" ] || awk -v a="$wall" -v b="$best_wall" 'BEGIN { exit !(a < b) }'; then
      best_wall=$wall
      best_rss=$rss
    fi
  done
  printf '%-12s wall %6.2f s   peak memory %7.1f MiB   (best of %d)\n' "$name" "$best_wall" "$(awk -v k="$best_rss" 'BEGIN { print k / 1024 }')" "$runs"
  last_wall=$best_wall
}

measure "bare window" "$out/bare/BareWindow" "$size"
bare=$last_wall
data=$(mktemp -d)
measure "product" env ZELK_EXIT_AFTER_FIRST_FRAME=1 "$out/app/Zelk" --window "$size" --data-root "$data"
rm -rf "$data"
awk -v p="$last_wall" -v b="$bare" 'BEGIN { printf "product over the bare window: %.2fx\n", p / b }'
