#!/usr/bin/env python3
"""Synthesises the duel's sound effects into small 16-bit mono WAV files (standard library only).

Usage: make-duel-sounds.py [OUT_DIR]   (default: src/Zarvo.Game/Content/Sounds)
The output is committed; run this again only to change a sound. A fixed seed keeps the files stable.
"""
import math
import os
import random
import struct
import sys
import wave

RATE = 22050


def noise_source(seed):
    rng = random.Random(seed)
    return lambda: rng.uniform(-1.0, 1.0)


def lowpass(samples, cutoff):
    # One-pole filter: enough to turn white noise into rumble or wind.
    a = 1.0 - math.exp(-2.0 * math.pi * cutoff / RATE)
    out, y = [], 0.0
    for s in samples:
        y += a * (s - y)
        out.append(y)
    return out


def envelope(t, attack, length):
    if t < attack:
        return t / attack
    return max(0.0, 1.0 - (t - attack) / (length - attack)) ** 2


def rise():
    """Earth grinding upward: low filtered noise under a tone sliding from 55 to 110 Hz."""
    n, length = noise_source(1), 0.6
    count = int(RATE * length)
    rumble = lowpass([n() for _ in range(count)], 320)
    out, phase = [], 0.0
    for i in range(count):
        t = i / RATE
        phase += 2 * math.pi * (55 + 55 * t / length) / RATE
        out.append((2.2 * rumble[i] + 0.35 * math.sin(phase)) * envelope(t, 0.15, length))
    return out


def throw():
    """A whoosh: noise whose filter opens then closes."""
    n, length = noise_source(2), 0.32
    count = int(RATE * length)
    out, y = [], 0.0
    for i in range(count):
        t = i / RATE
        cutoff = 400 + 2600 * math.sin(math.pi * t / length)
        a = 1.0 - math.exp(-2.0 * math.pi * cutoff / RATE)
        y += a * (n() - y)
        out.append(1.6 * y * math.sin(math.pi * t / length))
    return out


def hit():
    """A thud: a falling 140 to 60 Hz tone with a short crack of noise at the front."""
    n, length = noise_source(3), 0.3
    count = int(RATE * length)
    out, phase = [], 0.0
    for i in range(count):
        t = i / RATE
        phase += 2 * math.pi * (60 + 80 * math.exp(-t * 25)) / RATE
        crack = n() * math.exp(-t * 60)
        out.append(0.9 * math.sin(phase) * math.exp(-t * 12) + 0.6 * crack)
    return out


def block():
    """A slab slamming up: a deep knock and a gravelly tail."""
    n, length = noise_source(4), 0.45
    count = int(RATE * length)
    gravel = lowpass([n() for _ in range(count)], 900)
    out, phase = [], 0.0
    for i in range(count):
        t = i / RATE
        phase += 2 * math.pi * 48 / RATE
        out.append(0.8 * math.sin(phase) * math.exp(-t * 9) + 1.8 * gravel[i] * math.exp(-t * 7))
    return out


def clash():
    """Two stones cracking together: a sharp bright crack, a ringing knock at 320 and 470 Hz, and a scatter of grit."""
    n, length = noise_source(5), 0.5
    count = int(RATE * length)
    grit = lowpass([n() for _ in range(count)], 2400)
    out, p1, p2 = [], 0.0, 0.0
    for i in range(count):
        t = i / RATE
        p1 += 2 * math.pi * 320 / RATE
        p2 += 2 * math.pi * 470 / RATE
        crack = n() * math.exp(-t * 90)
        ring = (0.6 * math.sin(p1) + 0.4 * math.sin(p2)) * math.exp(-t * 14)
        out.append(1.1 * crack + 0.7 * ring + 1.4 * grit[i] * math.exp(-t * 9))
    return out


def write(path, samples, peak=0.8):
    top = max(abs(s) for s in samples) or 1.0
    frames = b"".join(struct.pack("<h", int(32767 * peak * s / top)) for s in samples)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(frames)


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "src", "Zarvo.Game", "Content", "Sounds")
    os.makedirs(out, exist_ok=True)
    for name, make in (("rise", rise), ("throw", throw), ("hit", hit), ("block", block), ("clash", clash)):
        path = os.path.join(out, name + ".wav")
        write(path, make())
        print(path)


if __name__ == "__main__":
    main()
