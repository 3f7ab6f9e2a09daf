#!/usr/bin/env bash
# What the screens a child sees cost, side by side in one run with a bare raylib window drawing one
# full-screen texture at 60 frames a second (the anchor, run first and last). Each screen starts in the
# window at WIDTHxHEIGHT under a virtual display, settles for SETTLE seconds, and is then measured for
# SECONDS (a game that is played is measured while it is played to its end): CPU of the process and its children (ffmpeg for movies) per second of wall time, its ratio to
# the bare window, and the frames drawn each second (from the automation status): their mean, and the
# lowest after the first two seconds.
# usage: bench/frames.sh [SECONDS] [WIDTHxHEIGHT] [SETTLE]
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh

seconds=${1:-20}
size=${2:-1920x1080}
settle=${3:-4}
bench_needs frames.sh xvfb-run dotnet
tick=$(getconf CLK_TCK)

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
bench_build_windows "$out"

# cpu_ticks PID : user and system ticks of the process and every live descendant.
cpu_ticks() {
  local pid=$1 total=0 child
  if [ -r "/proc/$pid/stat" ]; then
    total=$(awk '{ sub(/^.*\) /, ""); print $12 + $13 }' "/proc/$pid/stat")
  fi
  for child in $(cat /proc/"$pid"/task/*/children 2>/dev/null); do
    total=$((total + $(cpu_ticks "$child")))
  done
  echo "$total"
}

now() { date +%s.%N; }

# bare : CPU cores the bare window uses once running.
bare() {
  local pidfile="$out/bare.pid"
  rm -f "$pidfile"
  xvfb-run -a -s "-screen 0 ${size}x24" sh -c 'echo $$ >"$0"; exec dotnet "$1" --still "$2" "$3"' \
    "$pidfile" "$out/bare/BareWindow.dll" "$((settle + seconds + 2))" "$size" >/dev/null 2>"$out/bare.err" &
  local runner=$!
  sleep "$settle"
  local pid c0 t0 c1 t1
  pid=$(cat "$pidfile")
  c0=$(cpu_ticks "$pid"); t0=$(now)
  sleep "$seconds"
  c1=$(cpu_ticks "$pid"); t1=$(now)
  wait "$runner" || { echo "the bare window failed:" >&2; cat "$out/bare.err" >&2; return 1; }
  awk -v c="$((c1 - c0))" -v k="$tick" -v a="$t0" -v b="$t1" 'BEGIN { printf "%.3f\n", c / k / (b - a) }'
}

# answer_signs : plays the crossing game to its end as a quick child would, sampling the frames each second of
# it: when the signs light up it looks at the traffic light (which of its pictures shows: red, amber, green)
# and clicks the sign that fits. A look is four questions sent at once, answered between two frames, so the
# road stands about two frames at a crossing besides the child's walk over it, which moves.
answer_signs() {
  local rounds answered=0 next=1 lit red green t
  send '{"cmd":"status"}'
  [[ $line =~ \"rounds\":([0-9]+) ]] || { echo "the crossing game tells no rounds: $line" >&2; return 1; }
  rounds=${BASH_REMATCH[1]}
  while ((answered < rounds)); do
    printf '%s\n' '{"cmd":"inspect","path":"/SignDriveOn"}' '{"cmd":"inspect","path":"/TrafficLight/Light/Light_0"}' \
      '{"cmd":"inspect","path":"/TrafficLight/Light/Light_2"}' '{"cmd":"status"}' >&"${APP[1]}"
    IFS= read -r lit <&"${APP[0]}"
    IFS= read -r red <&"${APP[0]}"
    IFS= read -r green <&"${APP[0]}"
    IFS= read -r line <&"${APP[0]}"
    [[ $line =~ \"unscaledTime\":([0-9]+).*\"fps\":([0-9]+) ]] || { echo "crossing: $line" >&2; return 1; }
    t=${BASH_REMATCH[1]}
    ((t < 300)) || { echo "the crossing game did not end in $t s" >&2; return 1; }
    if ((t >= next)); then
      fps+=("${BASH_REMATCH[2]}")
      next=$((t + 1))
    fi
    [[ $lit == *'"Color":{"r":1,'* ]] || continue
    if [[ $red == *'"name":"Light_0","active":true'* ]]; then send '{"cmd":"click","path":"/SignLetCross"}'
    elif [[ $green == *'"name":"Light_2","active":true'* ]]; then send '{"cmd":"click","path":"/SignDriveOn"}'
    else continue
    fi
    # A sign taken greys both; one still lit did not take the click.
    send '{"cmd":"inspect","path":"/SignDriveOn"}'
    [[ $line == *'"Color":{"r":1,'* ]] || answered=$((answered + 1))
  done
}

# screen NAME SCENE SHOWN SETTLE SECONDS [PLAY] : starts the product in SCENE, waits for SHOWN ("Interface!"
# asks for the main interface again, past the greeting movie a first start plays over it; "/PATH>SCENE"
# clicks the object at PATH and waits for SCENE), lets it settle for SETTLE seconds and measures SECONDS, or
# while the function PLAY plays the screen to its end; prints "cores mean-fps lowest-fps".
screen() {
  local name=$1 scene=$2 shown=$3 settle=$4 seconds=$5 play=${6:-} pidfile="$out/app.pid" data
  data=$(mktemp -d)
  rm -f "$pidfile"
  coproc APP { xvfb-run -a -s "-screen 0 ${size}x24" sh -c 'echo $$ >"$0"; exec dotnet "$@"' "$pidfile" \
    "$out/app/Zelk.dll" --scene "$scene" --window "$size" --data-root "$data" --automation 2>"$out/app.err"; }
  local line
  send() { echo "$1" >&"${APP[1]}"; IFS= read -r line <&"${APP[0]}"; }
  if [[ $shown == */*'>'* ]]; then
    send "{\"cmd\":\"waitFor\",\"scene\":\"$scene\",\"timeout\":60}"
    # Its buttons take clicks once it has come in.
    send '{"cmd":"wait","seconds":3}'
    send "{\"cmd\":\"click\",\"path\":\"${shown%>*}\"}"
    shown=${shown#*>}
  fi
  send "{\"cmd\":\"waitFor\",\"scene\":\"${shown%!}\",\"timeout\":60}"
  if [ "$shown" != "${shown%!}" ]; then
    send "{\"cmd\":\"load\",\"scene\":\"${shown%!}\"}"
    send "{\"cmd\":\"waitFor\",\"scene\":\"${shown%!}\",\"timeout\":60}"
  fi
  case $line in *'"ok":true'*) ;; *) echo "$name: $line" >&2; cat "$out/app.err" >&2; return 1 ;; esac
  send "{\"cmd\":\"wait\",\"seconds\":$settle}"
  local pid c0 t0 c1 t1 fps=() i
  pid=$(cat "$pidfile")
  c0=$(cpu_ticks "$pid"); t0=$(now)
  if [ -n "$play" ]; then
    "$play" || { echo "$name: $line" >&2; cat "$out/app.err" >&2; return 1; }
  else
    for ((i = 0; i < seconds; i++)); do
      send '{"cmd":"wait","seconds":1}'
      send '{"cmd":"status"}'
      fps+=("$(grep -o '"fps":[0-9]*' <<<"$line" | cut -d: -f2)")
    done
  fi
  c1=$(cpu_ticks "$pid"); t1=$(now)
  send '{"cmd":"quit"}' || true
  wait "$APP_PID" 2>/dev/null || true
  rm -rf "$data"
  awk -v c="$((c1 - c0))" -v k="$tick" -v a="$t0" -v b="$t1" -v f="${fps[*]}" 'BEGIN {
    n = split(f, v, " "); s = 0; lo = 1e9
    for (i = 1; i <= n; i++) { s += v[i]; if ((i > 2 || n <= 2) && v[i] < lo) lo = v[i] }
    printf "%.3f %.1f %d\n", c / k / (b - a), s / n, lo }'
}

# name|scene started in|scene measured|settle seconds|measured seconds[|player]. The crossing game's road
# stops at each crossing until the child answers the sign: it is measured over its whole run, from its start
# to the last answer, with the signs answered at once (the seconds given do not apply).
screens=(
  "main interface (guides and clouds move)|Interface|Interface!|$settle|$seconds"
  "greeting movie (30 frames a second)|Interface|VideoPlayer|2|$((seconds < 15 ? seconds : 15))"
  "lesson movie cap1part1 (30 frames a second)|Interface_Capitol|/joaca>VideoPlayer|2|$((seconds < 10 ? seconds : 10))"
  "chapter interface, still|Interface_Capitol|Interface_Capitol|$settle|$seconds"
  "counting logs at rest|cap1game1|cap1game1|$settle|$seconds"
  "the book, still|Revista|Revista|$settle|$seconds"
  "Santa's gifts, scrolling|cap2game2|cap2game2|$settle|$seconds"
  "crossing game, road moving|cap3game1|cap3game1|0|0|answer_signs"
)

first=$(bare)
results=()
for s in "${screens[@]}"; do
  IFS='|' read -r name scene shown wait measure play <<<"$s"
  results+=("$name|$(screen "$name" "$scene" "$shown" "$wait" "$measure" "$play")")
done
last=$(bare)
anchor=$(awk -v a="$first" -v b="$last" 'BEGIN { printf "%.3f", (a + b) / 2 }')

printf '%-40s %8s %7s %10s\n' "screen ($size, up to ${seconds} s each)" cores ratio "fps mean/low"
printf '%-40s %8.2f %7s %10s\n' "bare window (first, last: $first, $last)" "$anchor" "1.00x" "60"
for r in "${results[@]}"; do
  IFS='|' read -r name figures <<<"$r"
  read -r cores mean low <<<"$figures"
  printf '%-40s %8.2f %6.2fx %6s/%s\n' "$name" "$cores" "$(awk -v c="$cores" -v a="$anchor" 'BEGIN { print c / a }')" "$mean" "$low"
done
