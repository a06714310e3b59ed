"""Nodes of the track elements that move or throw: launch pads, sliding boards and blinking boards.

Imported by make-modules.py (the module library and the templates in content/Prefabs/Track) and by
make-fixture-levels.py (the test levels). Boards come from the caller's own board builder, so they look
and collide like every other board; the elements only wrap or extend them.

Sliding and blinking boards keep their beat in the runner's travel (SlideBoard, BlinkBoard): they rest
once the runner is `settle` units from their origin, measured along their own forward axis. They carry no
relive position, so a relive always lands on a board that stands still.
"""


def _v(x): return [round(a, 4) for a in x]


def _mesh(name, kind, pos, scale, mat, rot=None):
    t = {"position": _v(pos), "scale": _v(scale)}
    if rot: t["rotation"] = _v(rot)
    return {"name": name, "transform": t, "components": [{"type": "MeshRenderer", "Mesh": kind, "MaterialPath": mat}]}


def _without_relive(node):
    node["children"] = [c for c in node.get("children", []) if c["name"] != "relivePos"]
    return node


def launch_pad(name, pos, speed, rot=0):
    """A pad on the board top at pos that throws the runner up at `speed`; rot 90 lays it across a track along X."""
    t = {"position": _v([pos[0], pos[1] + 0.6, pos[2]])}
    if rot: t["rotation"] = [0, rot, 0]
    return {"name": name, "transform": t,
            "components": [{"type": "BoxCollider", "IsTrigger": True, "Size": [3.0, 1.2, 0.6]},
                           {"type": "LaunchPad", "launchSpeedY": speed}],
            "children": [_mesh("Plate", "Box", [0, -0.57, 0], [2.6, 0.06, 1.4], "Materials/launch_pad"),
                         _mesh("Arrow1", "Cone", [0, -0.45, -0.25], [0.7, 0.18, 0.7], "Materials/launch_arrow"),
                         _mesh("Arrow2", "Cone", [0, -0.25, 0.2], [0.5, 0.14, 0.5], "Materials/launch_arrow")]}


def sliding(name, pos, boards, swing, beat, settle, yaw=0):
    """
    A carriage at pos (its origin is the near end of its boards, which run along its +Z) that slides
    sideways by `swing` and back every `beat` units of the runner's travel until the runner is `settle`
    units from it. Boards are nodes placed relative to the carriage.
    """
    t = {"position": _v(pos)}
    if yaw: t["rotation"] = [0, yaw, 0]
    return {"name": name, "transform": t,
            "components": [{"type": "SlideBoard", "beatLength": beat, "settleDistance": settle, "swing": swing}],
            "children": [_without_relive(b) for b in boards]}


def blinking(node, beat, settle, rest_on=True, hold=0.5):
    """Makes a board blink on the runner's beat; `settle` counts from the board's centre."""
    comp = {"type": "BlinkBoard", "beatLength": beat, "settleDistance": settle}
    if not rest_on: comp["restOn"] = False
    if hold != 0.5: comp["holdShare"] = hold
    node["components"].append(comp)
    return _without_relive(node)


def flicker(name, board, z0, z1, rest, beat, settle, y=0.0, width=3.0):
    """
    A yellow and a pink board in one place that take turns, one beat each, and settle on `rest` ("y" or
    "r"); `settle` counts from the near end z0.
    """
    other = "r" if rest == "y" else "y"
    centre_settle = settle + (z1 - z0) / 2
    on = blinking(board(name + rest.upper(), rest, z0, z1, y=y, size_x=width), beat, centre_settle)
    off = blinking(board(name + other.upper(), other, z0, z1, y=y, size_x=width), beat, centre_settle, rest_on=False)
    return [on, off]


def shuttle(name, board, z0, z1, rest, beat, settle, y=0.0, width=3.0):
    """
    A yellow and a pink board side by side on one carriage, swung by one board's width, so the runner's
    line shows each colour in turn; it settles with `rest` on the line.
    """
    other = "r" if rest == "y" else "y"
    half = width / 2
    length = z1 - z0
    # At rest the carriage stands half a board to the left, putting its right-hand board (the rest colour) on the line.
    boards = [board(name + rest.upper(), rest, 0, length, size_x=width, x=half),
              board(name + other.upper(), other, 0, length, size_x=width, x=-half)]
    return sliding(name, [-half, y, z0], boards, swing=width, beat=beat, settle=settle)


def templates(board):
    """The element templates shipped in content/Prefabs/Track, as laid on a track along +Z."""
    return {
        "LaunchPad": launch_pad("LaunchPad", [0, 0, 0], 15.0),
        "SlideBoard": sliding("SlideBoard", [0, 0, 0], [board("Board", "y", 0, 8)], swing=1.5, beat=6.0, settle=8.0),
        "BlinkBoard": blinking(board("BlinkBoard", "y", -4, 4), beat=4.0, settle=12.0),
    }
