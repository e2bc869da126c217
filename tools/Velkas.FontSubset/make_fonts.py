#!/usr/bin/python3
"""Remakes the game's fonts under assets/Fonts from the localisation tables.

Velkas Sans is DejaVu Sans (and Bold) cut down to Latin, Greek, Cyrillic, common punctuation and every other
character of the tables (and of the client's string literals) that DejaVu draws. Velkas Sans CJK is Noto Sans CJK SC (and Bold) cut down to the
characters of the tables that DejaVu lacks, with its line metrics set to DejaVu's so that both sit on one
baseline at one size. Run it from the repository root after a table gains new characters:

    tools/Velkas.FontSubset/make_fonts.py

Needs python3-fonttools, fonts-dejavu-core and fonts-noto-cjk (apt-get install).
"""
import glob
import os
import re
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

DEJAVU = "/usr/share/fonts/truetype/dejavu/DejaVuSans{}.ttf"
NOTO_CJK = "/usr/share/fonts/opentype/noto/NotoSansCJK-{}.ttc"
NOTO_FACE = "Noto Sans CJK SC"

# what every table may need without naming it: ASCII, Latin-1, Latin Extended-A, Greek, Cyrillic, dashes,
# quotes, the ellipsis, the euro sign and the arrows the table shows
BASE = (set(range(0x20, 0x7F)) | set(range(0xA0, 0x180)) | set(range(0x391, 0x3CA)) | set(range(0x400, 0x460))
        | {0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x20AC, 0x2190, 0x2192, 0x21BB})


def table_characters(folder):
    """Every character of every table's texts (the part after the first comma of each line)."""
    chars = set()
    for path in sorted(glob.glob(os.path.join(folder, "*.txt"))):
        with open(path, encoding="utf-8-sig") as f:
            for line in f.read().splitlines():
                comma = line.find(",")
                if comma > 0:
                    chars.update(ord(c) for c in line[comma + 1:].replace("\\n", "").replace("\\c", ","))
    return chars


STRING = re.compile(r'"((?:[^"\\\n]|\\.)*)"')


def code_characters(folder):
    """The characters other than ASCII that the client's own string literals draw (signs such as the re-roll arrow)."""
    chars = set()
    for path in glob.glob(os.path.join(folder, "**", "*.cs"), recursive=True):
        if os.sep + "obj" + os.sep in path or os.sep + "bin" + os.sep in path:
            continue
        with open(path, encoding="utf-8-sig") as f:
            for line in f:
                if line.lstrip().startswith(("//", "*")):
                    continue
                for literal in STRING.findall(line):
                    chars.update(ord(c) for c in literal if ord(c) > 0x7E)
    return chars


def cut(font, codepoints, out):
    options = subset.Options()
    options.hinting = False
    options.layout_features = ["kern", "liga"]
    options.name_IDs = ["*"]
    options.notdef_outline = True
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(codepoints))
    subsetter.subset(font)
    # the same tables give the same files
    font.recalcTimestamp = False
    font.save(out)


def rename(font, family, style):
    name = font["name"]
    full = family if style == "Regular" else family + " " + style
    postscript = full.replace(" ", "") if style == "Regular" else family.replace(" ", "") + "-" + style
    for record in list(name.names):
        if record.nameID in (16, 17, 21, 22):
            name.removeNames(nameID=record.nameID)
    for name_id, text in ((1, family), (2, style), (3, postscript + ";subset"), (4, full), (6, postscript)):
        name.setName(text, name_id, 3, 1, 0x409)
        name.setName(text, name_id, 1, 0, 0)


def noto_face(path):
    collection = TTCollection(path)
    for face in collection.fonts:
        if face["name"].getDebugName(1) == NOTO_FACE or face["name"].getDebugName(16) == NOTO_FACE:
            return face
    sys.exit("no face " + NOTO_FACE + " in " + path)


def main():
    root = os.getcwd()
    tables = os.path.join(root, "assets", "Localization")
    out = os.path.join(root, "assets", "Fonts")
    if not os.path.isdir(tables):
        sys.exit("run from the repository root")
    os.makedirs(out, exist_ok=True)
    for style, suffix in (("Regular", ""), ("Bold", "-Bold")):
        for source in (DEJAVU.format(suffix), NOTO_CJK.format(style)):
            if not os.path.exists(source):
                sys.exit(source + " is missing: apt-get install fonts-dejavu-core fonts-noto-cjk")
    wanted = (table_characters(tables) | code_characters(os.path.join(root, "src", "Velkas"))) - {0x0A, 0x0D}
    for style, suffix in (("Regular", ""), ("Bold", "-Bold")):
        latin = TTFont(DEJAVU.format(suffix))
        latin_map = latin.getBestCmap()
        latin_cut = {c for c in BASE | wanted if c in latin_map}
        ascent, descent, upm = latin["hhea"].ascent, latin["hhea"].descent, latin["head"].unitsPerEm
        rename(latin, "Velkas Sans", style)
        cut(latin, latin_cut, os.path.join(out, "VelkasSans" + suffix + ".ttf"))

        cjk = noto_face(NOTO_CJK.format(style))
        cjk_map = cjk.getBestCmap()
        rest = wanted - latin_cut
        missing = sorted(c for c in rest if c not in cjk_map)
        if missing:
            sys.exit("no font draws: " + " ".join("U+%04X %s" % (c, chr(c)) for c in missing))
        scale = cjk["head"].unitsPerEm / upm
        for table in ("hhea",):
            cjk[table].ascent = round(ascent * scale)
            cjk[table].descent = round(descent * scale)
            cjk[table].lineGap = 0
        os2 = cjk["OS/2"]
        os2.sTypoAscender, os2.sTypoDescender, os2.sTypoLineGap = round(ascent * scale), round(descent * scale), 0
        os2.usWinAscent, os2.usWinDescent = round(ascent * scale), round(-descent * scale)
        rename(cjk, "Velkas Sans CJK", style)
        cut(cjk, rest, os.path.join(out, "VelkasSansCJK" + suffix + ".otf"))
        print("%s: %d characters from DejaVu Sans, %d from %s" % (style, len(latin_cut), len(rest), NOTO_FACE))


if __name__ == "__main__":
    main()
