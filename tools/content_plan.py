#!/usr/bin/env python3
"""Reads the product's content plan (src/App/Content/Resources/contentPlan.json) for the content scripts.

As a module: load() gives the plan, chapter_titles(plan) the chapters' titles by number, voices(plan) every (voice name, text) it names, in the order the product
lists them. As a script: `content_plan.py voices [PLAN]` prints them as tab-separated lines for the shell.
"""

import json
import os
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PLAN = os.path.join(ROOT, "src", "App", "Content", "Resources", "contentPlan.json")


def load(path=PLAN):
    with open(path, encoding="utf-8") as f:
        return json.load(f)


def chapter_titles(plan):
    """Each chapter's title by its number, as the chapter buttons, the movies and the book show it."""
    return {c["number"]: c["title"] for c in plan["chapters"]}


def voices(plan):
    """The spoken clips: intro, song, book, then per chapter its name, its title and per game its name, goal and
    lesson title, then the screens' words. Must list what ContentPlan.Voices() lists in the product."""
    out = [(plan["intro"]["voice"], plan["intro"]["name"]), (plan["song"]["voice"], plan["song"]["name"]),
           (plan["book"]["voice"], plan["book"]["name"])]
    for chapter in plan["chapters"]:
        out.append((chapter["voice"], chapter["name"]))
        out.append((chapter["titleVoice"], chapter["title"]))
        for game in chapter["games"]:
            out.append((game["scene"], game["name"]))
            out.append((game["scene"] + "_instruction", game["instruction"]))
            out.append((game["lesson"]["movie"], game["lesson"]["title"]))
    out.extend((w["voice"], w["text"]) for w in plan["words"])
    return out


if __name__ == "__main__":
    if len(sys.argv) < 2 or sys.argv[1] != "voices":
        sys.exit("usage: content_plan.py voices [PLAN]")
    for name, text in voices(load(sys.argv[2] if len(sys.argv) > 2 else PLAN)):
        if "\t" in text or "\n" in text:
            sys.exit(f"content_plan: the line of {name} holds a tab or a new line")
        print(f"{name}\t{text}")
