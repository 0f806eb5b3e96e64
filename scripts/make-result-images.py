#!/usr/bin/env python3
"""Draws the result screen's coin, star, ray and countdown-ring images (our own, in the duel's warm sand-and-gold palette).

Plain Python (the PNG writer in pngfile.py), 4x4 supersampled for smooth edges. Writes PNGs into src/Zarvo.Game/Content/Images.
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pngfile import write_rgba_rows  # noqa: E402

OUT = os.path.join(os.path.dirname(__file__), "..", "src", "Zarvo.Game", "Content", "Images")
SS = 4


def png(path, w, h, pixels):
    write_rgba_rows(path, w, h, (pixels[y * w * 4:(y + 1) * w * 4] for y in range(h)))


def render(w, h, shade):
    """shade(x, y) in unit coordinates (-1..1) -> (r, g, b, a) floats 0..1 or None."""
    out = []
    for py in range(h):
        for px in range(w):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SS):
                for sx in range(SS):
                    x = ((px + (sx + 0.5) / SS) / w) * 2 - 1
                    y = ((py + (sy + 0.5) / SS) / h) * 2 - 1
                    c = shade(x, y)
                    if c:
                        a = c[3]
                        acc[0] += c[0] * a
                        acc[1] += c[1] * a
                        acc[2] += c[2] * a
                        acc[3] += a
            n = SS * SS
            a = acc[3] / n
            if a > 0:
                out += [int(255 * min(1, acc[i] / acc[3])) for i in range(3)] + [int(255 * a)]
            else:
                out += [0, 0, 0, 0]
    return out


def hexc(s, a=1.0):
    return (int(s[0:2], 16) / 255, int(s[2:4], 16) / 255, int(s[4:6], 16) / 255, a)


def mix(c1, c2, t):
    return tuple(c1[i] + (c2[i] - c1[i]) * t for i in range(4))


RIM = hexc("8A5A12")
GOLD = hexc("E8B23A")
LIGHT = hexc("FFE08A")
DEEP = hexc("C48A1E")
SHINE = hexc("FFF6D6")


def coin(x, y):
    r = math.hypot(x, y)
    if r > 0.98:
        return None
    if r > 0.86:
        return RIM
    if r > 0.80:
        return DEEP
    # Face: lit from the top left.
    t = max(0.0, min(1.0, 0.5 - 0.45 * (x + y) / 1.4))
    face = mix(GOLD, LIGHT, t)
    # An embossed ring and a "Z" mark.
    if 0.56 < r < 0.62:
        return DEEP
    zx, zy = x / 0.42, y / 0.42
    if abs(zx) < 1 and abs(zy) < 1:
        if zy < -0.62 or zy > 0.62:
            return DEEP
        if abs(zy + zx) < 0.28:
            return DEEP
    # A small shine crescent.
    if math.hypot(x + 0.38, y + 0.42) < 0.14:
        return SHINE
    return face


def star_shape(x, y, outer=0.95, inner=0.42):
    """Signed inside test of a five-pointed star pointing up."""
    a = math.atan2(x, -y)
    r = math.hypot(x, y)
    seg = math.pi / 5
    k = (a % (2 * seg)) / seg
    k = k if k <= 1 else 2 - k
    # Edge radius between an outer tip (k=0) and an inner corner (k=1), on the straight edge.
    t0 = 0.0
    p1 = (0.0, outer)
    p2 = (math.sin(seg) * inner, math.cos(seg) * inner)
    ang = k * seg
    d = (math.sin(ang), math.cos(ang))
    # Intersect ray d with segment p1-p2.
    ex, ey = p2[0] - p1[0], p2[1] - p1[1]
    den = d[0] * ey - d[1] * ex
    if abs(den) < 1e-9:
        return r <= outer
    s = (p1[0] * ey - p1[1] * ex) / den
    return r <= s + t0


def star_on(x, y):
    if not star_shape(x, y, 0.97, 0.45):
        return None
    if not star_shape(x, y, 0.80, 0.37):
        return RIM
    t = max(0.0, min(1.0, 0.55 - 0.5 * (x + y)))
    c = mix(GOLD, LIGHT, t)
    if math.hypot(x + 0.2, y + 0.3) < 0.12:
        return SHINE
    return c


def star_off(x, y):
    if not star_shape(x, y, 0.97, 0.45):
        return None
    if not star_shape(x, y, 0.80, 0.37):
        return hexc("4A4250")
    return hexc("8C8496")


def rays(x, y):
    r = math.hypot(x, y)
    if r > 1:
        return None
    a = math.atan2(y, x)
    band = (math.cos(a * 12) + 1) / 2
    if band < 0.55:
        return None
    fade = (1 - r) ** 1.3
    return (1.0, 0.9, 0.55, 0.42 * fade)


def ring(x, y):
    r = math.hypot(x, y)
    if 0.74 <= r <= 0.98:
        return (1.0, 1.0, 1.0, 1.0)
    return None


CARD = hexc("F2EEE4")


def ring_mask(x, y):
    """The card's colour everywhere but the ring, laid over a filled square so only the ring part shows."""
    r = math.hypot(x, y)
    if 0.74 <= r <= 0.98:
        return None
    return CARD


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, size, shade in (("coin", 64, coin), ("star_on", 96, star_on), ("star_off", 96, star_off), ("rays", 256, rays), ("ring", 128, ring), ("ring_mask", 128, ring_mask)):
        png(os.path.join(OUT, name + ".png"), size, size, render(size, size, shade))
        print("wrote", name)


if __name__ == "__main__":
    main()
