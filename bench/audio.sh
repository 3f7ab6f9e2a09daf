#!/usr/bin/env bash
# What the engine's raylib audio device costs on a desktop sound server: a PulseAudio of its own (a null sink, on a
# socket no other program uses), started for the run and stopped after it. Prints, for a short voice, a long clip
# and a PCM stream, started with the device open and again after the silence that closes it: how long the call holds
# the frame, when raylib mixed the first samples, when they came back from the sink's monitor, and whether the start
# and every sample arrived; then the CPU of the process and of the server, device open and silent against asleep.
# usage: bench/audio.sh [TRIALS] [CPU-SECONDS]
set -euo pipefail
cd "$(dirname "$0")/.."

trials=${1:-10}
seconds=${2:-20}
for tool in pulseaudio pactl parec dotnet; do
  command -v "$tool" >/dev/null 2>&1 || { echo "audio.sh needs $tool (apt-get install pulseaudio pulseaudio-utils)" >&2; exit 1; }
done

out=$(mktemp -d)
export PULSE_RUNTIME_PATH="$out/pulse" PULSE_STATE_PATH="$out/pulse" PULSE_SERVER="unix:$out/pulse/native"
stop() {
  [ -s "$out/pulse/pid" ] && kill "$(cat "$out/pulse/pid")" 2>/dev/null || true
  rm -rf "$out"
}
trap stop EXIT
echo "Building (Release) ..." >&2
dotnet build bench/AudioWake/AudioWake.csproj -c Release -v quiet --nologo -clp:NoSummary -p:ZELK_ARTIFACTS= -o "$out/bench" >&2

# As a desktop's server: the sink suspends when idle; no default.pa, so nothing else of the machine is touched.
pulseaudio -n --daemonize=yes --exit-idle-time=-1 --use-pid-file=yes --log-target=file:"$out/pulse.log" \
  -L module-null-sink -L "module-native-protocol-unix auth-anonymous=1 socket=$out/pulse/native" -L module-suspend-on-idle
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
"$out/bench/AudioWake" --trials "$trials" --monitor null.monitor
# Without the monitor, whose recording the server would count.
"$out/bench/AudioWake" --trials 0 --cpu "$seconds" --server-pid "$(cat "$out/pulse/pid")"
