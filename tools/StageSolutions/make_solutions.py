#!/usr/bin/env python3
"""Writes the recorded solution of every stage: content/Stages/Solutions/StageNN.txt.

A solution is an input script for --replay: finger strokes in window pixels, frame by frame.
The strokes are authored here in stage units (x across from -5 to 5, y up from the stage's
bottom) and turned into pixels of the 540x960 window, where the stage camera rests on the
bottom line at height 9.6 and shows 50 pixels a unit. Run it after changing a stage's ground or
a stroke, then check the replay (dotnet test --filter StageSolution).

Usage: tools/StageSolutions/make_solutions.py [N ...]   (no numbers: every stage)
"""
import os
import sys

SEED = 12345
FRAME_TIME = "0.016666668"
CAMERA_Y = 9.6
STEP_PX = 12  # pointer movement per frame: a brisk, steady stroke
WIDEN = 0.5

# stage -> [(first frame, [(x, y), ...]), ...]; strokes start after the stage's balls exist.
PLANS = {
    1: [(420, [(0, 2.6), (0, 16.6)])],
    2: [(420, [(-2.8, 3), (-2.8, 5.6), (2.4, 6.6), (2.4, 9.4), (-2.6, 10.4), (-2.6, 16.6)])],
    3: [(420, [(-3.0, 3.2), (-3.0, 6.4)]), (520, [(2.8, 12.6), (2.8, 16.6)])],
    4: [(420, [(0, 3.0), (0, 7.6)]), (500, [(-2.6, 12.2), (-2.6, 16.6)]), (560, [(2.6, 12.2), (2.6, 16.6)])],
    5: [(420, [(-3.0, 3.0), (-3.0, 6.0), (2.8, 8.4), (2.8, 11.4), (-2.6, 13.2), (-2.6, 16.6)])],
    6: [(420, [(0, 3.0), (0, 6.0)]), (480, [(0, 7.8), (0, 10.2), (-3.0, 11.2), (-3.0, 16.6)])],
    7: [(420, [(0, 3.0), (0, 7.0), (0, 8.5)]), (560, [(0, 10.4), (0, 16.6)])],
    8: [(420, [(0, 3.0), (0, 5.2)])],
    9: [(420, [(-3.4, 3.0), (-3.4, 7.2), (0, 8.6), (3.4, 10.0), (3.4, 12.2), (0, 13.6), (0, 16.6)])],
    10: [(420, [(0, 3.0), (0, 9.3)]), (470, [(-1.6, 9.3), (1.6, 9.3)]), (560, [(0, 10.7), (0, 16.6)])],
    11: [(420, [(-3.2, 3.0), (-3.2, 7.4)]), (520, [(-3.0, 8.2), (0, 10.6)]), (560, [(0, 11.6), (0, 16.6)])],
    12: [(420, [(-3.2, 3.0), (-3.2, 5.4)]), (500, [(-1.4, 9.6), (2.8, 10.4), (2.8, 12.4), (0.4, 13.0)]), (620, [(0, 15.3), (0, 16.6)])],
}


def pixel(x, y):
    return 270 + x * 50, 480 - (y - CAMERA_Y) * 50


def fmt(v):
    text = f"{v:.1f}"
    return text[:-2] if text.endswith(".0") else text


def widened(strokes):
    """Each stroke twice, the second half a unit to the right: a channel three balls wide, as a
    player's scribble makes, so big balls do not wedge in pairs across it."""
    out = []
    for start, points in strokes:
        out.append((start, points))
        out.append((start, [(x + WIDEN, y) for x, y in points]))
    return out


def script(strokes):
    lines = ["# digtown input recording", f"# seed: {SEED}", f"# frame-time: {FRAME_TIME}"]
    frame = 0
    for start, points in widened(strokes):
        frame = max(frame + 2, start)
        px = [pixel(x, y) for x, y in points]
        lines.append(f"{frame} down {fmt(px[0][0])} {fmt(px[0][1])}")
        for (ax, ay), (bx, by) in zip(px, px[1:]):
            length = ((bx - ax) ** 2 + (by - ay) ** 2) ** 0.5
            steps = max(1, int(length / STEP_PX))
            for s in range(1, steps + 1):
                frame += 1
                t = s / steps
                lines.append(f"{frame} move {fmt(ax + (bx - ax) * t)} {fmt(ay + (by - ay) * t)}")
        frame += 1
        lines.append(f"{frame} up")
    return "\n".join(lines) + "\n"


def main():
    root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "Stages", "Solutions")
    wanted = [int(a) for a in sys.argv[1:]] or sorted(PLANS)
    for n in wanted:
        path = os.path.join(root, f"Stage{n:02d}.txt")
        with open(path + ".tmp", "w", encoding="utf-8") as f:
            f.write(script(PLANS[n]))
        os.replace(path + ".tmp", path)
        print(path)


if __name__ == "__main__":
    main()
