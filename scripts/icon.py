#!/usr/bin/env python3
"""Draws the game's icon (a schoolhouse with a clock under a red roof) as a 256x256 PNG and a macOS .icns."""
import math, struct, sys, zlib

SIZE = 256

def draw():
    px = [[(0, 0, 0, 0)] * SIZE for _ in range(SIZE)]
    def put(x, y, c):
        if 0 <= x < SIZE and 0 <= y < SIZE: px[y][x] = c
    def inside_round_rect(x, y, x0, y0, x1, y1, r):
        cx = min(max(x, x0 + r), x1 - r); cy = min(max(y, y0 + r), y1 - r)
        return (x - cx) ** 2 + (y - cy) ** 2 <= r * r
    for y in range(SIZE):
        for x in range(SIZE):
            if inside_round_rect(x + .5, y + .5, 8, 8, 248, 248, 44):
                t = y / SIZE  # sky to grass
                put(x, y, (int(120 + 60 * t), int(190 + 20 * t), int(245 - 40 * t), 255) if y < 200 else (88, 170, 84, 255))
    def rect(x0, y0, x1, y1, c):
        for y in range(y0, y1):
            for x in range(x0, x1): put(x, y, c)
    rect(48, 110, 208, 204, (246, 232, 200, 255))          # the building
    for y in range(56, 112):                                # the roof
        half = (y - 56) * 96 // 56
        for x in range(128 - half, 128 + half): put(x, y, (214, 70, 56, 255))
    for y in range(64, 100):                                # the clock
        for x in range(110, 146):
            d = math.hypot(x + .5 - 128, y + .5 - 82)
            if d <= 17: put(x, y, (250, 250, 250, 255) if d < 14.5 else (60, 60, 70, 255))
    rect(127, 70, 129, 83, (40, 40, 50, 255)); rect(128, 81, 138, 83, (40, 40, 50, 255))
    for wx in (62, 92, 150, 180):                           # windows
        rect(wx, 126, wx + 16, 146, (96, 150, 220, 255)); rect(wx, 160, wx + 16, 180, (96, 150, 220, 255))
    rect(116, 158, 140, 204, (120, 78, 48, 255))            # the door
    return px

def png(px):
    raw = b''.join(b'\x00' + bytes(v for p in row for v in p) for row in px)
    def chunk(kind, body): return struct.pack('>I', len(body)) + kind + body + struct.pack('>I', zlib.crc32(kind + body) & 0xffffffff)
    return b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', SIZE, SIZE, 8, 6, 0, 0, 0)) + chunk(b'IDAT', zlib.compress(raw, 9)) + chunk(b'IEND', b'')

def icns(png_bytes):
    entry = b'ic08' + struct.pack('>I', 8 + len(png_bytes)) + png_bytes  # 256x256, PNG inside
    return b'icns' + struct.pack('>I', 8 + len(entry)) + entry

if __name__ == '__main__':
    out = sys.argv[1] if len(sys.argv) > 1 else 'schooltown'
    data = png(draw())
    open(out + '.png', 'wb').write(data)
    open(out + '.icns', 'wb').write(icns(data))
