#!/usr/bin/env python3
"""Draws the tween-helper showcase's images into content/bundles/ui_helpers.uab (the PNGs are committed).

The wheel has eight sectors, sector k centred k * 45 degrees counter-clockwise from the top, as the slots of the
HelpersView template sit."""
import math, os, struct, zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "bundles", "ui_helpers.uab")

def png(name, w, h, px):
    raw = b"".join(b"\x00" + b"".join(bytes(px(x, y)) for x in range(w)) for y in range(h))
    def chunk(t, d): return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xffffffff)
    data = (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))
    with open(os.path.join(OUT, name), "wb") as f: f.write(data)

COLORS = [(230,92,80),(250,200,70),(90,180,110),(80,150,230),(170,110,220),(240,140,60),(70,190,190),(220,90,160)]
RIM = (250, 240, 220, 255)

def wheel(x, y):
    c = 127.5; dx, dy = x - c, c - y; r = math.hypot(dx, dy)
    if r > 127: return (0, 0, 0, 0)
    if r > 120 or r < 18: return RIM
    a = (math.degrees(math.atan2(-dx, dy)) + 360 + 22.5) % 360
    edge = min(a % 45, 45 - a % 45)
    if edge < 0.8 * 127 / max(r, 1): return RIM
    return COLORS[int(a // 45)] + (255,)

def coin(x, y):
    c = 23.5; r = math.hypot(x - c, y - c)
    if r > 23: return (0, 0, 0, 0)
    if r > 19 or (abs(x - c) < 3 and abs(y - c) < 10): return (200, 140, 30, 255)
    return (255, 205, 60, 255)

def arrow(x, y):
    half = (47 - y) / 47 * 22
    return (245, 245, 250, 255) if abs(x - 23.5) <= half and y >= 4 else (0, 0, 0, 0)

if __name__ == "__main__":
    png("lottery_wheel.png", 256, 256, wheel)
    png("coin.png", 48, 48, coin)
    png("wheel_arrow.png", 48, 48, arrow)
