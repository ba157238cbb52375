"""The manifest of the screenshots in docs/ (docs/pictures.txt), written by tools/docs-pictures and checked by CI.

  write DOCS "NAME NAME ..." NAME|FILE ...   writes the manifest: the showcase list, then "NAME FILE WxH" a line
  check DOCS "NAME NAME ..." SHOTS           fails unless the manifest was made from this showcase list, every
                                             showcase has its picture in DOCS at the size the manifest records,
                                             and that is the size of the shot CI took now (SHOTS/showcase-NAME.png)
"""
import os, struct, sys

MANIFEST = "pictures.txt"


def size(path):
    with open(path, "rb") as f:
        head = f.read(24)
    if head[:8] != b"\x89PNG\r\n\x1a\n" or head[12:16] != b"IHDR":
        raise ValueError(f"{path} is not a PNG")
    w, h = struct.unpack(">II", head[16:24])
    return f"{w}x{h}"


def write(docs, names, pairs):
    lines = ["# written by tools/docs-pictures: the showcase list, then each picture's run, file and size",
             "showcases " + names]
    for pair in pairs:
        name, picture = pair.split("|", 1)
        lines.append(f"{name} {picture} {size(os.path.join(docs, picture))}")
    with open(os.path.join(docs, MANIFEST), "w") as f:
        f.write("\n".join(lines) + "\n")


def check(docs, names, shots):
    path = os.path.join(docs, MANIFEST)
    if not os.path.exists(path):
        return [f"{path} is missing: run bash tools/docs-pictures"]
    listed, entries = None, {}
    for line in open(path):
        line = line.strip()
        if not line or line.startswith("#"):
            continue
        if line.startswith("showcases "):
            listed = line.split()[1:]
            continue
        name, picture, recorded = line.split()
        entries[name] = (picture, recorded)
    problems = []
    if listed != names.split():
        problems.append("docs/ was made from another showcase list (" + " ".join(listed or []) + "); run bash tools/docs-pictures")
    for name in names.split():
        if name not in entries:
            problems.append(f"the showcase {name} has no picture in docs/")
            continue
        picture, recorded = entries[name]
        file = os.path.join(docs, picture)
        if not os.path.exists(file):
            problems.append(f"docs/{picture} of the showcase {name} is missing")
            continue
        actual = size(file)
        if actual != recorded:
            problems.append(f"docs/{picture} is {actual}, the manifest says {recorded}")
        shot = os.path.join(shots, f"showcase-{name}.png")
        if os.path.exists(shot) and size(shot) != actual:
            problems.append(f"docs/{picture} is {actual} while the showcase {name} now draws {size(shot)}")
    return problems


if __name__ == "__main__":
    mode, docs, names = sys.argv[1], sys.argv[2], sys.argv[3]
    if mode == "write":
        write(docs, names, sys.argv[4:])
    else:
        problems = check(docs, names, sys.argv[4])
        for p in problems:
            print(p)
        sys.exit(1 if problems else 0)
