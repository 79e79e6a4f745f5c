#!/bin/sh
# Builds assets/fonts/Halcyon-Bold.otf: Noto Sans CJK SC Bold cut down to the characters the game shows.
# Needs Debian's fonts-noto-cjk and python3-fonttools:
#   apt-get install -y fonts-noto-cjk python3-fonttools
# Add any new on-screen CJK text to chars-cjk.txt and run this again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../../assets/fonts"
src=/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc
# Face 2 of the collection is Simplified Chinese, the script of the game's Chinese texts.
face=2

# Latin: ASCII, Latin-1, Latin Extended-A; general punctuation, currency, arrows, shapes, music signs;
# CJK punctuation and full-width forms that Chinese texts mix in.
ranges="U+0020-007E,U+00A0-017F,U+2010-2027,U+2030-2044,U+20AC,U+2122,U+2190-2193,U+2212,U+25A0-25CF,U+2605-2606,U+2661-266F,U+3000-3011,U+FF01-FF5E"

/usr/bin/python3 -m fontTools.subset "$src" --font-number=$face \
    --unicodes="$ranges" \
    --text-file="$here/chars-cjk.txt" \
    --layout-features='kern,liga,locl' \
    --name-IDs='*' --name-languages='*' \
    --no-hinting --desubroutinize \
    --output-file="$out/Halcyon-Bold.otf"

# The licence travels with the font.
{
    /usr/bin/python3 -c "import sys; from fontTools.ttLib import TTFont; print(TTFont(sys.argv[1])['name'].getDebugName(0))" "$out/Halcyon-Bold.otf"
    echo
    awk 'prev == "" && $0 == "License: SIL-1.1" { on = 1; prev = $0; next }
         on && /^License:/ { on = 0 }
         on { sub(/^ \.?/, ""); print }
         { prev = $0 }' /usr/share/doc/fonts-noto-cjk/copyright
} > "$out/OFL.txt"
ls -l "$out/Halcyon-Bold.otf"
