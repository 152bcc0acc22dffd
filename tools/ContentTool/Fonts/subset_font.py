#!/usr/bin/env python3
"""Cut one face out of a Noto Sans CJK collection, keep only the given characters and rewrite the
outlines as TrueType quadratics: the game's font reader understands glyf outlines only, not CFF.

usage: subset_font.py COLLECTION.ttc "FAMILY NAME" CHARACTERS.txt OUT.ttf [FALLBACK.ttf ...]
Characters the face lacks (the CJK faces miss much of Latin Extended-A and Cyrillic beyond Russian) are
copied from the TrueType fallbacks, first one that has them. Prints one line "missing U+XXXX ..." listing
characters found nowhere.
"""
import sys

from fontTools import subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.recordingPen import DecomposingRecordingPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTCollection, TTFont, newTable

# Curve fit tolerance in font units (1000 per em): far below a pixel at any size we draw.
MAX_ERROR = 1.0


def pick_face(path, family):
    for font in TTCollection(path).fonts:
        if font["name"].getDebugName(1) == family:
            return font
    sys.exit(f"no face named {family!r} in {path}")


def subset_to(font, text):
    options = subset.Options()
    options.layout_features = []  # no shaping at run time, so no substitution or positioning tables
    options.drop_tables += ["GSUB", "GPOS", "GDEF", "BASE", "JSTF", "vhea", "vmtx", "VORG", "DSIG"]
    options.name_IDs = ["*"]  # keeps the copyright and licence records with the font
    options.notdef_outline = True
    options.hinting = False
    options.desubroutinize = True
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=[ord(c) for c in text])
    subsetter.subset(font)


def cff_to_glyf(font):
    order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyf = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = {}
    for name in order:
        pen = TTGlyphPen(glyph_set)
        # CFF winds outer contours counter-clockwise, TrueType clockwise.
        glyph_set[name].draw(Cu2QuPen(pen, MAX_ERROR, reverse_direction=True))
        glyf.glyphs[name] = pen.glyph()
    del font["CFF "]
    font["loca"] = newTable("loca")
    font["glyf"] = glyf

    hmtx = font["hmtx"]
    for name, glyph in glyf.glyphs.items():
        glyph.recalcBounds(glyf)
        hmtx[name] = (hmtx[name][0], getattr(glyph, "xMin", 0))

    maxp = newTable("maxp")
    maxp.tableVersion = 0x00010000
    maxp.numGlyphs = len(order)
    for field in ("maxPoints", "maxContours", "maxCompositePoints", "maxCompositeContours", "maxTwilightPoints",
                  "maxStorage", "maxFunctionDefs", "maxInstructionDefs", "maxStackElements",
                  "maxSizeOfInstructions", "maxComponentElements", "maxComponentDepth"):
        setattr(maxp, field, 0)
    maxp.maxZones = 1
    font["maxp"] = maxp

    post = font["post"]
    post.formatType = 3.0
    font["head"].glyphDataFormat = 0
    font.sfntVersion = "\0\1\0\0"


def fill_from_fallbacks(font, wanted, fallback_paths):
    """Copies the outlines and advances of missing characters; returns the ones no fallback has."""
    have = font.getBestCmap()
    missing = sorted(c for c in wanted if c not in have)
    if not missing:
        return []
    units = font["head"].unitsPerEm
    fallbacks = [TTFont(path) for path in fallback_paths]
    glyf, hmtx = font["glyf"], font["hmtx"]
    order = list(font.getGlyphOrder())
    unicode_tables = [t for t in font["cmap"].tables if t.isUnicode()]
    not_found = []
    for code in missing:
        source = next((f for f in fallbacks if code in f.getBestCmap() and f["head"].unitsPerEm == units), None)
        if source is None:
            not_found.append(code)
            continue
        source_name = source.getBestCmap()[code]
        recording = DecomposingRecordingPen(source.getGlyphSet())
        source.getGlyphSet()[source_name].draw(recording)
        pen = TTGlyphPen(None)
        recording.replay(pen)
        name = f"uni{code:04X}"
        order.append(name)
        glyph = pen.glyph()
        glyf.glyphs[name] = glyph
        glyph.recalcBounds(glyf)
        hmtx[name] = (source["hmtx"][source_name][0], getattr(glyph, "xMin", 0))
        for table in unicode_tables:
            if code <= 0xFFFF or table.format in (12, 13):
                table.cmap[code] = name
    font.setGlyphOrder(order)
    glyf.glyphOrder = order
    font["maxp"].numGlyphs = len(order)
    return not_found


def main():
    collection, family, characters, output = sys.argv[1:5]
    fallbacks = sys.argv[5:]
    with open(characters, encoding="utf-8") as f:
        text = f.read()
    font = pick_face(collection, family)
    subset_to(font, text)
    cff_to_glyf(font)
    missing = fill_from_fallbacks(font, {ord(c) for c in text}, fallbacks)
    font.recalcTimestamp = False  # same input, same bytes
    font.save(output)
    print("missing " + " ".join(f"U+{c:04X}" for c in missing))


if __name__ == "__main__":
    main()
