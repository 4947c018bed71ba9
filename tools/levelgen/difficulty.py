#!/usr/bin/env python3
"""Writes each shipped level's difficulty from its place in levelSettings.levels.

The difficulty is one line, the last field of assets/levels/<name>.json; everything else in the file stays byte
for byte. Running it again gives the same files, so it can follow any reordering of the list:

    python3 tools/levelgen/difficulty.py            # write the files
    python3 tools/levelgen/difficulty.py --check    # exit 1 if a file is not what the list says
    python3 tools/levelgen/difficulty.py --print    # the table of values, one level a line

The curve: the first levels play by the authored hammer settings (no field at all); from there the bar fills
faster, the perfect power sits higher and its window narrows, steadily to the last level. Twists come in one at a
time every five or six levels, each on a level a little gentler than its neighbours, and come back mixed later.
"""
import json
import os
import re
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
SETTINGS = os.path.join(ROOT, "assets", "settings", "GameSettings.json")
LEVELS = os.path.join(ROOT, "assets", "levels")

# The authored hammer settings the curve starts from (hammerSettings in GameSettings.json).
BASE_CHARGE, BASE_PERFECT, BASE_WIDTH = 1.1, 0.5, 0.16
# The last level's values.
LAST_CHARGE, LAST_PERFECT, LAST_WIDTH = 0.75, 0.60, 0.09
# Bends the ramp: above 1 it climbs slowly at first and steeply into the last third.
RAMP = 1.4
# Levels (1-based) played as authored.
PLAIN_LEVELS = 4
# Where each twist comes in, in this order.
INTRODUCED = (("swingingBar", 7), ("smallNails", 12), ("driftingWindow", 18), ("hardwood", 24))
# How much gentler the bar is on a level that brings a new twist.
INTRO_EASE = 0.06


def strip_comments(text):
    """The settings allow // and /* */ comments and trailing commas; json does not."""
    text = re.sub(r"/\*.*?\*/", "", text, flags=re.S)
    text = re.sub(r"(?m)^\s*//.*$", "", text)
    return re.sub(r",(\s*[}\]])", r"\1", text)


def level_list():
    with open(SETTINGS, encoding="utf-8") as f:
        return json.loads(strip_comments(f.read()))["levelSettings"]["levels"]


def twist_at(level):
    """The twist of a level number: its introduction, else the introduced ones and none in turn."""
    for name, at in INTRODUCED:
        if level == at:
            return name
    known = [name for name, at in INTRODUCED if at < level]
    if not known:
        return None
    # Some plain levels between the twisted ones until every twist is known; none after.
    pool = known if len(known) == len(INTRODUCED) else known + [None]
    return pool[level % len(pool)]


def difficulty_at(level, count):
    """The difficulty object of level number `level` of `count`, or None for an authored level."""
    if level <= PLAIN_LEVELS:
        return None
    x = ((level - PLAIN_LEVELS) / max(1, count - PLAIN_LEVELS)) ** RAMP
    charge = BASE_CHARGE + (LAST_CHARGE - BASE_CHARGE) * x
    perfect = BASE_PERFECT + (LAST_PERFECT - BASE_PERFECT) * x
    width = BASE_WIDTH + (LAST_WIDTH - BASE_WIDTH) * x
    twist = twist_at(level)
    if any(at == level for _, at in INTRODUCED):
        charge += INTRO_EASE
    d = {"chargeTime": round(charge, 3), "perfectPower": round(perfect, 3), "perfectWidth": round(width, 3)}
    if twist:
        d["twist"] = twist
    return d


def line_of(d):
    return '"difficulty": ' + json.dumps(d, separators=(", ", ": "))


# A difficulty line this script wrote: the last field, on one line, before the closing brace.
EXISTING = re.compile(r',\n  "difficulty": \{[^\n]*\}(?=\n\}\s*$)')


def rewritten(text, d):
    text = EXISTING.sub("", text)
    if d is None:
        return text
    end = text.rstrip()
    if not end.endswith("}"):
        raise ValueError("the file does not end with its closing brace")
    body = end[:-1].rstrip()
    return body + ",\n  " + line_of(d) + "\n}" + text[len(end):]


def main(argv):
    check = "--check" in argv
    names = level_list()
    changed = []
    for i, name in enumerate(names):
        level = i + 1
        d = difficulty_at(level, len(names))
        if "--print" in argv:
            print(f"{level:3} {name:16} {json.dumps(d) if d else 'authored'}")
            continue
        path = os.path.join(LEVELS, name + ".json")
        with open(path, encoding="utf-8", newline="") as f:
            text = f.read()
        new = rewritten(text, d)
        if new == text:
            continue
        changed.append(name)
        if not check:
            tmp = path + ".tmp"
            with open(tmp, "w", encoding="utf-8", newline="") as f:
                f.write(new)
            os.replace(tmp, path)
    if check and changed:
        print("not as the list says: " + ", ".join(changed))
        return 1
    if not check and "--print" not in argv:
        print(f"{len(changed)} of {len(names)} level files written")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
