#!/usr/bin/env bash
# Regenerates the font subsets shipped in content/Fonts from Debian's fonts-noto-cjk (SIL Open Font
# License), so raylib loads exactly the glyphs the game draws. Run it whenever the translation table
# content/ScriptObjects/LanguageObject.json changes. Needs: fonts-noto-cjk python3-fonttools.
#
#   tools/fonts/make-font-subsets.sh [EXTRA_TEXT_FILE...]
#
# Every subset holds ASCII, Latin-1, Latin Extended-A, the game's two fixed fallback texts and every
# language's own name (so a settings screen can draw all language buttons in any one font). On top:
#   NotoSans-UI  the Latin-script languages' texts and the extra text files (default
#                tools/fonts/base-chars.txt, the engine demo's lines)
#   NotoSans-JP, -KR, -SC, -TC  that language's texts, each in its own regional face: the collection's
#                faces are 0 JP, 1 KR, 2 SC, 3 TC, and Han characters look right only in their own face.
set -euo pipefail
cd "$(dirname "$0")/../.."

collection=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
table=content/ScriptObjects/LanguageObject.json
if [ ! -f "$collection" ]; then
    echo "error: $collection is missing; install Debian's fonts-noto-cjk" >&2
    exit 1
fi
if ! /usr/bin/python3 -c "import fontTools" 2>/dev/null; then
    echo "error: fontTools is missing; install Debian's python3-fonttools" >&2
    exit 1
fi
if [ ! -f "$table" ]; then
    echo "error: $table is missing" >&2
    exit 1
fi

extras=("$@")
[ "${#extras[@]}" -gt 0 ] || extras=(tools/fonts/base-chars.txt)

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# One character file per subset: <work>/<name>.txt.
/usr/bin/python3 - "$work" "$table" "${extras[@]}" <<'PY'
import json, sys
work, table, extras = sys.argv[1], sys.argv[2], sys.argv[3:]

# Must match LanguageManager.MissingKeyText and MissingLanguageText.
fixed = "不存在的多语言key" + "不存在的语言类型"
columns = ["English", "Chinese", "TraiditionCn", "French", "Japan", "Korea", "Portuguese", "Spanish", "German"]
latin = ["English", "French", "Portuguese", "Spanish", "German"]
faces = {"NotoSans-JP": "Japan", "NotoSans-KR": "Korea", "NotoSans-SC": "Chinese", "NotoSans-TC": "TraiditionCn"}

with open(table, encoding="utf-8-sig") as fh:
    rows = json.load(fh)["languageDataList"]

def printable(text):
    return {ord(c) for c in text if ord(c) >= 0x20}

def column(name):
    cps = set()
    for row in rows:
        cps |= printable(row.get(name) or "")
    return cps

base = set(range(0x20, 0x7F)) | set(range(0xA0, 0x100)) | set(range(0x100, 0x180)) | printable(fixed)
for row in rows:
    if row.get("key") == "language_name":
        for c in columns:
            base |= printable(row.get(c) or "")

sets = {"NotoSans-UI": set(base)}
for c in latin:
    sets["NotoSans-UI"] |= column(c)
for f in extras:
    with open(f, encoding="utf-8") as fh:
        sets["NotoSans-UI"] |= printable(fh.read())
for name, c in faces.items():
    sets[name] = base | column(c)

for name, cps in sets.items():
    with open(f"{work}/{name}.txt", "w", encoding="utf-8") as fh:
        fh.write("".join(chr(c) for c in sorted(cps)))
PY

make_subset() {
    local face="$1" name="$2"
    /usr/bin/python3 -m fontTools.subset "$collection" --font-number="$face" \
        --text-file="$work/$name.txt" --layout-features='*' --no-hinting --desubroutinize \
        --output-file="content/Fonts/$name.otf"
    echo "content/Fonts/$name.otf: $(stat -c %s "content/Fonts/$name.otf") bytes"
}

# Latin glyphs are the same in every face; the UI font takes the Simplified Chinese one for the demo's CJK line.
make_subset 2 NotoSans-UI
make_subset 0 NotoSans-JP
make_subset 1 NotoSans-KR
make_subset 2 NotoSans-SC
make_subset 3 NotoSans-TC
cp /usr/share/doc/fonts-noto-cjk/copyright content/Fonts/LICENSE-NotoSansCJK.txt
