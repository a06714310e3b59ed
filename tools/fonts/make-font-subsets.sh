#!/usr/bin/env bash
# Regenerates the font subsets shipped in content/Fonts from Debian's fonts-noto-cjk (SIL Open Font
# License): each subset holds ASCII, Latin-1, Latin Extended-A and every character of the given text
# files, so raylib can load exactly the glyphs the game draws. Needs: fonts-noto-cjk python3-fonttools.
#
#   tools/fonts/make-font-subsets.sh [TEXT_FILE...]
#
# With no arguments it uses tools/fonts/base-chars.txt. The collection's faces are regional
# (0 JP, 1 KR, 2 SC, 3 TC, 4 HK); the UI default is the Simplified Chinese face.
set -euo pipefail
cd "$(dirname "$0")/../.."

collection=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
if [ ! -f "$collection" ]; then
    echo "error: $collection is missing; install Debian's fonts-noto-cjk" >&2
    exit 1
fi
if ! /usr/bin/python3 -c "import fontTools" 2>/dev/null; then
    echo "error: fontTools is missing; install Debian's python3-fonttools" >&2
    exit 1
fi

texts=("$@")
[ "${#texts[@]}" -gt 0 ] || texts=(tools/fonts/base-chars.txt)

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
chars="$work/chars.txt"
# Printable ASCII, Latin-1 Supplement and Latin Extended-A, then the texts.
/usr/bin/python3 - "$chars" "${texts[@]}" <<'PY'
import sys
out, files = sys.argv[1], sys.argv[2:]
cps = set(range(0x20, 0x7F)) | set(range(0xA0, 0x100)) | set(range(0x100, 0x180))
for f in files:
    with open(f, encoding="utf-8") as fh:
        cps |= {ord(c) for c in fh.read() if ord(c) >= 0x20}
with open(out, "w", encoding="utf-8") as fh:
    fh.write("".join(chr(c) for c in sorted(cps)))
PY

make_subset() {
    local face="$1" name="$2"
    /usr/bin/python3 -m fontTools.subset "$collection" --font-number="$face" \
        --text-file="$chars" --layout-features='*' --no-hinting --desubroutinize \
        --output-file="content/Fonts/$name.otf"
    echo "content/Fonts/$name.otf: $(stat -c %s "content/Fonts/$name.otf") bytes"
}

make_subset 2 NotoSans-UI
cp /usr/share/doc/fonts-noto-cjk/copyright content/Fonts/LICENSE-NotoSansCJK.txt
