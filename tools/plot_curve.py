#!/usr/bin/env python3
"""Draws the difficulty curve as an SVG from the CSV the bench's --curve writes.

    python3 tools/plot_curve.py [docs/curve.csv] [docs/curve.svg]

One line per bot: the win rate of each level in play order, areas marked along the bottom. Plain Python, no packages.
"""
import csv
import sys

src = sys.argv[1] if len(sys.argv) > 1 else "docs/curve.csv"
dst = sys.argv[2] if len(sys.argv) > 2 else "docs/curve.svg"

rows = list(csv.DictReader(open(src, newline="")))


def order(level):
    area, number = level.split("-")
    return int(area) * 100 + int(number)


levels = sorted({r["level"] for r in rows}, key=order)
rates = {(r["level"], r["bot"]): float(r["win_rate"]) for r in rows}
bots = [("full", "#e8a33d", "full bot"), ("handicapped", "#4fb3c9", "handicapped bot")]

W, H = 800, 400
left, right, top, bottom = 60, 20, 40, 70
pw, ph = W - left - right, H - top - bottom


def x(i):
    return left + (pw * i / max(1, len(levels) - 1))


def y(rate):
    return top + ph * (1 - rate)


out = [f'<svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{H}" viewBox="0 0 {W} {H}" font-family="sans-serif" font-size="12">',
       f'<rect width="{W}" height="{H}" fill="#0c1620"/>',
       f'<text x="{W / 2}" y="22" fill="#e6e6e6" font-size="15" text-anchor="middle">Win rate per level</text>']
for p in range(0, 101, 25):
    yy = y(p / 100)
    out.append(f'<line x1="{left}" y1="{yy:.1f}" x2="{W - right}" y2="{yy:.1f}" stroke="#2a3a48" stroke-width="1"/>')
    out.append(f'<text x="{left - 8}" y="{yy + 4:.1f}" fill="#9fb0bf" text-anchor="end">{p} %</text>')
# Area bands and level names.
areas = sorted({lv.split("-")[0] for lv in levels}, key=int)
for a in areas:
    idx = [i for i, lv in enumerate(levels) if lv.split("-")[0] == a]
    x0, x1 = x(idx[0]), x(idx[-1])
    if int(a) % 2 == 1:
        out.append(f'<rect x="{x0 - pw / len(levels) / 2:.1f}" y="{top}" width="{x1 - x0 + pw / len(levels):.1f}" height="{ph}" fill="#ffffff" opacity="0.04"/>')
    out.append(f'<text x="{(x0 + x1) / 2:.1f}" y="{H - 18}" fill="#9fb0bf" text-anchor="middle">area {a}</text>')
for i, lv in enumerate(levels):
    out.append(f'<text x="{x(i):.1f}" y="{top + ph + 18}" fill="#c8d2db" text-anchor="middle">{lv}</text>')
for n, (bot, colour, label) in enumerate(bots):
    points = [(x(i), y(rates[(lv, bot)])) for i, lv in enumerate(levels) if (lv, bot) in rates]
    if not points:
        continue
    path = " ".join(f"{px:.1f},{py:.1f}" for px, py in points)
    out.append(f'<polyline points="{path}" fill="none" stroke="{colour}" stroke-width="2.5"/>')
    for px, py in points:
        out.append(f'<circle cx="{px:.1f}" cy="{py:.1f}" r="3.5" fill="{colour}"/>')
    lx = left + 20 + n * 170
    out.append(f'<line x1="{lx}" y1="{top + 12}" x2="{lx + 24}" y2="{top + 12}" stroke="{colour}" stroke-width="2.5"/>')
    out.append(f'<text x="{lx + 30}" y="{top + 16}" fill="#e6e6e6">{label}</text>')
out.append("</svg>")
open(dst, "w").write("\n".join(out) + "\n")
print(f"{dst}: {len(levels)} levels")
