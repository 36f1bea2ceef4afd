"""Makes NotoSansCJKsc-Bold-subset.ttf from Debian's fonts-noto-cjk: the Simplified Chinese face of the bold
collection, cut to the characters of DroidSansFallback-subset.chars.txt, with its outlines turned quadratic
(TrueType) like the other fonts the game ships, and its line as tall as DejaVu's. Run from src/Plumora/assets/fonts with Debian's python3-fonttools:

    /usr/bin/python3 ../../../../tools/fonts/cjk_bold_subset.py
"""
from fontTools import subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTFont, newTable

SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
SC = 2  # JP, KR, SC, TC, HK, then the mono faces

opts = subset.Options()
opts.font_number = SC
opts.name_IDs = ["*"]
opts.name_languages = ["*"]
opts.notdef_outline = True
font = subset.load_font(SOURCE, opts)
text = open("DroidSansFallback-subset.chars.txt", encoding="utf-8").read()
sub = subset.Subsetter(opts)
sub.populate(text=text)
sub.subset(font)

order = font.getGlyphOrder()
glyphs = font.getGlyphSet()
glyf = newTable("glyf")
glyf.glyphOrder = order
glyf.glyphs = {}
for name in order:
    pen = TTGlyphPen(glyphs)
    glyphs[name].draw(Cu2QuPen(pen, 1.0, reverse_direction=True))
    glyf.glyphs[name] = pen.glyph()
for name in order:
    glyf.glyphs[name].recalcBounds(glyf)
font["glyf"] = glyf
font["loca"] = newTable("loca")
for tag in ("CFF ", "VORG"):
    if tag in font:
        del font[tag]
maxp = newTable("maxp")
maxp.tableVersion = 0x00010000
for a in ("maxPoints", "maxContours", "maxCompositePoints", "maxCompositeContours", "maxTwilightPoints", "maxStorage",
          "maxFunctionDefs", "maxInstructionDefs", "maxStackElements", "maxSizeOfInstructions", "maxComponentElements",
          "maxComponentDepth"):
    setattr(maxp, a, 0)
maxp.maxZones = 1
maxp.numGlyphs = len(order)
font["maxp"] = maxp
# Sized by its line (ascent to descent), as the text renderer sizes every face, the ideographs came out a fifth
# smaller than the Latin beside them: the line is made as tall as DejaVu's (1.164 em), the outlines stay.
hhea = font["hhea"]
hhea.ascent, hhea.descent, hhea.lineGap = 880, -284, 0
os2 = font["OS/2"]
os2.sTypoAscender, os2.sTypoDescender, os2.sTypoLineGap = 880, -284, 0
os2.usWinAscent, os2.usWinDescent = 880, 284
font["head"].glyphDataFormat = 0
font["post"].formatType = 3.0
font.sfntVersion = "\x00\x01\x00\x00"
font.save("NotoSansCJKsc-Bold-subset.ttf")

check = TTFont("NotoSansCJKsc-Bold-subset.ttf").getBestCmap()
missing = [c for c in text.strip() if ord(c) not in check]
print(len(order), "glyphs", "missing: " + "".join(missing) if missing else "")
