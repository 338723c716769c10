# Rewrites a CFF-outline OpenType font with TrueType (glyf) outlines, so the display face ships as a plain .ttf.
# Usage (Debian package python3-fonttools): /usr/bin/python3 otf_to_ttf.py IN.otf OUT.ttf
import sys
from fontTools.ttLib import TTFont, newTable
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen

src, dst = sys.argv[1], sys.argv[2]
font = TTFont(src, recalcTimestamp=False)
glyph_order = font.getGlyphOrder()
glyph_set = font.getGlyphSet()
glyf = newTable("glyf"); glyf.glyphOrder = glyph_order; glyf.glyphs = {}
for name in glyph_order:
    pen = TTGlyphPen(glyph_set)
    glyph_set[name].draw(Cu2QuPen(pen, max_err=1.0, reverse_direction=True))
    glyf.glyphs[name] = pen.glyph()
font["loca"] = newTable("loca")
font["glyf"] = glyf
del font["CFF "]
if "VORG" in font: del font["VORG"]
font["maxp"] = newTable("maxp"); m = font["maxp"]
m.tableVersion = 0x00010000; m.maxZones = 1; m.maxTwilightPoints = 0; m.maxStorage = 0
m.maxFunctionDefs = 0; m.maxInstructionDefs = 0; m.maxStackElements = 0
m.maxSizeOfInstructions = 0; m.maxComponentElements = 0
font["head"].glyphDataFormat = 0
post = font["post"]; post.formatType = 2.0; post.extraNames = []; post.mapping = {}
post.glyphOrder = glyph_order
font.sfntVersion = "\x00\x01\x00\x00"
font.recalcBBoxes = True
font.save(dst)
