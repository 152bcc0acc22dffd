#!/usr/bin/python3
# Writes TestFont-SC.ttf: the Simplified Chinese face of Debian's fonts-noto-cjk (SIL Open Font
# License 1.1), cut down to ASCII and the few Han characters the window tests draw and measure.
# Needs Debian's python3-fonttools and fonts-noto-cjk. Run from this folder.
import sys
from fontTools.ttLib import TTCollection
from fontTools import subset

SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
TEXT = "".join(chr(c) for c in range(0x20, 0x7F)) + "点击开始游戏你好世界金币体力暂停继续设置，。！？"

collection = TTCollection(SOURCE)
font = next(f for f in collection.fonts if f["name"].getDebugName(1) == "Noto Sans CJK SC")
options = subset.Options()
options.layout_features = []
options.name_IDs = ["*"]
options.notdef_outline = True
subsetter = subset.Subsetter(options)
subsetter.populate(text=TEXT)
subsetter.subset(font)
font.save(sys.argv[1] if len(sys.argv) > 1 else "TestFont-SC.ttf")
