#!/usr/bin/env bash
# Memory across scene loads: each demo scene loaded LOADS times in the window at WIDTHxHEIGHT under a
# virtual display; live textures on the device and resident memory after the first and the last load
# (goal: within 10 %).
# usage: bench/scenes.sh [LOADS] [WIDTHxHEIGHT]
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh

loads=${1:-100}
size=${2:-1920x1080}
bench_needs scenes.sh xvfb-run dotnet

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
echo "Building (Release) ..." >&2
dotnet build bench/SceneBench/SceneBench.csproj -c Release -v quiet --nologo -clp:NoSummary -p:ZELK_ARTIFACTS= -o "$out/bench" >&2
xvfb-run -a -s "-screen 0 ${size}x24" "$out/bench/SceneBench" "$loads" --window "$size" 2>/dev/null | grep -v '^INFO'
