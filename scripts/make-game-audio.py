#!/usr/bin/env python3
"""Synthesises the game's interface sounds and two music loops into 16-bit mono WAV files (standard library only).

Usage: make-game-audio.py [OUT_DIR]   (default: src/Zarvo.Game/Content/Sounds)
The fight's own effects come from make-duel-sounds.py. The output is committed; a fixed seed keeps it stable.
The loops are whole bars long and fade no edge, so they repeat without a click.
"""
import math
import os
import random
import struct
import sys
import wave

RATE = 22050


def tone(freq, t, kind="sine"):
    p = (freq * t) % 1.0
    if kind == "square":
        return 1.0 if p < 0.5 else -1.0
    if kind == "triangle":
        return 4.0 * abs(p - 0.5) - 1.0
    return math.sin(2 * math.pi * p)


def click():
    """A short soft tick for buttons."""
    length = 0.06
    return [tone(1800 - 9000 * t, t) * math.exp(-t * 90) for t in (i / RATE for i in range(int(RATE * length)))]


def coin():
    """Two bright bell notes, B5 then E6."""
    length = 0.45
    out = []
    for i in range(int(RATE * length)):
        t = i / RATE
        f = 987.8 if t < 0.08 else 1318.5
        local = t if t < 0.08 else t - 0.08
        out.append((tone(f, t) + 0.3 * tone(2 * f, t)) * math.exp(-local * 9))
    return out


def arpeggio(notes, step, tail, kind):
    length = step * len(notes) + tail
    out = []
    for i in range(int(RATE * length)):
        t = i / RATE
        s = 0.0
        for k, f in enumerate(notes):
            start = k * step
            if t >= start:
                local = t - start
                decay = 3.0 if k == len(notes) - 1 else 7.0
                s += tone(f, t, kind) * math.exp(-local * decay) * min(1.0, local * 200)
        out.append(s)
    return out


def win():
    """A rising major arpeggio: C5 E5 G5 C6."""
    return arpeggio([523.3, 659.3, 784.0, 1046.5], 0.11, 0.7, "triangle")


def lose():
    """A falling minor line that sags at the end: G4 Eb4 C4, then a slide down."""
    out = arpeggio([392.0, 311.1, 261.6], 0.2, 0.6, "triangle")
    for i in range(len(out)):
        t = i / RATE
        if t > 0.4:
            out[i] *= 1.0 - 0.3 * min(1.0, (t - 0.4) / 0.6)
    return out


def note(freq, length, kind, decay):
    return lambda t: tone(freq, t, kind) * math.exp(-t * decay) * min(1.0, t * 300) if t < length else 0.0


def loop(bpm, bars, chords, melody, seed, lead_kind):
    """Bass on each beat, a chord pad per bar, a lead line in eighths, a soft noise hat on off-beats."""
    rng = random.Random(seed)
    beat = 60.0 / bpm
    length = beat * 4 * bars
    count = int(RATE * length)
    out = [0.0] * count
    def add(start, voice, dur, gain):
        first = int(start * RATE)
        for i in range(first, min(count, first + int(dur * RATE))):
            out[i] += gain * voice((i - first) / RATE)
    for bar in range(bars):
        root, third, fifth = chords[bar % len(chords)]
        for b in range(4):
            add((bar * 4 + b) * beat, note(root / 2, beat, "triangle", 3.0), beat, 0.55)
        for f in (root, third, fifth):
            add(bar * 4 * beat, note(f, 4 * beat, "sine", 0.6), 4 * beat, 0.16)
        for e in range(8):
            f = melody[(bar * 8 + e) % len(melody)]
            if f:
                add((bar * 8 + e) * beat / 2, note(f, beat / 2, lead_kind, 6.0), beat / 2, 0.22)
        for b in range(4):
            hat = [rng.uniform(-1, 1) for _ in range(int(0.04 * RATE))]
            add((bar * 4 + b + 0.5) * beat, lambda t, h=hat: h[min(len(h) - 1, int(t * RATE))] * math.exp(-t * 80), 0.04, 0.12)
    return out


def music_menu():
    """A calm loop in C: C, Am, F, G at 96 beats a minute."""
    c, a, f, g = (261.6, 329.6, 392.0), (220.0, 261.6, 329.6), (174.6, 220.0, 261.6), (196.0, 246.9, 293.7)
    melody = [523.3, 0, 659.3, 0, 784.0, 659.3, 587.3, 0,
              523.3, 0, 440.0, 0, 523.3, 0, 0, 0,
              698.5, 0, 659.3, 0, 587.3, 523.3, 440.0, 0,
              493.9, 0, 587.3, 0, 784.0, 0, 0, 0]
    return loop(96, 4, [c, a, f, g], melody, 11, "sine")


def music_ingame():
    """A driving loop in A minor: Am, F, C, G at 128 beats a minute."""
    a, f, c, g = (220.0, 261.6, 329.6), (174.6, 220.0, 261.6), (261.6, 329.6, 392.0), (196.0, 246.9, 293.7)
    melody = [440.0, 440.0, 523.3, 440.0, 659.3, 0, 587.3, 523.3,
              349.2, 440.0, 523.3, 0, 440.0, 349.2, 0, 0,
              523.3, 523.3, 659.3, 523.3, 784.0, 0, 659.3, 587.3,
              493.9, 0, 587.3, 0, 392.0, 493.9, 587.3, 0]
    return loop(128, 8, [a, f, c, g], melody, 12, "square")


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
    for name, make, peak in (("click", click, 0.6), ("coin", coin, 0.7), ("win", win, 0.75), ("lose", lose, 0.75),
                             ("music_menu", music_menu, 0.5), ("music_ingame", music_ingame, 0.5)):
        path = os.path.join(out, name + ".wav")
        write(path, make(), peak)
        print(path)


if __name__ == "__main__":
    main()
