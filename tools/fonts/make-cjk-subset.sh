#!/usr/bin/env bash
# Rebuilds Assets/Resources/Fonts/CJK-Fallback.ttf, the UI's fallback font for Chinese text:
# a subset of Droid Sans Fallback (Debian package fonts-droid-fallback, Apache-2.0) holding
# every CJK character found in the repository's sources plus a few common ones.
# Run it again after adding Chinese texts, then commit the font and cjk-subset-chars.txt.
#
# Needs (developers only; CI uses the committed font):
#   apt-get install -y fonts-droid-fallback python3-fonttools
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out_dir="$root/Assets/Resources/Fonts"
font_out="$out_dir/CJK-Fallback.ttf"
licence_out="$out_dir/CJK-Fallback-LICENSE.txt"
chars_out="$here/cjk-subset-chars.txt"

source_font="$(dpkg -L fonts-droid-fallback 2>/dev/null | grep '/DroidSansFallbackFull\.ttf$' | head -n1 || true)"
if [ -z "$source_font" ] || [ ! -f "$source_font" ]; then
  echo "fonts-droid-fallback is not installed (apt-get install -y fonts-droid-fallback)" >&2
  exit 1
fi
copyright="$(dpkg -L fonts-droid-fallback | grep '/copyright$' | head -n1)"
apache="$(dpkg -L base-files 2>/dev/null | grep '/common-licenses/Apache-2\.0$' | head -n1 || true)"

# The first python3 on the path that has fontTools (a virtual environment may shadow the system one).
python=""
for candidate in $(type -ap python3); do
  if "$candidate" -c 'import fontTools.subset' 2>/dev/null; then python="$candidate"; break; fi
done
if [ -z "$python" ]; then
  echo "no python3 with fontTools found (apt-get install -y python3-fonttools)" >&2
  exit 1
fi

# Collect the characters; the list is written sorted so its diff shows what a change added.
"$python" - "$root" "$chars_out" "$source_font" <<'PY'
import os, sys
from fontTools.ttLib import TTFont

root, out, source = sys.argv[1], sys.argv[2], sys.argv[3]
ranges = [(0x2E80, 0x9FFF), (0xF900, 0xFAFF), (0xFF00, 0xFFEF), (0x3000, 0x303F)]
extensions = ('.cs', '.json', '.xml', '.md', '.txt', '.csv')
skip_dirs = {'bin', 'obj', '.git', 'node_modules'}

def wanted(cp):
    return any(lo <= cp <= hi for lo, hi in ranges)

found = set()
for folder, dirs, files in os.walk(root):
    dirs[:] = [d for d in dirs if d not in skip_dirs]
    for name in files:
        path = os.path.join(folder, name)
        # The script's own output list would keep every character it ever held.
        if not name.endswith(extensions) or os.path.abspath(path) == os.path.abspath(out):
            continue
        try:
            with open(path, encoding='utf-8', errors='ignore') as f:
                text = f.read()
        except OSError:
            continue
        found.update(ord(c) for c in text if wanted(ord(c)))

common = set()
# CJK punctuation and full-width forms (digits, Latin letters, ！？，：；（） and friends).
common.update(range(0x3000, 0x3020))
common.update(range(0xFF01, 0xFF5F))
common.update([0xFF5E, 0xFFE5])
# A few frequent characters and menu words, so short texts added later are often covered already.
common.update(ord(c) for c in (
    "的一是不了在人有我他这个们中来上大为和国地到以说时要就出会可也你对生能而子那得于着下自之年过发后作里"
    "开始继续退出设置确定取消返回暂停游戏关卡分数时间胜利失败加载保存"
))

available = set(TTFont(source, lazy=True).getBestCmap())
lacking = sorted(found - available)
if lacking:
    print('warning: the source font has no glyph for: ' + ' '.join(chr(c) for c in lacking), file=sys.stderr)
# Only what the font has, so the list is exactly the subset's character map.
chars = sorted((found | common) & available)
with open(out, 'w', encoding='utf-8') as f:
    f.write('# Code points of CJK-Fallback.ttf, written by make-cjk-subset.sh (do not edit).\n')
    for cp in chars:
        f.write('U+%04X  # %s\n' % (cp, chr(cp)))
print('%d characters from the sources, %d in the subset' % (len(found), len(chars)))
PY

# A fixed timestamp keeps the output the same when the character list did not change.
SOURCE_DATE_EPOCH=1700000000 "$python" -m fontTools.subset "$source_font" \
  --unicodes-file="$chars_out" \
  --output-file="$font_out" \
  --no-hinting --desubroutinize --notdef-outline \
  --layout-features='*' --name-IDs='*' --name-legacy --name-languages='*'

{
  echo "CJK-Fallback.ttf is a subset of Droid Sans Fallback (DroidSansFallbackFull.ttf),"
  echo "as shipped by Debian's fonts-droid-fallback package, made by tools/fonts/make-cjk-subset.sh."
  echo "Only the glyphs the game's texts use were kept; the outlines are unchanged."
  echo
  echo "Copyright (C) 2006, 2007, 2008, 2009, 2010 Google Corp."
  echo "Droid is a trademark of Google Corp."
  echo
  echo "Licensed under the Apache License, Version 2.0, reproduced below."
  echo
  echo "----------------------------------------------------------------------"
  echo
  if [ -n "$apache" ] && [ -f "$apache" ]; then
    cat "$apache"
  else
    # The package's copyright file carries the licence notice when the full text is not at hand.
    cat "$copyright"
  fi
} > "$licence_out"

echo "wrote $font_out ($(wc -c < "$font_out") bytes), $licence_out and $chars_out"
