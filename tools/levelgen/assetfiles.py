"""Writes the generator's files into assets/: data files as indented JSON and pictures as RGBA PNG files."""
import json
import os
import struct
import zlib

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "assets")


def write_json(relative, data):
    if relative.startswith("Scenes/") and relative.endswith(".scene.json"):
        import shadows  # every generated scene gets its shadow modes and prop shadows
        shadows.apply(data["objects"])
    path = os.path.join(ROOT, relative)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def png(relative, width, height, pixel):
    """Writes an RGBA PNG whose pixel(x, y) returns (r, g, b, a) in 0..255."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(bytes(pixel(x, y)))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    path = os.path.join(ROOT, relative)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)
