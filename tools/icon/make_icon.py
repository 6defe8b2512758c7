#!/usr/bin/env python3
"""Draws the game's icon (a hole in a light floor with blocks tipping in) as PNG files, with the standard
library only. Writes src/Sinkhole/Resources/Icon/sinkhole-256.png and sinkhole-64.png."""
import math
import os
import struct
import zlib

SKY = (0x4F, 0xB3, 0xE8)
SKY_DEEP = (0x2F, 0x86, 0xC8)
FLOOR = (0xF4, 0xF1, 0xE8)
FLOOR_EDGE = (0xC9, 0xC2, 0xB0)
HOLE = (0x1C, 0x1F, 0x33)
HOLE_WALL = (0x3A, 0x3F, 0x5E)
BLOCK = (0xFF, 0xFF, 0xFF)
BLOCK_SIDE = (0xCF, 0xD6, 0xE2)
ACCENT = (0xFF, 0x6B, 0x5A)
ACCENT_SIDE = (0xC8, 0x47, 0x3A)


def rounded_square(x, y, r):
    """Inside test for a square 0..1 with corner radius r."""
    cx = min(max(x, r), 1 - r)
    cy = min(max(y, r), 1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def ellipse(x, y, cx, cy, rx, ry):
    return ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1.0


def cube(x, y, cx, cy, s, top, side):
    """A small cube seen from above and in front: a top face and a front face."""
    if cx - s <= x <= cx + s and cy - s * 0.8 <= y <= cy:
        return top
    if cx - s <= x <= cx + s and cy < y <= cy + s * 1.0:
        return side
    return None


def colour_at(x, y):
    if not rounded_square(x, y, 0.2):
        return None
    t = y
    c = tuple(int(SKY[i] * (1 - t) + SKY_DEEP[i] * t) for i in range(3))
    if ellipse(x, y, 0.5, 0.62, 0.44, 0.25):
        c = FLOOR_EDGE
    if ellipse(x, y, 0.5, 0.6, 0.44, 0.24):
        c = FLOOR
    if ellipse(x, y, 0.5, 0.62, 0.22, 0.115):
        c = HOLE_WALL
    if ellipse(x, y, 0.5, 0.635, 0.2, 0.1):
        c = HOLE
    for cx, cy, s, top, side in (
        (0.47, 0.56, 0.055, BLOCK, BLOCK_SIDE),
        (0.58, 0.47, 0.06, BLOCK, BLOCK_SIDE),
        (0.33, 0.47, 0.06, BLOCK, BLOCK_SIDE),
        (0.72, 0.60, 0.055, ACCENT, ACCENT_SIDE),
        (0.44, 0.33, 0.065, BLOCK, BLOCK_SIDE),
    ):
        hit = cube(x, y, cx, cy, s, top, side)
        if hit is not None:
            c = hit
    return c


def render(size, samples=4):
    rows = []
    for py in range(size):
        row = bytearray()
        for px in range(size):
            acc = [0, 0, 0, 0]
            for sy in range(samples):
                for sx in range(samples):
                    x = (px + (sx + 0.5) / samples) / size
                    y = (py + (sy + 0.5) / samples) / size
                    c = colour_at(x, y)
                    if c is not None:
                        acc[0] += c[0]
                        acc[1] += c[1]
                        acc[2] += c[2]
                        acc[3] += 255
            n = samples * samples
            alpha = acc[3] // n
            if alpha == 0:
                row += bytes(4)
            else:
                covered = acc[3] / 255
                row += bytes((int(acc[0] / covered), int(acc[1] / covered), int(acc[2] / covered), alpha))
        rows.append(bytes(row))
    return rows


def write_png(path, size, rows):
    raw = b"".join(b"\x00" + r for r in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def main():
    root = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
    out = os.path.join(root, "src", "Sinkhole", "Resources", "Icon")
    os.makedirs(out, exist_ok=True)
    for size in (256, 64):
        write_png(os.path.join(out, f"sinkhole-{size}.png"), size, render(size))
        print(f"wrote sinkhole-{size}.png")


if __name__ == "__main__":
    main()
