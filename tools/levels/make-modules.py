#!/usr/bin/env python3
"""Writes the level generator's module library and the pieces it places around the track.

    tools/levels/make-modules.py content

Every module is one 30-unit slot of track running along local +Z from z = -15 to z = +15, board tops at
y = 0 where it meets its neighbours. The generator lifts each module by up to 1 unit, so neighbours can be
2 units apart either way: every module therefore ends with a double jump (pads at z = 9 and z = 12) that
clears a board 2 units higher and lands on the next module's entry board (z = -11.2 to -8.5) whatever
its height. Colours may change at any such boundary, and inside a module only across a jump, because a
switch while standing on the old colour ends the run and a short drop leaves too little time for the tap.

Names are "_"-separated: field 1 "l"/"r" marks a turn module, field 2 is the colour of the first board
and field 3 the colour of the last. The numbered modules sort first, so the index ranges the generator
draws from (1-9, 1-19, 1-29, 10-39, 20-46) grow harder (see library()). Turn modules sort after "Start"
and are found by name, never drawn by index. The track elements (launch pads, sliding and blinking
boards) come from track_elements.py, which also gives their templates in Prefabs/Track.
"""
import json, math, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import pieces
import track_elements

ROOT = sys.argv[1] if len(sys.argv) > 1 else "content"
WIDTH = 3.0
THICK = 0.4
# Flight of the runner, for laying out patterns: 10 units/s forward, gravity 30, jump speed 11. A pad
# fires when the runner's front reaches its near face, half a unit before its centre (0.6 for a launch pad).
SPEED, GRAVITY, JUMP = 10.0, 30.0, 11.0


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
        self.placed = []

    def add(self, node): self.children.append(node); return self

    def board(self, color, z0, z1, y=0.0, size_x=WIDTH):
        n = sum(1 for c in self.children if c.get("layer") == "Terrain") + 1
        return self.add(board("Board%d" % n, color, z0, z1, y, size_x=size_x))

    def dead(self, z0, z1, y=0.0):
        n = sum(1 for c in self.children if c["name"].startswith("Dead")) + 1
        return self.add(board("Dead%d" % n, "k", z0, z1, y))

    def jump(self, z, y=0.0, tall=False):
        n = sum(1 for c in self.children if c["name"].startswith("Jump")) + 1
        return self.add(jump("Jump%d" % n, z, y, tall))

    def diamonds_at(self, points, spaced=False):
        """
        Diamonds at the points; `spaced` leaves out any closer than 2 units to one already placed, so the
        runner never meets them more often than every 0.2 s (the pickup bursts stay as few as on the start piece).
        """
        for p in points:
            if spaced and any(math.dist(p, q) < 1.9 for q in self.placed): continue
            self.diamonds += 1
            self.placed.append(p)
            self.add(diamond("Diamond%d" % self.diamonds, *p))
        return self

    def line(self, z0, z1, step, y=0.0, x=0.0, zig=False, spaced=False):
        pts, z, i = [], z0, 0
        while z <= z1 + 1e-6:
            pts.append((x if not zig else (1.0 if i % 2 else -1.0), y + 0.8, z))
            z += step; i += 1
        return self.diamonds_at(pts, spaced)

    def arc(self, z_jump, zs, y=0.0, second=None, up=JUMP, spaced=False):
        """Diamonds along the jump from the pad at z_jump (10 units/s, the second pad restarts the rise)."""
        pts = []
        for z in zs:
            t = (z - z_jump) / SPEED
            h = up * t - GRAVITY / 2 * t * t
            if second is not None and z > second:
                t1 = (second - z_jump) / SPEED
                h1 = up * t1 - GRAVITY / 2 * t1 * t1
                t2 = (z - second) / SPEED
                h = h1 + JUMP * t2 - GRAVITY / 2 * t2 * t2
            pts.append((0.0, y + h + 0.6, z))
        return self.diamonds_at(pts, spaced)

    def exit(self):
        # The boundary double jump: clears a neighbour 2 units higher, lands on any within 2 below.
        self.jump(9.0).jump(12.0, tall=True)
        return self.arc(9.0, [13.0, 15.0, 17.0], second=12.0)

    def node(self):
        return {"name": self.name, "children": self.children}


def lands(take_off, up=JUMP, above=0.0):
    """Where a jump taken at z take_off with upward speed `up` comes down on a board `above` lower."""
    return take_off + SPEED * (up + math.sqrt(up * up + 2 * GRAVITY * above)) / GRAVITY


# Every module is entered by the neighbour's exit double jump, which comes down between z = -11.2 and
# -8.5 (neighbours 2 higher or lower); so the first pad of a module stands at z = -6.5 or later, and the
# last landing before the exit pads (take-off at 8.5) is at z = 8 or earlier. Colours change only across a
# jump: the tap has at least the flight (0.55 s and more), or, on a board that moves or blinks, the time
# from its coming to rest to the landing (0.39 s and more).

def run(m, a, wide=False, zig=False):
    m.board(a, -15, 10, size_x=4.0 if wide else WIDTH).line(-9, 7, 2, zig=zig)


def gap(m, a, b, wide=False, deadly=False, narrow=False, early=False):
    """One jump across a gap (with a deadly board in it), onto the same or the other colour."""
    w = 4.0 if wide else 1.4 if narrow else WIDTH
    pad = -6.5 if early else -3.0
    land = lands(pad - 0.5)
    m.board(a, -15, pad + 0.5, size_x=w).jump(pad).board(b, land - 2.3, 10, size_x=w)
    if deadly: m.dead(pad + 1.8, land - 2.8)
    m.line(-11, pad - 2, 2).arc(pad, [pad + 2, pad + 4, pad + 6], spaced=True).line(land + 1, 8, 2, spaced=True)


def double(m, a, b, deadly=False, narrow=False):
    """A double jump inside the module, then the exit's: two double jumps in a row."""
    w = 1.4 if narrow else WIDTH
    # The second pad catches the runner at z -3.5, 1.95 up; from there it flies 8.8 on.
    land = -3.5 + 8.81
    m.board(a, -15, -5.5, size_x=w).jump(-6.0).jump(-3.0, tall=True).board(b, land - 2.8, 10, size_x=w)
    if deadly: m.dead(-2.5, 2.0)
    m.line(-11, -8, 3).arc(-6.0, [-2.0, 0.0, 2.0], second=-3.0)


def launch(m, a, b, wide=False, deadly=False):
    """A launch pad throws the runner high over a long gap."""
    w = 4.0 if wide else WIDTH
    land = lands(-5.6, up=15.0)
    m.board(a, -15, -4.5, size_x=w).add(track_elements.launch_pad("Launch1", [0, 0, -5.0], 15.0))
    m.board(b, land - 1.9, 10, size_x=w)
    if deadly: m.dead(-2.5, land - 2.6, y=-0.2)
    m.line(-11, -7, 2).arc(-5.6, [-3.0, -1.0, 1.0], up=15.0).line(land + 1, 8, 2, spaced=True)


def down_up(m, a, b, c, narrow=False, deadly=False, last=None):
    """
    Two jumps: down onto a short low board, then up again; two colour changes 0.6 s apart. `last` lays the
    final board itself from z 6 (a flickering pair, a sliding board).
    """
    w = 1.4 if narrow else WIDTH
    low = -1.5
    first = lands(-7.0, above=-low)
    second = lands(2.3, above=low)
    m.board(a, -15, -6.0, size_x=w).jump(-6.5).board(b, first - 0.9, 3.0, y=low, size_x=w).jump(2.8, y=low)
    if last: last(m, 6.0, 10)
    else: m.board(c, second - 1.8, 10, size_x=w)
    if deadly: m.dead(-4.0, first - 1.5, y=low - 0.3).dead(3.4, 5.6, y=low - 0.3)
    m.line(-11, -9, 2).arc(-6.5, [-4.5, -2.5], y=0.0).diamonds_at([(0.0, low + 0.8, first + 0.6)])


def boost(m, a, wide=False):
    # A short boost: the runner is back near its normal speed before the boundary jump.
    m.board(a, -15, 10).add(speed("Speed1", -7.0, 0.4))
    m.line(-11, -9, 2)
    for x in ([-2.5, 2.5] if wide else [-1.8, 1.8]):
        m.line(-4, 8, 2, x=x)


def boost_jump(m, a, b):
    """
    A short boost, then a jump at speed onto the other colour: the flight is as long in time as any jump
    but carries the runner 10 units, and the runner is back at its normal speed when it lands.
    """
    m.board(a, -15, -3.5).add(speed("Speed1", -7.5, 0.15)).jump(-4.0)
    # The boost fades in the air, so the runner comes down near z 5.7 at its normal speed again.
    m.board(b, 2.5, 10)
    m.line(-11, -9, 2).line(-6, -6, 1).line(6, 8, 2)


def after_jump(m, a, lay, near=1.0):
    """The runner jumps from `a` onto whatever `lay` puts from z `near` on (a moving or blinking piece)."""
    m.board(a, -15, -3.0).jump(-3.5)
    lay(m, near, 10)
    m.line(-11, -6, 2).arc(-3.5, [-1.5, 0.5, 2.5]).line(5, 8, 2, spaced=True)


def slide_piece(color, width, swing, beat, settle):
    def lay(m, z0, z1):
        m.add(track_elements.sliding("Slide1", [0, 0, z0], [board("Board", color, 0, z1 - z0, size_x=width)], swing, beat, settle))
    return lay


def shuttle_piece(rest, settle, width=WIDTH, beat=4.0):
    return lambda m, z0, z1: m.add(track_elements.shuttle("Shuttle1", board, z0, z1, rest, beat, settle, width=width))


def flicker_piece(rest, settle, width=WIDTH, beat=3.0):
    def lay(m, z0, z1):
        for node in track_elements.flicker("Flicker1", board, z0, z1, rest, beat, settle, width=width): m.add(node)
    return lay


def blink_piece(color, settle):
    def lay(m, z0, z1):
        m.add(track_elements.blinking(board("Blink1", color, z0, z1), 4.0, settle + (z1 - z0) / 2, hold=0.6))
    return lay


def launch_onto(m, a, piece):
    """A launch over a deadly gap onto a moving piece that comes to rest while the runner is in the air."""
    land = lands(-5.6, up=15.0)
    m.board(a, -15, -4.5).add(track_elements.launch_pad("Launch1", [0, 0, -5.0], 15.0))
    m.dead(-2.5, land - 2.6, y=-0.2)
    piece(m, 2.5, 10)
    m.line(-11, -7, 2).arc(-5.6, [-3.0, -1.0, 1.0], up=15.0)


def other(c): return "r" if c == "y" else "y"


def library():
    """
    The numbered modules in order of difficulty (name, builder, colours). The generator draws levels 1-9
    from 1-9, 10-19 from 1-19, 20-29 from 1-29, 30-39 from 10-39 and 40 on from 20-46, so each block below
    is met first in those levels: plain runs and single jumps (with the first launch pad, alone and wide),
    then double jumps, deadly gaps, boosts and the first sliding board, then blinking boards, shuttles, narrow
    bridges and two changes in a module, then pieces that settle late, jumps at boosted speed and changes
    right after the entry (so right after a turn when one comes before), and last
    the combinations of all of them. Index 0 is never drawn.
    """
    both = lambda kind, build: [(kind, build, "y", ("r",)), (kind, build, "r", ("y",))]
    twice = lambda kind, build: [(kind, build, "y", ("r", "y")), (kind, build, "r", ("y", "r"))]
    same = lambda kind, build: [(kind, build, "y", ()), (kind, build, "r", ())]
    lib = [("s", run, "y", ())]
    # 1-9: wide and forgiving.
    lib += same("s", lambda m, a: run(m, a, wide=True))
    lib += same("g", lambda m, a: gap(m, a, a, wide=True))
    lib += both("g", lambda m, a, b: gap(m, a, b, wide=True))
    lib += same("p", lambda m, a: launch(m, a, a, wide=True))
    lib += [("z", lambda m, a: run(m, a, zig=True), "y", ())]
    # 10-19
    lib += both("d", double)
    lib += same("v", lambda m, a: after_jump(m, a, slide_piece(a, 4.0, 1.5, 6.0, 14.0)))
    lib += both("k", lambda m, a, b: gap(m, a, b, deadly=True))
    lib += same("b", lambda m, a: boost(m, a, wide=True))
    lib += both("p", lambda m, a, b: launch(m, a, b, deadly=True))
    # 20-29
    lib += same("i", lambda m, a: after_jump(m, a, blink_piece(a, 14.0)))
    lib += twice("w", down_up)
    lib += both("h", lambda m, a, b: after_jump(m, a, shuttle_piece(b, 8.0)))
    lib += both("n", lambda m, a, b: gap(m, a, b, narrow=True, deadly=True))
    lib += both("x", lambda m, a, b: double(m, a, b, deadly=True))
    # 30-39
    lib += both("f", lambda m, a, b: after_jump(m, a, flicker_piece(b, 8.0)))
    lib += both("v", lambda m, a, b: after_jump(m, a, slide_piece(b, 2.0, 2.5, 4.0, 4.0)))
    lib += both("u", boost_jump)
    lib += both("q", lambda m, a, b: gap(m, a, b, narrow=True, deadly=True, early=True))
    lib += both("h", lambda m, a, b: after_jump(m, a, shuttle_piece(b, 3.0)))
    # 40-46
    lib += twice("c", lambda m, a, b, c: down_up(m, a, b, c, deadly=True, last=flicker_piece(c, 3.0, beat=2.5)))
    lib += twice("w", lambda m, a, b, c: down_up(m, a, b, c, narrow=True, deadly=True, last=slide_piece(c, 1.4, 2.0, 3.0, 3.0)))
    lib += both("c", lambda m, a, b: launch_onto(m, a, shuttle_piece(b, 2.5, width=2.0)))
    lib += [("x", lambda m, a, b: double(m, a, b, deadly=True, narrow=True), "r", ("y",))]
    return lib


def turn_module(side, color):
    """
    Laid in the heading before the turn: enters along +Z, leaves along +X (right) or -X (left). The turn
    is taken in the air, off a jump onto a corner board of the other colour: a colour change right at the
    turn, with the whole flight (0.7 s) to make it.
    """
    s = 1 if side == "r" else -1
    after = other(color)
    m = Module("Turn_%s_%s_%s" % (side, color, after))
    m.board(color, -15, -6.0).jump(-6.5)
    # The exit board is turned to face along X, so a relive on it heads the right way.
    m.add(board("Board2", after, -5.75, 5.75, x=s * 4.25, yaw=90 * s))
    # Tall, so it catches the runner in its flight.
    m.add(trigger("Turn1", [0, 1.75, -4.5], [3.0, 3.5, 0.6], {"type": "RotatePoint"}, children=[
        {"name": "endRotatePos", "transform": {"position": v([s * 3, -1.75, 4.5])}},
        {"name": "rotateDirePos", "transform": {"position": v([s * 8, -1.75, 4.5])}}]))
    # Not before z -11: the exit arc of the module before ends at its z 17, our -13.
    m.line(-11, -9, 2)
    m.diamonds_at([(s * x, 0.8, 0.0) for x in (4.0, 6.0)])
    m.add(jump("Jump2", 0.0, x=s * 9.0, rot=90))
    m.add(jump("Jump3", 0.0, tall=True, x=s * 12.0, rot=90))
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


def write_library():
    """The numbered modules, the turn modules and the track element templates."""
    for i, (kind, build, a, rest) in enumerate(library()):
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
    for name, node in track_elements.templates(board).items():
        write(os.path.join("Prefabs", "Track"), name, node)


def main():
    write_library()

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
