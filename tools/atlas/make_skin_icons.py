#!/usr/bin/env python3
"""Draws the shop's skin pictures into content/Atlases/skins.png with their rects in skins.json.

Each skin of content/ScriptObjects/SkinDataObject.json is drawn from its character template (the parts,
their places and materials, as the game builds the character) seen from the front and a little from
the side and above, lit from the upper left, so the pictures match what runs on the track. The yellow
body material stands for the skin. Besides the skins the atlas holds "angel" (the dedicated picture of
the angel skin's cell, drawn like every skin from its template and nothing added, so the cell shows the
figure the runner wears), and "spark" and "glow", the white pieces of the shop's bursts (tinted by each
image's colour).
Standard library only. Run from the repository root: python3 tools/atlas/make_skin_icons.py
"""
import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_atlas import pack_grid, write_atlas  # noqa: E402

CELL = 256
COLS = 4
SS = 2  # samples per axis
CONTENT = "content"
YAW, PITCH = math.radians(-22), math.radians(12)
LIGHT = (-0.45, 0.6, 0.66)
ANGEL_SKIN = 5


# ---- small matrix helpers (4x4, row-major, column vectors)
def mat_mul(a, b):
    return [[sum(a[i][k] * b[k][j] for k in range(4)) for j in range(4)] for i in range(4)]


def translate(x, y, z):
    return [[1, 0, 0, x], [0, 1, 0, y], [0, 0, 1, z], [0, 0, 0, 1]]


def scale(x, y, z):
    return [[x, 0, 0, 0], [0, y, 0, 0], [0, 0, z, 0], [0, 0, 0, 1]]


def rot_x(a):
    c, s = math.cos(a), math.sin(a)
    return [[1, 0, 0, 0], [0, c, -s, 0], [0, s, c, 0], [0, 0, 0, 1]]


def rot_y(a):
    c, s = math.cos(a), math.sin(a)
    return [[c, 0, s, 0], [0, 1, 0, 0], [-s, 0, c, 0], [0, 0, 0, 1]]


def rot_z(a):
    c, s = math.cos(a), math.sin(a)
    return [[c, -s, 0, 0], [s, c, 0, 0], [0, 0, 1, 0], [0, 0, 0, 1]]


def euler(deg):
    # The engine turns Z first, then X, then Y.
    x, y, z = (math.radians(v) for v in deg)
    return mat_mul(rot_y(y), mat_mul(rot_x(x), rot_z(z)))


def apply(m, p, w=1.0):
    return tuple(m[i][0] * p[0] + m[i][1] * p[1] + m[i][2] * p[2] + m[i][3] * w for i in range(3))


def invert(m):
    # Affine inverse: invert the 3x3 part, then the translation.
    a = [row[:3] for row in m[:3]]
    det = (a[0][0] * (a[1][1] * a[2][2] - a[1][2] * a[2][1]) - a[0][1] * (a[1][0] * a[2][2] - a[1][2] * a[2][0])
           + a[0][2] * (a[1][0] * a[2][1] - a[1][1] * a[2][0]))
    inv = [[0.0] * 3 for _ in range(3)]
    for i in range(3):
        for j in range(3):
            r = [k for k in range(3) if k != j]
            c = [k for k in range(3) if k != i]
            minor = a[r[0]][c[0]] * a[r[1]][c[1]] - a[r[0]][c[1]] * a[r[1]][c[0]]
            inv[i][j] = (-1) ** (i + j) * minor / det
    t = [m[0][3], m[1][3], m[2][3]]
    out = [[inv[i][0], inv[i][1], inv[i][2], -sum(inv[i][k] * t[k] for k in range(3))] for i in range(3)]
    return out + [[0, 0, 0, 1]]


def norm(v):
    n = math.sqrt(v[0] * v[0] + v[1] * v[1] + v[2] * v[2]) or 1.0
    return (v[0] / n, v[1] / n, v[2] / n)


# ---- unit shapes: ray o + t d in the shape's own space; returns (t, normal) of the nearest hit or None
def hit_box(o, d):
    t0, t1, axis0, sign0 = -1e9, 1e9, 0, 1
    for i in range(3):
        if abs(d[i]) < 1e-12:
            if abs(o[i]) > 0.5:
                return None
            continue
        a, b = (-0.5 - o[i]) / d[i], (0.5 - o[i]) / d[i]
        s = -1 if a < b else 1
        if a > b:
            a, b = b, a
        if a > t0:
            t0, axis0, sign0 = a, i, s
        t1 = min(t1, b)
        if t0 > t1:
            return None
    n = [0.0, 0.0, 0.0]
    n[axis0] = sign0
    return t0, tuple(n)


def hit_sphere(o, d):
    a = d[0] * d[0] + d[1] * d[1] + d[2] * d[2]
    b = 2 * (o[0] * d[0] + o[1] * d[1] + o[2] * d[2])
    c = o[0] * o[0] + o[1] * o[1] + o[2] * o[2] - 0.25
    disc = b * b - 4 * a * c
    if disc < 0:
        return None
    t = (-b - math.sqrt(disc)) / (2 * a)
    p = [o[i] + t * d[i] for i in range(3)]
    return t, tuple(p)


def hit_round(o, d, radius_at):
    """Cylinder or cone around y in [-0.5, 0.5]: the side (radius_at(y)) and the caps."""
    best = None
    # Side, solved numerically-free for the two cases by the quadratic in t.
    r0, r1 = radius_at(-0.5), radius_at(0.5)
    k = r1 - r0  # radius = r0 + k (y + 0.5)
    ry0 = r0 + k * (o[1] + 0.5)
    a = d[0] * d[0] + d[2] * d[2] - k * k * d[1] * d[1]
    b = 2 * (o[0] * d[0] + o[2] * d[2] - ry0 * k * d[1])
    c = o[0] * o[0] + o[2] * o[2] - ry0 * ry0
    if abs(a) > 1e-12:
        disc = b * b - 4 * a * c
        if disc >= 0:
            for t in sorted(((-b - math.sqrt(disc)) / (2 * a), (-b + math.sqrt(disc)) / (2 * a))):
                y = o[1] + t * d[1]
                if -0.5 <= y <= 0.5 and r0 + k * (y + 0.5) >= 0:
                    x, z = o[0] + t * d[0], o[2] + t * d[2]
                    best = (t, (x, -k * (r0 + k * (y + 0.5)), z))
                    break
    for y, ny in ((-0.5, -1.0), (0.5, 1.0)):
        r = radius_at(y)
        if r <= 0 or abs(d[1]) < 1e-12:
            continue
        t = (y - o[1]) / d[1]
        x, z = o[0] + t * d[0], o[2] + t * d[2]
        if x * x + z * z <= r * r and (best is None or t < best[0]):
            best = (t, (0.0, ny, 0.0))
    return best


SHAPES = {
    "Box": hit_box,
    "Sphere": hit_sphere,
    "Cylinder": lambda o, d: hit_round(o, d, lambda y: 0.5),
    "Cone": lambda o, d: hit_round(o, d, lambda y: 0.5 * (0.5 - y)),
}


def hex_rgb(text):
    text = text.lstrip("#")
    return tuple(int(text[i:i + 2], 16) / 255 for i in (0, 2, 4))


def material(path, cache={}):
    if path not in cache:
        with open(os.path.join(CONTENT, path + ".json")) as f:
            m = json.load(f)
        cache[path] = (hex_rgb(m.get("color", "#FFFFFF")), hex_rgb(m.get("emission", "#000000")), float(m.get("glossiness", 0.3)))
    return cache[path]


def parts_of(template_path):
    """Every drawn part of a character template: (shape name, matrix to view space, material)."""
    with open(os.path.join(CONTENT, template_path + ".json")) as f:
        root = json.load(f)
    view = mat_mul(rot_x(PITCH), rot_y(YAW))
    out = []

    def walk(node, parent):
        t = node.get("transform", {})
        local = mat_mul(translate(*t.get("position", [0, 0, 0])),
                        mat_mul(euler(t.get("rotation", [0, 0, 0])), scale(*t.get("scale", [1, 1, 1]))))
        world = mat_mul(parent, local)
        for c in node.get("components", []):
            if c.get("type") == "MeshRenderer" and c.get("Mesh") in SHAPES:
                out.append((c["Mesh"], mat_mul(view, world), material(c["MaterialPath"])))
        for child in node.get("children", []):
            walk(child, world)

    walk(root, [[1, 0, 0, 0], [0, 1, 0, 0], [0, 0, 1, 0], [0, 0, 0, 1]])
    return out


def bounds(parts):
    xs, ys = [], []
    for _, m, _ in parts:
        for cx in (-0.5, 0.5):
            for cy in (-0.5, 0.5):
                for cz in (-0.5, 0.5):
                    # The viewer looks along -z from the front, so the character's +x shows on the left.
                    p = apply(m, (cx, cy, cz))
                    xs.append(-p[0])
                    ys.append(p[1])
    return min(xs), min(ys), max(xs), max(ys)


def shade(mat, n):
    colour, emission, gloss = mat
    light = norm(LIGHT)
    diffuse = max(0.0, n[0] * light[0] + n[1] * light[1] + n[2] * light[2])
    half = norm((light[0], light[1], light[2] + 1.0))
    highlight = max(0.0, n[0] * half[0] + n[1] * half[1] + n[2] * half[2]) ** (8 + 60 * gloss) * (0.15 + 0.5 * gloss)
    rim = (1 - max(0.0, n[2])) ** 3 * 0.12
    return tuple(min(1.0, colour[i] * (0.45 + 0.6 * diffuse) + emission[i] * 0.5 + highlight + rim) for i in range(3))


def render(parts, unit, centre):
    """RGBA floats of one cell: unit = pixels per world unit, centre = world point at the cell's centre."""
    size = CELL * SS
    depth = [1e9] * (size * size)
    colour = [None] * (size * size)
    px_unit = unit * SS
    for shape, m, mat in parts:
        inv = invert(m)
        hit = SHAPES[shape]
        corners = [apply(m, (cx, cy, cz)) for cx in (-0.5, 0.5) for cy in (-0.5, 0.5) for cz in (-0.5, 0.5)]
        sx = [(-p[0] - centre[0]) * px_unit + size / 2 for p in corners]
        sy = [size / 2 - (p[1] - centre[1]) * px_unit for p in corners]
        x0, x1 = max(0, int(min(sx))), min(size - 1, int(max(sx)) + 1)
        y0, y1 = max(0, int(min(sy))), min(size - 1, int(max(sy)) + 1)
        # Rays come from the viewer (+z) towards -z; in the part's own space the direction is fixed.
        d = apply(inv, (0.0, 0.0, -1.0), 0.0)
        normal_m = [[inv[j][i] for j in range(3)] for i in range(3)]
        for y in range(y0, y1 + 1):
            wy = centre[1] + (size / 2 - (y + 0.5)) / px_unit
            for x in range(x0, x1 + 1):
                wx = -(centre[0] + ((x + 0.5) - size / 2) / px_unit)
                o = apply(inv, (wx, wy, 50.0))
                h = hit(o, d)
                if h is None or h[0] < 0:
                    continue
                i = y * size + x
                if h[0] >= depth[i]:
                    continue
                depth[i] = h[0]
                ln = h[1]
                n = norm(tuple(normal_m[r][0] * ln[0] + normal_m[r][1] * ln[1] + normal_m[r][2] * ln[2] for r in range(3)))
                colour[i] = shade(mat, n)
    return colour


def downsample(colour):
    size = CELL * SS
    out = []
    for y in range(CELL):
        for x in range(CELL):
            r = g = b = a = 0.0
            for sy in range(SS):
                for sx in range(SS):
                    c = colour[(y * SS + sy) * size + x * SS + sx]
                    if c is not None:
                        r, g, b, a = r + c[0], g + c[1], b + c[2], a + 1
            out.append((r / a, g / a, b / a, a / (SS * SS)) if a else (0.0, 0.0, 0.0, 0.0))
    return out


def over(dst, src):
    """Paints src over dst (both straight-alpha RGBA float lists)."""
    res = []
    for (dr, dg, db, da), (sr, sg, sb, sa) in zip(dst, src):
        a = sa + da * (1 - sa)
        if a <= 0:
            res.append((0.0, 0.0, 0.0, 0.0))
            continue
        res.append(((sr * sa + dr * da * (1 - sa)) / a, (sg * sa + dg * da * (1 - sa)) / a, (sb * sa + db * da * (1 - sa)) / a, a))
    return res


def flat(fn, rgb, alpha=1.0):
    """A 2D picture in cell units (0..1, y down) from a coverage function, supersampled."""
    out = []
    n = SS * 2
    for y in range(CELL):
        for x in range(CELL):
            cov = 0
            for sy in range(n):
                for sx in range(n):
                    cov += fn((x + (sx + 0.5) / n) / CELL, (y + (sy + 0.5) / n) / CELL)
            out.append((rgb[0], rgb[1], rgb[2], alpha * cov / (n * n)))
    return out


def shadow_under(feet_y):
    return flat(lambda x, y: ((x - 0.5) / 0.26) ** 2 + ((y - feet_y) / 0.035) ** 2 <= 1, (0.0, 0.0, 0.0), 0.28)


def spark():
    def inside(x, y):
        dx, dy = abs(x - 0.5), abs(y - 0.5)
        # A four-pointed star: two thin diamonds crossed, with a round core.
        return dx / 0.5 + dy / 0.09 <= 1 or dx / 0.09 + dy / 0.5 <= 1 or math.hypot(dx, dy) <= 0.12
    return flat(inside, (1.0, 1.0, 1.0))


def glow():
    out = []
    for y in range(CELL):
        for x in range(CELL):
            r = math.hypot((x + 0.5) / CELL - 0.5, (y + 0.5) / CELL - 0.5) / 0.5
            a = max(0.0, 1.0 - r) ** 2
            out.append((1.0, 1.0, 1.0, a))
    return out


def main():
    with open(os.path.join(CONTENT, "ScriptObjects", "SkinDataObject.json")) as f:
        skins = json.load(f)["skinList"]
    skins.sort(key=lambda s: s["sortIndex"])
    drawn = {s["spriteName"]: parts_of(s["resourcePath"]) for s in skins}
    # One scale for every skin, so taller costumes look taller; each is centred in its cell.
    boxes = {name: bounds(p) for name, p in drawn.items()}
    span = max(max(b[2] - b[0], b[3] - b[1]) for b in boxes.values())
    unit = CELL * 0.8 / span

    pictures = {}
    for s in skins:
        name = s["spriteName"]
        b = boxes[name]
        centre = ((b[0] + b[2]) / 2, (b[1] + b[3]) / 2)
        figure = downsample(render(drawn[name], unit, centre))
        feet = 0.5 + (centre[1] - b[1]) * unit / CELL
        pictures[name] = over(shadow_under(min(0.97, feet)), figure)
        print("drew", name, file=sys.stderr)
        if s["id"] == ANGEL_SKIN:
            # Decorations drawn here and not on the model would promise what the runner does not wear.
            pictures["angel"] = pictures[name]
    pictures["spark"] = spark()
    pictures["glow"] = glow()

    def cell_rgba(name):
        return bytes(round(c * 255) for pixel in pictures[name] for c in pixel)

    write_atlas(os.path.join(CONTENT, "Atlases"), "skins", *pack_grid(list(pictures), cell_rgba, CELL, COLS))


if __name__ == "__main__":
    main()
