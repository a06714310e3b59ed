#!/usr/bin/env python3
"""Writes the hand-made test levels, the track piece templates and the showcase level.

    tools/levels/make-fixture-levels.py tests/Game.Tests/Fixtures content/Prefabs/Track content/Levels

Levels run along +Z from "bornPos"; boards are 3 wide with their top at the node's height, coloured boards
carry a "relivePos" child, and a deadly water board lies below. Colours change across a small step down or
a jump, because a switch while standing on a board of the old colour ends the run.
"""
import json, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import track_elements
OUT = sys.argv[1]
TRACK = sys.argv[2]

def v(x): return [round(a, 4) for a in x]

def board(name, color, center, size, rot=0, relive=True, rotate_board=False, dead=False):
    # Boards run along their own Z: a relive takes the board's heading as the runner's.
    comps = [{"type": "BoxCollider", "Center": [0, -size[1]/2, 0], "Size": v(size)}]
    if dead:
        comps.append({"type": "DiedBoard"})
        mat = "Materials/board_dead"
    else:
        comps.append({"type": "ColorBoard", "curColorType": "YELLOW" if color == "y" else "PINK"})
        mat = "Materials/board_y" if color == "y" else "Materials/board_r"
    children = [{"name": "Mesh", "transform": {"position": [0, -size[1]/2, 0], "scale": v(size)},
                 "components": [{"type": "MeshRenderer", "Mesh": "Box", "MaterialPath": mat}]}]
    if relive and not dead:
        children.append({"name": "relivePos", "transform": {"position": [0, 0.05, -size[2]/2 + 1.5]}})
    node = {"name": name, "layer": "Terrain"}
    if rotate_board: node["tag"] = "RotateBoard"
    t = {"position": v(center)}
    if rot: t["rotation"] = [0, rot, 0]
    node["transform"] = t
    node["components"] = comps
    node["children"] = children
    return node

def trigger(name, center, size, comp, extra_children=None, layer=None, mesh=None, rot=0):
    node = {"name": name}
    if layer: node["layer"] = layer
    t = {"position": v(center)}
    if rot: t["rotation"] = [0, rot, 0]
    node["transform"] = t
    node["components"] = [{"type": "BoxCollider", "IsTrigger": True, "Size": v(size)}, comp]
    ch = list(extra_children or [])
    if mesh: ch.append(mesh)
    if ch: node["children"] = ch
    return node

def diamond(name, pos):
    return trigger(name, pos, [0.9, 0.9, 0.9], {"type": "DiamondProp"}, layer="Diamond",
                   mesh={"name": "Mesh", "transform": {"scale": [0.45, 0.6, 0.45], "rotation": [0, 45, 0]},
                         "components": [{"type": "MeshRenderer", "Mesh": "Sphere", "MaterialPath": "Materials/diamond"}]})

def speed(name, pos):
    return trigger(name, [pos[0], pos[1] + 0.5, pos[2]], [2.6, 1.0, 1.0], {"type": "SpeedProp", "fastTime": 2},
                   mesh={"name": "Mesh", "transform": {"position": [0, -0.45, 0], "scale": [2.4, 0.05, 1.0]},
                         "components": [{"type": "MeshRenderer", "Mesh": "Box", "MaterialPath": "Materials/boost"}]})

def jump(name, pos, rot=0):
    return trigger(name, [pos[0], pos[1] + 0.6, pos[2]], [3.0, 1.2, 0.4], {"type": "AutoJumpCheck"}, rot=rot)

def slowdown(name, pos):
    # Tall enough to catch the runner on the board or in the air.
    return trigger(name, [pos[0], pos[1] + 2.0, pos[2]], [3.0, 4.0, 0.4], {"type": "BeforeGuideCheck", "slowValue": 0.5})

def tutorial(name, pos):
    return trigger(name, [pos[0], pos[1] + 2.0, pos[2]], [3.0, 4.0, 0.4], {"type": "GuideCheck"})

def finish(name, pos, rot=0):
    return trigger(name, [pos[0], pos[1] + 1.5, pos[2]], [3.2, 3.0, 0.4], {"type": "EndPoint"}, rot=rot)

def turn(name, pos, exit_point, dir_point):
    ex = [exit_point[0] - pos[0], 0, exit_point[2] - pos[2]]
    dr = [dir_point[0] - pos[0], 0, dir_point[2] - pos[2]]
    return trigger(name, [pos[0], 0.6, pos[2]], [3.0, 1.2, 0.6], {"type": "RotatePoint"},
                   extra_children=[{"name": "endRotatePos", "transform": {"position": v([ex[0], -0.6, ex[2]])}},
                                   {"name": "rotateDirePos", "transform": {"position": v([dr[0], -0.6, dr[2]])}}])

def level(name, children, level_type=None):
    comp = {"type": "LevelControl"}
    if level_type: comp["levelType"] = level_type
    return {"name": name, "components": [comp],
            "children": [{"name": "bornPos", "transform": {"position": [0, 0.05, 1.5]}}] + children}

def seg(name, color, z0, z1, x=0, **kw):
    return board(name, color, [x, 0, (z0 + z1) / 2], [3, 0.4, z1 - z0], **kw)

def water():
    return board("Water", None, [0, -6, 60], [80, 0.4, 200], dead=True, relive=False)

fixtures = {
    "straight": level("Straight", [seg("Board1", "y", 0, 10), seg("Board2", "y", 10, 20), seg("Board3", "y", 20, 30),
                                   seg("Board4", "y", 30, 44), finish("Finish", [0, 0, 40]), water()]),
    # Colours change across a small step down: the runner is in the air for a moment and switches there.
    "colorchange": level("ColorChange", [seg("Board1", "y", 0, 16), board("Board2", "r", [0, -0.6, 24.5], [3, 0.4, 15]),
                                         board("Board3", "y", [0, -1.2, 38.5], [3, 0.4, 11]),
                                         finish("Finish", [0, -1.2, 40]), water()]),
    "jump": level("Jump", [seg("Board1", "y", 0, 12), jump("Jump1", [0, 0, 11]), seg("Board2", "r", 17, 34),
                           finish("Finish", [0, 0, 30]), water()]),
    "doublejump": level("DoubleJump", [seg("Board1", "y", 0, 12), jump("Jump1", [0, 0, 11]),
                                       jump("Jump2", [0, 1.6, 15.5]), seg("Board2", "y", 23, 40),
                                       finish("Finish", [0, 0, 36]), water()]),
    "boost": level("Boost", [seg("Board1", "y", 0, 60), speed("Speed1", [0, 0, 6]),
                             diamond("Diamond1", [2.5, 0.8, 12]), diamond("Diamond2", [-2.5, 0.8, 14]),
                             diamond("Diamond3", [2.5, 0.8, 16]), diamond("Diamond4", [0, 0.8, 40]),
                             finish("Finish", [0, 0, 56]), water()]),
    "deadly": level("Deadly", [seg("Board1", "y", 0, 10), board("Dead1", None, [0, 0, 12], [3, 0.4, 4], dead=True),
                               seg("Board2", "y", 14, 30), finish("Finish", [0, 0, 26]), water()]),
    # A slow-down on the board, a jump, the tap tutorial in the air over the gap, then pink. The pink board
    # has no relive position, so a death there brings the runner back before both triggers.
    "tutorial": level("Tutorial", [seg("Board1", "y", 0, 20), slowdown("Slow1", [0, 0, 13]), jump("Jump1", [0, 0, 19]),
                                   tutorial("Guide1", [0, 0, 20.5]), seg("Board2", "r", 24, 44, relive=False),
                                   finish("Finish", [0, 0, 40]), water()]),
    # Yellow, deadly, then pink: a death on the deadly board is nearest the pink board's relive position.
    "relive": level("Relive", [seg("Board1", "y", 0, 10), board("Dead1", None, [0, 0, 12], [3, 0.4, 4], dead=True),
                               seg("Board2", "r", 14, 30), finish("Finish", [0, 0, 26]), water()]),
    # One long board with a speed pad and a diamond the tests place: boost lengths, restarts and attraction.
    "boostlong": level("BoostLong", [seg("Board1", "y", 0, 150), speed("Speed1", [0, 0, 6]),
                                     diamond("Diamond1", [2.5, 0.8, 25]), finish("Finish", [0, 0, 146]), water()]),
    # A jump pad on a board where the speed is not forced, with a speed pad before it.
    "rotatejump": level("RotateJump", [seg("Board1", "y", 0, 10), seg("Board2", "y", 10, 30, rotate_board=True),
                                       speed("Speed1", [0, 0, 15]), jump("Jump1", [0, 0, 27]), seg("Board3", "y", 33, 60),
                                       finish("Finish", [0, 0, 56]), water()]),
    # A pink bar across the yellow board: the tests set its height, so the runner meets its side or passes under.
    "sidebar": level("SideBar", [seg("Board1", "y", 0, 30), board("Bar", "r", [0, 0.6, 14], [3, 0.4, 2], relive=False),
                                 finish("Finish", [0, 0, 26]), water()]),
    # A boost through a tight row of diamonds: their chimes pile up as fast as a boost can pull them in.
    "chimes": level("Chimes", [seg("Board1", "y", 0, 60), speed("Speed1", [0, 0, 6])]
                    + [diamond("Diamond%d" % (i + 1), [(-1) ** i * 1.5, 0.8, 12 + i * 1.0]) for i in range(12)]
                    + [finish("Finish", [0, 0, 56]), water()]),
    "fall": level("Fall", [seg("Board1", "y", 0, 10), water()]),
    "void": level("Void", [seg("Board1", "y", 0, 10)]),
}

def long_level():
    # About a minute of running: 60 yellow boards with jumps, boosts and diamonds along the way.
    ch = []
    for i in range(62):
        z0 = i * 10
        ch.append(seg("Board%d" % (i + 1), "y", z0, z0 + 10 - (1.0 if i % 6 == 5 else 0)))
        if i % 6 == 5:
            ch.append(jump("Jump%d" % (i + 1), [0, 0, z0 + 8.6]))
        if i % 10 == 3:
            ch.append(speed("Speed%d" % (i + 1), [0, 0, z0 + 2]))
        ch.append(diamond("Diamond%d" % (i + 1), [(-2.5 if i % 2 else 2.5) if i % 10 == 3 else 0, 0.8, z0 + 5]))
    ch.append(finish("Finish", [0, 0, 615]))
    ch.append(board("Water", None, [0, -6, 310], [80, 0.4, 660], dead=True, relive=False))
    return level("LongRun", ch)

fixtures["longrun"] = long_level()

def turn_level(name, sign, boosted):
    ch = [board("Board1", "y", [0, 0, 7.5], [3, 0.4, 15])]
    if boosted: ch.append(speed("Speed1", [0, 0, 3]))
    ch.append(turn("Turn1", [0, 0, 9], [sign * 3, 0, 13.5], [sign * 8, 0, 13.5]))
    # The exit board is turned to face along X, so a relive on it heads the right way.
    ch.append(board("Board2", "y", [sign * 10, 0, 13.5], [3, 0.4, 23], rot=90 * sign))
    ch.append(finish("Finish", [sign * 18, 0, 13.5], rot=90))
    ch.append(water())
    return level(name, ch)

fixtures["turnright"] = turn_level("TurnRight", 1, False)
fixtures["turnleft"] = turn_level("TurnLeft", -1, False)
fixtures["turnright_boosted"] = turn_level("TurnRightBoosted", 1, True)
fixtures["turnleft_boosted"] = turn_level("TurnLeftBoosted", -1, True)

def element_fixtures():
    """
    One short level per moving or throwing element, each needing one colour switch that only the element
    decides: the runner starts yellow and must land pink.
    """
    def lay(name, color, z0, z1, y=0.0, x=0.0, size_x=3.0):
        return board(name, color, [x, y, (z0 + z1) / 2], [size_x, 0.4, z1 - z0])

    wide_water = board("Water", None, [0, -6, 60], [80, 0.4, 200], dead=True, relive=False)
    out = {}
    # A jump from z 10.5 would come down near z 18, in the gap; the pad carries the runner onto Board2.
    out["launch"] = level("Launch", [seg("Board1", "y", 0, 12), track_elements.launch_pad("Launch1", [0, 0, 11], 16.0),
                                     seg("Board2", "r", 19, 40), finish("Finish", [0, 0, 36]), wide_water])
    # The first arc would come down on the pink Board2; a pad in mid-air throws the runner on to yellow.
    out["launch_over"] = level("LaunchOver", [seg("Board1", "y", 0, 10), jump("Jump1", [0, 0, 9]), seg("Board2", "r", 14, 20),
                                              track_elements.launch_pad("Launch1", [0, 1.0, 12], 16.0),
                                              seg("Board3", "y", 21, 42), finish("Finish", [0, 0, 38]), wide_water])
    # A yellow board swings 3 to the side and back every 5 units, at rest once the runner is 6 from it.
    out["slide"] = level("Slide", [seg("Board1", "y", 0, 10), jump("Jump1", [0, 0, 9]),
                                   track_elements.sliding("Slide1", [0, 0, 13], [lay("Board", "y", 0, 12)], swing=3.0, beat=5.0, settle=6.0),
                                   seg("Board3", "y", 25, 42), finish("Finish", [0, 0, 38]), wide_water])
    # Yellow and pink side by side: in the air the runner's line shows pink, yellow and pink again before
    # the carriage comes to rest with pink on it, 0.38 s before the landing.
    out["shuttle"] = level("Shuttle", [seg("Board1", "y", 0, 10), jump("Jump1", [0, 0, 9]),
                                       track_elements.shuttle("Shuttle1", lay, 13, 25, "r", beat=2.0, settle=1.0),
                                       seg("Board3", "r", 25, 42), finish("Finish", [0, 0, 38]), wide_water])
    # Yellow and pink take turns in one place, also while the runner is in the air, and settle on pink.
    out["flicker"] = level("Flicker", [seg("Board1", "y", 0, 10), jump("Jump1", [0, 0, 9])]
                           + track_elements.flicker("Flicker1", lay, 13, 25, "r", beat=2.0, settle=1.0)
                           + [seg("Board3", "r", 25, 42), finish("Finish", [0, 0, 38]), wide_water])
    return out

fixtures.update(element_fixtures())

os.makedirs(OUT, exist_ok=True)
for k, node in fixtures.items():
    with open(os.path.join(OUT, k + ".json"), "w") as f:
        json.dump(node, f, indent=2)
        f.write("\n")

os.makedirs(TRACK, exist_ok=True)
pieces = {
    "Board_Y": board("Board_Y", "y", [0, 0, 0], [3, 0.4, 8]),
    "Board_R": board("Board_R", "r", [0, 0, 0], [3, 0.4, 8]),
    "DeadBoard": board("DeadBoard", None, [0, 0, 0], [3, 0.4, 4], dead=True),
    "JumpTrigger": jump("JumpTrigger", [0, 0, 0]),
    "SlowDownTrigger": slowdown("SlowDownTrigger", [0, 0, 0]),
    "TutorialTrigger": tutorial("TutorialTrigger", [0, 0, 0]),
    "TurnPoint": turn("TurnPoint", [0, 0, 0], [3, 0, 4.5], [8, 0, 4.5]),
}
# The diamond, the speed pad and the finish line have outgrown these plain shapes: their templates in
# content/Prefabs/Track are edited as content, so writing them here would put the old look back.
for k, node in pieces.items():
    with open(os.path.join(TRACK, k + ".json"), "w") as f:
        json.dump(node, f, indent=2)
        f.write("\n")

# A hand-made showcase level for the desktop build until the numbered levels ship.
LEVELS = sys.argv[3] if len(sys.argv) > 3 else None
if LEVELS:
    ch = []
    z = 0
    def add(node): ch.append(node)
    # Every change of colour is across a gap the runner jumps, so the switch happens in the air.
    add(seg("Start", "y", 0, 12))
    add(jump("Jump1", [0, 0, 11]))
    add(seg("Pink1", "r", 16, 30))
    add(diamond("D1", [0, 0.8, 20])); add(diamond("D2", [0, 0.8, 23])); add(diamond("D3", [0, 0.8, 26]))
    add(jump("Jump2", [0, 0, 29]))
    add(seg("Yellow2", "y", 34, 50))
    # A double jump over the wide gap to the boost board.
    add(jump("Jump3", [0, 0, 49]))
    add(jump("Jump4", [0, 1.6, 53.5]))
    add(seg("Pink3", "r", 60.5, 113.5))
    add(speed("Boost1", [0, 0, 64]))
    for i, x in enumerate([-2.5, 2.5, -2.5, 2.5]):
        add(diamond("D%d" % (4 + i), [x, 0.8, 70 + i * 3]))
    # Back at normal speed, a jump over the deadly board to the next pink board.
    add(jump("Jump5", [0, 0, 112.5]))
    add(board("Dead1", None, [0, 0, 116], [3, 0.4, 3], dead=True))
    add(seg("Pink4", "r", 118, 131))
    add(turn("Turn1", [0, 0, 125], [3, 0, 129.5], [8, 0, 129.5]))
    add(board("PinkTurn", "r", [7.5, 0, 129.5], [3, 0.4, 18], rot=90))
    add(jump("Jump6", [15.5, 0, 129.5], rot=90))
    add(board("Yellow5", "y", [28.25, 0, 129.5], [3, 0.4, 15.5], rot=90))
    add(finish("Finish", [33, 0, 129.5], rot=90))
    add(board("Water", None, [10, -6, 70], [120, 0.4, 200], dead=True, relive=False))
    node = level("Showcase", ch)
    os.makedirs(LEVELS, exist_ok=True)
    with open(os.path.join(LEVELS, "Showcase.json"), "w") as f:
        json.dump(node, f, indent=2)
        f.write("\n")
