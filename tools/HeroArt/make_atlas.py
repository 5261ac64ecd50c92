"""Draws the demo hero's atlas page (content/bundles/demo_hero.uab/HeroAtlasPage.png) with plain shapes."""
import struct, zlib, os, math

W = H = 256
px = [[(0, 0, 0, 0)] * W for _ in range(H)]

def put(x, y, c):
    if 0 <= x < W and 0 <= y < H:
        px[y][x] = c

def rounded(x0, y0, w, h, r, fill, edge=(30, 30, 40, 255), t=2):
    for y in range(y0, y0 + h):
        for x in range(x0, x0 + w):
            dx = max(x0 + r - x - 0.5, 0, x - (x0 + w - r) + 0.5)
            dy = max(y0 + r - y - 0.5, 0, y - (y0 + h - r) + 0.5)
            d = math.hypot(dx, dy)
            if d > r:
                continue
            inner = (x - x0 >= t and x0 + w - 1 - x >= t and y - y0 >= t and y0 + h - 1 - y >= t and d <= r - t)
            put(x, y, fill if inner else edge)

def ellipse(x0, y0, w, h, fill, edge=(30, 30, 40, 255), t=2):
    cx, cy, rx, ry = x0 + w / 2, y0 + h / 2, w / 2, h / 2
    for y in range(y0, y0 + h):
        for x in range(x0, x0 + w):
            v = ((x + 0.5 - cx) / rx) ** 2 + ((y + 0.5 - cy) / ry) ** 2
            if v > 1:
                continue
            vi = ((x + 0.5 - cx) / (rx - t)) ** 2 + ((y + 0.5 - cy) / (ry - t)) ** 2
            put(x, y, fill if vi <= 1 else edge)

skin, tunic, pants, steel, boot = (240, 200, 160, 255), (60, 110, 200, 255), (110, 80, 60, 255), (200, 210, 225, 255), (70, 50, 40, 255)
rounded(0, 0, 40, 64, 10, tunic)            # torso
ellipse(40, 0, 44, 44, skin)                # head
rounded(84, 0, 14, 40, 6, tunic)            # upper arm
rounded(98, 0, 12, 36, 5, skin)             # forearm
rounded(110, 0, 16, 46, 6, pants)           # thigh
rounded(126, 0, 14, 46, 6, boot)            # shin
rounded(140, 0, 12, 80, 4, steel)           # sword blade
for y in range(62, 68):                     # sword guard
    for x in range(140, 152):
        put(x, y, (180, 140, 40, 255))
ellipse(152, 0, 80, 20, (0, 0, 0, 90), (0, 0, 0, 90))   # shadow
for i, closed in enumerate((False, True)):  # eyes: open, closed
    x0 = i * 30
    for ex in (x0 + 3, x0 + 15):
        if closed:
            for x in range(ex, ex + 6):
                put(x, 73, (30, 30, 40, 255)); put(x, 74, (30, 30, 40, 255))
        else:
            ellipse(ex, 70, 6, 8, (30, 30, 40, 255), (30, 30, 40, 255))
for y in range(70, 130):                    # slash: a bright arc
    for x in range(60, 120):
        d = math.hypot(x - 60, y - 130)
        if 44 <= d <= 58:
            a = int(255 * (1 - abs(d - 51) / 7))
            put(x, y, (255, 240, 160, max(0, a)))

raw = b"".join(b"\x00" + b"".join(struct.pack("4B", *c) for c in row) for row in px)
def chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
out = os.path.join(os.path.dirname(__file__), "..", "..", "content", "bundles", "demo_hero.uab", "HeroAtlasPage.png")
open(out, "wb").write(png)
