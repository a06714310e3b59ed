#!/usr/bin/env python3
"""Writes the level generator's module library and the pieces it places around the track.

    tools/levels/make-modules.py content

Every module is one 30-unit slot of track running along local +Z from z = -15 to z = +15, board tops at
y = 0 where it meets its neighbours. The generator lifts each module by up to 1 unit, so neighbours can be
2 units apart either way: every module therefore ends with a double jump (pads at z = 9 and z = 12) that
clears a board 2 units higher and lands on the next module's entry board (z = -15 to about -5) whatever
its height. Colours may change at any such boundary, and inside a module only across a step down or a
jump gap, because a switch while standing on the old colour ends the run.

Names are "_"-separated: field 1 "l"/"r" marks a turn module, field 2 is the colour of the first board
and field 3 the colour of the last. The numbered modules sort first, so the index ranges the generator
draws from (1-9, 1-19, 1-29, 10-39, 20-46) grow harder: plain runs and steps first, then jump gaps,
double jumps, boosts, deadly boards and their combinations. Turn modules sort after "Start" and are
found by name, never drawn by index.
"""
import json, os, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import pieces

ROOT = sys.argv[1] if len(sys.argv) > 1 else "content"
WIDTH = 3.0
THICK = 0.4


def v(x): return [round(a, 4) for a in x]


mesh = pieces.mesh


def board(name, color, z0, z1, y=0.0, x=0.0, size_x=WIDTH, yaw=0):
    """
    A board with its top at y, from z0 to z1 along its own Z; coloured boards carry a relive position near
    their start. A board the track leaves along X is turned by yaw, because a relive takes the board's
    heading as the runner's.
    """
    length = z1 - z0
    size = [size_x, THICK, length]
    dead = color == "k"
    comps = [{"type": "BoxCollider", "Center": [0, -THICK / 2, 0], "Size": v(size)}]
    if dead:
        comps.append({"type": "DiedBoard"})
        mat = "Materials/board_dead"
    else:
        comps.append({"type": "ColorBoard", "curColorType": "YELLOW" if color == "y" else "PINK"})
        mat = "Materials/board_y" if color == "y" else "Materials/board_r"
    children = [mesh("Mesh", "Box", [0, -THICK / 2, 0], size, mat)]
    if not dead:
        children.append({"name": "relivePos", "transform": {"position": v([0, 0.05, -length / 2 + 1.5])}})
    transform = {"position": v([x, y, (z0 + z1) / 2])}
    if yaw: transform["rotation"] = [0, yaw, 0]
    return {"name": name, "layer": "Terrain", "transform": transform,
            "components": comps, "children": children}


def trigger(name, pos, size, comp, children=None, layer=None, rot=0):
    node = {"name": name}
    if layer: node["layer"] = layer
    t = {"position": v(pos)}
    if rot: t["rotation"] = [0, rot, 0]
    node["transform"] = t
    node["components"] = [{"type": "BoxCollider", "IsTrigger": True, "Size": v(size)}, comp]
    if children: node["children"] = children
    return node


def jump(name, z, y=0.0, tall=False, x=0.0, rot=0):
    """A jump pad at (x, z); rot 90 lays it across a track running along X."""
    # The second pad of a double jump is tall: it catches the runner wherever it is in its first arc.
    h = 2.0 if tall else 1.2
    base = y + (0.6 if tall else 0.0)
    return trigger(name, [x, base + h / 2, z], [3.0, h, 0.4], {"type": "AutoJumpCheck"}, rot=rot)


def diamond(name, x, y, z):
    return trigger(name, [x, y, z], [0.9, 0.9, 0.9], {"type": "DiamondProp"}, layer="Diamond", children=[pieces.gem()])


def speed(name, z, fast_time):
    return trigger(name, [0, 0.5, z], [2.6, 1.0, 1.0], {"type": "SpeedProp", "fastTime": fast_time},
                   children=pieces.boost_pad())


class Module:
    def __init__(self, name):
        self.name = name
        self.children = []
        self.diamonds = 0

    def add(self, node): self.children.append(node); return self

    def board(self, color, z0, z1, y=0.0):
        n = sum(1 for c in self.children if c.get("layer") == "Terrain") + 1
        return self.add(board("Board%d" % n, color, z0, z1, y))

    def dead(self, z0, z1, y=0.0):
        n = sum(1 for c in self.children if c["name"].startswith("Dead")) + 1
        return self.add(board("Dead%d" % n, "k", z0, z1, y))

    def jump(self, z, y=0.0, tall=False):
        n = sum(1 for c in self.children if c["name"].startswith("Jump")) + 1
        return self.add(jump("Jump%d" % n, z, y, tall))

    def diamonds_at(self, points):
        for p in points:
            self.diamonds += 1
            self.add(diamond("Diamond%d" % self.diamonds, *p))
        return self

    def line(self, z0, z1, step, y=0.0, x=0.0, zig=False):
        pts, z, i = [], z0, 0
        while z <= z1 + 1e-6:
            pts.append((x if not zig else (1.0 if i % 2 else -1.0), y + 0.8, z))
            z += step; i += 1
        return self.diamonds_at(pts)

    def arc(self, z_jump, zs, y=0.0, second=None):
        """Diamonds along the jump from the pad at z_jump (10 units/s, the second pad restarts the rise)."""
        pts = []
        for z in zs:
            t = (z - z_jump) / 10.0
            h = 9 * t - 15 * t * t
            if second is not None and z > second:
                t1 = (second - z_jump) / 10.0
                h1 = 9 * t1 - 15 * t1 * t1
                t2 = (z - second) / 10.0
                h = h1 + 9 * t2 - 15 * t2 * t2
            pts.append((0.0, y + h + 0.6, z))
        return self.diamonds_at(pts)

    def exit(self):
        # The boundary double jump: clears a neighbour 2 units higher, lands on any within 2 below.
        self.jump(9.0).jump(12.0, tall=True)
        return self.arc(9.0, [13.0, 15.0, 17.0], second=12.0)

    def node(self):
        return {"name": self.name, "children": self.children}


# Feature patterns: the entry board always starts at z = -15 and runs to at least z = -5.

def run(m, a, zig=False):
    m.board(a, -15, 10).line(-9, 7, 2, zig=zig)


def step(m, a, b, c):
    # Step down 0.8 onto the other colour, then a jump back up onto the exit board.
    m.board(a, -15, -5).board(b, -5, 2, y=-0.8).jump(1.0, y=-0.8).board(c, 4, 10)
    m.line(-10, -6, 2).line(-1, -1, 1, y=-0.8).line(6, 8, 2)


def gap(m, a, b):
    m.board(a, -15, -2).jump(-3.0).board(b, 1, 10)
    m.line(-10, -6, 2).arc(-3.0, [-1.0, 0.0, 1.0]).line(4, 8, 2)


def gap2(m, a, b, c):
    m.board(a, -15, -7).jump(-8.0).board(b, -4, 2).jump(1.0).board(c, 5, 10)
    m.arc(-8.0, [-6.0, -5.0, -4.0]).arc(1.0, [3.0, 4.0, 5.0]).line(7, 7, 1)


def double(m, a, b, deadly=False):
    m.board(a, -15, -4).jump(-5.0).jump(-2.0, tall=True).board(b, 3, 10)
    if deadly: m.dead(-1, 2)
    m.line(-10, -8, 2).arc(-5.0, [-1.0, 1.0, 3.0], second=-2.0).line(6, 8, 2)


def deadly(m, a, b):
    m.board(a, -15, -3).jump(-4.0).dead(-2, 0.5).board(b, 0.8, 10)
    m.line(-10, -6, 2).arc(-4.0, [-1.0]).line(3, 8, 2.5)


def boost(m, a, wide=False):
    # A short boost: the runner is back near its normal speed before the boundary jump.
    m.board(a, -15, 10).add(speed("Speed1", -7.0, 0.4))
    m.line(-11, -9, 2)
    for x in ([-2.5, 2.5] if wide else [-1.8, 1.8]):
        m.line(-4, 8, 2, x=x)


LIBRARY = [
    ("s", run, "y", ()), ("s", run, "y", ()), ("s", run, "r", ()), ("c", step, "y", ("r", "r")),
    ("c", step, "r", ("y", "y")), ("z", lambda m, a: run(m, a, zig=True), "y", ()),
    ("z", lambda m, a: run(m, a, zig=True), "r", ()), ("j", gap, "y", ("y",)), ("j", gap, "r", ("r",)),
    ("j", gap, "y", ("r",)),
    # 10-19
    ("j", gap, "r", ("y",)), ("c", step, "y", ("r", "y")), ("c", step, "r", ("y", "r")),
    ("d", double, "y", ("y",)), ("d", double, "r", ("r",)), ("g", gap2, "y", ("r", "y")),
    ("b", boost, "y", ()), ("b", boost, "r", ()), ("k", deadly, "y", ("y",)), ("k", deadly, "r", ("r",)),
    # 20-29
    ("d", double, "y", ("r",)), ("d", double, "r", ("y",)), ("g", gap2, "r", ("y", "r")),
    ("b", lambda m, a: boost(m, a, wide=True), "y", ()), ("b", lambda m, a: boost(m, a, wide=True), "r", ()),
    ("k", deadly, "y", ("r",)), ("k", deadly, "r", ("y",)), ("c", step, "y", ("r", "r")),
    ("g", gap2, "y", ("y", "r")), ("g", gap2, "r", ("r", "y")),
    # 30-39
    ("e", lambda m, a, b: double(m, a, b, deadly=True), "y", ("y",)),
    ("e", lambda m, a, b: double(m, a, b, deadly=True), "r", ("r",)),
    ("e", lambda m, a, b: double(m, a, b, deadly=True), "y", ("r",)),
    ("e", lambda m, a, b: double(m, a, b, deadly=True), "r", ("y",)),
    ("c", step, "r", ("y", "r")), ("g", gap2, "y", ("r", "r")), ("g", gap2, "r", ("y", "y")),
    ("k", deadly, "y", ("r",)), ("b", boost, "y", ()), ("b", boost, "r", ()),
    # 40-46
    ("e", lambda m, a, b: double(m, a, b, deadly=True), "y", ("r",)),
    ("e", lambda m, a, b: double(m, a, b, deadly=True), "r", ("y",)),
    ("g", gap2, "y", ("r", "y")), ("g", gap2, "r", ("y", "r")), ("c", step, "y", ("r", "y")),
    ("c", step, "r", ("y", "r")), ("k", deadly, "r", ("y",)),
]


def turn_module(side, color):
    # Laid in the heading before the turn: enters along +Z, leaves along +X (right) or -X (left).
    s = 1 if side == "r" else -1
    m = Module("Turn_%s_%s_%s" % (side, color, color))
    m.board(color, -15, 1.5)
    # The exit board is turned to face along X, so a relive on it heads the right way.
    m.add(board("Board2", color, -5.75, 5.75, x=s * 4.25, yaw=90 * s))
    m.add(trigger("Turn1", [0, 0.6, -4.5], [3.0, 1.2, 0.6], {"type": "RotatePoint"}, children=[
        {"name": "endRotatePos", "transform": {"position": v([s * 3, -0.6, 4.5])}},
        {"name": "rotateDirePos", "transform": {"position": v([s * 8, -0.6, 4.5])}}]))
    m.line(-12, -7, 2.5)
    m.diamonds_at([(s * x, 0.8, 0.0) for x in (3.0, 5.0, 7.0)])
    m.add(jump("Jump1", 0.0, x=s * 9.0, rot=90))
    m.add(jump("Jump2", 0.0, tall=True, x=s * 12.0, rot=90))
    return m


def start_module():
    m = Module("Start")
    m.add({"name": "bornPos", "transform": {"position": [0, 0.05, -13.5]}})
    m.board("y", -15, 10).line(-8, 6, 2)
    m.exit()
    return m.node()


def end_module(color):
    m = Module("End_" + color)
    m.board(color, -15, 15).line(-11, 1, 2)
    # The gate the runner sees is dressed onto every finish line by the game, standing on the board below.
    m.add(trigger("Finish", [0, 1.5, 4.0], [3.2, 3.0, 0.4], {"type": "EndPoint"}))
    return m.node()


def write(folder, name, node):
    path = os.path.join(ROOT, folder)
    os.makedirs(path, exist_ok=True)
    with open(os.path.join(path, name + ".json"), "w") as f:
        json.dump(node, f, indent=2)
        f.write("\n")


def main():
    for i, (kind, build, a, rest) in enumerate(LIBRARY):
        # Exit colour: the last colour of the pattern (runs and boosts stay on their colour).
        b = rest[-1] if rest else a
        m = Module("%02d_%s_%s_%s" % (i, kind, a, b))
        build(m, a, *rest)
        m.exit()
        write("module", m.name, m.node())
    for side in ("l", "r"):
        for color in ("y", "r"):
            m = turn_module(side, color)
            write("module", m.name, m.node())
    write("module", "Start", start_module())
    write("module", "End_r", end_module("r"))
    write("module", "End_y", end_module("y"))

    # Deadly water under the track: wide enough to cover the slots on either side of its own.
    water = board("Water1", "k", -45, 45, size_x=90)
    water["transform"]["position"] = [0, 0, 0]
    water["children"][0]["components"][0]["MaterialPath"] = "WaterMaterial/Water1"
    write("Water", "Water1", water)
    shades = [("#2F8FD8", "#0B2A4A"), ("#2BB3C9", "#0A3340"), ("#3D7BE0", "#101F55"), ("#25A3A8", "#07302F"), ("#4A9EE8", "#142A50")]
    for k, (color, emission) in enumerate(shades, 1):
        path = os.path.join(ROOT, "WaterMaterial")
        os.makedirs(path, exist_ok=True)
        with open(os.path.join(path, "Water%d.json" % k), "w") as f:
            json.dump({"color": color, "emission": emission, "glossiness": 0.85}, f)
            f.write("\n")

    # Decoration pieces the generator hangs over the track or sets beside it.
    write("Frames", "Kuang", pieces.frame_square())
    write("Frames", "quan", pieces.frame_ring())
    write("Frames", "Tiao", pieces.frame_bars())
    write("Beijing", "Beijing1", pieces.island())
    # The gate the game stands on every finish line.
    write("Prefabs/Track", "FinishGate", pieces.finish_gate())

main()
