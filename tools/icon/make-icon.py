#!/usr/bin/env python3
"""Draws the game's icon (a hammer over a nail in a plank, on a warm rounded tile) into assets/icon/tacksmith.png.

    python3 tools/icon/make-icon.py [--size N] [--out FILE]

Plain Python (zlib only): shapes are signed distances, sampled 4 x 4 per pixel for smooth edges.
"""
import argparse, math, os, struct, zlib

here = os.path.dirname(os.path.abspath(__file__))
root = os.path.dirname(os.path.dirname(here))


def box(px, py, cx, cy, hw, hh, r=0.0, angle=0.0):
    """Distance to a rounded box centred at (cx, cy), half sizes hw, hh, turned by angle (radians)."""
    x, y = px - cx, py - cy
    if angle:
        c, s = math.cos(-angle), math.sin(-angle)
        x, y = x * c - y * s, x * s + y * c
    qx, qy = abs(x) - hw + r, abs(y) - hh + r
    return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - r


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def shade(u, v):
    """The colour (r, g, b, a), 0..1, at a point of the unit square (v down)."""
    # Layers from the back; each is (distance, colour).
    tile = box(u, v, 0.5, 0.5, 0.47, 0.47, 0.16)
    if tile > 0:
        return (0, 0, 0, 0)
    colour = mix((1.0, 0.80, 0.46), (0.93, 0.52, 0.16), v)
    layers = [
        # the plank, with a darker lower edge
        (box(u, v, 0.5, 0.80, 0.36, 0.075, 0.03), (0.80, 0.52, 0.28)),
        (box(u, v, 0.5, 0.855, 0.36, 0.02, 0.02), (0.60, 0.36, 0.18)),
        # the nail: shaft into the plank, head on top
        (box(u, v, 0.5, 0.655, 0.022, 0.075, 0.01), (0.72, 0.75, 0.80)),
        (box(u, v, 0.5, 0.585, 0.075, 0.018, 0.012), (0.86, 0.88, 0.92)),
        # the hammer: a handle down to the right, the steel head across its top
        (box(u, v, 0.60, 0.36, 0.045, 0.25, 0.04, math.radians(-40)), (0.62, 0.38, 0.18)),
        (box(u, v, 0.40, 0.26, 0.20, 0.075, 0.035, math.radians(-40)), (0.34, 0.35, 0.42)),
        (box(u, v, 0.40, 0.235, 0.19, 0.035, 0.02, math.radians(-40)), (0.50, 0.52, 0.60)),
    ]
    for d, c in layers:
        if d <= 0:
            colour = c
    return colour + (1.0,)


def render(size):
    n = 4
    rows = []
    for y in range(size):
        row = bytearray([0])
        for x in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(n):
                for sx in range(n):
                    r, g, b, a = shade((x + (sx + 0.5) / n) / size, (y + (sy + 0.5) / n) / size)
                    acc[0] += r * a; acc[1] += g * a; acc[2] += b * a; acc[3] += a
            a = acc[3] / (n * n)
            if a > 0:
                rgb = [acc[i] / acc[3] for i in range(3)]
            else:
                rgb = [0, 0, 0]
            row += bytes(int(round(c * 255)) for c in rgb) + bytes([int(round(a * 255))])
        rows.append(bytes(row))
    return b"".join(rows)


def png(size, pixels):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(pixels, 9)) + chunk(b"IEND", b"")


def main():
    p = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    p.add_argument("--size", type=int, default=256)
    p.add_argument("--out", default=os.path.join(root, "assets", "icon", "tacksmith.png"))
    args = p.parse_args()
    os.makedirs(os.path.dirname(args.out), exist_ok=True)
    data = png(args.size, render(args.size))
    tmp = args.out + ".tmp"
    with open(tmp, "wb") as f:
        f.write(data)
    os.replace(tmp, args.out)
    print(f"{args.out}: {args.size} x {args.size}, {len(data)} bytes")


if __name__ == "__main__":
    main()
