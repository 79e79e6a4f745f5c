#!/usr/bin/python3
"""Prints the outline of a word in the game's font as SVG path data, for lettering drawn as art
(logo, count-in, judgement words). Usage: text_path.py TEXT HEIGHT [TRACKING]
HEIGHT is the cap height in SVG units; TRACKING is extra space between letters in ems.
The path starts at x=0 with the baseline at y=HEIGHT; the printed width lets you centre it."""
import sys
from fontTools.ttLib import TTFont
from fontTools.pens.svgPathPen import SVGPathPen
from fontTools.pens.transformPen import TransformPen

import os
font_path = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'assets', 'fonts', 'Halcyon-Bold.otf')
text, height = sys.argv[1], float(sys.argv[2])
tracking = float(sys.argv[3]) if len(sys.argv) > 3 else 0.0
font = TTFont(font_path)
glyphs, cmap = font.getGlyphSet(), font.getBestCmap()
cap = font['OS/2'].sCapHeight or 733
k = height / cap
pen = SVGPathPen(glyphs, ntos=lambda v: ('%.1f' % v).rstrip('0').rstrip('.'))
x = 0.0
for ch in text:
    name = cmap[ord(ch)]
    glyphs[name].draw(TransformPen(pen, (k, 0, 0, -k, x, height)))
    x += glyphs[name].width * k + tracking * font['head'].unitsPerEm * k
print(pen.getCommands())
print('width %.1f' % (x - tracking * font['head'].unitsPerEm * k), file=sys.stderr)
