#!/usr/bin/env python3
"""Before and after pictures of the game's look, taken by the game itself.

    tools/shots/make-shots.py BEFORE/Huedasher.dll AFTER/Huedasher.dll OUT_FOLDER [SCENE ...]

Both builds play each scene with the same seed and save its last frame with their own --screenshot
(--level N --start-run --frames N --screenshot FILE, the bot playing where a scene needs taps); the two
frames are scaled down and set side by side, before on the left, into OUT_FOLDER/<scene>.png. Each build
reads the content folder of its own tree. Without a display, run it under xvfb-run with software GL
(LIBGL_ALWAYS_SOFTWARE=1), as the tests do. Naming scenes makes only those.
"""
import os, subprocess, sys, tempfile

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import pngio

# name: (level, frames, window, bot plays)
SCENES = {
    "run": (3, 200, "720x1280", False),
    "switch": (3, 234, "720x1280", True),
    "death": (3, 271, "720x1280", False),
    "boost": (3, 320, "720x1280", True),
    "finish": (3, 1238, "720x1280", True),
    "decorations": (30, 200, "720x1280", False),
    "bars": (55, 150, "720x1280", False),
    "landscape": (3, 200, "1280x720", False),
}

SCALE = 3
GAP = 6


def shoot(dll, level, frames, window, bot, out):
    with tempfile.TemporaryDirectory() as data:
        args = ["dotnet", dll, "--windowed", window, "--seed", "1", "--level", str(level), "--start-run", "--no-analytics",
                "--frames", str(frames), "--screenshot", out, "--data-dir", data]
        if bot: args.append("--autoplay")
        run = subprocess.run(args, capture_output=True, text=True, timeout=300)
        if run.returncode != 0 or not os.path.exists(out):
            sys.exit("%s failed (exit %d):\n%s" % (" ".join(args), run.returncode, run.stderr))


def shrink(rows, k):
    """Averages k by k blocks."""
    h, w = len(rows) // k, len(rows[0]) // k
    out = []
    for y in range(h):
        block = rows[y * k:(y + 1) * k]
        line = []
        for x in range(w):
            r = g = b = 0
            for row in block:
                for p in row[x * k:(x + 1) * k]:
                    r += p[0]; g += p[1]; b += p[2]
            n = k * k
            line.append((r // n, g // n, b // n))
        out.append(line)
    return out


def side_by_side(left, right):
    h = max(len(left), len(right))
    white = (255, 255, 255)
    rows = []
    for y in range(h):
        a = left[y] if y < len(left) else [white] * len(left[0])
        b = right[y] if y < len(right) else [white] * len(right[0])
        rows.append(a + [white] * GAP + b)
    return rows


def main(argv):
    if len(argv) < 3:
        sys.exit(__doc__)
    before, after, folder = (os.path.abspath(a) for a in argv[:3])
    names = argv[3:] or list(SCENES)
    os.makedirs(folder, exist_ok=True)
    with tempfile.TemporaryDirectory() as work:
        for name in names:
            level, frames, window, bot = SCENES[name]
            pair = []
            for tag, dll in (("before", before), ("after", after)):
                shot = os.path.join(work, "%s-%s.png" % (name, tag))
                shoot(dll, level, frames, window, bot, shot)
                pair.append(shrink(pngio.read(shot), SCALE))
            out = os.path.join(folder, name + ".png")
            pngio.write(out, side_by_side(*pair))
            print(out)


if __name__ == "__main__":
    main(sys.argv[1:])
