#!/usr/bin/env python3
"""Writes the digit pictures 0.png .. 9.png of the number displays (a 5x7 pixel font, scaled up,
honey-coloured with an ink outline). Same bytes on every run."""
import os
import struct
import sys
import zlib

GLYPHS = {
    "0": ["01110", "10001", "10011", "10101", "11001", "10001", "01110"],
    "1": ["00100", "01100", "00100", "00100", "00100", "00100", "01110"],
    "2": ["01110", "10001", "00001", "00010", "00100", "01000", "11111"],
    "3": ["11110", "00001", "00001", "01110", "00001", "00001", "11110"],
    "4": ["00010", "00110", "01010", "10010", "11111", "00010", "00010"],
    "5": ["11111", "10000", "11110", "00001", "00001", "10001", "01110"],
    "6": ["00110", "01000", "10000", "11110", "10001", "10001", "01110"],
    "7": ["11111", "00001", "00010", "00100", "01000", "01000", "01000"],
    "8": ["01110", "10001", "10001", "01110", "10001", "10001", "01110"],
    "9": ["01110", "10001", "10001", "01111", "00001", "00010", "01100"],
}
SCALE = 6
PAD = 3
FILL = (0xFF, 0xB6, 0x27, 0xFF)   # Honey
EDGE = (0x2B, 0x2D, 0x42, 0xFF)   # Ink
CLEAR = (0, 0, 0, 0)


def png(width, height, rows):
    raw = b"".join(b"\x00" + bytes(c for px in row for c in px) for row in rows)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def digit(d):
    glyph = GLYPHS[d]
    w, h = 5 * SCALE + 2 * PAD, 7 * SCALE + 2 * PAD
    def on(x, y):
        gx, gy = (x - PAD) // SCALE, (y - PAD) // SCALE
        return 0 <= x - PAD < 5 * SCALE and 0 <= y - PAD < 7 * SCALE and glyph[gy][gx] == "1"
    rows = []
    for y in range(h):
        row = []
        for x in range(w):
            if on(x, y):
                row.append(FILL)
            elif any(on(x + dx, y + dy) for dx in range(-PAD, PAD + 1) for dy in range(-PAD, PAD + 1)):
                row.append(EDGE)
            else:
                row.append(CLEAR)
        rows.append(row)
    return png(w, h, rows)


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "../../Assets/Resources/UI/NumFont")
    os.makedirs(out, exist_ok=True)
    for d in GLYPHS:
        with open(os.path.join(out, d + ".png"), "wb") as f:
            f.write(digit(d))


if __name__ == "__main__":
    main()
