"""The look of the track pieces and decorations the level tools lay out: meshes and materials only, no
colliders and no rules. make-modules.py builds the module library and its decoration pieces from these,
and restyle-levels.py dresses the hand-made levels' diamonds and boost pads the same way.
"""
import math


def v(x): return [round(a, 4) for a in x]


def mesh(name, kind, pos, scale, mat, rot=None, **fields):
    t = {"position": v(pos), "scale": v(scale)}
    if rot: t["rotation"] = v(rot)
    comp = {"type": "MeshRenderer", "Mesh": kind, "MaterialPath": mat}
    comp.update(fields)
    return {"name": name, "transform": t, "components": [comp]}


def gem():
    """A diamond's look: a cut gem turning on its axis, so its facets catch the sun one after another."""
    return mesh("Mesh", "Gem", [0, 0, 0], [0.56, 0.62, 0.56], "Materials/diamond", SpinSpeed=140, RimColor="#EFFFFFC0")


def boost_pad():
    """A boost's look: a dark glowing pad with three bright chevrons pointing down the track."""
    children = [mesh("Mesh", "Box", [0, -0.45, 0], [2.4, 0.05, 1.0], "Materials/boost")]
    for i, z in enumerate((-0.3, 0.05, 0.4)):
        # Each arm runs from the chevron's tip at the front back out to one side; the arms are laid 0.02 above
        # the pad's top (never level with it) and apart from each other.
        for side, name in ((-1, "L"), (1, "R")):
            children.append(mesh("Arrow%s%d" % (name, i), "Box", [side * 0.19, -0.41, z - 0.12], [0.11, 0.02, 0.5],
                                 "Materials/boost_arrow", [0, -side * 45, 0]))
    return children


# Decorations: no colliders, so nothing here can touch the runner. They are lit and fogged like the track,
# in soft colours of their own: never a board colour and never the deadly boards' dark.
FRAME_RADIUS = 6.5
FRAME_THICK = 0.32


def frame_square():
    r, t, mat = FRAME_RADIUS, FRAME_THICK, "Materials/deco_frame"
    # The side bars stop at the top and bottom bars, so no two faces share a plane.
    return {"name": "Kuang", "children": [
        mesh("Top", "Box", [0, r, 0], [2 * r + t, t, t], mat), mesh("Bottom", "Box", [0, -r, 0], [2 * r + t, t, t], mat),
        mesh("Left", "Box", [-r, 0, 0], [t, 2 * r - t, t], mat), mesh("Right", "Box", [r, 0, 0], [t, 2 * r - t, t], mat)]}


def frame_ring(segments=24):
    r, t, mat = FRAME_RADIUS, FRAME_THICK, "Materials/deco_ring"
    ring = []
    for i in range(segments):
        a = 2 * math.pi * i / segments
        # The ring lies in its local XZ plane; the generator stands it up with its -90 degree roll. Neighbours
        # overlap a little at the joints, where their faces cross at an angle rather than lie level.
        length = 2 * r * math.tan(math.pi / segments) + 0.02
        ring.append(mesh("Seg%d" % (i + 1), "Box", [r * math.cos(a), 0, r * math.sin(a)], [t, t, length], mat,
                         [0, round(-math.degrees(a), 4), 0]))
    return {"name": "quan", "children": ring}


def frame_bars():
    r, t, mat = FRAME_RADIUS, FRAME_THICK, "Materials/deco_frame"
    return {"name": "Tiao", "children": [
        mesh("Bar1", "Box", [0, r, 0], [16, t, t], mat), mesh("Bar2", "Box", [0, -r, 0], [16, t, t], mat)]}


def island():
    """A small island rising from the sea beside the track, with a crystal on it."""
    return {"name": "Beijing1", "children": [
        mesh("Rock", "Box", [0, 0, 0], [3, 1.2, 3], "Materials/deco_rock"),
        mesh("Peak", "Box", [0.3, 0.85, -0.2], [1.6, 0.9, 1.8], "Materials/deco_rock_top", [0, 20, 0]),
        mesh("Glint", "Gem", [-0.7, 1.05, 0.8], [0.6, 0.9, 0.6], "Materials/deco_crystal", [0, 15, 0])]}


def finish_gate():
    """
    The gate the game stands on every finish line (its origin is the board top under the line's middle):
    white posts with glowing knobs, a banner of checks in the track's yellow and pink on white hanging from
    a rod, and confetti in the same colours that the game sets off when the runner crosses. The checks
    touch only side to side and the rod and knobs cut into the posts, so no two faces share a plane.
    """
    half, post = 1.75, 0.26
    children = []
    for side, name in ((-1, "L"), (1, "R")):
        children.append(mesh("Post" + name, "Cylinder", [side * half, 1.75, 0], [post, 3.5, post], "Materials/finish_post"))
        children.append(mesh("Knob" + name, "Sphere", [side * half, 3.62, 0], [0.44, 0.44, 0.44], "Materials/finish_knob"))
    children.append(mesh("Rod", "Cylinder", [0, 3.38, 0], [0.09, 3.4, 0.09], "Materials/finish_post", [0, 0, 90]))
    inner = half - post / 2 - 0.005
    cols, rows, tall = 10, 2, 0.28
    wide = 2 * inner / cols
    tiles = []
    for r in range(rows):
        for c in range(cols):
            if (c + r) % 2 == 0:
                mat = "Materials/finish_check_w"
            else:
                mat = "Materials/finish_check_y" if (c // 2 + r) % 2 == 0 else "Materials/finish_check_r"
            tiles.append(mesh("Check%d%d" % (r, c), "Box", [-inner + (c + 0.5) * wide, -(r + 0.5) * tall, 0],
                              [wide, tall, 0.05], mat))
    children.append({"name": "Banner", "transform": {"position": [0, 3.34, 0]}, "children": tiles})
    bursts = []
    for name, colour in (("ConfettiY", "#FFC21A"), ("ConfettiR", "#FF5A6A"), ("ConfettiW", "#FFFFFF")):
        bursts.append({"name": name, "components": [{
            "type": "ParticleSystem", "PlayOnAwake": False, "Looping": False, "Duration": 0.2,
            "SimulationSpace": "World", "EmissionRate": 0, "BurstTimes": [0], "BurstCounts": [40],
            "Shape": "Cone", "Angle": 40, "Radius": 1.4, "StartSpeedMin": 4, "StartSpeedMax": 7,
            "GravityModifier": 0.3, "Drag": 0.9, "StartLifetimeMin": 2.0, "StartLifetimeMax": 2.8,
            "StartSizeMin": 0.16, "StartSizeMax": 0.24, "StartRotationMin": 0, "StartRotationMax": 360,
            "RotationSpeedMin": 240, "RotationSpeedMax": 620, "Billboard": False, "Mesh": "Quad",
            "MaterialPath": "Materials/confetti", "StartColor": colour, "EndColor": colour + "60", "MaxParticles": 40}]})
    # The cones point up: the emitters are turned from +Z to +Y. They wait switched off, costing nothing,
    # until the game sets them off.
    children.append({"name": "Confetti", "active": False, "transform": {"position": [0, 3.5, 0], "rotation": [-90, 0, 0]},
                     "children": bursts})
    return {"name": "FinishGate", "children": children}
