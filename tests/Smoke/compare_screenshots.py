#!/usr/bin/env python3
"""Fails when two screenshots show the same screen: fewer than MIN_SHARE of their pixels differ noticeably.

Usage: compare_screenshots.py BEFORE.png AFTER.png [MIN_SHARE]   (default 0.02, 2% of the pixels)
"""
import sys

from check_screenshot import read_png


def main():
    before, after = read_png(sys.argv[1]), read_png(sys.argv[2])
    share = float(sys.argv[3]) if len(sys.argv) > 3 else 0.02
    (w1, h1, b1, rows1), (w2, h2, b2, rows2) = before, after
    if (w1, h1) != (w2, h2):
        return 0
    differing = 0
    for r1, r2 in zip(rows1, rows2):
        for x1, x2 in zip(range(0, len(r1), b1), range(0, len(r2), b2)):
            if abs(r1[x1] - r2[x2]) + abs(r1[x1 + 1] - r2[x2 + 1]) + abs(r1[x1 + 2] - r2[x2 + 2]) > 24:
                differing += 1
    measured = differing / (w1 * h1)
    if measured < share:
        print(f"{sys.argv[2]}: only {measured:.1%} of the pixels differ from {sys.argv[1]}")
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
