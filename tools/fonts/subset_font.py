#!/usr/bin/env python3
"""Works out which characters the UI font must carry and builds or checks it.

Called by make-font-subset.sh; see that script for the packages it needs.

  subset_font.py build --repo DIR --source FONT.ttc --face PSNAME --out FONT.otf
  subset_font.py check --repo DIR --out FONT.otf

raylib turns a codepoint the font lacks into a zero-width glyph, so a
missing character makes text quietly collapse instead of failing. Both modes
therefore exit non-zero when any character the game's texts use is absent.
"""

import argparse
import os
import sys
import unicodedata

from fontTools import subset
from fontTools.pens.boundsPen import BoundsPen
from fontTools.ttLib import TTCollection, TTFont

# Fixed repertoire: every Latin-script language we might add later, plus the
# punctuation and full-width forms Chinese text leans on.
FIXED_RANGES = [
    (0x0020, 0x007E, "Basic Latin"),
    (0x00A0, 0x00FF, "Latin-1 Supplement"),
    (0x0100, 0x017F, "Latin Extended-A"),
    (0x2010, 0x2027, "General Punctuation"),
    (0x2030, 0x203A, "General Punctuation"),
    (0x20AC, 0x20AC, "euro sign"),
    (0x00D7, 0x00D7, "multiplication sign"),
    (0x3000, 0x303F, "CJK Symbols and Punctuation"),
    (0xFF01, 0xFF5E, "full-width ASCII forms"),
]

# Below this, characters in the sources are taken to be covered by the fixed
# ranges (or to be comment decoration such as arrows that is never drawn).
CJK_FLOOR = 0x2E80
SCAN_DIRS = ("src", "content")
SCAN_EXTS = (".cs", ".json", ".txt", ".md")
SKIP_DIRS = {"bin", "obj", ".git", ".vs"}
EXTRA_CHARS = os.path.join("content", "fonts", "extra-chars.txt")
MAX_BYTES = 1_500_000


def is_invisible(cp):
    """Characters that are never drawn: BOMs, variation selectors, controls."""
    if cp == 0xFEFF or 0xFE00 <= cp <= 0xFE0F or 0xE0100 <= cp <= 0xE01EF:
        return True
    return unicodedata.category(chr(cp)) in ("Cc", "Cf")


def fixed_codepoints():
    cps = set()
    for lo, hi, _ in FIXED_RANGES:
        cps.update(range(lo, hi + 1))
    return cps


def text_codepoints(repo):
    """Codepoints the game's texts use, each with the first place it was seen.

    From the sources only characters at or above CJK_FLOOR count; from
    extra-chars.txt every visible character counts, Latin included.
    """
    found = {}
    for top in SCAN_DIRS:
        root = os.path.join(repo, top)
        for dirpath, dirnames, filenames in os.walk(root):
            dirnames[:] = sorted(d for d in dirnames if d not in SKIP_DIRS)
            for name in sorted(filenames):
                if not name.lower().endswith(SCAN_EXTS):
                    continue
                path = os.path.join(dirpath, name)
                rel = os.path.relpath(path, repo)
                try:
                    with open(path, encoding="utf-8-sig") as f:
                        lines = f.read().splitlines()
                except UnicodeDecodeError:
                    print(f"warning: {rel} is not UTF-8; skipped", file=sys.stderr)
                    continue
                for n, line in enumerate(lines, 1):
                    for ch in line:
                        cp = ord(ch)
                        if cp >= CJK_FLOOR and not is_invisible(cp):
                            found.setdefault(cp, f"{rel}:{n}")

    extra = os.path.join(repo, EXTRA_CHARS)
    if not os.path.isfile(extra):
        sys.exit(f"error: {EXTRA_CHARS} is missing")
    with open(extra, encoding="utf-8-sig") as f:
        for n, line in enumerate(f.read().splitlines(), 1):
            for ch in line:
                cp = ord(ch)
                if not is_invisible(cp):
                    found.setdefault(cp, f"{EXTRA_CHARS}:{n}")
    return found


def fmt(cp):
    name = unicodedata.name(chr(cp), "?")
    shown = chr(cp) if unicodedata.category(chr(cp))[0] not in "CZ" else " "
    return f"U+{cp:04X} {shown} {name}"


def compact(cps):
    """'U+0104-U+010F, U+0114' style list for logs."""
    out, run = [], []
    for cp in sorted(cps):
        if run and cp == run[-1] + 1:
            run.append(cp)
            continue
        if run:
            out.append(run)
        run = [cp]
    if run:
        out.append(run)
    return ", ".join(
        f"U+{r[0]:04X}" if len(r) == 1 else f"U+{r[0]:04X}-U+{r[-1]:04X}" for r in out
    )


def find_face(collection_path, ps_name):
    coll = TTCollection(collection_path, lazy=True)
    names = []
    for i, face in enumerate(coll.fonts):
        name = face["name"].getDebugName(6)
        names.append(name)
        if name == ps_name:
            return i
    sys.exit(f"error: no face {ps_name} in {collection_path} (has: {', '.join(names)})")


def report_missing_text(missing, where):
    print("error: the font has no glyph for these characters used by the game's texts:",
          file=sys.stderr)
    for cp in sorted(missing):
        print(f"  {fmt(cp)}  (first seen in {where[cp]})", file=sys.stderr)


def verify(out_path, fixed_wanted, text, label):
    """Checks the file as raylib will meet it. Returns the list of problems."""
    problems = []
    size = os.path.getsize(out_path)
    with open(out_path, "rb") as f:
        magic = f.read(4)
    if magic == b"ttcf":
        problems.append("output is a font collection; raylib needs a single .otf/.ttf")
    elif magic not in (b"OTTO", b"\x00\x01\x00\x00", b"true"):
        problems.append(f"output is not an OpenType font (starts with {magic!r})")
    if size >= MAX_BYTES:
        problems.append(f"output is {size} bytes, limit is {MAX_BYTES}")

    font = TTFont(out_path)
    cmap = font.getBestCmap()
    glyphs = font.getGlyphSet()
    hmtx = font["hmtx"]

    def broken(cp):
        gname = cmap.get(cp)
        if gname is None or gname == ".notdef":
            return "no glyph"
        category = unicodedata.category(chr(cp))
        if category.startswith("M"):
            return None  # combining marks are zero-width by design
        if hmtx[gname][0] <= 0:
            return "zero advance"
        if category != "Zs":
            pen = BoundsPen(glyphs)
            glyphs[gname].draw(pen)
            if pen.bounds is None:
                return "empty outline"
        return None

    missing_text = {}
    for cp in sorted(text):
        why = broken(cp)
        if why:
            missing_text[cp] = why
    if missing_text:
        report_missing_text(missing_text, text)
        problems.append(f"{len(missing_text)} text characters missing")
    bad_fixed = [cp for cp in sorted(fixed_wanted) if broken(cp)]
    if bad_fixed:
        problems.append(f"fixed-range characters lost in the subset: {compact(bad_fixed)}")

    name = font["name"]
    print(f"{label}: {os.path.relpath(out_path)}")
    print(f"  face:        {name.getDebugName(4)} ({name.getDebugName(6)})")
    print(f"  version:     {name.getDebugName(5)}")
    print(f"  licence:     {name.getDebugName(13) or name.getDebugName(0)}"[:120])
    print(f"  outlines:    {'CFF' if 'CFF ' in font else 'TrueType'}")
    print(f"  size:        {size} bytes ({size / 1024:.1f} KiB)")
    print(f"  glyphs:      {font['maxp'].numGlyphs} (including .notdef)")
    print(f"  codepoints:  {len(cmap)} mapped; {len(text)} from texts, "
          f"{sum(1 for cp in text if cp >= CJK_FLOOR)} of them CJK/full-width")
    return problems


def cmd_build(args):
    repo = os.path.abspath(args.repo)
    face_index = find_face(args.source, args.face)
    source = TTFont(args.source, fontNumber=face_index, lazy=True)
    face_cmap = source.getBestCmap()
    source.close()

    fixed = fixed_codepoints()
    text = text_codepoints(repo)

    missing_text = {cp: why for cp, why in text.items() if cp not in face_cmap}
    if missing_text:
        report_missing_text(missing_text, text)
        return 1
    absent_fixed = sorted(cp for cp in fixed if cp not in face_cmap)
    fixed_wanted = fixed - set(absent_fixed)
    if absent_fixed:
        print(f"note: {args.face} has no glyph for {len(absent_fixed)} codepoints of the "
              f"fixed ranges; they are left out: {compact(absent_fixed)}")

    wanted = sorted(fixed_wanted | set(text))
    opts = subset.Options()
    opts.font_number = face_index
    # Keep copyright, licence and URL records in the file itself (OFL clause 2).
    opts.name_IDs = ["*"]
    opts.recalc_timestamp = False  # same inputs give the same bytes
    font = subset.load_font(args.source, opts)
    sub = subset.Subsetter(opts)
    sub.populate(unicodes=wanted)
    sub.subset(font)
    os.makedirs(os.path.dirname(os.path.abspath(args.out)), exist_ok=True)
    tmp = args.out + ".tmp"
    subset.save_font(font, tmp, opts)
    font.close()
    os.replace(tmp, args.out)

    print(f"source: {args.source} face #{face_index} ({args.face})")
    problems = verify(args.out, fixed_wanted, text, "built")
    for p in problems:
        print(f"error: {p}", file=sys.stderr)
    return 1 if problems else 0


def cmd_check(args):
    repo = os.path.abspath(args.repo)
    if not os.path.isfile(args.out):
        sys.exit(f"error: {args.out} does not exist; run make-font-subset.sh")
    text = text_codepoints(repo)
    # Without the source font we cannot tell which fixed-range codepoints it
    # lacks, so only the texts are held to account here.
    problems = verify(args.out, set(), text, "checked")
    for p in problems:
        print(f"error: {p}", file=sys.stderr)
    if problems:
        print("re-run tools/fonts/make-font-subset.sh", file=sys.stderr)
    return 1 if problems else 0


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    sp = ap.add_subparsers(dest="cmd", required=True)
    b = sp.add_parser("build")
    b.add_argument("--repo", required=True)
    b.add_argument("--source", required=True)
    b.add_argument("--face", required=True)
    b.add_argument("--out", required=True)
    c = sp.add_parser("check")
    c.add_argument("--repo", required=True)
    c.add_argument("--out", required=True)
    args = ap.parse_args()
    return cmd_build(args) if args.cmd == "build" else cmd_check(args)


if __name__ == "__main__":
    sys.exit(main())
