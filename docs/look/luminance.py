#!/usr/bin/env python3
"""Mean luminance of rectangles of a PNG screenshot (decoded with ffmpeg, which the tests install anyway).

    python3 docs/look/luminance.py SHOT.png NAME:X,Y,W,H [NAME:X,Y,W,H ...]

X, Y from the top left in pixels. Prints, per rectangle, the mean relative luminance (linear, 0..1, Rec. 709
weights on linearized sRGB) and the mean sRGB luma (0..255).
"""
import subprocess
import sys


def load(path):
    ppm = subprocess.run(["ffmpeg", "-loglevel", "error", "-i", path, "-f", "image2pipe", "-vcodec", "ppm", "-"],
                         check=True, capture_output=True).stdout
    # P6 header: magic, width, height, maxval, each followed by white space.
    parts = ppm.split(maxsplit=4)
    width, height = int(parts[1]), int(parts[2])
    return width, height, parts[4][: width * height * 3]


def linear(c):
    c /= 255.0
    return c / 12.92 if c <= 0.04045 else ((c + 0.055) / 1.055) ** 2.4


def main():
    width, _, pixels = load(sys.argv[1])
    for region in sys.argv[2:]:
        name, box = region.split(":")
        x, y, w, h = (int(v) for v in box.split(","))
        lum = luma = 0.0
        for j in range(y, y + h):
            for i in range(x, x + w):
                k = 3 * (j * width + i)
                r, g, b = pixels[k], pixels[k + 1], pixels[k + 2]
                lum += 0.2126 * linear(r) + 0.7152 * linear(g) + 0.0722 * linear(b)
                luma += 0.2126 * r + 0.7152 * g + 0.0722 * b
        n = w * h
        print(f"{name}: luminance {lum / n:.3f}, luma {luma / n:.0f}")


if __name__ == "__main__":
    main()
