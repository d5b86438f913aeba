#!/usr/bin/python3
"""Cuts the game's font out of Noto Sans CJK SC Bold (SIL Open Font License 1.1).

The subset holds printable ASCII, a few symbols, the game's own Chinese texts and every character that
appears in a string or character literal of the C# sources under src/. Run it again after adding texts:

    /usr/bin/python3 assets/fonts/make_subset.py

Needs Debian's fonts-noto-cjk and python3-fonttools. The output is committed, so builds and CI do not.
"""
import pathlib
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

HERE = pathlib.Path(__file__).resolve().parent
ROOT = HERE.parent.parent
SOURCE = pathlib.Path("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc")
FAMILY = "Noto Sans CJK SC"
OUTPUT = HERE / "NotoSansCJKsc-Bold-subset.otf"
CHARSET = HERE / "charset.txt"

# Symbols the drawing code and the HUD use beside ASCII, and the game's fixed Chinese texts.
EXTRA = "$•×→←↑↓…·–—“”‘’°%" + "关卡 合并活塞 自动点击 加速器 收益增加器 秒"


def literal_characters(text):
    """Characters inside C# string and character literals (comments skipped, \\u escapes decoded)."""
    out = []
    i, n = 0, len(text)
    while i < n:
        c = text[i]
        if text.startswith("//", i):
            j = text.find("\n", i)
            i = n if j < 0 else j
        elif text.startswith("/*", i):
            j = text.find("*/", i + 2)
            i = n if j < 0 else j + 2
        elif text.startswith('"""', i):
            start = i
            while i < n and text[i] == '"':
                i += 1
            quotes = i - start
            end = text.find('"' * quotes, i)
            end = n if end < 0 else end
            out.append(text[i:end])
            i = end + quotes
        elif c == '@' and i + 1 < n and text[i + 1] == '"' or text.startswith('$@"', i) or text.startswith('@$"', i):
            i = text.find('"', i) + 1
            while i < n:
                if text[i] == '"':
                    if i + 1 < n and text[i + 1] == '"':
                        out.append('"')
                        i += 2
                        continue
                    i += 1
                    break
                out.append(text[i])
                i += 1
        elif c == '"' or c == "'":
            quote = c
            i += 1
            while i < n and text[i] != quote and text[i] != "\n":
                if text[i] == "\\" and i + 1 < n:
                    e = text[i + 1]
                    if e == "u" and i + 5 < n:
                        out.append(chr(int(text[i + 2:i + 6], 16)))
                        i += 6
                        continue
                    if e == "U" and i + 9 < n:
                        out.append(chr(int(text[i + 2:i + 10], 16)))
                        i += 10
                        continue
                    i += 2
                    continue
                out.append(text[i])
                i += 1
            i += 1
        else:
            i += 1
    return "".join(out)


def gather():
    chars = set(chr(c) for c in range(0x20, 0x7F))
    chars.update(EXTRA)
    for path in sorted((ROOT / "src").rglob("*.cs")):
        if "/obj/" in path.as_posix() or "/bin/" in path.as_posix():
            continue
        chars.update(literal_characters(path.read_text(encoding="utf-8")))
    return sorted(ch for ch in chars if ch.isprintable() or ch == " ")


def main():
    collection = TTCollection(str(SOURCE))
    font = next(f for f in collection.fonts if f["name"].getDebugName(1) == FAMILY)
    cmap = font.getBestCmap()
    chars = gather()
    missing = [ch for ch in chars if ord(ch) not in cmap]
    if missing:
        print("not in the source font: " + " ".join("U+%04X" % ord(ch) for ch in missing), file=sys.stderr)
        return 1
    options = subset.Options()
    options.layout_features = []      # the game's text drawing uses no shaping
    options.hinting = False
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=[ord(ch) for ch in chars])
    subsetter.subset(font)
    font.recalcTimestamp = False       # the same input gives the same bytes
    font.save(str(OUTPUT))
    CHARSET.write_text("".join(chars) + "\n", encoding="utf-8")
    print("%d characters, %d bytes -> %s" % (len(chars), OUTPUT.stat().st_size, OUTPUT.relative_to(ROOT)))
    return 0


if __name__ == "__main__":
    sys.exit(main())
