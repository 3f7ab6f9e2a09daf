#!/usr/bin/env python3
"""Makes the virtual book: twenty illustrated pages about the four chapters, as ten spreads.

Every page is drawn from the movies' own drawings (tools/movies/art): a title band, a picture of two things
over the chapter's background, a short text in large letters and two cards at the bottom that show the two
things small (the hot zones of the book scene lie over them). Each thing also has a detail image of its own,
"<page>_1" and "<page>_2", and each spread a page-metadata file whose clickable areas lie over the things in
the picture and are keyed by the detail images they open.

Output (committed; run this only to change it):
  src/App/Content/Art/book/<left>-<right>.svg      the spreads (0-1 ... 18-19)
  src/App/Content/Art/book/<page>_<k>.svg          the detail images
  src/App/Content/Resources/book/Page<left>.json   the clickable areas of each spread

Needs: python3 (standard library only). The SVG is rasterised by the product at the size it is shown.
"""

import html
import json
import os
import re
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "movies"))
import content_plan  # noqa: E402  (tools/content_plan.py: the product's content plan)
from make_movies import ART, INK, ROOT, SHAPES  # noqa: E402

CHAPTER_TITLES = content_plan.chapter_titles(content_plan.load())

ART_OUT = os.path.join(ROOT, "src", "App", "Content", "Art", "book")
METADATA_OUT = os.path.join(ROOT, "src", "App", "Content", "Resources", "book")

# A spread is two pages of PAGE_W x PAGE_H pixels at the art's 100 pixels a world unit; the book scene shows it
# at that size, centred at (0, SPREAD_Y) in world units.
PAGE_W, PAGE_H = 710, 800
SPREAD_Y = -0.2
DETAIL_W, DETAIL_H = 800, 600
PAPER = "#fffaf0"
FONT = 'font-family="Liberation Sans, DejaVu Sans, sans-serif" font-weight="bold"'

# Where the two things of a page sit in its picture (centre x, centre y, largest width, largest height).
SUBJECT_SLOTS = [(200, 340, 250, 300), (510, 340, 250, 300)]
# The two cards at the bottom of a page (left x, top y, width, height): the book scene's hot zones lie over them.
CARD_SLOTS = [(95, 645, 200, 125), (415, 645, 200, 125)]
PANEL = (40, 140, 630, 380)

PINK, ORANGE, BLUE, GREEN, CANDY, PURPLE = "#ff5c9a", "#ff8a3d", "#3d6fd1", "#2fbf71", "#e53935", "#9c6ade"


def thing(art, caption, **fills):
    return {"art": art, "caption": caption, "fills": fills}


# Each page: title, background (None: the contents' list), band colour, text, and its two things.
PAGES = [
    ("Cartea mea", "bg_sunny.svg", PINK, "Hai să citim împreună!", thing("girl.svg", "Ana"), thing("boy.svg", "Ionuț")),
    ("Cuprins", None, PINK, "Alege un capitol!", thing("star.svg", "O stea", COLOR="#ffd93b"),
     thing("note.svg", "Un bilețel")),
    (CHAPTER_TITLES[1], "bg_sunny.svg", ORANGE, "Unu, doi, trei!", thing("number.svg", "Numărul unu", N="1", COLOR="#ff8a3d"),
     thing("number.svg", "Numărul doi", N="2", COLOR="#4fc3f7")),
    ("Numărăm", "bg_sunny.svg", ORANGE, "Un buștean și un trei", thing("log.svg", "Un buștean"),
     thing("number.svg", "Numărul trei", N="3", COLOR="#2fbf71")),
    ("Culori", "bg_sunny.svg", ORANGE, "Roșu și albastru", thing("blob.svg", "Roșu", COLOR="#e53935"),
     thing("blob.svg", "Albastru", COLOR="#3d6fd1")),
    ("Forme", "bg_sunny.svg", ORANGE, "Cercul și steaua", thing("road_tile.svg", "Un cerc", SHAPE=SHAPES["circle"], COLOR="#ff5c9a"),
     thing("star.svg", "O stea galbenă", COLOR="#ffd93b")),
    (CHAPTER_TITLES[2], "bg_winter.svg", BLUE, "Brăduțul e gata!", thing("tree.svg", "Brăduțul"), thing("santa.svg", "Moș Crăciun")),
    ("Moș Crăciun", "bg_winter.svg", BLUE, "Cadouri pentru toți", thing("sleigh.svg", "Sania"), thing("gift.svg", "Un cadou")),
    ("Zăpadă", "bg_winter.svg", BLUE, "Cizme calde de iarnă", thing("boot.svg", "Cizma"), thing("star.svg", "O steluță", COLOR="#ffffff")),
    ("Globuri", "bg_winter.svg", BLUE, "Globuri în brad", thing("ball.svg", "Globul roșu", COLOR="#e53935"), thing("house.svg", "Căsuța")),
    (CHAPTER_TITLES[3], "bg_road.svg", GREEN, "Mașina și autobuzul", thing("car.svg", "Mașina", COLOR="#e53935"),
     thing("bus.svg", "Autobuzul")),
    ("Semaforul", "bg_road.svg", GREEN, "Roșu: stai! Verde: treci!", thing("light_red.svg", "Roșu: stai!"),
     thing("light_green.svg", "Verde: treci!")),
    ("Ajutoare", "bg_road.svg", GREEN, "Salvarea și pompierii", thing("ambulance.svg", "Salvarea"),
     thing("firetruck.svg", "Pompierii")),
    ("Trecerea", "bg_road.svg", GREEN, "Trecem pe zebră", thing("crossing.svg", "Trecerea de pietoni"), thing("police.svg", "Poliția")),
    (CHAPTER_TITLES[4], "bg_kitchen.svg", CANDY, "Bomboane colorate", thing("candy.svg", "O bomboană", COLOR="#ff5c9a"),
     thing("lollipop.svg", "Acadeaua", COLOR="#ffd93b")),
    ("Prăjituri", "bg_kitchen.svg", CANDY, "Biscuiți și lapte", thing("cookie.svg", "Biscuitul"), thing("jug.svg", "Cana cu lapte")),
    ("Tradiții", "bg_kitchen.svg", CANDY, "Ouă încondeiate", thing("egg.svg", "Oul încondeiat"), thing("chest.svg", "Lada de zestre")),
    ("În bucătărie", "bg_kitchen.svg", CANDY, "Lingura și lădița", thing("spoon.svg", "Lingura de lemn"), thing("crate.svg", "Lădița")),
    ("Bravo!", "bg_sunny.svg", PURPLE, "Ai citit toată cartea!", thing("girl.svg", "Ana"), thing("star.svg", "O stea pentru tine", COLOR="#ffc21a")),
    ("Sfârșit", "bg_sunny.svg", PURPLE, "La revedere!", thing("boy.svg", "Ionuț"), thing("heart.svg", "Cu drag")),
]
# The first page of each chapter, for the chapter buttons and the contents.
CHAPTER_PAGES = [2, 6, 10, 14]

_SVG_OPEN = re.compile(r"<svg\b[^>]*>", re.S)


def art(name, fills):
    """The drawing's inner markup with its placeholders filled, and its size."""
    with open(os.path.join(ART, name), encoding="utf-8") as f:
        svg = f.read()
    for key, value in fills.items():
        svg = svg.replace(f"#{key}#", value)
    if re.search(r"#(COLOR|N|SHAPE)#", svg):
        raise RuntimeError(f"{name}: a placeholder was left unfilled")
    head = _SVG_OPEN.search(svg)
    w = float(re.search(r'width="([\d.]+)"', head.group(0)).group(1))
    h = float(re.search(r'height="([\d.]+)"', head.group(0)).group(1))
    inner = svg[head.end():svg.rindex("</svg>")]
    return inner, w, h


def placed(name, fills, cx, cy, max_w, max_h):
    """The drawing fitted into max_w x max_h around (cx, cy): its markup and its box (x, y, w, h)."""
    inner, w, h = art(name, fills)
    s = min(max_w / w, max_h / h)
    x, y = cx - w * s / 2, cy - h * s / 2
    return f'<g transform="translate({x:.2f} {y:.2f}) scale({s:.4f})">{inner}</g>', (x, y, w * s, h * s)


def text(x, y, s, size, fill=INK, outline=None):
    stroke = f' stroke="{outline}" stroke-width="4" stroke-linejoin="round"' if outline else ""
    return f'<text x="{x}" y="{y}" text-anchor="middle" {FONT} font-size="{size}" fill="{fill}"{stroke}>{html.escape(s)}</text>'


def fitted_size(s, width, largest):
    # The font averages a little over half its size per letter.
    return min(largest, int(width / (0.58 * max(1, len(s)))))


def page(number, ox):
    """The markup of one page at x offset `ox`, and the boxes of its two things in the picture."""
    title, background, color, words, first, second = PAGES[number]
    parts = [f'<rect x="{ox + 10}" y="10" width="{PAGE_W - 20}" height="{PAGE_H - 20}" rx="28" fill="{PAPER}" stroke="{INK}" stroke-width="6"/>',
             f'<rect x="{ox + 40}" y="34" width="{PAGE_W - 80}" height="86" rx="22" fill="{color}" stroke="{INK}" stroke-width="5"/>']
    band_x = ox + PAGE_W / 2
    if number in CHAPTER_PAGES:
        chapter = CHAPTER_PAGES.index(number) + 1
        parts.append(f'<circle cx="{ox + 86}" cy="77" r="34" fill="#ffd93b" stroke="{INK}" stroke-width="5"/>')
        parts.append(text(ox + 86, 95, str(chapter), 48))
        band_x += 30
    parts.append(text(band_x, 96, title, fitted_size(title, PAGE_W - 200, 54), "#ffffff", INK))
    px, py, pw, ph = PANEL
    boxes = []
    if background is None:
        parts.append(f'<rect x="{ox + px}" y="{py}" width="{pw}" height="{ph}" rx="24" fill="#bfe9ff" stroke="{INK}" stroke-width="5"/>')
        for i, chapter in enumerate(CHAPTER_PAGES):
            y = py + 70 + i * 86
            parts.append(f'<rect x="{ox + px + 24}" y="{y - 46}" width="{pw - 48}" height="68" rx="18" fill="#ffffff" stroke="{INK}" stroke-width="4"/>')
            parts.append(text(ox + px + 70, y + 2, str(i + 1), 42))
            parts.append(f'<text x="{ox + px + 110}" y="{y}" {FONT} font-size="36" fill="{INK}">{html.escape(CHAPTER_TITLES[i + 1])}</text>')
            # Pages are numbered for the reader from 1.
            parts.append(text(ox + px + pw - 70, y + 2, str(chapter + 1), 40))
    else:
        inner, bw, bh = art(background, {})
        s = max(pw / bw, ph / bh)
        clip = f"panel{number}"
        parts.append(f'<clipPath id="{clip}"><rect x="{ox + px}" y="{py}" width="{pw}" height="{ph}" rx="24"/></clipPath>')
        parts.append(f'<g clip-path="url(#{clip})"><g transform="translate({ox + px + (pw - bw * s) / 2:.2f} {py + (ph - bh * s) / 2:.2f}) '
                     f'scale({s:.4f})">{inner}</g></g>')
        parts.append(f'<rect x="{ox + px}" y="{py}" width="{pw}" height="{ph}" rx="24" fill="none" stroke="{INK}" stroke-width="5"/>')
        for item, (cx, cy, mw, mh) in zip((first, second), SUBJECT_SLOTS):
            markup, box = placed(item["art"], item["fills"], ox + cx, cy, mw, mh)
            parts.append(markup)
            boxes.append(box)
    parts.append(text(ox + PAGE_W / 2, 600, words, fitted_size(words, PAGE_W - 90, 46)))
    for item, (cx, cy, cw, ch) in zip((first, second), CARD_SLOTS):
        parts.append(f'<rect x="{ox + cx}" y="{cy}" width="{cw}" height="{ch}" rx="18" fill="#ffffff" stroke="{INK}" stroke-width="5"/>')
        parts.append(placed(item["art"], item["fills"], ox + cx + cw / 2, cy + ch / 2, cw - 40, ch - 24)[0])
        # A small magnifier: this card opens a bigger picture.
        mx, my = ox + cx + cw - 18, cy + 18
        parts.append(f'<circle cx="{mx}" cy="{my}" r="16" fill="#ffd93b" stroke="{INK}" stroke-width="4"/>'
                     f'<circle cx="{mx - 2}" cy="{my - 2}" r="6" fill="none" stroke="{INK}" stroke-width="3"/>'
                     f'<path d="M{mx + 2} {my + 2} l6 6" stroke="{INK}" stroke-width="3" stroke-linecap="round"/>')
    return "".join(parts), boxes


def spread(left):
    w = 2 * PAGE_W
    left_markup, left_boxes = page(left, 0)
    right_markup, right_boxes = page(left + 1, PAGE_W)
    svg = (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{PAGE_H}" viewBox="0 0 {w} {PAGE_H}">'
           f'{left_markup}{right_markup}'
           f'<path d="M{PAGE_W} 24 V{PAGE_H - 24}" stroke="{INK}" stroke-width="4" opacity="0.35"/></svg>\n')
    return svg, left_boxes, right_boxes


def detail(number, k):
    item = PAGES[number][4 + k]
    color = PAGES[number][2]
    markup, _ = placed(item["art"], item["fills"], DETAIL_W / 2, 265, 560, 400)
    caption = item["caption"]
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{DETAIL_W}" height="{DETAIL_H}" viewBox="0 0 {DETAIL_W} {DETAIL_H}">'
            f'<rect x="8" y="8" width="{DETAIL_W - 16}" height="{DETAIL_H - 16}" rx="36" fill="{PAPER}" stroke="{INK}" stroke-width="8"/>'
            f'<rect x="40" y="40" width="{DETAIL_W - 80}" height="450" rx="28" fill="#bfe9ff" stroke="{INK}" stroke-width="5"/>'
            f'{markup}'
            f'<rect x="120" y="505" width="{DETAIL_W - 240}" height="70" rx="22" fill="{color}" stroke="{INK}" stroke-width="5"/>'
            f'{text(DETAIL_W / 2, 556, caption, fitted_size(caption, DETAIL_W - 280, 50), "#ffffff", INK)}</svg>\n')


def world_rect(box):
    """A box of the spread's picture (pixels from its top-left) as a rectangle in the book scene's world units."""
    x, y, w, h = box
    left = (x - PAGE_W) / 100
    bottom = SPREAD_Y + (PAGE_H / 2 - (y + h)) / 100
    r = {"x": round(left, 3), "y": round(bottom, 3), "width": round(w / 100, 3), "height": round(h / 100, 3)}
    r["position"] = {"x": round(left + w / 200, 3), "y": round(bottom + h / 200, 3), "z": 0}
    return r


def areas(left, left_boxes, right_boxes):
    """Two to four areas a spread, in a set order; each keyed by the detail image of the thing it covers."""
    candidates = [(left, 0, left_boxes), (left + 1, 0, right_boxes), (left, 1, left_boxes), (left + 1, 1, right_boxes)]
    found = [(p, k, boxes[k]) for p, k, boxes in candidates if k < len(boxes)]
    count = 2 + (left // 2) % 3
    return [{"Rect": world_rect(box), "Metadata": f"{p}_{k + 1}"} for p, k, box in found[:count]]


def chapter_rows():
    """The contents page's chapter rows as world rectangles of the spread that holds them, each with the page it opens."""
    contents = next(n for n, p in enumerate(PAGES) if p[1] is None)
    ox = (contents % 2) * PAGE_W
    px, py, pw, _ = PANEL
    rows = [{"Rect": world_rect((ox + px + 24, py + 24 + i * 86, pw - 48, 68)), "Page": page} for i, page in enumerate(CHAPTER_PAGES)]
    return {"Spread": contents - contents % 2, "Rows": rows}


def write(path, content):
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(content)


def main():
    os.makedirs(ART_OUT, exist_ok=True)
    os.makedirs(METADATA_OUT, exist_ok=True)
    # Only what this script makes is replaced: the book scene's buttons live beside the pages.
    for name in os.listdir(ART_OUT):
        if re.fullmatch(r"\d+(-\d+|_\d)\.svg", name):
            os.remove(os.path.join(ART_OUT, name))
    for left in range(0, len(PAGES), 2):
        svg, left_boxes, right_boxes = spread(left)
        write(os.path.join(ART_OUT, f"{left}-{left + 1}.svg"), svg)
        found = areas(left, left_boxes, right_boxes)
        if not 2 <= len(found) <= 4:
            raise RuntimeError(f"spread {left}-{left + 1} has {len(found)} areas")
        write(os.path.join(METADATA_OUT, f"Page{left}.json"), json.dumps({"Areas": found}, ensure_ascii=False, indent=2) + "\n")
    write(os.path.join(METADATA_OUT, "ChapterRows.json"), json.dumps(chapter_rows(), ensure_ascii=False, indent=2) + "\n")
    for number in range(len(PAGES)):
        for k in range(2):
            write(os.path.join(ART_OUT, f"{number}_{k + 1}.svg"), detail(number, k))
    print(f"make_book: {len(PAGES) // 2} spreads, {2 * len(PAGES)} details, {len(PAGES) // 2} metadata files")


if __name__ == "__main__":
    main()
