#!/usr/bin/env bash
# Rebuilds the UI font shipped with the window backend: WenQuanYi Micro Hei (Latin and CJK in one
# face, so mixed texts need no second font) cut down to printable ASCII, Latin-1, general
# punctuation, the CJK characters found in the repository's assets and C# sources, and
# tools/fonts/extra-chars.txt. Run it after adding Chinese text; commit the font it writes.
# Needs: apt-get install fonts-wqy-microhei python3-fonttools
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
src="${WQY_FONT:-/usr/share/fonts/truetype/wqy/wqy-microhei.ttc}"
out="$root/src/Engine.Raylib/Fonts/WenQuanYiMicroHei-Subset.ttf"
# Debian's python3-fonttools lives in the system interpreter, which a version manager may shadow.
py=""
for candidate in python3 /usr/bin/python3; do
    if "$candidate" -c 'import fontTools.subset' 2>/dev/null; then py="$candidate"; break; fi
done
[ -n "$py" ] || { echo "fontTools not found: apt-get install python3-fonttools" >&2; exit 1; }
chars="$(mktemp)"
trap 'rm -f "$chars"' EXIT

# Every non-ASCII character of the texts in the repository, plus the always-carried list.
"$py" - "$root" "$chars" <<'PY'
import pathlib, sys
root = pathlib.Path(sys.argv[1])
found = set()
def take(text):
    found.update(ch for ch in text if ord(ch) > 0x7F and not ch.isspace())
for folder in ("assets", "src"):
    base = root / folder
    if not base.is_dir():
        continue
    for p in base.rglob("*"):
        if p.is_file() and p.suffix.lower() in (".cs", ".json", ".txt", ".csv", ".xml") and "bin" not in p.parts and "obj" not in p.parts:
            try:
                take(p.read_text(encoding="utf-8"))
            except UnicodeDecodeError:
                pass
for line in (root / "tools" / "fonts" / "extra-chars.txt").read_text(encoding="utf-8").splitlines():
    if not line.startswith("#"):
        take(line)
pathlib.Path(sys.argv[2]).write_text("".join(sorted(found)), encoding="utf-8")
print(f"{len(found)} non-ASCII characters")
PY

"$py" -m fontTools.subset "$src" --font-number=0 \
    --unicodes="U+0020-007E,U+00A0-00FF,U+2010-2027,U+2030-205E,U+3000-303F,U+FF01-FF5E" \
    --text-file="$chars" \
    --layout-features='' --no-hinting --drop-tables+=DSIG \
    --name-IDs='*' --name-languages='*' \
    --output-file="$out"
echo "wrote $out ($(stat -c %s "$out") bytes)"
