#!/usr/bin/env python3
"""Drafts content/levels/levels.txt: the difficulty curve as numbers, the kinds drawn with a fixed seed.

The text file is the truth once written; hand edits there are expected. Re-run this only to start a
new draft of the whole list (it overwrites the file):   tools/level-designer/make_levels.py [out]
Then fit the time limits with retime_levels.py and rebuild assets/bundle_levels (see content/levels/README.md).
"""
import random
import sys
from pathlib import Path

LEVELS = 150
SEED = 20241223

KINDS = {
    "Fruit": ["apple", "pear", "orange", "banana", "cherries", "strawberry", "lemon", "grapes",
              "watermelon", "peach", "carrot", "mushroom", "eggplant", "avocado"],
    "Sweets": ["lollipop", "candy", "donut", "cupcake", "cookie", "icecream", "gumdrop", "candycane",
               "chocolate", "macaron"],
    "Toys": ["duck", "dice", "ball", "block", "top", "yoyo", "rocket", "star", "heart", "car"],
    "Tools": ["hammer", "wrench", "screwdriver", "brush", "key", "pencil", "nut", "bucket"],
    "Household": ["mug", "teapot", "bottle", "vase", "candle", "bell", "button", "plantpot"],
}
CATEGORY = {k: c for c, ks in KINDS.items() for k in ks}
ALL = [k for ks in KINDS.values() for k in ks]
TAGS = ["VeryEasy", "Easy", "Medium", "Hard", "Extreme"]


def lerp_table(table, i):
    """Piecewise-linear value at level i from (level, value) points."""
    for (a, va), (b, vb) in zip(table, table[1:]):
        if a <= i <= b:
            return va + (vb - va) * (i - a) / (b - a)
    return table[-1][1]


def round3(x):
    return max(0, int(round(x / 3.0)) * 3)


# The curve: items on the board, filler kinds, seconds per item, share of fillers that look like the goals.
ITEMS = [(1, 21), (2, 27), (3, 33), (5, 42), (10, 57), (20, 72), (30, 87), (50, 102), (80, 117), (120, 132), (150, 141)]
FILLER_KINDS = [(1, 2), (5, 3), (10, 4), (20, 5), (35, 6), (60, 7), (100, 8), (140, 9)]
SECONDS_PER_ITEM = [(2, 4.6), (10, 3.5), (30, 2.5), (60, 2.0), (100, 1.7), (150, 1.45)]
LOOK_ALIKE = [(1, 0.0), (10, 0.0), (30, 0.3), (80, 0.55), (150, 0.7)]


def kind_of_level(i):
    if i >= 10 and i % 10 == 0:
        return "peak"
    if i > 10 and i % 10 == 1:
        return "breather"
    return "normal"


def goal_kinds(i, role):
    if i <= 5:
        g = 1
    elif i < 20:
        g = 2 if i % 2 == 0 else 1
    elif i < 40:
        g = 3 if i % 3 == 0 else 2
    elif i < 80:
        g = 2 if i % 4 == 1 else 3
    else:
        g = 4 if i % 3 == 0 else 3
    if role == "peak" and i >= 20:
        g += 1
    if role == "breather":
        g -= 1
    return max(1, min(4, g))


def tag(i, role):
    if role == "peak":
        if i == 10:
            return "Easy"
        if i > 100:
            return "Extreme"
        return "Hard"
    if i <= 10:
        return "VeryEasy"
    if i <= 30:
        return "Easy"
    if i > 80 and i % 10 == 5:
        return "Hard"
    return "Medium"


class Picker:
    """Draws kinds, preferring those not seen for a while so the whole catalogue keeps coming back."""

    def __init__(self, rng):
        self.rng = rng
        self.last_used = {k: -100 for k in ALL}

    def pick(self, level, candidates, taken):
        pool = [k for k in candidates if k not in taken]
        weights = [min(30, level - self.last_used[k]) ** 2 + 1 for k in pool]
        k = self.rng.choices(pool, weights)[0]
        self.last_used[k] = level
        taken.add(k)
        return k


def split3(total, parts, rng, low):
    """total (a multiple of 3) in `parts` multiples of 3, each at least `low`, fairly even."""
    counts = [low] * parts
    left = total - low * parts
    while left > 0:
        j = rng.randrange(parts) if rng.random() < 0.5 else counts.index(min(counts))
        counts[j] += 3
        left -= 3
    return counts


def eased(counts, rng):
    """About a third fewer fillers, in steps of 3, never more of a kind; at least one step fewer."""
    out = list(counts)
    target = max(3, round3(sum(counts) * 0.32))
    removed = 0
    while removed < target:
        j = max(range(len(out)), key=lambda n: (out[n], rng.random()))
        if out[j] <= 3:
            break
        out[j] -= 3
        removed += 3
    if removed == 0:
        j = out.index(max(out))
        out[j] -= 3
    return out


def make():
    rng = random.Random(SEED)
    picker = Picker(rng)
    lines = []
    previous_goals = set()
    for i in range(1, LEVELS + 1):
        role = kind_of_level(i)
        if i == 1:
            # The guided first level: one goal kind, two fillers that look nothing like it, lots of time.
            lines.append((i, "VeryEasy", 240, None, [("apple", 9)], [("donut", [6]), ("duck", [6])]))
            previous_goals = {"apple"}
            continue
        items = lerp_table(ITEMS, i)
        seconds = lerp_table(SECONDS_PER_ITEM, i)
        fillers_n = int(round(lerp_table(FILLER_KINDS, i)))
        if role == "peak":
            items *= 1.12
            seconds *= 0.9
            fillers_n += 1
        elif role == "breather":
            items *= 0.88
            seconds *= 1.05
        t = tag(i, role)
        if t == "Extreme":
            seconds *= 0.95
        items = min(150, round3(items))
        g = goal_kinds(i, role)

        goal_share = lerp_table([(2, 0.42), (10, 0.32), (40, 0.27), (150, 0.25)], i)
        goal_total = max(6 * g, min(12 * g, round3(items * goal_share)))
        if g == 1:
            goal_total = max(9, goal_total)
        goal_counts = split3(goal_total, g, rng, 6 if g > 1 else 9)

        taken = set()
        # Goals change from one level to the next; a new level mixes categories.
        goal_cats = rng.sample(list(KINDS), g)
        goals = []
        for c in goal_cats:
            cands = [k for k in KINDS[c] if k not in previous_goals]
            goals.append(picker.pick(i, cands, taken))
        previous_goals = set(goals)

        look_alike = lerp_table(LOOK_ALIKE, i)
        fillers = []
        goal_categories = {CATEGORY[k] for k in goals}
        for _ in range(fillers_n):
            similar = rng.random() < look_alike
            cands = [k for k in ALL if (CATEGORY[k] in goal_categories) == similar and k not in taken]
            if not cands:
                cands = [k for k in ALL if k not in taken]
            fillers.append(picker.pick(i, cands, taken))

        filler_total = items - goal_total
        filler_total = max(3 * fillers_n, filler_total)
        counts = split3(filler_total, fillers_n, rng, 3 if i < 10 else 6)
        duration = int(min(240, max(120, round(seconds * (goal_total + filler_total) / 5.0) * 5)))
        tries = None
        filler_spec = [(k, [c]) for k, c in zip(fillers, counts)]
        if i >= 4:
            tries = 2 if t in ("Hard", "Extreme") else 3
            easy = eased(counts, rng)
            filler_spec = [(k, [c, e]) for k, c, e in zip(fillers, counts, easy)]
        lines.append((i, t, duration, tries, list(zip(goals, goal_counts)), filler_spec))
    return lines


def render(levels):
    out = [
        "# Trivo level list. One level a line:",
        "#   number  tag  seconds  [ease@tries]  |  goals: kind count, ...  |  fillers: kind count, ...",
        "# Goal counts are multiples of 3. On a level with ease@N the fillers give normal/eased counts; the",
        "# eased variant is played once the player has started the level N times without winning.",
        "# Every variant's fillers add up to a multiple of 3. Players past the end replay levels 30 to the last.",
        "# First drafted by tools/level-designer/make_levels.py, time limits fitted by retime_levels.py; edit this",
        "# file, then rebuild assets/bundle_levels.",
        "version 1",
        "",
    ]
    for i, t, duration, tries, goals, fillers in levels:
        head = f"{i:<4}{t:<9}{str(duration) + 's':<6}{('ease@' + str(tries)) if tries else '':<8}"
        g = ", ".join(f"{k} {c}" for k, c in goals)
        f = ", ".join(f"{k} {'/'.join(str(x) for x in cs)}" for k, cs in fillers) or "-"
        out.append(f"{head}| {g:<52}| {f}".rstrip())
        if i % 10 == 0:
            out.append("")
    return "\n".join(out).rstrip() + "\n"


if __name__ == "__main__":
    target = Path(sys.argv[1]) if len(sys.argv) > 1 else Path(__file__).resolve().parents[2] / "content/levels/levels.txt"
    target.write_text(render(make()))
    print(f"wrote {target}")
