"""Writes RGBA pictures as PNG files with the standard library only (for the scripts that draw the game's pictures)."""
import struct
import zlib


def write_rgba(path, pixels):
    """pixels: rows, top first, of (r, g, b, a) values 0..255, every row as long as the first."""
    write_rgba_rows(path, len(pixels[0]), len(pixels), (bytes(v for px in row for v in px) for row in pixels))


def write_rgba_rows(path, width, height, rows):
    """rows: top first, each width x 4 bytes (or byte values) r, g, b, a."""
    raw = b"".join(b"\x00" + bytes(row) for row in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))
