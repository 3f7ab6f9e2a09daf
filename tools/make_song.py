#!/usr/bin/env python3
"""Makes the chapter-1 song "Songs/cap1": our own tune and words about numbers and colours.

The tune is played by a small synthesiser written here (a plucked melody, chords, a bass and a soft drum);
the words are sung by espeak-ng's Romanian voice one syllable at a time, each syllable on its note's pitch
(a monotone voice variant per note) and stretched to its note's length, then mixed over the band. The
script also writes when each lyric line is sung, for the song scene to show the words.

Output (committed; run this only to change it):
  src/App/Content/Audio/Songs/cap1.ogg
  src/App/Content/Resources/Songs/cap1_lyrics.json

Needs: python3 (standard library only), espeak-ng with the Romanian voice, sox, ffmpeg with libvorbis.
Debian/Ubuntu: apt-get install espeak-ng sox ffmpeg
Same inputs give the same files: no randomness, and the encoder runs with bit-exact flags.
"""

import array
import json
import math
import os
import shutil
import subprocess
import sys
import tempfile
import wave

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
AUDIO_OUT = os.path.join(ROOT, "src", "App", "Content", "Audio", "Songs", "cap1.ogg")
LYRICS_OUT = os.path.join(ROOT, "src", "App", "Content", "Resources", "Songs", "cap1_lyrics.json")

RATE = 22050
BPM = 108
BEAT = 60.0 / BPM
BAR = 4 * BEAT
# espeak's voice comes out a little under the pitch it is given.
ESPEAK_PITCH_FACTOR = 1.045

# Each lyric line takes two bars: (syllable, semitones above middle C, beats).
VERSE_1 = [
    ("Unu, doi, trei, patru, cinci,",
     [("u", 0, 1), ("nu", 0, 1), ("doi", 4, 1), ("trei", 4, 1), ("pa", 7, 1), ("tru", 7, 1), ("cinci", 4, 2)]),
    ("Numărăm cu toți aici!",
     [("nu", 5, 1), ("mă", 5, 1), ("răm", 4, 1), ("cu", 4, 1), ("toți", 2, 1), ("a", 2, 1), ("ici", 0, 2)]),
    ("Șase, șapte, opt și nouă,",
     [("șa", 0, 1), ("se", 4, 1), ("șap", 7, 1), ("te", 7, 1), ("opt", 9, 1), ("și", 7, 1), ("nou", 5, 1), ("ă", 4, 1)]),
    ("Zece degete, mâini două!",
     [("ze", 2, 1), ("ce", 2, 1), ("de", 4, 1), ("ge", 2, 1), ("te", 0, 1), ("mâini", 2, 1), ("dou", 4, 1), ("ă", 0, 1)]),
]
CHORUS = [
    ("Roșu, galben și albastru,",
     [("ro", 7, 1), ("șu", 9, 1), ("gal", 7, 1), ("ben", 5, 1), ("și", 4, 1), ("al", 5, 1), ("bas", 7, 1), ("tru", 4, 1)]),
    ("Curcubeul e al nostru!",
     [("cur", 5, 1), ("cu", 7, 1), ("beul", 5, 1), ("e", 4, 1), ("al", 2, 1), ("nos", 4, 1), ("tru", 0, 2)]),
    ("Verde, roz și portocaliu,",
     [("ver", 7, 1), ("de", 9, 1), ("roz", 12, 1), ("și", 9, 1), ("por", 7, 1), ("to", 5, 1), ("ca", 4, 1), ("liu", 7, 1)]),
    ("Toate culorile le știu!",
     [("toa", 5, 1), ("te", 4, 1), ("cu", 2, 1), ("lo", 4, 1), ("ri", 2, 1), ("le", 2, 0.5), ("le", 2, 0.5), ("știu", 0, 2)]),
]
VERSE_2 = [
    ("Un soare galben, mare, sus,",
     [("un", 0, 1), ("soa", 4, 1), ("re", 4, 1), ("gal", 7, 1), ("ben", 7, 1), ("ma", 9, 1), ("re", 7, 1), ("sus", 4, 1)]),
    ("Doi nori albi pe cer s-au pus,",
     [("doi", 5, 1), ("nori", 5, 1), ("albi", 4, 1), ("pe", 4, 1), ("cer", 2, 1), ("s-au", 2, 1), ("pus", 0, 2)]),
    ("Trei baloane verzi în zbor,",
     [("trei", 0, 1), ("ba", 4, 1), ("loa", 7, 1), ("ne", 7, 1), ("verzi", 9, 1), ("în", 7, 1), ("zbor", 5, 2)]),
    ("Patru păsări cântă-n cor!",
     [("pa", 4, 1), ("tru", 4, 1), ("pă", 2, 1), ("sări", 2, 1), ("cân", 4, 1), ("tă-n", 2, 1), ("cor", 0, 2)]),
]
LINES = VERSE_1 + CHORUS + VERSE_2 + CHORUS
INTRO_BARS, OUTRO_BARS = 2, 2
# One chord a bar, over and over: I, IV, V, I (C major).
CHORDS = [[0, 4, 7], [5, 9, 12], [7, 11, 14], [0, 4, 7]]


def fail(message):
    sys.stderr.write("make_song: " + message + "\n")
    sys.exit(1)


def run(cmd):
    result = subprocess.run(cmd, capture_output=True, text=True)
    if result.returncode != 0:
        raise RuntimeError(" ".join(cmd[:3]) + " ... failed:\n" + result.stderr[-2000:])
    return result


def freq(semitones, base=261.63):
    return base * 2 ** (semitones / 12)


def check_tools():
    missing = [t for t in ("espeak-ng", "sox", "ffmpeg") if shutil.which(t) is None]
    if missing:
        fail("missing " + ", ".join(missing) + " (apt-get install espeak-ng sox ffmpeg)")
    if "roa/ro" not in run(["espeak-ng", "--voices=ro"]).stdout:
        fail("espeak-ng has no Romanian voice (apt-get install espeak-ng-data)")


# ---------------------------------------------------------------- the band

def envelope(n, attack, release):
    a, r = max(1, int(attack * RATE)), max(1, int(release * RATE))
    return [min(1.0, i / a, (n - i) / r) for i in range(n)]


def tone(track, start, seconds, hz, volume, shape, decay):
    """Adds one note to the track: a sine, a triangle or a soft pluck whose sound fades by `decay` per second."""
    first, n = int(start * RATE), int(seconds * RATE)
    env = envelope(n, 0.008, min(0.08, seconds / 3))
    step = 2 * math.pi * hz / RATE
    for i in range(min(n, len(track) - first)):
        phase = step * i
        if shape == "triangle":
            x = 2 / math.pi * math.asin(math.sin(phase))
        elif shape == "pluck":
            x = math.sin(phase) + 0.35 * math.sin(2 * phase) + 0.12 * math.sin(3 * phase)
        else:
            x = math.sin(phase)
        track[first + i] += volume * env[i] * math.exp(-decay * i / RATE) * x


def drum(track, start, kind):
    """A soft kick (a falling sine) or a tick (a short, bright, damped chirp): nothing harsh."""
    first = int(start * RATE)
    n = int((0.18 if kind == "kick" else 0.05) * RATE)
    phase = 0.0
    for i in range(min(n, len(track) - first)):
        t = i / RATE
        if kind == "kick":
            phase += 2 * math.pi * (45 + 90 * math.exp(-t * 30)) / RATE
            track[first + i] += 0.45 * math.exp(-t * 18) * math.sin(phase)
        else:
            track[first + i] += 0.08 * math.exp(-t * 90) * math.sin(2 * math.pi * 5200 * t) * math.sin(2 * math.pi * 3100 * t)


def band(total_bars):
    track = [0.0] * int((total_bars * BAR + 1.0) * RATE)
    for bar in range(total_bars):
        start = bar * BAR
        in_song = INTRO_BARS <= bar < total_bars - OUTRO_BARS
        chord = CHORDS[(bar - INTRO_BARS) % 4] if in_song else CHORDS[0]
        for beat in range(4):
            at = start + beat * BEAT
            for s in chord:
                tone(track, at, BEAT * 0.9, freq(s), 0.05, "triangle", 2.0)
            drum(track, at, "kick" if beat % 2 == 0 else "tick")
            drum(track, at + BEAT / 2, "tick")
        tone(track, start, 2 * BEAT, freq(chord[0] - 24), 0.22, "sine", 1.0)
        tone(track, start + 2 * BEAT, 2 * BEAT, freq(chord[2] - 24), 0.22, "sine", 1.0)
    # The tune itself, played softly under the voice (and alone in the intro, as the first line's melody).
    for i, (_, notes) in enumerate([LINES[0]] + LINES):
        at = (INTRO_BARS - 2 + 2 * i) * BAR
        for _, semis, beats in notes:
            tone(track, at, beats * BEAT * 0.95, freq(semis + 12), 0.10 if i else 0.16, "pluck", 3.0)
            at += beats * BEAT
    ending = (total_bars - OUTRO_BARS) * BAR
    for k, s in enumerate([0, 4, 7, 12]):
        tone(track, ending + k * BEAT / 2, 2 * BAR - k * BEAT / 2, freq(s + 12), 0.12, "pluck", 1.2)
    return track


# ---------------------------------------------------------------- the voice

class Singer:
    """espeak-ng's Romanian voice, with one monotone variant per pitch in a private copy of its data folder."""

    def __init__(self, work):
        self.work = work
        self.data = os.path.join(work, "espeak")
        system = run(["espeak-ng", "--version"]).stdout.split("Data at:")[-1].strip()
        target = os.path.join(self.data, "espeak-ng-data")
        os.makedirs(target)
        for entry in os.listdir(system):
            if entry != "voices":
                os.symlink(os.path.join(system, entry), os.path.join(target, entry))
        shutil.copytree(os.path.join(system, "voices"), os.path.join(target, "voices"))
        with open(os.path.join(target, "voices", "!v", "f3"), encoding="utf-8") as f:
            self.base_variant = f.read().splitlines()
        self.variants = os.path.join(target, "voices", "!v")
        self.count = 0

    def variant(self, hz):
        name = f"zelksing{int(round(hz))}"
        path = os.path.join(self.variants, name)
        if not os.path.exists(path):
            lines = [f"pitch {int(round(hz))} {int(round(hz))}" if l.startswith("pitch ") else
                     f"name {name}" if l.startswith("name ") else l for l in self.base_variant]
            with open(path, "w", encoding="utf-8") as f:
                f.write("\n".join(lines) + "\n")
        return name

    def sing(self, syllable, semis, seconds):
        """The syllable at the note's pitch, as samples lasting at most `seconds`."""
        self.count += 1
        raw = os.path.join(self.work, f"syl{self.count}.wav")
        fitted = os.path.join(self.work, f"syl{self.count}_fit.wav")
        voice = "ro+" + self.variant(freq(semis) * ESPEAK_PITCH_FACTOR)
        run(["espeak-ng", "--path=" + self.data, "-v", voice, "-s", "150", "-z", "-w", raw, syllable])
        trimmed = raw[:-4] + "_trim.wav"
        run(["sox", "-R", raw, "-r", str(RATE), "-c", "1", trimmed, "silence", "1", "0.01", "1%", "reverse", "silence",
             "1", "0.01", "1%", "reverse"])
        length = float(run(["soxi", "-D", trimmed]).stdout.strip() or 0)
        if length <= 0:
            raise RuntimeError(f"espeak-ng said nothing for \"{syllable}\"")
        # Stretched (or squeezed) to fill most of its note, within what still sounds like a voice.
        target = seconds * 0.88
        factor = min(1.6, max(0.55, length / target))
        run(["sox", "-R", trimmed, fitted, "tempo", "-s", f"{factor:.4f}", "fade", "t", "0.01", "-0", "0.04"])
        return read(fitted)[: int(seconds * RATE)]


def read(path):
    with wave.open(path, "rb") as w:
        if w.getsampwidth() != 2 or w.getnchannels() != 1:
            raise RuntimeError(f"{path}: unexpected format")
        data = array.array("h", w.readframes(w.getnframes()))
    if sys.byteorder == "big":
        data.byteswap()
    return [s / 32768.0 for s in data]


def voice_track(singer, length):
    track = [0.0] * length
    lyrics = []
    for i, (text, notes) in enumerate(LINES):
        start = (INTRO_BARS + 2 * i) * BAR
        at = start
        for syllable, semis, beats in notes:
            first = int(at * RATE)
            for k, s in enumerate(singer.sing(syllable, semis, beats * BEAT)):
                if first + k < length:
                    track[first + k] += s
            at += beats * BEAT
        if abs(at - start - 2 * BAR) > 1e-6:
            raise RuntimeError(f"line {i + 1} (\"{text}\") lasts {(at - start) / BEAT} beats, not 8")
        lyrics.append({"start": round(start, 3), "end": round(start + 2 * BAR, 3), "text": text})
    return track, lyrics


# ---------------------------------------------------------------- the mix

def write_wav(path, samples):
    peak = max(1e-9, max(abs(s) for s in samples))
    scale = 0.89 / peak
    data = array.array("h", (int(max(-1.0, min(1.0, s * scale)) * 32767) for s in samples))
    if sys.byteorder == "big":
        data.byteswap()
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(data.tobytes())


def main():
    check_tools()
    total_bars = INTRO_BARS + 2 * len(LINES) + OUTRO_BARS
    with tempfile.TemporaryDirectory() as work:
        singer = Singer(work)
        music = band(total_bars)
        voice, lyrics = voice_track(singer, len(music))
        voice_peak = max(1e-9, max(abs(s) for s in voice))
        mix = [m + 0.8 * v / voice_peak for m, v in zip(music, voice)]
        fade = int(1.0 * RATE)
        for i in range(fade):
            mix[len(mix) - 1 - i] *= i / fade
        wav = os.path.join(work, "song.wav")
        write_wav(wav, mix)
        os.makedirs(os.path.dirname(AUDIO_OUT), exist_ok=True)
        run(["ffmpeg", "-nostdin", "-v", "error", "-y", "-i", wav, "-ac", "1", "-ar", str(RATE), "-c:a", "libvorbis",
             "-q:a", "3", "-fflags", "+bitexact", "-flags:a", "+bitexact", "-map_metadata", "-1", AUDIO_OUT])
    os.makedirs(os.path.dirname(LYRICS_OUT), exist_ok=True)
    with open(LYRICS_OUT, "w", encoding="utf-8") as f:
        json.dump({"lines": lyrics}, f, ensure_ascii=False, indent=2)
        f.write("\n")
    print(f"make_song: {AUDIO_OUT} ({total_bars * BAR:.1f} s), {LYRICS_OUT}")


if __name__ == "__main__":
    main()
