#!/usr/bin/env bash
# Whole-process cost of playing a movie: CPU seconds of `ffmpeg -i clip -f null -` against the engine's
# video player playing the same clip to its end in real time: on the headless host (the player's own
# cost), and in a window under a virtual display, next to an empty window for as long (under Xvfb the
# window is drawn by a software renderer, whose cost is the window's, not the player's). The headless host
# keeps no pictures (it draws none); headless with whole pictures is the window's decoding without its drawing.
# The player also prints open-to-first-frame, dropped frames after the first second and the largest
# gap between the sound's clock and the picture shown.
# usage: bench/video.sh [WIDTHxHEIGHT]
set -euo pipefail
cd "$(dirname "$0")/.."

size=${1:-1280x720}
clip=/tmp/zelk-video-bench-1080p.mp4
for tool in ffmpeg xvfb-run /usr/bin/time dotnet; do
  command -v "$tool" >/dev/null 2>&1 || { echo "video.sh needs $tool (apt-get install ffmpeg xvfb xauth time)" >&2; exit 1; }
done

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
if [ ! -s "$clip" ]; then
  echo "Making a 60 s 1920x1080 30 fps H.264/AAC clip in $clip ..." >&2
  ffmpeg -nostdin -y -hide_banner -loglevel error -f lavfi -i testsrc=size=1920x1080:rate=30:duration=60 \
    -f lavfi -i sine=frequency=440:duration=60 -c:v libx264 -preset veryfast -pix_fmt yuv420p -c:a aac -shortest "$clip"
fi
echo "Building (Release) ..." >&2
dotnet build bench/VideoBench/VideoBench.csproj -c Release -v quiet --nologo -clp:NoSummary -p:ZELK_ARTIFACTS= -o "$out/bench" >&2

# cpu NAME COMMAND... : runs it and prints its user + system seconds (children included).
cpu() {
  local name=$1
  shift
  /usr/bin/time -f "%U %S %e" -o "$out/time" "$@" >"$out/stdout" 2>"$out/stderr" || { echo "$name failed:" >&2; cat "$out/stderr" >&2; return 1; }
  grep -v '^$' "$out/stdout" | sed "s/^/  /" >&2 || true
  awk -v n="$name" '{ printf "%-33s cpu %7.2f s (user %.2f, system %.2f), wall %6.2f s\n", n, $1 + $2, $1, $2, $3 }' "$out/time" >&2
  awk '{ print $1 + $2 }' "$out/time"
}

null=$(cpu "ffmpeg to null" ffmpeg -nostdin -hide_banner -loglevel error -i "$clip" -f null -)
# The floor of any player fed through a pipe: ffmpeg writing the 4:2:0 planes, cat reading them.
piped=$(cpu "ffmpeg planes to cat" bash -c "ffmpeg -nostdin -hide_banner -loglevel error -i '$clip' -f rawvideo -pix_fmt yuv420p pipe:1 | cat >/dev/null")
own=$(cpu "player, no window" "$out/bench/VideoBench" "$clip" --no-window --warm)
whole=$(cpu "player, no window, whole pictures" "$out/bench/VideoBench" "$clip" --no-window --pictures --warm)
shown=$(cpu "player in the window" xvfb-run -a -s "-screen 0 ${size}x24" "$out/bench/VideoBench" "$clip" --warm --window "$size")
idle=$(cpu "empty window, 60 s" xvfb-run -a -s "-screen 0 ${size}x24" "$out/bench/VideoBench" --idle 60 --window "$size")
awk -v n="$null" -v p="$piped" -v o="$own" -v w="$whole" -v s="$shown" -v i="$idle" 'BEGIN {
  printf "player over ffmpeg to null: without a window %.2fx (goal 1.6x), with whole pictures %.2fx (the planes piped to cat alone %.2fx); in the window %.2fx, of which the empty window alone is %.2fx\n", o / n, w / n, p / n, s / n, i / n
}'
