#!/usr/bin/env python3
"""Draws the game's icon (a neon ring round a lime V on the club's night purple) as PNGs and a Windows .ico.

Pure Python (zlib and struct only), so it runs anywhere: python3 packaging/make-icon.py
"""
import math
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
BACK = (16, 8, 28)
RING = (255, 46, 160)
LIME = (150, 255, 70)


def coverage(d, soft):
    """1 inside (d < 0), 0 outside, a soft edge of `soft` pixels."""
    return max(0.0, min(1.0, 0.5 - d / soft))


def segment_distance(px, py, ax, ay, bx, by):
    vx, vy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy)))
    return math.hypot(px - (ax + t * vx), py - (ay + t * vy))


def pixel(x, y, n):
    u, v = (x + 0.5) / n, (y + 0.5) / n
    soft = 1.5 / n
    # rounded square
    qx, qy = abs(u - 0.5) - 0.5 + 0.12, abs(v - 0.5) - 0.5 + 0.12
    box = math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - 0.12
    alpha = coverage(box, soft)
    r, g, b = BACK
    # glow then ring
    dist = abs(math.hypot(u - 0.5, v - 0.5) - 0.34)
    glow = max(0.0, 1 - dist / 0.12) ** 2 * 0.35
    ring = coverage(dist - 0.035, soft)
    k = min(1.0, glow + ring)
    r, g, b = (r + (RING[0] - r) * k, g + (RING[1] - g) * k, b + (RING[2] - b) * k)
    # the V
    d = min(segment_distance(u, v, 0.36, 0.34, 0.5, 0.66), segment_distance(u, v, 0.64, 0.34, 0.5, 0.66)) - 0.05
    k = coverage(d, soft)
    r, g, b = (r + (LIME[0] - r) * k, g + (LIME[1] - g) * k, b + (LIME[2] - b) * k)
    return bytes((int(r), int(g), int(b), int(alpha * 255)))


def png(n):
    rows = b"".join(b"\x00" + b"".join(pixel(x, y, n) for x in range(n)) for y in range(n))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", n, n, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b""))


def ico(images):
    """An .ico holding PNG images (read by Windows Vista and later)."""
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, data = b"", b""
    for n, blob in images:
        entries += struct.pack("<BBBBHHII", n % 256, n % 256, 0, 0, 1, 32, len(blob), offset + len(data))
        data += blob
    return header + entries + data


if __name__ == "__main__":
    sizes = [16, 32, 48, 256]
    blobs = [(n, png(n)) for n in sizes]
    with open(os.path.join(HERE, "velvetine.png"), "wb") as f:
        f.write(dict(blobs)[256])
    with open(os.path.join(HERE, "velvetine.ico"), "wb") as f:
        f.write(ico(blobs))
