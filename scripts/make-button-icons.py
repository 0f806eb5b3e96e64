#!/usr/bin/env python3
"""Draws the buttons' icons as white 96 x 96 PNG files with soft edges (standard library only); the game tints them.

Usage: make-button-icons.py [OUT_DIR]   (default: src/Zarvo.Game/Content/UI/Icons)
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pngfile import write_rgba  # noqa: E402

SIZE = 96
SAMPLES = 4


def png(path, alpha):
    write_rgba(path, [[(255, 255, 255, a) for a in row] for row in alpha])


def draw(inside):
    """inside(x, y) -> bool with x, y from -1 to 1 (y up); SAMPLES x SAMPLES samples per pixel give the edge's softness."""
    rows = []
    for py in range(SIZE):
        row = []
        for px in range(SIZE):
            hits = 0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    x = ((px + (sx + 0.5) / SAMPLES) / SIZE) * 2 - 1
                    y = 1 - ((py + (sy + 0.5) / SAMPLES) / SIZE) * 2
                    hits += inside(x, y)
            row.append(round(255 * hits / (SAMPLES * SAMPLES)))
        rows.append(row)
    return rows


def box(x, y, cx, cy, hw, hh, r=0.0):
    """Inside a rectangle of half sizes hw, hh centred at cx, cy, its corners rounded by r."""
    dx = max(abs(x - cx) - (hw - r), 0)
    dy = max(abs(y - cy) - (hh - r), 0)
    return abs(x - cx) <= hw and abs(y - cy) <= hh and dx * dx + dy * dy <= r * r


def disc(x, y, cx, cy, r):
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def segment(x, y, ax, ay, bx, by, w):
    """Within w of the segment from a to b (a stroke with round ends)."""
    vx, vy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy)))
    return math.hypot(x - (ax + t * vx), y - (ay + t * vy)) <= w


def triangle(x, y, a, b, c):
    def side(p, q):
        return (q[0] - p[0]) * (y - p[1]) - (q[1] - p[1]) * (x - p[0])
    s1, s2, s3 = side(a, b), side(b, c), side(c, a)
    return (s1 >= 0 and s2 >= 0 and s3 >= 0) or (s1 <= 0 and s2 <= 0 and s3 <= 0)


def play(x, y):
    return triangle(x, y, (-0.55, 0.75), (-0.55, -0.75), (0.8, 0.0))


def pause(x, y):
    return box(x, y, -0.33, 0, 0.2, 0.75, 0.08) or box(x, y, 0.33, 0, 0.2, 0.75, 0.08)


def close(x, y):
    return segment(x, y, -0.6, -0.6, 0.6, 0.6, 0.17) or segment(x, y, -0.6, 0.6, 0.6, -0.6, 0.17)


def gear(x, y):
    d = math.hypot(x, y)
    if d <= 0.28:
        return False
    if d <= 0.62:
        return True
    # Eight square teeth around the rim.
    angle = math.atan2(y, x) % (math.pi / 4) - math.pi / 8
    return d <= 0.9 and abs(d * math.sin(angle)) <= 0.15


def cart(x, y):
    basket = triangle(x, y, (-0.6, 0.45), (0.8, 0.45), (0.62, -0.2)) or triangle(x, y, (-0.6, 0.45), (0.62, -0.2), (-0.42, -0.2))
    handle = segment(x, y, -0.9, 0.7, -0.62, 0.6, 0.08) or segment(x, y, -0.62, 0.6, -0.38, -0.38, 0.08)
    rail = segment(x, y, -0.38, -0.38, 0.62, -0.38, 0.08)
    return basket or handle or rail or disc(x, y, -0.3, -0.66, 0.14) or disc(x, y, 0.5, -0.66, 0.14)


def pin(x, y):
    if disc(x, y, 0, 0.3, 0.2):
        return False
    return disc(x, y, 0, 0.3, 0.55) or triangle(x, y, (-0.48, 0.05), (0.48, 0.05), (0, -0.9))


def gift(x, y):
    ribbon = abs(x) <= 0.09
    body = box(x, y, 0, -0.32, 0.62, 0.5, 0.06) and not ribbon and not (abs(y + 0.32 - 0.5) < 0.0)
    lid = box(x, y, 0, 0.3, 0.78, 0.16, 0.06) and not ribbon
    gap = abs(y - 0.12) <= 0.04
    bow = segment(x, y, 0, 0.5, -0.35, 0.82, 0.1) or segment(x, y, 0, 0.5, 0.35, 0.82, 0.1)
    return ((body or lid) and not gap) or bow


def video(x, y):
    body = box(x, y, -0.2, 0, 0.6, 0.45, 0.14)
    lens = triangle(x, y, (0.48, 0.0), (0.9, 0.4), (0.9, -0.4))
    return body or lens


ICONS = {"play": play, "pause": pause, "close": close, "gear": gear, "cart": cart, "pin": pin, "gift": gift, "video": video}


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "src", "Zarvo.Game", "Content", "UI", "Icons")
    os.makedirs(out, exist_ok=True)
    for name, inside in ICONS.items():
        png(os.path.join(out, name + ".png"), draw(inside))
        print(os.path.join(out, name + ".png"))


if __name__ == "__main__":
    main()
