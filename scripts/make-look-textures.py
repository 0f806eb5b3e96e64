#!/usr/bin/env python3
"""Writes the scene look's textures as PNG files (standard library only).

Usage: make-look-textures.py [OUT_DIR]   (default: src/Zarvo.Game/Content/Looks)
- lut_warm.png: a colour-grading lookup strip of 16 slices of 16 x 16 (blue picks the slice, red runs across a
  slice, green grows upward), graded warm with a gentle S-curve and a little more saturation.
- lut_cool.png: the same strip graded cool and soft, for an evening level.
- vignette.png: the frame's gradient along its width, opaque at the screen edge (left) to clear inside (right).
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pngfile import write_rgba_rows  # noqa: E402

N = 16


def png(path, width, height, rows):
    write_rgba_rows(path, width, height, rows)


def s_curve(x, amount):
    return x + amount * (x - x * x) * (2 * x - 1)


def grade_warm(r, g, b):
    r, g, b = (s_curve(c, 0.35) for c in (r, g, b))
    lum = 0.299 * r + 0.587 * g + 0.114 * b
    r, g, b = (lum + (c - lum) * 1.18 for c in (r, g, b))
    return r * 1.06 + 0.02, g * 1.01 + 0.01, b * 0.9


def grade_cool(r, g, b):
    r, g, b = (0.06 + c * 0.9 for c in (r, g, b))
    return r * 0.92, g * 0.98, b * 1.08 + 0.03


def lut(path, grade):
    rows = []
    for y in range(N):
        g = (N - 1 - y) / (N - 1)
        row = []
        for x in range(N * N):
            b = (x // N) / (N - 1)
            r = (x % N) / (N - 1)
            out = grade(r, g, b)
            row += [max(0, min(255, int(round(c * 255)))) for c in out] + [255]
        rows.append(row)
    png(path, N * N, N, rows)


def vignette(path, width=64, height=4):
    row = []
    for x in range(width):
        t = x / (width - 1)
        a = (1.0 - t) ** 1.8
        row += [255, 255, 255, int(round(255 * a))]
    png(path, width, height, [row] * height)


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "src", "Zarvo.Game", "Content", "Looks")
    os.makedirs(out, exist_ok=True)
    lut(os.path.join(out, "lut_warm.png"), grade_warm)
    lut(os.path.join(out, "lut_cool.png"), grade_cool)
    vignette(os.path.join(out, "vignette.png"))
    print(out)


if __name__ == "__main__":
    main()
