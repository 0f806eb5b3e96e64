#!/usr/bin/env python3
"""Draws the reward icons as 128 x 128 PNG files with soft edges (standard library only).

Usage: make-reward-icons.py [OUT_DIR]   (default: src/Zarvo.Game/Content/Rewards/Icons)
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pngfile import write_rgba  # noqa: E402

SIZE = 128


def png(path, pixels):
    write_rgba(path, pixels)


def draw(shade):
    """shade(x, y) -> (r, g, b, coverage) in 0..1 with x, y from -1 to 1 (y up); 4 x 4 samples per pixel."""
    rows = []
    for py in range(SIZE):
        row = []
        for px in range(SIZE):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(4):
                for sx in range(4):
                    x = ((px + (sx + 0.5) / 4) / SIZE) * 2 - 1
                    y = 1 - ((py + (sy + 0.5) / 4) / SIZE) * 2
                    r, g, b, a = shade(x, y)
                    acc[0] += r * a; acc[1] += g * a; acc[2] += b * a; acc[3] += a
            a = acc[3] / 16
            c = [acc[i] / acc[3] if acc[3] > 0 else 0 for i in range(3)]
            row.append(tuple(max(0, min(255, int(round(v * 255)))) for v in c + [a]))
        rows.append(row)
    return rows


def coin(x, y, scale=1.0):
    d = math.hypot(x, y) / scale
    if d > 0.86:
        return 0, 0, 0, 0
    light = 0.5 + 0.5 * (x * -0.5 + y * 0.7) / scale
    if d > 0.72:
        return 0.85 * light + 0.1, 0.6 * light + 0.05, 0.12, 1
    star = abs(x) / scale < 0.12 and abs(y) / scale < 0.4 or abs(y) / scale < 0.12 and abs(x) / scale < 0.4
    base = (1.0, 0.8, 0.25) if not star else (1.0, 0.93, 0.6)
    return base[0] * (0.8 + 0.25 * light), base[1] * (0.8 + 0.25 * light), base[2], 1


def coin_small(x, y):
    return coin(x, y, 0.75)


def crystal(x, y):
    # A gem: a kite whose four facets catch the light differently.
    if abs(x) / 0.62 + (abs(y - 0.25) / 0.55 if y > 0.25 else abs(y - 0.25) / 1.05) > 1:
        return 0, 0, 0, 0
    facet = (0 if x < 0 else 1) + (0 if y > 0.25 else 2)
    tone = [1.0, 0.78, 0.66, 0.5][facet]
    return 0.35 * tone + 0.15, 0.75 * tone + 0.15, 1.0 * tone, 1


def chest(x, y):
    if abs(x) > 0.82 or y < -0.62 or y > 0.56:
        return 0, 0, 0, 0
    if y > 0.18:
        # The lid's rounded top.
        if (y - 0.18) > 0.38 * math.sqrt(max(0.0, 1 - (x / 0.82) ** 2)):
            return 0, 0, 0, 0
    band = abs(x) < 0.1 or abs(y - 0.14) < 0.05
    if abs(x) < 0.13 and -0.1 < y < 0.1:
        return 1.0, 0.85, 0.3, 1
    if band:
        return 0.95, 0.72, 0.25, 1
    wood = 0.55 + 0.08 * math.sin(y * 40)
    return wood, wood * 0.58, wood * 0.3, 1


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "src", "Zarvo.Game", "Content", "Rewards", "Icons")
    os.makedirs(out, exist_ok=True)
    for name, shade in (("coin", coin), ("coin_small", coin_small), ("crystal", crystal), ("chest", chest)):
        png(os.path.join(out, name + ".png"), draw(shade))
    print(out)


if __name__ == "__main__":
    main()
