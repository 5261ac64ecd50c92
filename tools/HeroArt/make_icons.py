"""Draws the demo's icons (content/bundles/demo_icons.uab): three gems as sprites, two pictures as plain textures."""
import struct, zlib, os, math

def png(w, h, pixel):
    raw = b"".join(b"\x00" + b"".join(struct.pack("4B", *pixel(x, y)) for x in range(w)) for y in range(h))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")

def gem(color):
    def pixel(x, y):
        dx, dy = abs(x - 47.5), abs(y - 47.5)
        d = dx + dy
        if d > 44: return (0, 0, 0, 0)
        if d > 40: return (30, 30, 40, 255)
        shade = 1.25 if (x < 48 and y < 48) else (0.8 if x >= 48 and y >= 48 else 1.0)
        return tuple(min(255, int(c * shade)) for c in color) + (255,)
    return pixel

def picture(sky, body, moon):
    def pixel(x, y):
        d = math.hypot(x - 64, y - 56)
        if d < 30:
            if moon and math.hypot(x - 76, y - 46) < 26: return sky + (255,)
            return body + (255,)
        ground = y > 100 + 6 * math.sin(x / 12)
        return ((60, 120, 70) if ground else sky) + (255,)
    return pixel

out = os.path.join(os.path.dirname(__file__), "..", "..", "content", "bundles", "demo_icons.uab")
for name, c in (("GemRed", (220, 60, 70)), ("GemGreen", (60, 190, 100)), ("GemBlue", (70, 120, 230))):
    open(os.path.join(out, name + ".png"), "wb").write(png(96, 96, gem(c)))
for name, sky, body, moon in (("PicSun", (120, 180, 240), (255, 210, 60), False), ("PicMoon", (30, 40, 80), (240, 240, 210), True)):
    open(os.path.join(out, name + ".png"), "wb").write(png(128, 128, picture(sky, body, moon)))
    open(os.path.join(out, name + ".png.meta.json"), "w").write('{"type": "texture"}\n')
