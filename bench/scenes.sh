#!/usr/bin/env bash
# Memory that comes back: the product in the window at WIDTHxHEIGHT under a virtual display starts in the
# main interface, visits every scene once (through the navigator, as a child's buttons would) and comes
# back; prints the resident memory at the first main interface, after the tour, and their ratio (goal: at
# most 1.3). With LOADS above 0 it then also loads each demo scene LOADS times (bench/SceneBench) and
# prints live textures and memory after the first and the last load.
# usage: bench/scenes.sh [WIDTHxHEIGHT] [LOADS]
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh

size=${1:-1920x1080}
loads=${2:-0}
bench_needs scenes.sh xvfb-run dotnet

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
bench_build_windows "$out"

data=$(mktemp -d)
pidfile="$out/app.pid"
coproc APP { xvfb-run -a -s "-screen 0 ${size}x24" sh -c 'echo $$ >"$0"; exec dotnet "$@"' "$pidfile" \
  "$out/app/Zelk.dll" --scene Interface --difficulty medie --window "$size" --data-root "$data" --automation 2>"$out/app.err"; }
line=
send() { echo "$1" >&"${APP[1]}"; IFS= read -r line <&"${APP[0]}"; }
expect_ok() { case $line in *'"ok":true'*) ;; *) echo "$1: $line" >&2; tail -20 "$out/app.err" >&2; exit 1 ;; esac; }
rss() { awk '/^VmRSS/ { print $2 / 1024 }' "/proc/$(cat "$pidfile")/status"; }

send '{"cmd":"waitFor","scene":"Interface","timeout":60}'
expect_ok Interface
# A first start plays the greeting movie over it; the main interface is asked for again, as its back button would.
send '{"cmd":"load","scene":"Interface"}'
send '{"cmd":"waitFor","scene":"Interface","timeout":60}'
expect_ok Interface
send '{"cmd":"wait","seconds":3}'
send '{"cmd":"status"}'
case $line in *'"scene":"Interface"'*) ;; *) echo "not in the main interface: $line" >&2; exit 1 ;; esac
first=$(rss)
# The scene names from the product's own answer to an unknown one.
send '{"cmd":"load","scene":"?"}'
scenes=$(sed -e 's/.*the scenes are: //' -e 's/".*//' -e 's/, /\n/g' <<<"$line" | grep -vx -e Startup -e VideoPlayer -e Interface)
visited=0
for scene in $scenes; do
  send "{\"cmd\":\"load\",\"scene\":\"$scene\"}"
  expect_ok "$scene"
  send "{\"cmd\":\"waitFor\",\"scene\":\"$scene\",\"timeout\":60}"
  expect_ok "$scene"
  send '{"cmd":"wait","seconds":2}'
  visited=$((visited + 1))
  printf '%-22s %7.1f MiB\n' "$scene" "$(rss)" >&2
done
send '{"cmd":"load","scene":"Interface"}'
send '{"cmd":"waitFor","scene":"Interface","timeout":60}'
expect_ok Interface
send '{"cmd":"wait","seconds":3}'
last=$(rss)
send '{"cmd":"quit"}' || true
wait "$APP_PID" 2>/dev/null || true
rm -rf "$data"
printf 'resident memory at the first main interface %7.1f MiB, after %d scenes and back %7.1f MiB: %.2fx (goal at most 1.3x)\n' \
  "$first" "$visited" "$last" "$(awk -v a="$first" -v b="$last" 'BEGIN { print b / a }')"

if [ "$loads" -gt 0 ]; then
  dotnet build bench/SceneBench/SceneBench.csproj -c Release -v quiet --nologo -clp:NoSummary -p:ZELK_ARTIFACTS= -o "$out/bench" >&2
  xvfb-run -a -s "-screen 0 ${size}x24" "$out/bench/SceneBench" "$loads" --window "$size" 2>/dev/null | grep -v '^INFO'
fi
