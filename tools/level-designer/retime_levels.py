#!/usr/bin/env python3
"""Sets the time limits and the eased fillers of content/levels/levels.txt from the difficulty curve.

The curve is a win rate at a person's pace (the level lab's default: a tap a second, one slip in
ten) for every level: nearly every attempt wins on the first levels, about two in three by level
150, and Hard and Extreme levels lose clearly more often than the levels around them.

person_times.csv holds what the lab measured when time was no limit: for each level and seed, the
seconds the attempt took to win (empty when it did not win at all). A level's time limit is the
time by which the curve's share of those attempts had won, so the win rate follows the curve
whatever makes a level slow (buried goals, look-alike kinds, a pile that jams). A level without
measurements goes by its goal and filler counts instead. Eased variants keep about half of each
filler, so a stuck player digs through half as much in the same time.

Edit goals and fillers in levels.txt by hand, then run this to fit the time limits to them:
    tools/level-designer/retime_levels.py [levels.txt]
After changing a level's counts, measure it again: give every level of a scratch copy of the list
240 s, build it into a scratch assets folder and let the lab play it there, then record the run:
    TRIVO_ASSETS=/tmp/scratch/assets dotnet run -c Release --project tools/level-lab -- --seeds 20 --levels 44-47
    tools/level-designer/retime_levels.py --record level-lab-out/attempts.csv [more runs' attempts.csv]
(or delete the level's rows to go by the counts alone). Rebuild assets/bundle_levels afterwards
(see content/levels/README.md) and check the result with the lab.
"""
import math
import re
import sys
from pathlib import Path
from statistics import NormalDist

# Share of attempts a person wins on an untagged level, along the list.
WIN_RATE = [(1, 1.0), (10, 0.98), (20, 0.95), (30, 0.92), (60, 0.86), (90, 0.8), (120, 0.755), (150, 0.72)]
# How much less a Hard or Extreme level wins; the first peaks take half of it.
TAG_WIN_RATE = {"Hard": -0.25, "Extreme": -0.3}
TAG_SHARE = [(20, 0.5), (40, 1.0)]
# Headroom over the slowest measured win, as a share of it, when every attempt should win.
ALL_WIN_MARGIN = 0.15
# Levels without measurements: the person's seconds from the goal and filler counts, and their spread
# from one attempt to the next as a share of it.
PER_GOAL, PER_FILLER, BASE = 1.58, 0.17, -16.0
SPREAD = 0.22
# Never less than this (a gentle start), never more than the list allows. Hard and Extreme levels
# from level 40 on may go lower: more goal items instead would leave their eased variants no slack.
FLOOR = [(1, 180), (5, 150), (10, 120), (15, 90), (25, 50), (40, 40), (150, 40)]
PEAK_FLOOR, PEAK_FLOOR_FROM = 30, 40
LONGEST = 240
TIMES = Path(__file__).resolve().parent / "person_times.csv"

LINE = re.compile(r"^(\d+)(\s+)(\w+)(\s+)(\d+)s(\s+)(ease@\d+)?(\s*)\|(.*)\|(.*)$")


def lerp(table, i):
    for (a, va), (b, vb) in zip(table, table[1:]):
        if a <= i <= b:
            return va + (vb - va) * (i - a) / (b - a)
    return table[-1][1] if i > table[-1][0] else table[0][1]


def target_win_rate(level, tag):
    return min(1.0, lerp(WIN_RATE, level) + TAG_WIN_RATE.get(tag, 0.0) * lerp(TAG_SHARE, level))


def load_times(path):
    """{level: [seconds to win, or None for an attempt that did not win]}."""
    times = {}
    if path.exists():
        for row in path.read_text().split("\n")[1:]:
            if row.strip():
                level, _seed, seconds = row.split(",")
                times.setdefault(int(level), []).append(float(seconds) if seconds else None)
    return times


def measured_limit(rate, samples):
    """Seconds by which `rate` of the measured attempts had won: between the last attempt that should
    win and the first that should not, so those sitting either side of the line stay where they are.
    The measured seconds are whole seconds used, and an attempt wins when they are within the limit."""
    wins = sorted(s for s in samples if s is not None)
    n = len(samples)
    if not wins:
        return None
    # Time limit that lets exactly j of the n attempts win, for j = 0..n.
    def cut(j):
        if j <= 0:
            return wins[0] / 2
        if j >= len(wins):
            return wins[-1] * (1 + ALL_WIN_MARGIN)
        # An attempt that wins on the last second still wins: the limit stays a second short of the next.
        return (wins[j - 1] + wins[j] - 1) / 2
    k = min(rate * n, len(wins))
    j = int(k)
    seconds = cut(j) + (cut(j + 1) - cut(j)) * (k - j) if j < len(wins) else cut(j)
    return max(seconds, wins[j - 1] if 0 < j <= len(wins) else 0)


def counted_limit(rate, goals, fillers):
    predicted = max(goals + 0.1 * fillers + 2, PER_GOAL * goals + PER_FILLER * fillers + BASE)
    z = NormalDist().inv_cdf(min(rate, 0.995))
    return predicted * (1 + SPREAD * z)


def time_limit(level, tag, goals, fillers, samples=None):
    rate = target_win_rate(level, tag)
    seconds = measured_limit(rate, samples) if samples else None
    if seconds is None:
        seconds = counted_limit(rate, goals, fillers)
    floor = lerp(FLOOR, level)
    if tag in TAG_WIN_RATE and level >= PEAK_FLOOR_FROM:
        floor = PEAK_FLOOR
    # The floor in round numbers, as a player reads the clock on the gentle levels.
    return int(min(LONGEST, max(math.floor(seconds), round(floor / 5.0) * 5)))


def halved(count):
    """About half, in threes, at least three."""
    return max(3, (count // 2) // 3 * 3) if count > 3 else count


def retime(text, times):
    out = []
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
        seconds = time_limit(n, tag, goals, total, times.get(n))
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
    return "\n".join(out)


def record(runs, path, limit=LONGEST):
    """Merges lab runs at generous time (their attempts.csv) into person_times.csv; the levels they
    played replace what was there for them (give every run of a level at once, e.g. two seed ranges)."""
    rows = {}
    for attempts in runs:
        for line in attempts.read_text().split("\n")[1:]:
            if not line.strip():
                continue
            level, seed, won, _stars, left, _reason = line.split(",")
            rows[(int(level), int(seed))] = str(limit - int(left)) if won == "1" else ""
    kept = {}
    if path.exists():
        for line in path.read_text().split("\n")[1:]:
            if line.strip():
                level, seed, seconds = line.split(",")
                if int(level) not in {lv for lv, _ in rows}:
                    kept[(int(level), int(seed))] = seconds
    kept.update(rows)
    path.write_text("level,seed,seconds\n" + "".join(f"{lv},{s},{kept[(lv, s)]}\n" for lv, s in sorted(kept)))
    print(f"recorded {len(rows)} attempts into {path}")


if __name__ == "__main__":
    args = sys.argv[1:]
    if args[:1] == ["--record"]:
        record([Path(a) for a in args[1:]], TIMES)
        sys.exit(0)
    target = Path(args[0]) if args else Path(__file__).resolve().parents[2] / "content/levels/levels.txt"
    target.write_text(retime(target.read_text(), load_times(TIMES)))
    print(f"retimed {target}")
