#!/usr/bin/env python3
"""Draws the game's icon: a reticle over a track running to the horizon, on a rounded square of sky and grass.

Writes content/icon.png (256 x 256, the window's icon and the desktop entry's) and content/icon.ico (the same
picture for Windows). Plain Python, no imaging library: every pixel is the average of 4 x 4 samples of the
shapes below. Run from the repository root:
    python3 tools/gen_icon.py
"""
import math, os, struct, zlib

SIZE = 256
SUB = 4

SKY_TOP = (70, 170, 240)
SKY_LOW = (190, 232, 255)
GRASS_NEAR = (62, 150, 60)
GRASS_FAR = (120, 200, 92)
RAIL = (70, 62, 60)
SLEEPER = (150, 104, 62)
RING = (255, 255, 255)
EDGE = (30, 30, 40)
DOT = (235, 50, 50)

HORIZON = 0.56       # of the height, from the top
CORNER = 0.2         # corner radius of the square, of the size


def lerp(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def inside_square(x, y):
    """The rounded square, in unit coordinates (0..1 both ways)."""
    r = CORNER
    cx = min(max(x, r), 1 - r)
    cy = min(max(y, r), 1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def ground(x, y):
    """Sky above the horizon; below it grass, the track's sleepers and its two rails seen in perspective."""
    if y < HORIZON:
        return lerp(SKY_TOP, SKY_LOW, y / HORIZON)
    depth = (y - HORIZON) / (1 - HORIZON)          # 0 at the horizon, 1 at the bottom edge
    colour = lerp(GRASS_FAR, GRASS_NEAR, depth)
    # The track's half-width grows with nearness; the rails meet at the vanishing point in the middle.
    half = 0.05 + 0.33 * depth
    u = (x - 0.5) / half if half > 0 else 9
    # Sleepers: evenly spaced in the ground's own distance, which is 1 / depth on screen.
    if abs(u) < 1.25 and depth > 0.02:
        dist = 1.0 / depth
        if (dist * 1.6) % 1.0 < 0.45:
            colour = SLEEPER
    rail = 0.035 + 0.02 * depth
    if abs(abs(u) - 1.0) < rail / half * 0.5 + 0.06:
        colour = RAIL
    return colour


def reticle(x, y):
    """The aim ring with four ticks and a red dot, outlined dark; None where it leaves the scene showing."""
    cx, cy = 0.5, 0.44
    dx, dy = x - cx, y - cy
    d = math.hypot(dx, dy)
    if d < 0.045:
        return DOT if d < 0.033 else EDGE
    ring_r, ring_w = 0.26, 0.035
    if abs(d - ring_r) < ring_w:
        return RING if abs(d - ring_r) < ring_w - 0.014 else EDGE
    # Ticks across the ring, on the four axes.
    for ax, ay in ((dx, dy), (dy, dx)):
        if abs(ax) < 0.022 and 0.15 < abs(ay) < 0.36:
            return RING if abs(ax) < 0.011 and 0.164 < abs(ay) < 0.346 else EDGE
    return None


def sample(x, y):
    if not inside_square(x, y):
        return None
    c = reticle(x, y)
    return c if c is not None else ground(x, y)


def render(size):
    rows = []
    n = SUB * SUB
    for py in range(size):
        row = bytearray()
        for px in range(size):
            r = g = b = a = 0.0
            for sy in range(SUB):
                for sx in range(SUB):
                    c = sample((px + (sx + 0.5) / SUB) / size, (py + (sy + 0.5) / SUB) / size)
                    if c is None:
                        continue
                    r += c[0]; g += c[1]; b += c[2]; a += 1
            if a == 0:
                row += bytes(4)
            else:
                row += bytes((round(r / a), round(g / a), round(b / a), round(255 * a / n)))
        rows.append(bytes(row))
    return rows


def png(rows, size):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + r for r in rows)
    return (b"\x89PNG\r\n\x1a\n"
            + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9))
            + chunk(b"IEND", b""))


def ico(png_bytes):
    # One 256 x 256 image stored as PNG (width and height 0 mean 256).
    header = struct.pack("<HHH", 0, 1, 1)
    entry = struct.pack("<BBBBHHII", 0, 0, 0, 0, 1, 32, len(png_bytes), 6 + 16)
    return header + entry + png_bytes


def main():
    rows = render(SIZE)
    data = png(rows, SIZE)
    os.makedirs("content", exist_ok=True)
    with open(os.path.join("content", "icon.png"), "wb") as f:
        f.write(data)
    with open(os.path.join("content", "icon.ico"), "wb") as f:
        f.write(ico(data))
    print(f"content/icon.png and content/icon.ico: {SIZE} x {SIZE}")


if __name__ == "__main__":
    main()
