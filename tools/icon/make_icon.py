#!/usr/bin/env python3
"""Draws the window icon into content/Icon/huedasher.png: a rounded tile split diagonally into the game's
two board colours, amber and pink, with a white diamond in the middle. Standard library only.
Run from the repository root: python3 tools/icon/make_icon.py
"""
import os
import sys

# The content tools share one PNG writer and shape helpers.
sys.dont_write_bytecode = True
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "atlas"))
from make_atlas import rect, write_png  # noqa: E402

SIZE = 128
SAMPLES = 4  # per axis, for smooth edges
AMBER = (255, 179, 0)
PINK = (245, 80, 80)
WHITE = (255, 255, 255)
EDGE = (60, 40, 70)
OUTER = rect(0.03, 0.03, 0.97, 0.97, 0.2)
INNER = rect(0.07, 0.07, 0.93, 0.93, 0.16)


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
    if not OUTER(x, y):
        return None
    if diamond(x, y):
        return WHITE
    if not INNER(x, y):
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


if __name__ == "__main__":
    out = os.path.join("content", "Icon", "huedasher.png")
    os.makedirs(os.path.dirname(out), exist_ok=True)
    write_png(out, SIZE, SIZE, render())
    print("wrote", out)
