#!/usr/bin/env python3
"""Tells whether a 540 x 960 screenshot shows the expected screen, by the colours at a few landmarks of its layout.

Usage: screen_is.py FILE.png SCREEN[,SCREEN...]   with menu, fight, result, interstitial, settings, pause, gift, map
(exit 0 when it shows one of them, printing which; otherwise prints what it saw)
"""
import sys

from check_screenshot import read_png

PLAY_BLUE = (62, 124, 224)
QUIT_RED = (217, 72, 59)
OPPONENT_RED = (224, 69, 58)
CARD = (243, 238, 228)
INK = (30, 26, 22)
SAND = (217, 192, 140)

# Each screen: (landmark, (x, y) from the top left, colour, whether it must match or must not). A y given as a range
# matches where any pixel of that column stretch does (bars that the layout may move a little).
# The play button is sampled on its face left of its icon: its middle carries the icon and the text.
PLAY_FACE = (145, 680)
SCREENS = {
    # The opponent's bar shows with the level's own panel only, not behind the menu.
    # The settings button beside the play button, not dimmed: no card over the menu.
    "menu": [("play button", PLAY_FACE, PLAY_BLUE, True), ("no opponent's bar", (120, 88), OPPONENT_RED, False),
             ("settings button", (200, 790), SAND, True)],
    "fight": [("no play button", PLAY_FACE, PLAY_BLUE, False), ("player's bar", (120, (850, 950)), PLAY_BLUE, True),
              ("opponent's bar", (120, 88), OPPONENT_RED, True)],
    "interstitial": [("ad card", (270, 700), CARD, True), ("close button", (470, 195), INK, True)],
    "result": [("result card", (80, 550), CARD, True), ("no play button", PLAY_FACE, PLAY_BLUE, False)],
    "settings": [("sound button", (200, 350), PLAY_BLUE, True), ("back button", (200, 674), QUIT_RED, True)],
    # The daily gift's card (and the chest's, laid out the same) over the dimmed menu, its button where play is.
    "gift": [("gift card", (80, 400), CARD, True), ("take button", (270, 680), PLAY_BLUE, True),
             ("no settings button", (200, 790), SAND, False)],
    "map": [("map card", (270, 160), CARD, True), ("back button", (150, 810), QUIT_RED, True),
            ("play button", (390, 810), PLAY_BLUE, True)],
    "pause": [("resume button", (200, 330), PLAY_BLUE, True), ("quit button", (200, 570), QUIT_RED, True)],
}


def near(a, b, tolerance=40):
    return sum(abs(x - y) for x, y in zip(a, b)) <= tolerance


def main():
    path, screens = sys.argv[1], sys.argv[2].split(",")
    width, height, bpp, rows = read_png(path)
    report = []
    for screen in screens:
        misses = []
        for name, (x, y), colour, wanted in SCREENS[screen]:
            ys = range(y[0], y[1]) if isinstance(y, tuple) else [y]
            seen = [tuple(rows[yy][x * bpp:x * bpp + 3]) for yy in ys]
            if any(near(c, colour) for c in seen) != wanted:
                misses.append(f"{name} at {x},{y}: {seen[len(seen) // 2]}")
        if not misses:
            print(screen)
            return 0
        report.append(f"not the {screen}: " + "; ".join(misses))
    print(f"{path}: " + " / ".join(report))
    return 1


if __name__ == "__main__":
    sys.exit(main())
