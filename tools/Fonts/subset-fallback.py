#!/usr/bin/env python3
"""Rebuilds content/Fonts/NotoSansCJKjp-Bold-Subset.otf, the glyphs of every text the game can show
that the main font (Nunito) lacks, cut from Noto Sans CJK Bold; and content/Fonts/characters.txt, every
character those texts use, which the game adds to its font atlas.

Rerun it after adding or changing a shown text (a string table, a label, a message); the glyph test
names any character the atlas lacks. Needs the Debian packages fonts-noto-cjk and python3-fonttools:

    python3 tools/Fonts/subset-fallback.py

The texts are read as the glyph test reads them: every string value of the content's JSON files (but
"memo" notes), every text file in content/Texts, and the string literals of src/ outside log lines,
exception messages and comments.
"""
import json
import pathlib
import re
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

ROOT = pathlib.Path(__file__).resolve().parents[2]
CONTENT = ROOT / "content"
MAIN = CONTENT / "Fonts" / "Nunito-ExtraBold.ttf"
OUT = CONTENT / "Fonts" / "NotoSansCJKjp-Bold-Subset.otf"
CHARACTERS = CONTENT / "Fonts" / "characters.txt"
SOURCE = pathlib.Path("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc")
SOURCE_FACE = "Noto Sans CJK JP Bold"

# A line holding one of these writes to the log or raises: its text is never drawn.
NOT_SHOWN = re.compile(r"\bLog\.|\blog\.|\bLogger\b|Exception\(|Debug\.Log|\[DllImport|nameof\(")
LITERAL = re.compile(r'@?\$?"((?:[^"\\\n]|\\.)*)"')
ESCAPE = re.compile(r"\\(u[0-9A-Fa-f]{4}|U[0-9A-Fa-f]{8}|x[0-9A-Fa-f]{1,4}|.)")


def unescape(text):
    def one(m):
        e = m.group(1)
        if e[0] in "uUx":
            return chr(int(e[1:], 16))
        return {"n": "\n", "t": "\t", "r": "\r", "0": "\0"}.get(e, e)
    return ESCAPE.sub(one, text)


def code_texts():
    for path in sorted((ROOT / "src").rglob("*.cs")):
        for line in path.read_text(encoding="utf-8").splitlines():
            code = line.split("//", 1)[0] if not line.lstrip().startswith("//") else ""
            if not code or NOT_SHOWN.search(code):
                continue
            for m in LITERAL.finditer(code):
                yield unescape(m.group(1))


def json_strings(value, key=None):
    if isinstance(value, str):
        if key != "memo":
            yield value
    elif isinstance(value, list):
        for v in value:
            yield from json_strings(v, key)
    elif isinstance(value, dict):
        for k, v in value.items():
            yield from json_strings(v, k)


def content_texts():
    for path in sorted(CONTENT.rglob("*.json")):
        yield from json_strings(json.loads(path.read_text(encoding="utf-8-sig")))
    texts = CONTENT / "Texts"
    if texts.is_dir():
        for path in sorted(texts.rglob("*.txt")):
            yield path.read_text(encoding="utf-8-sig")


def main():
    shown = set()
    for text in list(code_texts()) + list(content_texts()):
        shown.update(ord(c) for c in text if ord(c) >= 32)
    main_cmap = TTFont(MAIN).getBestCmap()
    needed = sorted(c for c in shown if c not in main_cmap)
    faces = [f for f in TTCollection(SOURCE).fonts if f["name"].getDebugName(4) == SOURCE_FACE]
    if not faces:
        sys.exit(f"{SOURCE} has no face '{SOURCE_FACE}'")
    font = faces[0]
    cmap = font.getBestCmap()
    missing = [c for c in needed if c not in cmap]
    if missing:
        sys.exit("no glyph in the fallback font for: " + " ".join(f"U+{c:04X}" for c in missing))
    options = subset.Options()
    options.layout_features = []
    options.hinting = False
    options.desubroutinize = True
    options.notdef_outline = True
    options.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14]
    options.drop_tables += ["VORG", "vhea", "vmtx", "DSIG", "BASE", "GPOS", "GSUB", "GDEF"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=needed)
    subsetter.subset(font)
    # The source's own date, not today's: a rerun over the same texts gives the same file.
    font.recalcTimestamp = False
    font.save(OUT)
    listed = "".join(chr(c) for c in sorted(shown))
    CHARACTERS.write_text("\n".join(listed[i:i + 64] for i in range(0, len(listed), 64)) + "\n", encoding="utf-8")
    print(f"{OUT.relative_to(ROOT)}: {len(needed)} characters, {OUT.stat().st_size} bytes")
    print(f"{CHARACTERS.relative_to(ROOT)}: {len(shown)} characters")


if __name__ == "__main__":
    main()
