#!/usr/bin/env bash
# Builds content/fonts/Pellmoor-UI.otf, the one font the game draws all its
# text with, as a subset of Noto Sans CJK SC Bold.
#
# Why a subset: raylib cannot read .ttc collections (it silently falls back to
# its tiny built-in font), and the full CJK face is far too big to pack into a
# glyph atlas. The subset holds the Latin, punctuation and full-width ranges
# listed in subset_font.py, plus every character at or above U+2E80 found in
# the *.cs, *.json, *.txt and *.md files under src/ and content/, plus every
# character of content/fonts/extra-chars.txt. Re-run it whenever a text gains
# a character; it fails, naming file and line, if the face lacks one.
#
# Needs (Debian packages; this script installs nothing):
#   fonts-noto-cjk      /usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc
#   python3-fonttools   the fontTools module (pyftsubset's library)
#   apt-get update && apt-get install -y fonts-noto-cjk python3-fonttools
#
# Usage:
#   tools/fonts/make-font-subset.sh           build and verify the font
#   tools/fonts/make-font-subset.sh --check   only verify the shipped font
#                                             covers today's texts (needs
#                                             python3-fonttools, not the font)
# Environment overrides: PYTHON, SOURCE_FONT, SOURCE_FACE.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="$repo/content/fonts/Pellmoor-UI.otf"
source_font="${SOURCE_FONT:-/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc}"
# Picked by PostScript name, not by index: the collection's order is not ours.
source_face="${SOURCE_FACE:-NotoSansCJKsc-Bold}"

mode=build
case "${1:-}" in
  "") ;;
  --check) mode=check ;;
  -h|--help) sed -n '2,23p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'; exit 0 ;;
  *) echo "unknown argument: $1 (try --help)" >&2; exit 2 ;;
esac

# Debian's fontTools lives in the system interpreter, which a pyenv or venv
# python3 earlier on PATH does not see.
python=""
for candidate in ${PYTHON:-} /usr/bin/python3 python3; do
  if command -v "$candidate" >/dev/null 2>&1 \
     && "$candidate" -c 'import fontTools' >/dev/null 2>&1; then
    python="$candidate"
    break
  fi
done
if [[ -z "$python" ]]; then
  echo "error: no python3 with fontTools; install python3-fonttools" >&2
  exit 1
fi

if [[ "$mode" == check ]]; then
  exec "$python" "$here/subset_font.py" check --repo "$repo" --out "$out"
fi

if [[ ! -f "$source_font" ]]; then
  echo "error: $source_font not found; install fonts-noto-cjk" >&2
  exit 1
fi

exec "$python" "$here/subset_font.py" build --repo "$repo" \
  --source "$source_font" --face "$source_face" --out "$out"
