#!/usr/bin/env python3
"""Draws the game's icon (a garrison shield before the hive's cells) and writes it as a 256x256 PNG.

Usage: python3 tools/make-icon.py src/Desktop/Icon/hivefront.png
Only the standard library: the shapes are sampled 4x4 per pixel for smooth edges.
"""
import math
import struct
import sys
import zlib

SIZE, SUB = 256, 4

NAVY = (16, 22, 36)
BLUE = (40, 110, 220)
WHITE = (236, 242, 255)
ORANGE = (255, 150, 40)
CRIMSON = (196, 32, 52)
BONE = (120, 20, 36)
ACID = (140, 255, 90)


def rounded_square(x, y, r=46.0):
    dx = max(abs(x - 128) - (128 - r - 6), 0.0)
    dy = max(abs(y - 128) - (128 - r - 6), 0.0)
    return dx * dx + dy * dy <= r * r


def hexagon(x, y, cx, cy, r):
    dx, dy = abs(x - cx), abs(y - cy)
    return dy <= math.sqrt(3) / 2 * r and math.sqrt(3) * dx + dy <= math.sqrt(3) * r


def shield(x, y, top, bottom, half, mid):
    if y < top or y > bottom:
        return False
    w = half if y < mid else half * math.sqrt(max(0.0, 1 - ((y - mid) / (bottom - mid)) ** 2))
    return abs(x - 108) <= w


CELLS = [(194, 84, 30), (194 - 45, 84 - 26, 30), (194, 84 - 52, 30), (194 + 45, 84 + 26, 30), (194, 84 + 52, 30), (194 + 45, 84 - 26, 30)]


def colour(x, y):
    """The colour at a point, or None outside the icon."""
    if not rounded_square(x, y):
        return None
    c = NAVY
    for cx, cy, r in CELLS:
        if hexagon(x, y, cx, cy, r - 3):
            c = BONE if not hexagon(x, y, cx, cy, r - 9) else CRIMSON
            if (cx, cy) == CELLS[0][:2] and hexagon(x, y, cx, cy, 15):
                c = ACID
    if shield(x, y, 76, 226, 66, 152):
        c = WHITE
        if shield(x, y, 86, 212, 56, 152):
            c = BLUE
            # The orange chevron across the shield.
            t = y - 120 - abs(x - 108) * 0.55
            if 0 <= t <= 18 and abs(x - 108) <= 58:
                c = ORANGE
    return c


def render():
    rows = []
    for py in range(SIZE):
        row = bytearray([0])
        for px in range(SIZE):
            acc = [0, 0, 0]
            hits = 0
            for sy in range(SUB):
                for sx in range(SUB):
                    c = colour(px + (sx + 0.5) / SUB, py + (sy + 0.5) / SUB)
                    if c is not None:
                        hits += 1
                        for i in range(3):
                            acc[i] += c[i]
            if hits:
                row += bytes(round(a / hits) for a in acc) + bytes([round(255 * hits / SUB ** 2)])
            else:
                row += bytes(4)
        rows.append(bytes(row))
    return b"".join(rows)


def png(pixels):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(pixels, 9)) + chunk(b"IEND", b"")


if __name__ == "__main__":
    with open(sys.argv[1], "wb") as f:
        f.write(png(render()))
