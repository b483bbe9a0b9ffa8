#!/usr/bin/env python3
"""Sets the time limits and the eased fillers of content/levels/levels.txt from the difficulty curve.

The level lab (tools/level-lab) plays at a person's pace, a tap a second with one slip in ten.
At that pace the time a level takes grows with its goals (every goal item is a tap) and, more
loosely, with its fillers (the items dug through to reach the goals). This script predicts that
time for every level, half from the counts and half from person_times.csv (what the lab measured
for each level when time was no limit), then gives it a time limit a curve's worth of spread above
it: generous on the first levels, close to it by level 150, closer on the Hard and Extreme levels,
looser on the level after each peak. Eased variants keep about half of each filler, so a stuck
player digs through half as much in the same time.

Edit goals and fillers in levels.txt by hand, then run this to fit the time limits to them:
    tools/level-designer/retime_levels.py [levels.txt]
(after changing a level's counts a lot, measure it again with generous time and update its row of
person_times.csv, or delete the row to go by the counts alone)
and rebuild assets/bundle_levels (see content/levels/README.md). Check the result with the lab.
"""
import re
import sys
from pathlib import Path

# The person's pace: seconds a level takes from its goal and filler counts (fitted on the lab's runs).
PER_GOAL, PER_FILLER, BASE = 1.58, 0.17, -16.0
# Spread of that time from one attempt to the next, as a share of it.
SPREAD = 0.22
# How many spreads of headroom the time limit leaves, along the list.
HEADROOM = [(1, 2.6), (15, 2.3), (30, 1.9), (45, 1.6), (75, 1.15), (110, 0.85), (150, 0.6)]
TAG_HEADROOM = {"Hard": -1.0, "Extreme": -1.2}
AFTER_PEAK = 0.5
# Never less than this (a gentle start), never more than the list allows.
FLOOR = [(1, 180), (5, 150), (10, 120), (15, 90), (25, 50), (150, 40)]
LONGEST = 240

LINE = re.compile(r"^(\d+)(\s+)(\w+)(\s+)(\d+)s(\s+)(ease@\d+)?(\s*)\|(.*)\|(.*)$")


def lerp(table, i):
    for (a, va), (b, vb) in zip(table, table[1:]):
        if a <= i <= b:
            return va + (vb - va) * (i - a) / (b - a)
    return table[-1][1] if i > table[-1][0] else table[0][1]


def person_seconds(goals, fillers, measured=None):
    predicted = max(goals + 0.1 * fillers + 2, PER_GOAL * goals + PER_FILLER * fillers + BASE)
    return predicted if measured is None else (predicted + measured) / 2


def load_times(path):
    times = {}
    if path.exists():
        for row in path.read_text().split("\n")[1:]:
            if row.strip():
                level, seconds = row.split(",")
                times[int(level)] = float(seconds)
    return times


def time_limit(level, tag, after_peak, goals, fillers, measured=None):
    z = lerp(HEADROOM, level) + TAG_HEADROOM.get(tag, 0.0) + (AFTER_PEAK if after_peak else 0.0)
    seconds = person_seconds(goals, fillers, measured) * (1 + SPREAD * z)
    seconds = max(seconds, lerp(FLOOR, level))
    return int(min(LONGEST, round(seconds / 5.0) * 5))


def halved(count):
    """About half, in threes, at least three."""
    return max(3, (count // 2) // 3 * 3) if count > 3 else count


def retime(text, times):
    out, previous_tag = [], None
    for line in text.split("\n"):
        m = LINE.match(line)
        if not m:
            out.append(line)
            continue
        n, tag, goals_part, fillers_part = int(m.group(1)), m.group(3), m.group(9), m.group(10)
        goals = sum(int(g.split()[1]) for g in goals_part.split(",") if g.strip())
        fillers, eased = [], []
        for f in ([] if fillers_part.strip() == "-" else fillers_part.split(",")):
            kind, counts = f.split()
            normal = [int(c) for c in counts.split("/")]
            fillers.append((kind, normal))
        total = sum(c[0] for _, c in fillers)
        seconds = time_limit(n, tag, previous_tag in ("Hard", "Extreme"), goals, total, times.get(n))
        if m.group(7) and n >= 10:
            eased = [halved(c[0]) for _, c in fillers]
            while sum(eased) % 3:
                j = max(range(len(eased)), key=lambda k: eased[k])
                eased[j] -= 1
            fillers_part = " " + ", ".join(f"{k} {c[0]}/{e}" for (k, c), e in zip(fillers, eased))
        head = f"{m.group(1)}{m.group(2)}{tag}{m.group(4)}"
        rest = f"{seconds}s"
        # Keep the columns: the seconds field is six wide with its unit.
        out.append(f"{head}{rest:<6}{m.group(7) or '':<8}|{goals_part}|{fillers_part}".rstrip())
        previous_tag = tag
    return "\n".join(out)


if __name__ == "__main__":
    target = Path(sys.argv[1]) if len(sys.argv) > 1 else Path(__file__).resolve().parents[2] / "content/levels/levels.txt"
    times = load_times(Path(__file__).resolve().parent / "person_times.csv")
    target.write_text(retime(target.read_text(), times))
    print(f"retimed {target}")
