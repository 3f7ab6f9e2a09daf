#!/usr/bin/env python3
"""Makes the product's movies into src/App/Content/StreamingAssets.

Every movie is a row of slides: a background, sprites drawn from tools/movies/art (SVG, rasterised
with rsvg-convert) that slide, drop, bob or hop through ffmpeg overlay expressions, big captions
faded in with drawtext, Romanian narration by espeak-ng and a little tune synthesised with sox.

Needs: python3 (standard library only), ffmpeg (libx264, aac, drawtext), espeak-ng with the
Romanian voice, sox, rsvg-convert (Debian: librsvg2-bin), fc-match (fontconfig) and a bold font
with the Romanian letters (Liberation Sans or DejaVu Sans).
Debian/Ubuntu: apt-get install ffmpeg espeak-ng sox librsvg2-bin fontconfig fonts-liberation2

Usage: make_movies.py [NAME ...]   (no names: every movie)
The output is committed; run this only to change it. Same inputs give the same files: fixed tunes,
fixed encoder thread counts and bit-exact flags.
"""

import concurrent.futures
import math
import os
import re
import shutil
import subprocess
import sys
import tempfile
import threading
import wave

sys.path.insert(0, os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
import content_plan  # noqa: E402  (tools/content_plan.py: the product's content plan)

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
ART = os.path.join(ROOT, "tools", "movies", "art")
OUT = os.path.join(ROOT, "src", "App", "Content", "StreamingAssets")

W, H, FPS = 1280, 720, 30
SPEECH_RATE = 22050
# x264's output depends on its thread count, so it is fixed rather than taken from the machine.
X264_THREADS = 3
FADE = 0.25

INK = "#263238"

# Titles, captions and spoken lines shared with the product come from its content plan.
PLAN = content_plan.load()


def fail(message):
    sys.stderr.write("make_movies: " + message + "\n")
    sys.exit(1)


def check_tools():
    missing = [t for t in ("ffmpeg", "espeak-ng", "sox", "rsvg-convert", "fc-match") if shutil.which(t) is None]
    if missing:
        fail("missing " + ", ".join(missing) +
             " (apt-get install ffmpeg espeak-ng sox librsvg2-bin fontconfig fonts-liberation2)")
    voices = subprocess.run(["espeak-ng", "--voices=ro"], capture_output=True, text=True).stdout
    if "roa/ro" not in voices:
        fail("espeak-ng has no Romanian voice (apt-get install espeak-ng-data)")
    filters = subprocess.run(["ffmpeg", "-hide_banner", "-filters"], capture_output=True, text=True).stdout
    encoders = subprocess.run(["ffmpeg", "-hide_banner", "-encoders"], capture_output=True, text=True).stdout
    if " drawtext " not in filters or " libx264 " not in encoders:
        fail("ffmpeg lacks drawtext or libx264 (install the distribution's full ffmpeg)")


def find_font():
    for pattern in ("Liberation Sans:style=Bold", "DejaVu Sans:style=Bold"):
        path = subprocess.run(["fc-match", "-f", "%{file}", pattern], capture_output=True, text=True).stdout.strip()
        if path and os.path.exists(path) and ("Liberation" in path or "DejaVu" in path):
            return path
    fail("no bold Liberation Sans or DejaVu Sans font (apt-get install fonts-liberation2)")
    return None


# ---------------------------------------------------------------- the movies' building blocks

class Item:
    """A sprite centred at (x, y), `w` pixels wide. `enter` brings it in (left, right, top, bottom, drop,
    after `d` seconds), `loop` keeps it alive (bob, hop, sway), `move` = (x1, y1, seconds) carries it
    from `d` on; an item that neither enters nor `appear`s later is there from the slide's start."""

    def __init__(self, art, w, x, y, enter=None, loop=None, d=0.0, move=None, spin=0.0, crop=None,
                 phase=0.0, appear=0.0, **placeholders):
        self.art, self.w, self.x, self.y = art, w, x, y
        self.enter, self.loop, self.d, self.move = enter, loop, d, move
        self.spin, self.crop, self.phase, self.appear = spin, crop, phase, appear
        unknown = set(placeholders) - {"COLOR", "N", "SHAPE"}
        if unknown:
            raise TypeError(f"{art}: unknown placeholder(s) {sorted(unknown)}")
        self.placeholders = placeholders


class Text:
    """A caption centred on x (the screen's middle by default); `anim` is fade or drop."""

    def __init__(self, text, y=40, size=None, d=0.2, x=None, anim="fade", color="#ffffff"):
        self.text, self.y, self.d, self.x, self.anim, self.color = text, y, d, x, anim, color
        # Liberation Sans Bold averages a little over half the size per letter; keep a margin each side.
        self.size = size or min(78, int(1160 / (0.6 * max(1, len(text)))))


class Slide:
    def __init__(self, bg, items=(), texts=(), say=(), min_dur=0.0, fade_in=True):
        self.bg, self.items, self.texts, self.say = bg, list(items), list(texts), list(say)
        self.min_dur, self.fade_in = min_dur, fade_in
        self.texts = [t if isinstance(t, Text) else Text(t) for t in self.texts]
        self.squares = []

    def with_colors(self, colors):
        """Colours the slide's blobs and its numbers in order, pairwise."""
        for art in ("blob.svg", "number.svg"):
            for item, color in zip([i for i in self.items if i.art == art], colors):
                item.placeholders["COLOR"] = color
        return self

    def with_squares(self, xs, y, size):
        """Draws the row of squares the objects go on, under the slide's sprites."""
        self.squares = [(x, y, size) for x in xs]
        return self


class Movie:
    def __init__(self, name, slides, tune):
        self.name, self.slides, self.tune = name, slides, tune


# Voices of the two guides: the girl Ana and the boy Ionuț. Slower than espeak's default, friendly pitch.
VOICES = {
    "ana": ["-v", "ro+f3", "-s", "138", "-p", "68"],
    "ionut": ["-v", "ro", "-s", "138", "-p", "58"],
}

# Tunes: (waveform, beats per minute, notes as (semitones above middle C, beats); None = rest).
TUNES = {
    "happy": ("pluck", 132, [(0, 1), (4, 1), (7, 1), (4, 1), (5, 1), (9, 1), (7, 2),
                             (4, 1), (7, 1), (12, 1), (7, 1), (5, 1), (4, 1), (2, 1), (None, 1)]),
    "winter": ("pluck", 112, [(12, 1), (12, 1), (12, 2), (12, 1), (12, 1), (12, 2),
                              (12, 1), (15, 1), (8, 1.5), (10, 0.5), (12, 4)]),
    "road": ("pluck", 140, [(0, 0.5), (0, 0.5), (7, 1), (5, 0.5), (4, 0.5), (2, 1), (0, 0.5), (2, 0.5),
                            (4, 1), (7, 1), (None, 1)]),
    "sweet": ("pluck", 120, [(7, 1), (9, 1), (7, 1), (4, 1), (5, 1), (7, 1), (4, 2),
                             (2, 1), (4, 1), (5, 1), (2, 1), (0, 3), (None, 1)]),
    "good": ("pluck", 150, [(0, 0.5), (4, 0.5), (7, 0.5), (12, 1.5), (7, 0.5), (12, 2), (None, 1),
                            (9, 0.5), (12, 0.5), (16, 2), (None, 2)]),
    "soft": ("sine", 84, [(4, 1), (2, 1), (0, 2), (2, 1), (4, 1), (2, 2), (None, 1)]),
}


# ---------------------------------------------------------------- the movies

def guides_hello(bg, caption, lines):
    return Slide(bg, [Item("girl.svg", 250, 230, 430, enter="left", loop="bob"),
                      Item("boy.svg", 250, 1050, 430, enter="right", loop="bob", phase=0.5)],
                 [caption], lines)


def row(art, xs, y, w, start=0.5, step=0.35, **ph):
    return [Item(art, w, x, y, enter="drop", d=start + i * step, **ph) for i, x in enumerate(xs)]


def numbers(values, xs, y, w=130, start=0.5, step=0.35, colors=("#ff8a3d", "#4fc3f7", "#ff5c9a", "#2fbf71", "#9c6ade")):
    return [Item("number.svg", w, x, y, enter="drop", d=start + i * step, N=str(v), COLOR=colors[i % len(colors)])
            for i, (v, x) in enumerate(zip(values, xs))]


SHAPES = {
    "circle": '<circle r="46"/>',
    "triangle": '<path d="M0 -50 L50 40 H-50 Z"/>',
    "square": '<rect x="-42" y="-42" width="84" height="84"/>',
    "star": '<path d="M0 -52 l13 33 h36 l-29 21 l11 34 l-31 -20 l-31 20 l11 -34 l-29 -21 h36 z"/>',
}
SHAPE_COLORS = {"circle": "#ff5c9a", "triangle": "#ffd93b", "square": "#4fc3f7", "star": "#2fbf71"}


def tile(shape, x, y, w=150, **kw):
    return Item("road_tile.svg", w, x, y, SHAPE=SHAPES[shape], COLOR=SHAPE_COLORS[shape], **kw)


CHAPTERS = {1: ("bg_sunny.svg", "happy"), 2: ("bg_winter.svg", "winter"), 3: ("bg_road.svg", "road"),
            4: ("bg_kitchen.svg", "sweet")}


def log_pile(x, y, count, start=0.6):
    return [Item("log.svg", 240, x + (i % 2) * 30, y - i * 74, enter="drop", d=start + i * 0.3) for i in range(count)]


# Per game: the lesson's slides and the intro's pictures (and the squares its objects go on). Their captions, the
# spoken goals and the outros' lines are the content plan's.
GAMES = {
    (1, 1): dict(
        lesson=[
            Slide("bg_sunny.svg", log_pile(560, 540, 3) + numbers([1, 2, 3], [900, 1030, 1160], 330, w=110, start=0.9, step=0.3),
                  [], [("ana", "Hai să numărăm bușteni! Unu, doi, trei.")]),
            Slide("bg_sunny.svg", log_pile(380, 540, 4) + log_pile(900, 540, 2, start=1.8),
                  ["Două grămezi"], [("ionut", "Aici sunt două grămezi. Numărăm buștenii din fiecare grămadă, pe rând.")]),
        ],
        intro=dict(items=log_pile(420, 540, 3) + numbers([1, 2, 3, 4], [760, 890, 1020, 1150], 380, w=110)),),
    (1, 2): dict(
        lesson=[
            Slide("bg_sunny.svg", [Item("shape_r1.svg", 380, 640, 380, enter="top", loop="bob")],
                  [], [("ionut", "Acesta este un dreptunghi. Are patru laturi și patru colțuri.")]),
            Slide("bg_sunny.svg", [Item("shape_r2.svg", 300, 400, 390, enter="left"),
                                   Item("shape_r3.svg", 340, 880, 390, enter="right", d=0.6)],
                  ["Două sau trei dreptunghiuri"],
                  [("ana", "Unele forme sunt făcute din două sau trei dreptunghiuri. Le numărăm unul câte unul.")]),
        ],
        intro=dict(items=[Item("shape_r3.svg", 330, 450, 400, enter="top")] + numbers([1, 2, 3], [850, 990, 1130], 400, w=120)),),
    (1, 3): dict(
        lesson=[
            Slide("bg_sunny.svg", row("blob.svg", [340, 640, 940], 300, 200, step=0.5) +
                  [n for n in numbers([1, 2, 3], [340, 640, 940], 480, w=110, start=0.8, step=0.5)],
                  [], [("ana", "Fiecare culoare are un număr: galben, roz și albastru.")])
            .with_colors(["#ffd93b", "#ff5c9a", "#4fc3f7"]),
            Slide("bg_sunny.svg", [Item("brush.svg", 110, 380, 370, enter="left", loop="sway", COLOR="#ff5c9a"),
                                   Item("blob.svg", 260, 760, 380, enter="drop", d=1.2, COLOR="#ff5c9a"),
                                   Item("number.svg", 120, 760, 380, enter="drop", d=1.4, N="2", COLOR="#ff5c9a")],
                  ["Alege, apoi colorează"],
                  [("ionut", "Alegi un număr, apoi colorezi toate locurile care au același număr.")]),
        ],
        intro=dict(items=numbers([1, 2, 3], [340, 640, 940], 380, w=150, colors=("#ffd93b", "#ff5c9a", "#4fc3f7"))),),
    (1, 4): dict(
        lesson=[
            Slide("bg_map.svg", [Item("romania.svg", 700, 640, 400, enter="top")],
                  [], [("ionut", "Aceasta este harta României, țara noastră.")]),
            Slide("bg_map.svg", [Item("romania.svg", 640, 520, 400),
                                 Item("blob.svg", 110, 1090, 250, enter="right", d=0.5, COLOR="#a86a36"),
                                 Item("blob.svg", 110, 1090, 390, enter="right", d=1.5, COLOR="#7ed957"),
                                 Item("blob.svg", 110, 1090, 530, enter="right", d=2.5, COLOR="#ffd54a")],
                  ["Munți, dealuri, câmpii"],
                  [("ana", "Munții sunt maro, dealurile sunt verzi, iar câmpiile sunt galbene.")]),
        ],
        intro=dict(items=[tile("circle", 170, 260, 130, enter="left"), tile("triangle", 170, 400, 130, enter="left", d=0.3),
                tile("square", 170, 540, 130, enter="left", d=0.6), Item("romania.svg", 700, 700, 400, enter="top")]),),
    (2, 1): dict(
        lesson=[
            Slide("bg_winter.svg", [Item("tree.svg", 330, 640, 420, enter="top"),
                                    Item("star.svg", 60, 300, 200, loop="bob", COLOR="#ffffff"),
                                    Item("star.svg", 50, 990, 240, loop="bob", phase=0.4, COLOR="#ffffff")],
                  [], [("ana", "E iarnă! Venim să împodobim bradul de Crăciun.")]),
            Slide("bg_winter.svg", [Item("tree.svg", 330, 760, 420),
                                    Item("note.svg", 230, 290, 380, enter="left"),
                                    Item("number.svg", 110, 290, 330, enter="left", N="3", COLOR="#e53935"),
                                    Item("ball.svg", 70, 290, 450, enter="left", COLOR="#e53935"),
                                    Item("ball.svg", 60, 720, 360, enter="drop", d=1.6, COLOR="#e53935"),
                                    Item("ball.svg", 60, 820, 430, enter="drop", d=2.2, COLOR="#e53935"),
                                    Item("ball.svg", 60, 690, 500, enter="drop", d=2.8, COLOR="#e53935"),
                                    Item("ok_button.svg", 170, 1120, 430, enter="right", d=3.4)],
                  ["Câte globuri?"],
                  [("ionut", "Biletul ne arată câte globuri punem în brad. Trei globuri! Apoi apăsăm pe OK.")]),
        ],
        intro=dict(items=[Item("note.svg", 200, 300, 390, enter="left"), Item("number.svg", 100, 300, 350, N="2", COLOR="#2196f3"),
                Item("ball.svg", 60, 300, 450, COLOR="#2196f3"), Item("tree.svg", 300, 700, 420, enter="top"),
                Item("ok_button.svg", 160, 1080, 430, enter="right", d=0.8)]),),
    (2, 2): dict(
        lesson=[
            Slide("bg_winter.svg", [Item("sleigh.svg", 340, -200, 230, move=(1480, 190, 6.0), loop="bob"),
                                    Item("santa.svg", 130, -230, 175, move=(1450, 135, 6.0), loop="bob"),
                                    Item("house.svg", 220, 300, 520), Item("house.svg", 220, 960, 520)],
                  [], [("ionut", "Moș Crăciun zboară cu sania peste case și duce cadouri.")], min_dur=6.0),
            Slide("bg_winter.svg", [Item("house.svg", 240, 420, 500), Item("house.svg", 240, 860, 500),
                                    Item("gift.svg", 70, 545, 360, loop="hop"),
                                    Item("gift.svg", 80, 420, 250, move=(420, 450, 0.8), d=3.2, appear=3.2),
                                    Item("sleigh.svg", 300, 420, 200, enter="left", d=1.0)],
                  ["Apasă la timp!"],
                  [("ana", "Unele case așteaptă un cadou. Când sania este deasupra casei, apasă și cadoul cade!")]),
        ],
        intro=dict(items=[Item("sleigh.svg", 300, -200, 230, move=(1480, 230, 7.0), loop="bob"),
                Item("house.svg", 220, 380, 510), Item("gift.svg", 90, 380, 330, loop="hop"),
                Item("house.svg", 220, 900, 510)]),),
    (2, 3): dict(
        lesson=[
            Slide("bg_winter.svg", [Item("santa.svg", 200, 200, 420, enter="left", loop="bob"),
                                    Item("house.svg", 220, 1110, 430, enter="right")] +
                  [tile(s, x, 470, 140, enter="drop", d=0.8 + i * 0.3)
                   for i, (s, x) in enumerate(zip(["circle", "square", "triangle", "star"], [420, 580, 740, 900]))],
                  [], [("ionut", "Moș Crăciun are nevoie de ajutor să găsească drumul spre casă.")]),
            Slide("bg_winter.svg", [tile(s, x, 250, 120, enter="top", d=0.3 + i * 0.3)
                                    for i, (s, x) in enumerate(zip(["triangle", "circle", "square"], [500, 640, 780]))] +
                  [tile(s, x, 500, 150) for s, x in zip(["circle", "star", "square", "triangle"], [340, 540, 740, 940])] +
                  [Item("santa.svg", 110, 940, 380, enter="drop", d=2.0), Item("santa.svg", 110, 340, 380, enter="drop", d=3.0),
                   Item("santa.svg", 110, 740, 380, enter="drop", d=4.0)],
                  ["Formele, în ordine"],
                  [("ana", "Sus vezi un șir de forme. Apasă pe drum aceleași forme, în aceeași ordine.")]),
        ],
        intro=dict(items=[tile(s, x, 260, 110, enter="top", d=0.2 * i) for i, (s, x) in enumerate(zip(["square", "circle"], [580, 700]))] +
               [tile(s, x, 480, 140) for s, x in zip(["circle", "triangle", "square"], [420, 600, 780])] +
               [Item("santa.svg", 150, 190, 450, enter="left"), Item("house.svg", 190, 1040, 450, enter="right")]),),
    (3, 1): dict(
        lesson=[
            Slide("bg_road.svg", [Item("car.svg", 300, -200, 520, move=(700, 520, 3.0), COLOR="#e53935"),
                                  Item("crossing.svg", 200, 960, 555), Item("light_red.svg", 90, 1110, 330, enter="top", d=1.0)],
                  [],
                  [("ionut", "Mergem cu mașina. La trecerea de pietoni ne oprim și ne uităm la semafor.")]),
            Slide("bg_road.svg", [Item("crossing.svg", 220, 640, 555), Item("light_red.svg", 100, 860, 320),
                                  Item("car.svg", 280, 260, 520, COLOR="#e53935"),
                                  Item("kid.svg", 110, 640, 420, move=(640, 600, 3.5), d=1.0, loop="hop"),
                                  Item("sign_walk.svg", 150, 1100, 260, enter="right", d=0.5)],
                  ["Roșu: stăm pe loc"],
                  [("ana", "Când semaforul este roșu, mașina stă, iar copilul trece strada.")]),
            Slide("bg_road.svg", [Item("light_green.svg", 100, 860, 320), Item("crossing.svg", 220, 640, 555),
                                  Item("car.svg", 280, 260, 520, move=(1500, 520, 4.0), d=1.2, COLOR="#e53935"),
                                  Item("sign_go.svg", 150, 1100, 260, enter="right", d=0.5)],
                  ["Verde: mergem mai departe"], [("ionut", "Când semaforul este verde, mașina merge mai departe.")]),
        ],
        intro=dict(items=[Item("light_red.svg", 90, 640, 340, enter="top"), Item("sign_walk.svg", 160, 380, 330, enter="left", d=0.5),
                Item("sign_go.svg", 160, 900, 330, enter="right", d=0.8)]),),
    (3, 2): dict(
        lesson=[
            Slide("bg_road.svg", [Item("truck.svg", 320, 260, 300, enter="left", COLOR="#e53935"),
                                  Item("truck.svg", 320, 640, 300, enter="drop", d=0.6, COLOR="#2196f3"),
                                  Item("truck.svg", 320, 1020, 300, enter="right", d=1.2, COLOR="#2fbf71")],
                  [],
                  [("ionut", "Camioanele pot fi roșii, albastre sau verzi.")]),
            Slide("bg_road.svg", [Item("truck.svg", 260, 640, 230, enter="top", loop="bob", COLOR="#2196f3"),
                                  Item("truck.svg", 230, 220, 460, enter="drop", d=1.0, COLOR="#2fbf71"),
                                  Item("truck.svg", 230, 500, 460, enter="drop", d=1.3, COLOR="#2196f3"),
                                  Item("truck.svg", 230, 780, 460, enter="drop", d=1.6, COLOR="#e53935"),
                                  Item("truck.svg", 230, 1060, 460, enter="drop", d=1.9, COLOR="#2196f3")],
                  ["Găsește-le pe cele la fel"],
                  [("ana", "Sus vezi un camion. Găsește jos toate camioanele la fel cu el.")]),
        ],
        intro=dict(items=[Item("truck.svg", 250, 640, 250, enter="top", COLOR="#ffc21a"),
                Item("truck.svg", 220, 330, 470, enter="left", d=0.6, COLOR="#ffc21a"),
                Item("truck.svg", 220, 640, 470, enter="drop", d=0.9, COLOR="#9c6ade"),
                Item("truck.svg", 220, 950, 470, enter="right", d=1.2, COLOR="#ffc21a")]),),
    (3, 3): dict(
        lesson=[
            Slide("bg_road.svg", [Item("firetruck.svg", 420, -260, 470, move=(640, 470, 2.0))],
                  [], [("ana", "Pompierii sting focul. Ei merg cu mașina de pompieri.")]),
            Slide("bg_road.svg", [Item("ambulance.svg", 380, 1540, 470, move=(640, 470, 2.0))],
                  ["Ambulanța"], [("ionut", "Doctorii vin repede să ajute. Ei merg cu ambulanța.")]),
            Slide("bg_road.svg", [Item("police.svg", 320, -200, 480, move=(640, 480, 2.0))],
                  ["Mașina de poliție"], [("ana", "Polițiștii au grijă de noi. Ei au mașina de poliție.")]),
        ],
        intro=dict(items=[Item("firetruck.svg", 300, 230, 380, enter="left"), Item("ambulance.svg", 280, 640, 380, enter="drop", d=0.5),
                Item("police.svg", 260, 1050, 390, enter="right", d=1.0)]),),
    (3, 4): dict(
        lesson=[
            Slide("bg_road.svg", [Item("bus.svg", 400, 1560, 460, move=(640, 460, 2.5))],
                  [],
                  [("ionut", "Fiecare vehicul are locul lui. Iată autobuzul!")]),
            Slide("bg_road.svg", [Item("bus.svg", 240, 330, 300, enter="left"), Item("car.svg", 200, 950, 300, enter="right", d=0.4, COLOR="#2196f3"),
                                  Item("bus.svg", 140, 640, 510, move=(330, 480, 2.0), d=1.5),
                                  Item("car.svg", 130, 640, 520, move=(950, 490, 2.0), d=3.5, COLOR="#2196f3")],
                  ["Autobuzul la stație"],
                  [("ana", "Autobuzul merge la stația de autobuz, iar mașina merge la parcare.")]),
        ],
        intro=dict(items=[Item("bus.svg", 320, 1500, 470, move=(640, 470, 2.0)), Item("car.svg", 170, 240, 260, enter="left", d=0.5, COLOR="#e53935"),
                Item("bus.svg", 200, 1040, 260, enter="right", d=0.8)]),),
    (3, 5): dict(
        lesson=[
            Slide("bg_road.svg", [Item("bus.svg", 360, 360, 430, enter="left"), Item("ticket.svg", 300, 930, 330, enter="drop", d=0.8, loop="bob", COLOR="#ffc21a")],
                  [], [("ionut", "Ca să mergem cu autobuzul, avem nevoie de un bilet.")]),
            Slide("bg_road.svg", [Item("ticket.svg", 360, 380, 380, crop="left", move=(550, 380, 1.5), d=2.0, COLOR="#ff5c9a"),
                                  Item("ticket.svg", 360, 900, 380, crop="right", move=(730, 380, 1.5), d=2.0, COLOR="#ff5c9a")],
                  ["Două jumătăți"],
                  [("ana", "Biletul s-a rupt în două. Găsim jumătatea care se potrivește, după culoare și desen.")]),
        ],
        intro=dict(items=[Item("ticket.svg", 320, 640, 230, crop="left", enter="top", COLOR="#4fc3f7"),
                Item("ticket.svg", 320, 330, 470, crop="right", enter="drop", d=0.6, COLOR="#ff5c9a"),
                Item("ticket.svg", 320, 640, 470, crop="right", enter="drop", d=0.9, COLOR="#4fc3f7"),
                Item("ticket.svg", 320, 950, 470, crop="right", enter="drop", d=1.2, COLOR="#ffc21a")]),),
    (4, 1): dict(
        lesson=[
            Slide("bg_kitchen.svg", [Item("lollipop.svg", 80, 700, 320, enter="drop", d=1.4, COLOR="#ffd93b"),
                                     Item("boot.svg", 260, 640, 440, enter="top"),
                                     Item("candy.svg", 150, 560, 300, enter="drop", d=1.0, COLOR="#ff5c9a")],
                  [], [("ana", "În cizmuliță sunt dulciuri: bomboane și acadele.")]),
            Slide("bg_kitchen.svg", [Item("boot.svg", 240, 300, 380),
                                     Item("candy.svg", 150, 760, 500, enter="right", d=0.3, COLOR="#2196f3"),
                                     Item("cookie.svg", 120, 960, 500, enter="right", d=0.6),
                                     Item("candy.svg", 150, 1140, 500, enter="right", d=0.9, COLOR="#ff5c9a", loop="hop")],
                  ["Una lipsește!"], [("ionut", "O bomboană lipsește! Hai să o căutăm pe masă.")]),
        ],
        intro=dict(items=[Item("boot.svg", 230, 320, 360, enter="left"), Item("candy.svg", 140, 760, 520, enter="drop", d=0.4, COLOR="#ffd93b"),
                Item("candy.svg", 140, 950, 520, enter="drop", d=0.7, COLOR="#ff5c9a"),
                Item("cookie.svg", 110, 1130, 520, enter="drop", d=1.0)]),),
    (4, 2): dict(
        lesson=[
            Slide("bg_kitchen.svg", [Item("candy.svg", 200, 300, 330, enter="left", COLOR="#ff5c9a"),
                                     Item("lollipop.svg", 110, 640, 320, enter="drop", d=0.6, COLOR="#4fc3f7"),
                                     Item("cookie.svg", 170, 980, 330, enter="right", d=1.2)],
                  [], [("ionut", "Avem multe dulciuri: bomboane, acadele și biscuiți.")]),
            Slide("bg_kitchen.svg", [Item("crate.svg", 300, 380, 420, enter="left"),
                                     Item("lollipop.svg", 70, 380, 240, enter="drop", d=0.6, COLOR="#4fc3f7"),
                                     Item("lollipop.svg", 80, 820, 520, move=(380, 380, 1.4), d=2.2, COLOR="#4fc3f7"),
                                     Item("cookie.svg", 110, 1050, 540, enter="right", d=0.8)],
                  ["Ce strângem?"], [("ana", "Lada ne arată ce fel de dulciuri strângem. Aici strângem acadele!")]),
        ],
        intro=dict(items=[Item("crate.svg", 280, 300, 420, enter="left"), Item("candy.svg", 90, 300, 250, COLOR="#ffd93b"),
                Item("candy.svg", 140, 760, 380, enter="drop", d=0.4, COLOR="#ffd93b"),
                Item("cookie.svg", 110, 960, 380, enter="drop", d=0.7),
                Item("candy.svg", 140, 1140, 380, enter="drop", d=1.0, COLOR="#ffd93b")]),),
    (4, 3): dict(
        lesson=[
            Slide("bg_kitchen.svg", [Item("jug.svg", 90, 380, 400, enter="drop", d=0.5), Item("jug.svg", 140, 640, 370, enter="drop", d=1.0),
                                     Item("jug.svg", 200, 920, 340, enter="drop", d=1.5)],
                  [], [("ana", "Ulcioarele au mărimi diferite: mic, mijlociu și mare.")]),
            Slide("bg_kitchen.svg", [Item("jug.svg", 200, 1000, 300, move=(880, 350, 1.0), d=4.0),
                                     Item("jug.svg", 140, 760, 300, move=(640, 380, 1.0), d=2.6),
                                     Item("jug.svg", 90, 500, 300, move=(400, 410, 1.0), d=1.2)],
                  ["Pe rând, pe pătrate"],
                  [("ionut", "Le așezăm pe pătrate, pe rând, de la cel mai mic la cel mai mare.")]).with_squares([400, 640, 880], 470, 180),
        ],
        intro=dict(items=[Item("egg.svg", 120, 860, 280, enter="drop"), Item("egg.svg", 60, 420, 320, enter="drop", d=0.3),
                Item("egg.svg", 90, 640, 300, enter="drop", d=0.6)], squares=[420, 640, 860]),),
    (4, 4): dict(
        lesson=[
            Slide("bg_kitchen.svg", [Item("jug.svg", 170, 330, 370, enter="drop", d=0.5), Item("egg.svg", 140, 640, 390, enter="drop", d=1.5),
                                     Item("spoon.svg", 90, 940, 370, enter="drop", d=2.5)],
                  [],
                  [("ionut", "Acestea sunt obiecte tradiționale: ulciorul, oul încondeiat și lingura de lemn.")]),
            Slide("bg_kitchen.svg", [Item("chest.svg", 340, 640, 430, enter="top"),
                                     Item("egg.svg", 90, 220, 330, enter="left", d=0.5), Item("spoon.svg", 60, 1060, 320, enter="right", d=0.8),
                                     Item("car.svg", 170, 1100, 520, enter="right", d=1.6, loop="hop", COLOR="#2196f3")],
                  ["Unul nu se potrivește!"],
                  [("ana", "Mașinuța nu este un obiect tradițional. În ladă punem doar obiectele tradiționale.")]),
        ],
        intro=dict(items=[Item("chest.svg", 300, 640, 460, enter="top"), Item("jug.svg", 110, 220, 330, enter="left", d=0.4),
                Item("egg.svg", 100, 400, 300, enter="left", d=0.7), Item("spoon.svg", 60, 900, 310, enter="right", d=1.0),
                Item("car.svg", 150, 1080, 320, enter="right", d=1.3, COLOR="#2196f3")]),),
}



CHAPTER_TITLES = content_plan.chapter_titles(PLAN)


def good_outro(n, line):
    bg, _ = CHAPTERS[n]
    stars = [Item("star.svg", 130, x, 300, enter="drop", d=0.3 + i * 0.25, spin=1.5 if i % 2 else -1.5, COLOR=c)
             for i, (x, c) in enumerate(zip([420, 640, 860], ["#ffd93b", "#ff8a3d", "#ffd93b"]))]
    guide = Item("girl.svg" if n % 2 else "boy.svg", 220, 180, 440, enter="left", loop="hop")
    who = "ana" if n % 2 else "ionut"
    return [Slide(bg, stars + [guide], [Text("Bravo!", size=110, y=60, anim="drop")], [(who, line)], min_dur=4.5)]


def bad_outro(n, line):
    bg, _ = CHAPTERS[n]
    guide = Item("boy.svg" if n % 2 else "girl.svg", 220, 1090, 440, enter="right", loop="bob")
    who = "ionut" if n % 2 else "ana"
    return [Slide(bg, [Item("heart.svg", 180, 640, 350, enter="top", loop="bob"), guide],
                  [Text("Mai încearcă!", size=96, y=60)], [(who, line)], min_dur=4.5)]


def game_intro(n, caption, say, items, squares=()):
    bg, _ = CHAPTERS[n]
    return [Slide(bg, items, [caption], say, min_dur=5.5).with_squares(squares, 430, 160)]


def art_aspect(art):
    """Height over width of an SVG of the art folder, from its root element."""
    with open(os.path.join(ART, art), encoding="utf-8") as f:
        head = f.read(400)
    w, h = re.search(r'width="(\d+)" height="(\d+)"', head).groups()
    return int(h) / int(w)


def item_box(item):
    """The rectangle an item covers where it rests (and where it ends a move)."""
    w = item.w / 2 if item.crop else item.w
    h = item.w * art_aspect(item.art)
    spots = [(item.x, item.y)] + ([item.move[:2]] if item.move else [])
    return (min(x for x, _ in spots) - w / 2, min(y for _, y in spots) - h / 2,
            max(x for x, _ in spots) + w / 2, max(y for _, y in spots) + h / 2)


GUIDE_ART = {"ana": "girl.svg", "ionut": "boy.svg"}
GUIDE_W = 150


def add_speaker(slide):
    """Lets the slide's first speaker peek up from a lower corner that the lesson's pictures leave free."""
    if slide.bg == "bg_road.svg":
        return  # never a child standing on the road
    who = slide.say[0][0]
    h = GUIDE_W * art_aspect(GUIDE_ART[who])
    y = H - 40 - h / 2
    boxes = [item_box(i) for i in slide.items]
    for x in (110, W - 110):
        guide = (x - GUIDE_W / 2 - 20, y - h / 2 - 20, x + GUIDE_W / 2 + 20, y + h / 2)
        if all(b[2] < guide[0] or b[0] > guide[2] or b[3] < guide[1] or b[1] > guide[3] for b in boxes):
            slide.items.append(Item(GUIDE_ART[who], GUIDE_W, x, int(y), enter="bottom", d=0.3, loop="bob"))
            return


def lesson(n, slides, title):
    # The first slide carries the chapter's name above the lesson's own title.
    first = slides[0]
    first.texts = [Text(CHAPTER_TITLES[n], y=28, size=52, color="#fff3a0"), Text(title, y=100, d=0.6)]
    for slide in slides:
        add_speaker(slide)
    return slides


def logo_movie():
    letters = [Text(ch, y=250, size=230, d=0.15 + i * 0.22, x=x, anim="drop", color=c)
               for i, (ch, x, c) in enumerate(zip("Zelk", [415, 570, 690, 815], ["#ffd93b", "#ff5c9a", "#7ed957", "#4fc3f7"]))]
    return [Slide("bg_logo.svg", [Item("star.svg", 150, 1000, 230, enter="drop", d=1.1, spin=2.5, COLOR="#ffd93b")],
                  letters + [Text("jocuri pentru copii", y=540, size=56, d=1.6)], [], min_dur=3.6, fade_in=False)]


def intro_movie():
    return [
        guides_hello("bg_sunny.svg", Text("Bună!", size=110, y=60, anim="drop"),
                     [("ana", "Bună! Eu sunt Ana."), ("ionut", "Și eu sunt Ionuț. Hai să ne jucăm și să învățăm împreună!")]),
        Slide("bg_sunny.svg", numbers([1, 2, 3], [400, 640, 880], 300, w=150) +
              row("blob.svg", [400, 640, 880], 490, 130, start=1.6, COLOR="#ffd93b"),
              [Text(f"1. {CHAPTER_TITLES[1]}", y=50)], [("ana", f"În primul capitol numărăm și colorăm: {CHAPTER_TITLES[1]}.")])
        .with_colors(["#ffd93b", "#ff5c9a", "#4fc3f7"]),
        Slide("bg_winter.svg", [Item("tree.svg", 280, 360, 420, enter="left"), Item("santa.svg", 230, 800, 440, enter="right", d=0.5, loop="bob"),
                                Item("gift.svg", 120, 1050, 520, enter="drop", d=1.2)],
              [Text(f"2. {CHAPTER_TITLES[2]}", y=50)], [("ionut", f"Apoi vine iarna, cu Moș Crăciun: {CHAPTER_TITLES[2]}.")]),
        Slide("bg_road.svg", [Item("car.svg", 280, -200, 520, move=(1500, 520, 5.0), COLOR="#e53935"),
                              Item("bus.svg", 340, 1560, 300, move=(-260, 300, 6.0)),
                              Item("light_green.svg", 90, 1160, 330, enter="top")],
              [Text(f"3. {CHAPTER_TITLES[3]}", y=50)], [("ana", f"{CHAPTER_TITLES[3]}: mașini, autobuze și semafoare.")], min_dur=4.5),
        Slide("bg_kitchen.svg", [Item("candy.svg", 180, 300, 350, enter="drop", COLOR="#ff5c9a"),
                                 Item("lollipop.svg", 100, 540, 330, enter="drop", d=0.4, COLOR="#4fc3f7"),
                                 Item("jug.svg", 150, 780, 340, enter="drop", d=0.8), Item("egg.svg", 120, 1000, 360, enter="drop", d=1.2)],
              [Text(f"4. {CHAPTER_TITLES[4]}", y=50)], [("ionut", f"Și la sfârșit: {CHAPTER_TITLES[4]}.")]),
        guides_hello("bg_sunny.svg", Text("Alege un capitol!", y=60),
                     [("ana", "Alege un capitol"), ("ionut", "și hai să începem!")]),
    ]


def all_movies():
    movies = [Movie("logo", logo_movie(), "logo"), Movie(PLAN["intro"]["movie"], intro_movie(), "happy")]
    for chapter in PLAN["chapters"]:
        n = chapter["number"]
        tune = CHAPTERS[n][1]
        for k, game in enumerate(chapter["games"], 1):
            art = GAMES[(n, k)]
            intro = game["intro"]
            say = [(line["who"], line["text"]) for line in intro["say"]]
            movies.append(Movie(game["lesson"]["movie"], lesson(n, art["lesson"], game["lesson"]["title"]), tune))
            movies.append(Movie(intro["movie"], game_intro(n, intro["caption"], say, art["intro"]["items"], art["intro"].get("squares", ())), tune))
            movies.append(Movie(game["goodOutro"]["movie"], good_outro(n, game["goodOutro"]["line"]), "good"))
            movies.append(Movie(game["badOutro"]["movie"], bad_outro(n, game["badOutro"]["line"]), "soft"))
    return movies


# ---------------------------------------------------------------- rendering

def run(cmd, **kw):
    result = subprocess.run(cmd, capture_output=True, text=True, **kw)
    if result.returncode != 0:
        raise RuntimeError(" ".join(cmd[:3]) + " ... failed:\n" + result.stderr[-3000:])
    return result


class Rasteriser:
    """Rasterises each (art, width, placeholders) once."""

    def __init__(self, folder):
        self.folder, self.lock, self.done = folder, threading.Lock(), {}

    def png(self, art, width, placeholders=None):
        placeholders = placeholders or {}
        key = (art, width, tuple(sorted(placeholders.items())))
        with self.lock:
            if key in self.done:
                return self.done[key]
            path = os.path.join(self.folder, f"art{len(self.done)}.png")
            self.done[key] = path
            with open(os.path.join(ART, art), encoding="utf-8") as f:
                svg = f.read()
            for name, value in placeholders.items():
                svg = svg.replace(f"#{name}#", value)
            if "#COLOR#" in svg or "#N#" in svg or "#SHAPE#" in svg:
                raise RuntimeError(f"{art}: a placeholder was left unfilled")
            source = path[:-4] + ".svg"
            with open(source, "w", encoding="utf-8") as f:
                f.write(svg)
            run(["rsvg-convert", "-w", str(width), source, "-o", path])
            return path


def speak(who, text, path):
    run(["espeak-ng", *VOICES[who], "-w", path, text])


def read_pcm(path):
    with wave.open(path, "rb") as w:
        if w.getframerate() != SPEECH_RATE or w.getnchannels() != 1 or w.getsampwidth() != 2:
            raise RuntimeError(f"{path}: unexpected speech format")
        return w.readframes(w.getnframes())


def silence(seconds):
    return b"\0\0" * int(round(seconds * SPEECH_RATE))


LEAD, GAP, TAIL = 0.5, 0.3, 0.9


def build_narration(movie, work):
    """Speaks every slide; returns the slides' durations and writes the narration track."""
    pcm, durations = bytearray(), []
    for s, slide in enumerate(movie.slides):
        part = bytearray(silence(LEAD))
        for i, (who, text) in enumerate(slide.say):
            path = os.path.join(work, f"say{s}_{i}.wav")
            speak(who, text, path)
            if i:
                part += silence(GAP)
            part += read_pcm(path)
        length = len(part) / 2 / SPEECH_RATE + TAIL if slide.say else 0.0
        duration = math.ceil(max(slide.min_dur, length) * FPS) / FPS
        part += silence(duration - len(part) / 2 / SPEECH_RATE)
        pcm += part[: int(round(duration * SPEECH_RATE)) * 2]
        durations.append(duration)
    path = os.path.join(work, "narration.wav")
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(SPEECH_RATE)
        w.writeframes(bytes(pcm))
    return durations, path


def note_freq(semitones):
    return 261.63 * 2 ** (semitones / 12)


def build_music(tune, total, work):
    path = os.path.join(work, "music.wav")
    if tune == "logo":
        # The logo's jingle: a quick rising arpeggio and a bright, ringing chord.
        notes = os.path.join(work, "jingle.wav")
        args = ["sox", "-R", "-n", "-r", str(SPEECH_RATE), "-c", "1", notes]
        for semis in (12, 16, 19, 24):
            args += ["synth", "0.14", "pluck", f"{note_freq(semis):.2f}", ":"]
        args += ["synth", "2.4", "pluck", f"{note_freq(24):.2f}", "pluck", f"{note_freq(28):.2f}",
                 "pluck", f"{note_freq(31):.2f}", "remix", "-"]
        run(args)
        run(["sox", "-R", notes, path, "pad", "0.3", "2", "trim", "0", f"{total:.3f}", "gain", "-n", "-3",
             "fade", "t", "0", f"{total:.3f}", "0.4"])
        return path, 1.0
    wave_kind, bpm, notes = TUNES[tune]
    beat = 60.0 / bpm
    args = ["sox", "-R", "-n", "-r", str(SPEECH_RATE), "-c", "1", os.path.join(work, "bar.wav")]
    for i, (semis, beats) in enumerate(notes):
        if i:
            args.append(":")
        if semis is None:
            args += ["synth", f"{beats * beat:.4f}", "sine", "1", "vol", "0"]
        else:
            args += ["synth", f"{beats * beat:.4f}", wave_kind, f"{note_freq(semis):.2f}", "fade", "q", "0.01",
                     f"{beats * beat:.4f}", f"{beats * beat * 0.5:.4f}"]
    run(args)
    bar_len = sum(b for _, b in notes) * beat
    repeats = int(total / bar_len) + 1
    run(["sox", "-R", os.path.join(work, "bar.wav"), path, "repeat", str(repeats), "trim", "0", f"{total:.3f}",
         "gain", "-n", "-3", "fade", "t", "0.3", f"{total:.3f}", "0.8"])
    # Under a voice the tune stays quiet; the praise's fanfare may be a little louder.
    return path, 0.16 if tune != "good" else 0.22


def build_audio(movie, work):
    durations, narration = build_narration(movie, work)
    total = sum(durations)
    music, music_volume = build_music(movie.tune, total, work)
    mix = os.path.join(work, "mix.wav")
    if any(s.say for s in movie.slides):
        run(["sox", "-R", "-m", "-v", "1.0", narration, "-v", str(music_volume), music, "-r", "44100", "-c", "1", mix,
             "trim", "0", f"{total:.3f}"])
    else:
        run(["sox", "-R", music, "-r", "44100", "-c", "1", mix])
    return durations, mix


def ease_in(kind, x, y, d):
    """Offsets (dx, dy) as expressions of t: an entrance that settles at the item's place."""
    p = f"clip((t-{d})/0.8,0,1)"
    s = f"max(t-{d},0)"
    if kind == "left":
        return f"-({x}+w)*pow(1-{p},3)", "0"
    if kind == "right":
        return f"({W}-{x}+w)*pow(1-{p},3)", "0"
    if kind == "top":
        return "0", f"-({y}+h)*pow(1-{p},3)"
    if kind == "bottom":
        return "0", f"({H}-{y}+h)*pow(1-{p},3)"
    if kind == "drop":
        return "0", f"-({y}+h)*abs(cos(5*{s}))*exp(-3*{s})"
    if kind is None:
        return "0", "0"
    raise ValueError(kind)


def loop_motion(kind, phase):
    if kind == "bob":
        return "0", f"14*sin(2*PI*(0.6*t+{phase}))"
    if kind == "hop":
        return "0", f"-36*abs(sin(PI*(1.4*t+{phase})))"
    if kind == "sway":
        return f"24*sin(2*PI*(0.5*t+{phase}))", "0"
    if kind is None:
        return "0", "0"
    raise ValueError(kind)


def item_position(item):
    x, y = item.x, item.y
    ex, ey = ease_in(item.enter, x, y, item.d)
    lx, ly = loop_motion(item.loop, item.phase)
    mx, my = "0", "0"
    if item.move:
        x1, y1, secs = item.move
        p = f"clip((t-{item.d})/{secs},0,1)"
        mx, my = f"({x1 - x})*{p}", f"({y1 - y})*{p}"
    return f"{x}-w/2+({ex})+({lx})+({mx})", f"{y}-h/2+({ey})+({ly})+({my})"


def text_filter(t, font, textfile):
    x = f"{t.x}-text_w/2" if t.x is not None else "(w-text_w)/2"
    if t.anim == "drop":
        s = f"max(t-{t.d},0)"
        y = f"{t.y}-({t.y}+text_h+40)*abs(cos(5*{s}))*exp(-3*{s})"
        alpha = "1"
    else:
        y = str(t.y)
        alpha = f"clip((t-{t.d})/0.4,0,1)"
    border = max(4, t.size // 14)
    return (f"drawtext=fontfile='{font}':textfile='{textfile}':expansion=none:fontsize={t.size}:fontcolor={t.color}:"
            f"borderw={border}:bordercolor={INK}:shadowx=0:shadowy={border}:shadowcolor={INK}@0.5:"
            f"x='{x}':y='{y}':alpha='{alpha}':enable='gte(t,{t.d})'")


def render(movie, raster, font, root_work):
    work = os.path.join(root_work, movie.name)
    os.makedirs(work)
    durations, mix = build_audio(movie, work)
    inputs, chains, labels = [], [], []
    for s, (slide, dur) in enumerate(zip(movie.slides, durations)):
        def add_input(png):
            inputs.extend(["-loop", "1", "-framerate", str(FPS), "-t", f"{dur:.4f}", "-i", png])
            return len(inputs) // 8 - 1

        bg = add_input(raster.png(slide.bg, W))
        chain = [f"[{bg}:v]format=rgb24"]
        for (x, y, size) in slide.squares:
            chain.append(f",drawbox=x={x - size // 2}:y={y - size // 2}:w={size}:h={size}:color={INK}:t=fill"
                         f",drawbox=x={x - size // 2 + 7}:y={y - size // 2 + 7}:w={size - 14}:h={size - 14}:color=#fff3a0:t=fill")
        current = f"s{s}b"
        chains.append("".join(chain) + f"[{current}]")
        for i, item in enumerate(slide.items):
            src = add_input(raster.png(item.art, item.w, item.placeholders))
            pre = [f"[{src}:v]format=rgba"]
            if item.crop == "left":
                pre.append(",crop=iw/2:ih:0:0")
            elif item.crop == "right":
                pre.append(",crop=iw/2:ih:iw/2:0")
            if item.spin:
                pre.append(f",rotate=a='{item.spin}*max(t-{item.d},0)':c=none:ow='hypot(iw,ih)':oh=ow")
            chains.append("".join(pre) + f"[s{s}i{i}]")
            x, y = item_position(item)
            shown_from = max(item.d if item.enter else 0.0, item.appear)
            enable = f":enable='gte(t,{shown_from})'" if shown_from > 0 else ""
            nxt = f"s{s}o{i}"
            chains.append(f"[{current}][s{s}i{i}]overlay=x='{x}':y='{y}':format=auto{enable}[{nxt}]")
            current = nxt
        post = []
        for j, t in enumerate(slide.texts):
            textfile = os.path.join(work, f"text{s}_{j}.txt")
            with open(textfile, "w", encoding="utf-8") as f:
                f.write(t.text)
            post.append(text_filter(t, font, textfile))
        fade_color = "white" if len(movie.slides) > 1 else "black"
        if slide.fade_in:
            post.append(f"fade=t=in:st=0:d={FADE}:color={fade_color if s else 'black'}")
        last = s == len(movie.slides) - 1
        post.append(f"fade=t=out:st={dur - FADE:.4f}:d={FADE}:color={'black' if last else fade_color}")
        post.append("format=yuv420p,setsar=1")
        chains.append(f"[{current}]" + ",".join(post) + f"[v{s}]")
        labels.append(f"[v{s}]")
    chains.append("".join(labels) + f"concat=n={len(labels)}:v=1:a=0[v]")
    script = os.path.join(work, "graph.txt")
    with open(script, "w", encoding="utf-8") as f:
        f.write(";\n".join(chains))
    audio_index = len(inputs) // 8
    # Encoded beside the target and renamed, so a failed run never leaves half a movie behind.
    out = os.path.join(OUT, movie.name + ".mp4")
    partial = os.path.join(OUT, "." + movie.name + ".partial.mp4")
    run(["ffmpeg", "-nostdin", "-v", "error", "-y", *inputs, "-i", mix,
         "-filter_complex_script", script, "-map", "[v]", "-map", f"{audio_index}:a",
         "-c:v", "libx264", "-preset", "medium", "-tune", "animation", "-crf", "30", "-pix_fmt", "yuv420p",
         "-profile:v", "high", "-r", str(FPS), "-g", str(FPS * 4), "-threads", str(X264_THREADS),
         "-c:a", "aac", "-b:a", "64k", "-ac", "1", "-ar", "44100",
         "-fflags", "+bitexact", "-flags:v", "+bitexact", "-flags:a", "+bitexact", "-map_metadata", "-1",
         "-movflags", "+faststart", "-shortest", partial])
    os.replace(partial, out)
    return movie.name, sum(durations), os.path.getsize(out)


def main(argv):
    check_tools()
    font = find_font()
    movies = all_movies()
    if argv:
        unknown = set(argv) - {m.name for m in movies}
        if unknown:
            fail("unknown movie(s): " + ", ".join(sorted(unknown)))
        movies = [m for m in movies if m.name in argv]
    os.makedirs(OUT, exist_ok=True)
    work = tempfile.mkdtemp(prefix="movies.")
    try:
        raster = Rasteriser(work)
        workers = max(1, (os.cpu_count() or 2) // 2)
        with concurrent.futures.ThreadPoolExecutor(workers) as pool:
            results = list(pool.map(lambda m: render(m, raster, font, work), movies))
    finally:
        shutil.rmtree(work, ignore_errors=True)
    total_size = 0
    for name, seconds, size in results:
        total_size += size
        print(f"{name + '.mp4':16} {seconds:6.2f} s {size / 1024:8.1f} KiB")
    print(f"{len(results)} movies, {total_size / 1024 / 1024:.2f} MiB")


if __name__ == "__main__":
    main(sys.argv[1:])
