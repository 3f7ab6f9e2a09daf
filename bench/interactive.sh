#!/usr/bin/env bash
# How soon the product answers a child, in the real window under a virtual display, through the automation
# protocol: from the tap that opens a screen to the moment it takes input (status "interactive"), for the
# screens a child reaches from the main interface, against the privacy text (the plainest screen) as the anchor
# run in the same session; and, on the chapter interface, the frames from a pointer move to the card's voice and
# from a press to its pressed look. Prints the best of N runs of each.
# usage: bench/interactive.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh

runs=${1:-3}
bench_needs interactive.sh xvfb-run dotnet python3

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
echo "Building (Release) ..." >&2
dotnet build src/App/App.csproj -c Release -v quiet --nologo -clp:NoSummary -p:ZELK_ARTIFACTS= -o "$out/app" >&2

RUNS=$runs APP="$out/app/Zelk.dll" DATA="$out/data" python3 - <<'EOF'
import json, os, subprocess, time

app, runs = os.environ["APP"], int(os.environ["RUNS"])
# The whole product from its start-up, so every screen comes behind the navigator's loading screen as it does for a child.
p = subprocess.Popen(["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24", "dotnet", app, "--automation", "--window", "1920x1080",
                      "--data-root", os.environ["DATA"]],
                     stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)

def send(**cmd):
    p.stdin.write(json.dumps(cmd) + "\n")
    p.stdin.flush()
    answer = json.loads(p.stdout.readline())
    if not answer["ok"]:
        raise SystemExit("interactive.sh: " + json.dumps(cmd) + " -> " + answer["error"])
    return answer

def status():
    return send(cmd="status")

def until(scene, limit=30):
    end = time.monotonic() + limit
    while time.monotonic() < end:
        s = status()
        if s["scene"] == scene and s["interactive"]:
            return
    raise SystemExit("interactive.sh: " + scene + " never took input")

def home():
    send(cmd="load", scene="Interface")
    until("Interface")

def tap_to_input(path, scene):
    """Seconds from the tap on path to the moment scene takes input."""
    home()
    send(cmd="wait", seconds=0.5)
    start = time.monotonic()
    send(cmd="click", path=path)
    until(scene)
    return time.monotonic() - start

# The first run plays the logo and then the intro: leave the intro.
def playing():
    player = next((c for c in send(cmd="inspect", path="/VideoPlayer")["components"] if c["type"] == "VideoPlayer"), None)
    return (player["values"].get("Path") or "") if player else ""
end = time.monotonic() + 60
while not (status()["scene"] == "VideoPlayer" and playing().endswith("intro.mp4")):
    if time.monotonic() > end:
        raise SystemExit("interactive.sh: the intro never came")
    send(cmd="wait", seconds=0.2)
send(cmd="click", path="/Skip")
until("Interface")

screens = [("privacy text (anchor)", "/Top/PrivacyPolicy", "PrivacyPolicy"), ("chapter interface", "/Chapters/Chapter1/cap1", "Interface_Capitol"),
           ("book", "/Top/Revista", "Revista"), ("song", "/Top/Cantec", "Cantec")]
best = {}
for _ in range(runs):
    for name, path, scene in screens:
        t = tap_to_input(path, scene)
        best[name] = min(best.get(name, t), t)
anchor = best[screens[0][0]]
for name, _, _ in screens:
    print(f"{name:24s} tap to input {best[name]:5.2f} s   ratio to anchor {best[name] / anchor:4.2f}   (best of {runs})")

# On the chapter interface: frames from a move onto a card to its voice, and from a press to its pressed look.
home()
send(cmd="click", path="/Chapters/Chapter2/cap2")
until("Interface_Capitol")
rect = next(o["rect"] for o in send(cmd="tree")["objects"] if o["path"] == "/cap2/3")
x, y = rect["x"] + rect["w"] / 2, rect["y"] + rect["h"] / 2
voice, look, frame_ms = [], [], []
for _ in range(runs):
    send(cmd="pointer", action="move", x=960, y=2)
    send(cmd="wait", seconds=0.3)
    f0 = status()["frame"]
    t0 = time.monotonic()
    send(cmd="pointer", action="move", x=x, y=y)
    while True:
        s = status()
        if any(sound["layer"] == "VOICE" for sound in s["sounds"]):
            break
    voice.append((s["frame"] - f0, (time.monotonic() - t0) * 1000))
    f0 = status()["frame"]
    send(cmd="pointer", action="down")
    while True:
        s = status()
        values = next(c["values"] for c in send(cmd="inspect", path="/cap2/3")["components"] if c["type"] == "ButtonFeedback")
        if values["Look"] == "Pressed":
            break
    look.append(s["frame"] - f0)
    t0, f0 = time.monotonic(), status()["frame"]
    send(cmd="wait", seconds=1)
    frame_ms.append((time.monotonic() - t0) * 1000 / max(1, status()["frame"] - f0))
    send(cmd="pointer", action="move", x=960, y=2)
    send(cmd="pointer", action="up")
print(f"hover to voice           {min(v[0] for v in voice)} frames, {min(v[1] for v in voice):5.1f} ms (a frame is {min(frame_ms):4.1f} ms)")
print(f"press to pressed look    {min(look)} frames (observed after the press was queued)")
send(cmd="quit")
p.wait(timeout=30)
EOF
