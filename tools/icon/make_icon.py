#!/usr/bin/env python3
"""Draws the window icon into content/Icon/huedasher.png: a rounded tile split diagonally into the game's
two board colours, amber and pink, with a white diamond in the middle. Standard library only.
Run from the repository root: python3 tools/icon/make_icon.py
"""
import math
import os
import struct
import zlib

SIZE = 128
SAMPLES = 4  # per axis, for smooth edges
AMBER = (255, 179, 0)
PINK = (245, 80, 80)
WHITE = (255, 255, 255)
EDGE = (60, 40, 70)


def rounded(x, y, inset, radius):
    x0, y0, x1, y1 = inset, inset, 1 - inset, 1 - inset
    if not (x0 <= x <= x1 and y0 <= y <= y1):
        return False
    cx = min(max(x, x0 + radius), x1 - radius)
    cy = min(max(y, y0 + radius), y1 - radius)
    return (x - cx) ** 2 + (y - cy) ** 2 <= radius * radius


def diamond(x, y):
    # A cut gem: a flat crown over a pointed pavilion.
    if 0.30 <= y <= 0.42:
        half = 0.12 + (y - 0.30) * (0.22 - 0.12) / 0.12
        return abs(x - 0.5) <= half
    if 0.42 < y <= 0.74:
        half = 0.22 * (0.74 - y) / 0.32
        return abs(x - 0.5) <= half
    return False


def colour_at(x, y):
    if not rounded(x, y, 0.03, 0.2):
        return None
    if diamond(x, y):
        return WHITE
    if not rounded(x, y, 0.07, 0.16):
        return EDGE
    return AMBER if x + y < 1.0 else PINK


def render():
    rgba = bytearray(SIZE * SIZE * 4)
    for py in range(SIZE):
        for px in range(SIZE):
            r = g = b = a = 0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    c = colour_at((px + (sx + 0.5) / SAMPLES) / SIZE, (py + (sy + 0.5) / SAMPLES) / SIZE)
                    if c is None:
                        continue
                    r, g, b, a = r + c[0], g + c[1], b + c[2], a + 1
            i = (py * SIZE + px) * 4
            if a:
                rgba[i:i + 4] = bytes((r // a, g // a, b // a, round(255 * a / SAMPLES ** 2)))
    return rgba


def write_png(path, width, height, rgba):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)
    raw = bytearray()
    stride = width * 4
    for y in range(height):
        raw.append(0)
        raw += rgba[y * stride:(y + 1) * stride]
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


if __name__ == "__main__":
    out = os.path.join("content", "Icon", "huedasher.png")
    os.makedirs(os.path.dirname(out), exist_ok=True)
    write_png(out, SIZE, SIZE, render())
    print("wrote", out)
