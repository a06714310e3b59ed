#!/usr/bin/env python3
"""Dresses level and piece template files with the current look of the track pieces (pieces.py).

    tools/levels/restyle-levels.py content/Levels/Level1.json content/Levels/Showcase.json ...

Every diamond's mesh becomes the cut gem and every boost pad gets its pad and chevrons; nothing else in the
file changes, and running it again changes nothing. The generated levels get the same look from the
module library, so they are rebuilt with `--tool levels` instead. A file written in the compact hand style
(flat objects on one line) keeps that style; any other is written with two-space indents.
"""
import json, os, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import pieces


def scalar(v): return not isinstance(v, (dict, list))


def flat(v): return scalar(v) or (isinstance(v, list) and all(scalar(x) for x in v))


def inline(v):
    if isinstance(v, list): return "[" + ", ".join(inline(x) for x in v) + "]"
    if isinstance(v, dict): return "{ " + ", ".join(json.dumps(k) + ": " + inline(x) for k, x in v.items()) + " }"
    return json.dumps(v, ensure_ascii=False)


def compact(v, depth=0):
    pad = "  " * depth
    if isinstance(v, dict):
        if all(flat(x) for x in v.values()): return inline(v)
        return "{\n" + ",\n".join(pad + "  " + json.dumps(k) + ": " + compact(x, depth + 1) for k, x in v.items()) + "\n" + pad + "}"
    if isinstance(v, list):
        if all(scalar(x) for x in v): return inline(v)
        return "[\n" + ",\n".join(pad + "  " + compact(x, depth + 1) for x in v) + "\n" + pad + "]"
    return inline(v)


def kinds(node): return {c.get("type") for c in node.get("components", [])}


def restyle(node):
    """Counts the pieces it dressed under node."""
    n = 0
    if "DiamondProp" in kinds(node):
        node["children"] = [pieces.gem()]
        n += 1
    elif "SpeedProp" in kinds(node):
        node["children"] = pieces.boost_pad()
        n += 1
    for child in node.get("children", []):
        n += restyle(child)
    return n


def main(files):
    for path in files:
        with open(path) as f:
            text = f.read()
        tree = json.loads(text)
        hand_style = compact(tree) + "\n" == text
        n = restyle(tree)
        out = compact(tree) if hand_style else json.dumps(tree, indent=2)
        with open(path, "w") as f:
            f.write(out + "\n")
        print("%s: %d pieces" % (path, n))


if __name__ == "__main__":
    if len(sys.argv) < 2:
        sys.exit(__doc__)
    main(sys.argv[1:])
