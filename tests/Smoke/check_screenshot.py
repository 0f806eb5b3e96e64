#!/usr/bin/env python3
"""Fails unless a PNG has the expected size and enough distinct colours to be a drawn scene, not a blank window.

Only the standard library: reads the chunks, inflates the pixel data and undoes the row filters.
Usage: check_screenshot.py FILE.png WIDTH HEIGHT [MIN_COLOURS] [MIN_COLOURS_PER_THIRD]
"""
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, header = 8, b"", None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    if header is None:
        raise ValueError("no IHDR chunk")
    width, height, depth, colour_type, _, _, interlace = header
    if depth != 8 or interlace != 0 or colour_type not in (2, 6):
        raise ValueError(f"unsupported PNG layout (depth {depth}, colour type {colour_type}, interlace {interlace})")
    bpp = 3 if colour_type == 2 else 4
    raw = zlib.decompress(idat)
    stride = width * bpp
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        kind, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = prev[x]
            c = prev[x - bpp] if x >= bpp else 0
            if kind == 1:
                line[x] = (line[x] + a) & 0xFF
            elif kind == 2:
                line[x] = (line[x] + b) & 0xFF
            elif kind == 3:
                line[x] = (line[x] + (a + b) // 2) & 0xFF
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                pred = a if pa <= pb and pa <= pc else (b if pb <= pc else c)
                line[x] = (line[x] + pred) & 0xFF
            elif kind != 0:
                raise ValueError(f"bad filter type {kind}")
        rows.append(bytes(line))
        prev = line
    return width, height, bpp, rows


def main():
    path, want_w, want_h = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
    min_colours = int(sys.argv[4]) if len(sys.argv) > 4 else 64
    # A flat arena floor can fill a third of the screen with a handful of shades.
    min_per_third = int(sys.argv[5]) if len(sys.argv) > 5 else 8
    width, height, bpp, rows = read_png(path)
    if (width, height) != (want_w, want_h):
        print(f"{path}: {width}x{height}, expected {want_w}x{want_h}")
        return 1
    colours = set()
    for row in rows:
        for x in range(0, len(row), bpp):
            colours.add(row[x:x + 3])
    # Count the colours in each screen third too: a scene fills the whole window, not one corner.
    thirds = []
    for t in range(3):
        part = set()
        for row in rows[t * height // 3:(t + 1) * height // 3]:
            for x in range(0, len(row), bpp * 4):
                part.add(row[x:x + 3])
        thirds.append(len(part))
    print(f"{path}: {width}x{height}, {len(colours)} distinct colours; by thirds {thirds}")
    if len(colours) < min_colours or min(thirds) < min_per_third:
        print("looks blank or barely drawn")
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
