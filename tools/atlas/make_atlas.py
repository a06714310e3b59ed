#!/usr/bin/env python3
"""Draws the UI icons into content/Atlases/UI.png with their rects in UI.json, and the coloured
switches and cell borders of content/Atlases/UICommon.png (UICommon.json).

UI icons are white on transparent so an Image's colour tints them; UICommon pictures carry their own
colours, because the code swaps them on one image (switch on/off, cell worn or not). Each icon is a list of shapes in a unit
cell (x right, y down); a later shape adds to or cuts from what is drawn. Standard library only.
Run from the repository root: python3 tools/atlas/make_atlas.py
"""
import json
import math
import os
import struct
import zlib

CELL = 128
COLS = 4
SAMPLES = 4  # per axis, for smooth edges


def poly(*pts):
    def inside(x, y):
        c = False
        n = len(pts)
        for i in range(n):
            x1, y1 = pts[i]
            x2, y2 = pts[(i + 1) % n]
            if (y1 > y) != (y2 > y) and x < (x2 - x1) * (y - y1) / (y2 - y1) + x1:
                c = not c
        return c
    return inside


def rect(x0, y0, x1, y1, r=0.0):
    def inside(x, y):
        if not (x0 <= x <= x1 and y0 <= y <= y1):
            return False
        cx = min(max(x, x0 + r), x1 - r)
        cy = min(max(y, y0 + r), y1 - r)
        return (x - cx) ** 2 + (y - cy) ** 2 <= r * r + 1e-9
    return inside


def circle(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def ring(cx, cy, r, w, keep=lambda x, y: True):
    return lambda x, y: abs(math.hypot(x - cx, y - cy) - r) <= w / 2 and keep(x, y)


def seg(x1, y1, x2, y2, w):
    def inside(x, y):
        dx, dy = x2 - x1, y2 - y1
        t = max(0.0, min(1.0, ((x - x1) * dx + (y - y1) * dy) / (dx * dx + dy * dy)))
        return math.hypot(x - (x1 + t * dx), y - (y1 + t * dy)) <= w / 2
    return inside


def gear_teeth(cx, cy, r0, r1, n, half):
    shapes = []
    for i in range(n):
        a = 2 * math.pi * i / n
        pts = []
        for rr, da in ((r0, -half), (r1, -half * 0.7), (r1, half * 0.7), (r0, half)):
            pts.append((cx + rr * math.cos(a + da), cy + rr * math.sin(a + da)))
        shapes.append(("+", poly(*pts)))
    return shapes


SPEAKER = [("+", poly((0.14, 0.4), (0.3, 0.4), (0.5, 0.22), (0.5, 0.78), (0.3, 0.6), (0.14, 0.6)))]
PHONE = [("+", rect(0.36, 0.14, 0.64, 0.86, 0.05)), ("-", rect(0.405, 0.22, 0.595, 0.72)), ("-", circle(0.5, 0.79, 0.03))]

GEM = ((0.16, 0.38), (0.33, 0.18), (0.67, 0.18), (0.84, 0.38), (0.5, 0.86))
GEM_CUTS = ((0.16, 0.38, 0.84, 0.38), (0.39, 0.2, 0.33, 0.38), (0.61, 0.2, 0.67, 0.38),
            (0.33, 0.38, 0.5, 0.84), (0.67, 0.38, 0.5, 0.84))


def gem(cx, cy, k, gap=0.0):
    """The diamond icon scaled by k about its centre and moved to (cx, cy); gap clears a margin around it first."""
    def at(x, y, grow=1.0):
        return (cx + (x - 0.5) * k * grow, cy + (y - 0.52) * k * grow)
    shapes = [("-", poly(*(at(x, y, 1 + gap / k) for x, y in GEM)))] if gap else []
    shapes.append(("+", poly(*(at(x, y) for x, y in GEM))))
    for x1, y1, x2, y2 in GEM_CUTS:
        shapes.append(("-", seg(*at(x1, y1), *at(x2, y2), 0.03 * max(k, 0.6))))
    return shapes


ICONS = {
    "diamond": [("+", poly((0.16, 0.38), (0.33, 0.18), (0.67, 0.18), (0.84, 0.38), (0.5, 0.86))),
                ("-", seg(0.16, 0.38, 0.84, 0.38, 0.03)), ("-", seg(0.39, 0.2, 0.33, 0.38, 0.025)),
                ("-", seg(0.61, 0.2, 0.67, 0.38, 0.025)), ("-", seg(0.33, 0.38, 0.5, 0.84, 0.025)),
                ("-", seg(0.67, 0.38, 0.5, 0.84, 0.025))],
    "pause": [("+", rect(0.26, 0.18, 0.42, 0.82, 0.04)), ("+", rect(0.58, 0.18, 0.74, 0.82, 0.04))],
    "play": [("+", poly((0.3, 0.16), (0.3, 0.84), (0.84, 0.5)))],
    "home": [("+", poly((0.1, 0.5), (0.5, 0.14), (0.9, 0.5))), ("+", rect(0.22, 0.46, 0.78, 0.86)),
             ("-", rect(0.42, 0.6, 0.58, 0.86))],
    "settings": gear_teeth(0.5, 0.5, 0.26, 0.42, 8, 0.24) + [("+", circle(0.5, 0.5, 0.3)), ("-", circle(0.5, 0.5, 0.12))],
    "shop": [("+", ring(0.5, 0.38, 0.16, 0.06, lambda x, y: y <= 0.4)), ("+", rect(0.18, 0.36, 0.82, 0.86, 0.05))],
    "sound_on": SPEAKER + [("+", ring(0.5, 0.5, 0.17, 0.055, lambda x, y: x > 0.57)),
                           ("+", ring(0.5, 0.5, 0.31, 0.055, lambda x, y: x > 0.62))],
    "sound_off": SPEAKER + [("+", seg(0.6, 0.38, 0.84, 0.62, 0.07)), ("+", seg(0.6, 0.62, 0.84, 0.38, 0.07))],
    "vibration_on": PHONE + [("+", seg(0.24, 0.32, 0.16, 0.42, 0.05)), ("+", seg(0.16, 0.42, 0.24, 0.52, 0.05)),
                             ("+", seg(0.24, 0.52, 0.16, 0.62, 0.05)), ("+", seg(0.76, 0.32, 0.84, 0.42, 0.05)),
                             ("+", seg(0.84, 0.42, 0.76, 0.52, 0.05)), ("+", seg(0.76, 0.52, 0.84, 0.62, 0.05))],
    "vibration_off": PHONE + [("-", seg(0.14, 0.1, 0.9, 0.86, 0.14)), ("+", seg(0.14, 0.14, 0.86, 0.86, 0.07))],
    "video": [("+", rect(0.1, 0.28, 0.64, 0.72, 0.06)), ("+", poly((0.6, 0.5), (0.9, 0.28), (0.9, 0.72)))],
    "lock": [("+", ring(0.5, 0.44, 0.17, 0.07, lambda x, y: y <= 0.46)), ("+", rect(0.24, 0.44, 0.76, 0.86, 0.05)),
             ("-", circle(0.5, 0.6, 0.055)), ("-", rect(0.48, 0.6, 0.52, 0.74))],
    "share": [("+", seg(0.7, 0.24, 0.3, 0.5, 0.06)), ("+", seg(0.3, 0.5, 0.7, 0.76, 0.06)),
              ("+", circle(0.7, 0.24, 0.11)), ("+", circle(0.3, 0.5, 0.11)), ("+", circle(0.7, 0.76, 0.11))],
    "close": [("+", seg(0.2, 0.2, 0.8, 0.8, 0.12)), ("+", seg(0.2, 0.8, 0.8, 0.2, 0.12))],
    # A hand pointing up with its index finger: the tutorials' finger.
    "hand": [("+", rect(0.38, 0.06, 0.53, 0.6, 0.075)), ("+", rect(0.3, 0.42, 0.8, 0.8, 0.12)),
             ("+", rect(0.53, 0.36, 0.66, 0.6, 0.065)), ("+", rect(0.66, 0.4, 0.79, 0.62, 0.065)),
             ("+", seg(0.36, 0.66, 0.2, 0.44, 0.13)), ("-", seg(0.53, 0.42, 0.53, 0.56, 0.022)),
             ("-", seg(0.66, 0.45, 0.66, 0.58, 0.022)), ("-", seg(0.33, 0.56, 0.4, 0.68, 0.022)),
             ("+", rect(0.33, 0.84, 0.77, 0.96, 0.03))],
    # Three diamonds heaped up: the bonus that multiplies the reward.
    "diamond_stack": gem(0.3, 0.68, 0.52) + gem(0.7, 0.68, 0.52) + gem(0.5, 0.36, 0.52, gap=0.05),
}


def coverage(shapes, x, y):
    hit = False
    for op, shape in shapes:
        if shape(x, y):
            hit = op == "+"
    return hit


def draw_cell(shapes):
    alpha = bytearray(CELL * CELL)
    step = 1.0 / (CELL * SAMPLES)
    total = SAMPLES * SAMPLES
    for py in range(CELL):
        for px in range(CELL):
            n = 0
            for sy in range(SAMPLES):
                y = (py * SAMPLES + sy + 0.5) * step
                for sx in range(SAMPLES):
                    if coverage(shapes, (px * SAMPLES + sx + 0.5) * step, y):
                        n += 1
            alpha[py * CELL + px] = (255 * n + total // 2) // total
    return alpha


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


def write_atlas(out, name, width, height, rgba, sprites):
    """Writes Atlases/<name>.png and its sprite rects in <name>.json."""
    write_png(os.path.join(out, name + ".png"), width, height, rgba)
    with open(os.path.join(out, name + ".json"), "w") as f:
        json.dump({"texture": "Atlases/" + name, "sprites": sprites}, f, indent=2)
        f.write("\n")


def pack_grid(names, cell_rgba, cell=CELL, cols=COLS):
    """Lays cell-sized square pictures out cols to a row; cell_rgba(name) gives one picture's RGBA bytes."""
    rows = (len(names) + cols - 1) // cols
    width, height = cols * cell, rows * cell
    rgba = bytearray(width * height * 4)
    sprites = {}
    stride = cell * 4
    for i, name in enumerate(names):
        cx, cy = (i % cols) * cell, (i // cols) * cell
        picture = cell_rgba(name)
        for y in range(cell):
            o = ((cy + y) * width + cx) * 4
            rgba[o:o + stride] = picture[y * stride:(y + 1) * stride]
        sprites[name] = [cx, cy, cell, cell]
    return width, height, rgba, sprites


# UICommon: (width, height, layers); each layer is (rgb, shapes) painted over the ones before it.
# Shapes are in units of the picture's height: y runs 0..1 and x runs 0..width/height.
def pill(x0, y0, x1, y1):
    return rect(x0, y0, x1, y1, (y1 - y0) / 2)


def frame(inset, width, radius, rgb_fill, rgb_edge):
    outer = rect(inset, inset, 1 - inset, 1 - inset, radius)
    inner = rect(inset + width, inset + width, 1 - inset - width, 1 - inset - width, max(radius - width, 0.0))
    return [(rgb_edge, [("+", outer)]), (rgb_fill, [("+", inner)])]


COMMON = {
    "open": (256, 128, [((76, 217, 100), [("+", pill(0.08, 0.1, 1.92, 0.9))]),
                        ((255, 255, 255), [("+", circle(1.5, 0.5, 0.32))])]),
    "close": (256, 128, [((142, 142, 147), [("+", pill(0.08, 0.1, 1.92, 0.9))]),
                         ((255, 255, 255), [("+", circle(0.5, 0.5, 0.32))])]),
    "skinBorder": (256, 256, frame(0.02, 0.035, 0.12, (43, 45, 74), (106, 110, 154))),
    "selectSkinBorader": (256, 256, frame(0.02, 0.075, 0.12, (58, 52, 86), (255, 210, 63))),
}


def coverage_grid(shapes, w, h):
    alpha = bytearray(w * h)
    total = SAMPLES * SAMPLES
    for py in range(h):
        for px in range(w):
            n = 0
            for sy in range(SAMPLES):
                y = (py * SAMPLES + sy + 0.5) / (h * SAMPLES)
                for sx in range(SAMPLES):
                    if coverage(shapes, (px * SAMPLES + sx + 0.5) / (h * SAMPLES), y):
                        n += 1
            alpha[py * w + px] = (255 * n + total // 2) // total
    return alpha


def make_common(out):
    width = sum(w for w, _, _ in COMMON.values())
    height = max(h for _, h, _ in COMMON.values())
    rgba = bytearray(width * height * 4)
    sprites = {}
    x0 = 0
    for name, (w, h, layers) in COMMON.items():
        for rgb, shapes in layers:
            alpha = coverage_grid(shapes, w, h)
            for y in range(h):
                for x in range(w):
                    a = alpha[y * w + x] / 255.0
                    if a <= 0:
                        continue
                    o = (y * width + x0 + x) * 4
                    da = rgba[o + 3] / 255.0
                    oa = a + da * (1 - a)
                    for c in range(3):
                        rgba[o + c] = round((rgb[c] * a + rgba[o + c] * da * (1 - a)) / oa)
                    rgba[o + 3] = round(oa * 255)
        sprites[name] = [x0, 0, w, h]
        x0 += w
    write_atlas(out, "UICommon", width, height, rgba, sprites)


def icon_rgba(name):
    cell = bytearray(CELL * CELL * 4)
    for i, a in enumerate(draw_cell(ICONS[name])):
        if a:
            cell[i * 4:i * 4 + 4] = bytes((255, 255, 255, a))
    return cell


def main():
    out = os.path.join("content", "Atlases")
    os.makedirs(out, exist_ok=True)
    write_atlas(out, "UI", *pack_grid(list(ICONS), icon_rgba))
    make_common(out)


if __name__ == "__main__":
    main()
