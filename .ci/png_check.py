#!/usr/bin/env python3
"""Says whether a screenshot shows a picture: decodes the PNG (8-bit RGB or RGBA, as the game
writes them) and fails when it is not WIDTHxHEIGHT or one colour covers nearly all of it."""
import struct
import sys
import zlib
from collections import Counter


def decode(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    pos, idat, width = 8, b"", None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise ValueError(f"unexpected PNG kind: depth {depth}, colour type {colour}, interlace {interlace}")
            bpp = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    raw = zlib.decompress(idat)
    stride = width * bpp
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if f == 1:
                line[i] = (line[i] + a) & 255
            elif f == 2:
                line[i] = (line[i] + b) & 255
            elif f == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return width, height, bpp, rows


def main():
    path, size = sys.argv[1], sys.argv[2]
    width, height, bpp, rows = decode(path)
    if f"{width}x{height}" != size:
        print(f"{path}: {width}x{height}, expected {size}")
        return 1
    colours = Counter(row[i:i + 3] for row in rows for i in range(0, len(row), bpp))
    top = colours.most_common(1)[0][1] / (width * height)
    print(f"{path}: {width}x{height}, {len(colours)} colours, the commonest covers {top:.0%}")
    return 0 if len(colours) >= 64 and top < 0.9 else 1


if __name__ == "__main__":
    sys.exit(main())
