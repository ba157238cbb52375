"""Fails unless the PNG exists and is not a single colour (a blank frame); with WxH, unless it has that size."""
import struct, sys, zlib

def pixels(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"{path}: not a PNG")
    pos, idat, w, h, ctype, depth = 8, b"", 0, 0, 0, 0
    while pos < len(data):
        n, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + n]
        if kind == b"IHDR":
            w, h, depth, ctype = struct.unpack(">IIBB", body[:10])
        elif kind == b"IDAT":
            idat += body
        pos += 12 + n
    raw = zlib.decompress(idat)
    bpp = {2: 3, 6: 4, 0: 1, 4: 2}[ctype] * depth // 8
    stride = w * bpp
    colours, prev, i = set(), bytearray(stride), 0
    for _ in range(h):
        f, line = raw[i], bytearray(raw[i + 1:i + 1 + stride]); i += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = prev[x]; c = prev[x - bpp] if x >= bpp else 0
            if f == 1: line[x] = (line[x] + a) & 255
            elif f == 2: line[x] = (line[x] + b) & 255
            elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        for x in range(0, stride, bpp * 7):
            colours.add(bytes(line[x:x + bpp]))
        prev = line
    return w, h, len(colours)

path = sys.argv[1]
try:
    w, h, n = pixels(path)
except FileNotFoundError:
    raise SystemExit(f"screenshot {path} is missing")
print(f"screenshot {w}x{h}, {n} sampled colours")
if len(sys.argv) > 2 and f"{w}x{h}" != sys.argv[2]:
    raise SystemExit(f"the screenshot is {w}x{h}, not the {sys.argv[2]} of the window: the screen cut it")
if n < 2:
    raise SystemExit("the screenshot is all one colour: nothing was drawn")
