"""Reads and writes 8-bit RGB/RGBA PNG files with the standard library alone (zlib), for the contact sheet."""
import struct
import zlib


class Image:
    """Rows of RGB bytes: rows[y] is a bytearray of width * 3."""

    def __init__(self, width, height, colour=(0, 0, 0)):
        self.width, self.height = width, height
        row = bytes(colour) * width
        self.rows = [bytearray(row) for _ in range(height)]

    def paste(self, other, x0, y0):
        for y in range(other.height):
            ty = y0 + y
            if 0 <= ty < self.height:
                w = min(other.width, self.width - x0)
                self.rows[ty][x0 * 3:(x0 + w) * 3] = other.rows[y][:w * 3]

    def fill(self, x0, y0, w, h, colour):
        span = bytes(colour) * w
        for y in range(max(0, y0), min(self.height, y0 + h)):
            self.rows[y][x0 * 3:(x0 + w) * 3] = span

    def cropped(self, x0, y0, w, h):
        out = Image(w, h)
        out.rows = [bytearray(self.rows[y][x0 * 3:(x0 + w) * 3]) for y in range(y0, y0 + h)]
        return out

    def halved(self):
        """Half the size, each pixel the mean of a 2x2 block (a clean thumbnail without ringing)."""
        w, h = self.width // 2, self.height // 2
        out = Image(w, h)
        for y in range(h):
            a, b = self.rows[2 * y], self.rows[2 * y + 1]
            row = out.rows[y]
            for i in range(w * 3):
                j = (i // 3) * 6 + i % 3
                row[i] = (a[j] + a[j + 3] + b[j] + b[j + 3] + 2) >> 2
        return out


def _paeth(a, b, c):
    p = a + b - c
    pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
    if pa <= pb and pa <= pc:
        return a
    return b if pb <= pc else c


def read(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("%s: not a PNG file" % path)
    pos, idat, width = 8, [], None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour_type, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour_type not in (2, 6) or interlace:
                raise ValueError("%s: only 8-bit RGB or RGBA PNG without interlacing is read" % path)
        elif kind == b"IDAT":
            idat.append(body)
        pos += 12 + length
    if width is None:
        raise ValueError("%s: no IHDR chunk" % path)
    bpp = 3 if colour_type == 2 else 4
    raw = zlib.decompress(b"".join(idat))
    stride = width * bpp
    img = Image(width, height)
    prev = bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind = raw[start]
        line = bytearray(raw[start + 1:start + 1 + stride])
        if kind == 1:
            for i in range(bpp, stride):
                line[i] = (line[i] + line[i - bpp]) & 255
        elif kind == 2:
            line = bytearray((x + p) & 255 for x, p in zip(line, prev))
        elif kind == 3:
            for i in range(stride):
                left = line[i - bpp] if i >= bpp else 0
                line[i] = (line[i] + ((left + prev[i]) >> 1)) & 255
        elif kind == 4:
            for i in range(stride):
                left = line[i - bpp] if i >= bpp else 0
                up_left = prev[i - bpp] if i >= bpp else 0
                line[i] = (line[i] + _paeth(left, prev[i], up_left)) & 255
        elif kind != 0:
            raise ValueError("%s: unknown row filter %d" % (path, kind))
        prev = line
        if bpp == 3:
            img.rows[y] = bytearray(line)
        else:
            rgb = bytearray(width * 3)
            rgb[0::3], rgb[1::3], rgb[2::3] = line[0::4], line[1::4], line[2::4]
            img.rows[y] = rgb
    return img


def write(path, img):
    raw = b"".join(b"\x00" + bytes(r) for r in img.rows)
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", img.width, img.height, 8, 2, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 6)))
        f.write(chunk(b"IEND", b""))
