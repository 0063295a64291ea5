#!/usr/bin/env python3
"""Draws the item icons of the HUD (64x64 RGBA PNGs) into Assets/Resources/UI/Items.

Standard library only; the output is the same on every run. Run from the repository root:
    python3 tools/items/make_item_icons.py
"""
import math
import os
import struct
import zlib

SIZE = 64
OUT = os.path.join("Assets", "Resources", "UI", "Items")


def hex_rgb(h):
    return tuple(int(h[i:i + 2], 16) for i in (1, 3, 5))


def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def capsule(ax, ay, bx, by, r):
    def d(x, y):
        px, py, vx, vy = x - ax, y - ay, bx - ax, by - ay
        t = max(0.0, min(1.0, (px * vx + py * vy) / (vx * vx + vy * vy)))
        return math.hypot(px - vx * t, py - vy * t) - r
    return d


def box(cx, cy, hw, hh, r=0.0):
    def d(x, y):
        qx, qy = abs(x - cx) - hw + r, abs(y - cy) - hh + r
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r
    return d


def ring(cx, cy, r, w):
    return lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - w


def ellipse(cx, cy, rx, ry, angle):
    c, s = math.cos(angle), math.sin(angle)
    def d(x, y):
        dx, dy = x - cx, y - cy
        u, v = dx * c + dy * s, -dx * s + dy * c
        k = math.hypot(u / rx, v / ry)
        return (k - 1.0) * min(rx, ry)
    return d


def render(name, layers):
    rows = []
    for y in range(SIZE):
        row = bytearray([0])
        for x in range(SIZE):
            px, py = x + 0.5, y + 0.5
            r = g = b = a = 0.0
            for shape, colour in layers:
                cover = max(0.0, min(1.0, 0.5 - shape(px, py)))
                if cover <= 0:
                    continue
                cr, cg, cb = hex_rgb(colour)
                na = cover + a * (1 - cover)
                r = (cr * cover + r * a * (1 - cover)) / na
                g = (cg * cover + g * a * (1 - cover)) / na
                b = (cb * cover + b * a * (1 - cover)) / na
                a = na
            row += bytes([round(r), round(g), round(b), round(a * 255)])
        rows.append(bytes(row))
    raw = zlib.compress(b"".join(rows), 9)

    def chunk(tag, data):
        return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)) + chunk(b"IDAT", raw) + chunk(b"IEND", b"")
    with open(os.path.join(OUT, name + ".png"), "wb") as f:
        f.write(png)


# Image rows run from the top; the shapes below are drawn in those coordinates.
ICONS = {
    "Item_TV": [(box(32, 36, 26, 19, 6), "#2B2D42"), (box(32, 36, 20, 13, 4), "#4AA8FF"),
                (capsule(22, 6, 30, 16, 2.5), "#2B2D42"), (capsule(42, 6, 34, 16, 2.5), "#2B2D42")],
    "Item_Catnip": [(capsule(32, 58, 32, 30, 2.5), "#2F9150"), (ellipse(22, 28, 15, 8, -0.9), "#4CC26B"),
                    (ellipse(42, 28, 15, 8, 0.9), "#4CC26B"), (ellipse(32, 16, 8, 14, 0), "#6FD98A")],
    "Item_Sausage": [(capsule(12, 44, 52, 20, 11), "#B5462E"), (capsule(18, 38, 44, 23, 3), "#E07A5F"),
                     (circle(8, 50, 4), "#8C3320"), (circle(56, 14, 4), "#8C3320")],
    "Item_Gold": [(circle(32, 32, 27), "#C98A0B"), (circle(32, 32, 22), "#FFB627"),
                  (box(32, 32, 4, 12, 2), "#FFE9A8")],
    "Item_Key": [(ring(20, 22, 12, 4.5), "#FFB627"), (capsule(28, 30, 54, 56, 4), "#FFB627"),
                 (capsule(44, 46, 50, 40, 3.5), "#FFB627"), (capsule(50, 52, 56, 46, 3.5), "#FFB627")],
}

if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for icon_name, icon_layers in ICONS.items():
        render(icon_name, icon_layers)
