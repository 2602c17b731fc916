#!/usr/bin/env python3
"""Sets areas 1 to 4's health and spirits needed along a steady fall of the handicapped bot's wins.

    python3 tools/fit_curve.py loosen            # levels 1-0 to 4-2: +3 boat, +3 lighthouse, one spirit fewer
    dotnet run -c Release --project bench/Tidelight.Bench -- --curve 40 /tmp/loose 1-0 1-1 ... 4-2
    python3 tools/fit_curve.py fit /tmp/loose/curve-runs.csv [--apply]   # or: restore

A run's play does not depend on the health or the spirits a win needs, only its end does: a run of the loosened levels
that was won with damage d to the boat would have been lost with a boat of d health or less, and one that rescued r
spirits lost with more than r needed. So one curve of the loosened levels tells what every tighter setting gives, and
`fit` picks for each level the setting nearest its place on a straight line from 88 % (1-0) to 28 % (4-3), keeping
the full bot at 60 % or more (75 % preferred), near the level's present values, and no level more than 12 points
easier than the one before. Without --apply it only prints; with it, it writes the files. `restore` puts the values
from before `loosen` back (kept in tools/.fit_curve_base.json meanwhile). Run the curve over every level afterwards:
it gives exactly the rates printed.
"""
import csv
import json
import os
import re
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
LEVELS_DIR = os.path.join(ROOT, "src", "Tidelight.Game", "content", "levels")
BASE = os.path.join(ROOT, "tools", ".fit_curve_base.json")
# The final level is left out: its ending (the boat's fall after the last cut-scene) counts as won, so the health left
# at a run's end says nothing about where a tighter setting would have ended it. Set it by running the curve on it.
LEVELS = [f"{a}-{l}" for a in range(1, 5) for l in range(4)][:-1]
LOOSE_BOAT, LOOSE_LIGHTHOUSE = 3, 3
HEALTH = re.compile(r'"health": \{ ?"boat": (\d+), "lighthouse": (\d+) ?\}')
MINIMUM = re.compile(r'"minimumSpirits": (\d+)')


def path(level):
    return os.path.join(LEVELS_DIR, level + ".json")


def read(level):
    text = open(path(level), encoding="utf-8").read()
    health, minimum = HEALTH.search(text), MINIMUM.search(text)
    if not health or not minimum:
        sys.exit(f"{path(level)}: no health or minimumSpirits line in the form this script edits")
    return int(health.group(1)), int(health.group(2)), int(minimum.group(1))


def write(level, boat, lighthouse, minimum):
    text = open(path(level), encoding="utf-8").read()
    text = HEALTH.sub(f'"health": {{"boat": {boat}, "lighthouse": {lighthouse}}}', text)
    text = MINIMUM.sub(f'"minimumSpirits": {minimum}', text)
    open(path(level), "w", encoding="utf-8").write(text)


def loose(values):
    boat, lighthouse, minimum = values
    return boat + LOOSE_BOAT, lighthouse + LOOSE_LIGHTHOUSE, max(1, minimum - 1)


def loosen():
    base = {level: read(level) for level in LEVELS}
    json.dump(base, open(BASE, "w"), indent=1)
    for level, values in base.items():
        write(level, *loose(values))
    print(f"loosened {len(base)} levels; their values are kept in {BASE}")


def fit(runs_file, apply):
    if not os.path.exists(BASE):
        sys.exit(f"no {BASE}: run 'loosen' (and the curve of the loosened levels) first")
    base = json.load(open(BASE))
    runs = list(csv.DictReader(open(runs_file, newline="")))
    picked, previous = {}, None
    for i, level in enumerate(LEVELS):
        target = 88 - i * (88 - 28) / len(LEVELS)
        b0, l0, m0 = base[level]
        gb, gl, gm = loose(base[level])
        by_bot = {bot: [r for r in runs if r["level"] == level and r["bot"] == bot] for bot in ("full", "handicapped")}
        if not all(by_bot.values()):
            sys.exit(f"{runs_file} has no runs of {level} for both bots")

        def rate(bot, boat, lighthouse, minimum):
            rs = by_bot[bot]
            won = sum(1 for r in rs if r["won"] == "1" and gb - int(r["boat_health"]) < boat
                      and gl - int(r["lighthouse_health"]) < lighthouse and int(r["rescued"]) >= minimum)
            return 100 * won / len(rs)

        best = None
        for boat in range(2, gb + 1):
            for lighthouse in range(2, gl + 1):
                for minimum in range(gm, gm + 3):
                    hand, full = rate("handicapped", boat, lighthouse, minimum), rate("full", boat, lighthouse, minimum)
                    if full < 60:
                        continue
                    cost = abs(hand - target) + max(0, 75 - full) * 0.5
                    cost += 0.8 * (abs(boat - b0) + abs(lighthouse - l0) + abs(minimum - m0))
                    if previous is not None and hand > previous + 12:
                        cost += 100
                    if best is None or cost < best[0]:
                        best = (cost, boat, lighthouse, minimum, hand, full)
        if best is None:
            sys.exit(f"{level}: no setting lets the full bot win 60 % of the runs")
        _, boat, lighthouse, minimum, hand, full = best
        previous = hand
        print(f"{level}: line {target:.0f} %  boat {boat} lighthouse {lighthouse} spirits {minimum} (was {b0}/{l0}/{m0})"
              f"  -> handicapped {hand:.0f} %, full {full:.0f} %")
        picked[level] = (boat, lighthouse, minimum)
    if apply:
        for level, values in picked.items():
            write(level, *values)
        os.remove(BASE)
        print("written")


if __name__ == "__main__":
    if len(sys.argv) >= 2 and sys.argv[1] == "loosen":
        loosen()
    elif len(sys.argv) >= 2 and sys.argv[1] == "restore" and os.path.exists(BASE):
        for level, values in json.load(open(BASE)).items():
            write(level, *values)
        os.remove(BASE)
        print("restored")
    elif len(sys.argv) >= 3 and sys.argv[1] == "fit":
        fit(sys.argv[2], "--apply" in sys.argv[3:])
    else:
        sys.exit(__doc__)
