#!/usr/bin/env bash
# Cuts the UI font out of Debian's WenQuanYi Micro Hei (fonts-wqy-microhei, Apache-2.0):
# Latin-1, a few typographic marks, and the CJK characters the screens show plus common
# full-width punctuation. raylib reads .ttf, not the .ttc collection, so face 0 is written as .ttf.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
source_font=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc
out="$root/assets/fonts/twinlink-ui.ttf"

# Debian's python has fontTools; another python3 earlier on PATH may not.
/usr/bin/python3 -m fontTools.subset "$source_font" --font-number=0 \
  --text="最高的纪录：，。！？、；（）《》“”‘’…—·" \
  --unicodes="U+0020-007E,U+00A0-00FF,U+2013-2014,U+2018-201D,U+2026,U+2190-2193,U+2212,U+2264-2265" \
  --layout-features='*' --name-IDs='*' --name-languages='*' --notdef-outline \
  --output-file="$out"

/usr/bin/python3 - "$out" <<'PY'
import sys
from fontTools.ttLib import TTFont
cmap = TTFont(sys.argv[1]).getBestCmap()
missing = [c for c in "最高的纪录 : 0123456789ABCabc" if ord(c) not in cmap]
if missing:
    sys.exit(f"subset lacks {missing}")
print(f"{sys.argv[1]}: {len(cmap)} code points")
PY
