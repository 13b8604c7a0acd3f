#!/usr/bin/env bash
# Desktop checks under a virtual X display: the showcase screenshot (present, not one colour, the
# magenta marker on the pixel that world-to-screen gives), the drawing budget of the showcase and of a crowded battle.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || ls /usr/lib/*/dri/swrast_dri.so >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
ldconfig -p 2>/dev/null | grep -q 'libGL.so.1' || need+=(libgl1 libglx-mesa0)
if [ ${#need[@]} -gt 0 ]; then
  echo "installing ${need[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

dotnet build src/Dreadhold.Desktop -c Debug -v quiet -nologo >/dev/null
# Frame times and the floor ratio are measured on the build players get (the README's play command).
dotnet build src/Dreadhold.Desktop -c Release -v quiet -nologo >/dev/null
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
png="$out/showcase.png"

export LIBGL_ALWAYS_SOFTWARE=1
xvfb-run -a -s "-screen 0 1080x1920x24" \
  dotnet run --project src/Dreadhold.Desktop -c Debug --no-build -- \
  --showcase --window 1080x1920 --screenshot "$png" --frames 30 --data-dir "$out/data" | tee "$out/log.txt"

marker=$(grep -Eo 'marker pixel: [0-9]+ [0-9]+' "$out/log.txt" | awk '{print $3, $4}' | tail -1)
if [ -z "$marker" ]; then echo "the showcase printed no marker pixel" >&2; exit 1; fi

python3 - "$png" $marker <<'PY'
import struct, sys, zlib

path, mx, my = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
try:
    data = open(path, "rb").read()
except OSError:
    sys.exit(f"no screenshot at {path}")
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit("the screenshot is not a PNG")
pos, idat, width = 8, b"", 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, ctype, _, _, interlace = struct.unpack(">IIBBBBB", body)
        if depth != 8 or ctype not in (2, 6) or interlace:
            sys.exit(f"unexpected PNG format (depth {depth}, colour type {ctype})")
        bpp = 4 if ctype == 6 else 3
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
raw = zlib.decompress(idat)
stride = width * bpp
rows, prev, i = [], bytearray(stride), 0
for _ in range(height):
    f, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
    i += 1 + stride
    for x in range(stride):
        a = line[x - bpp] if x >= bpp else 0
        b = prev[x]
        c = prev[x - bpp] if x >= bpp else 0
        if f == 1: line[x] = (line[x] + a) & 255
        elif f == 2: line[x] = (line[x] + b) & 255
        elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(line)
    prev = line

def px(x, y):
    r = rows[y]
    return tuple(r[x * bpp:x * bpp + 3])

colours = {px(x, y) for y in range(0, height, 7) for x in range(0, width, 7)}
if len(colours) < 16:
    sys.exit(f"the screenshot is nearly of one colour ({len(colours)} colours)")
if not (0 <= mx < width and 0 <= my < height):
    sys.exit(f"marker pixel {mx},{my} lies outside the {width}x{height} screenshot")
r, g, b = px(mx, my)
if not (r > 230 and g < 30 and b > 230):
    sys.exit(f"pixel {mx},{my} is {r},{g},{b}, not the magenta marker")
print(f"screenshot {width}x{height}: {len(colours)} sampled colours, marker at {mx},{my} is magenta")
PY

xvfb-run -a -s "-screen 0 1080x1920x24" \
  dotnet run --project src/Dreadhold.Desktop -c Release --no-build -- \
  --budget-check --bench-frames 120 --data-dir "$out/data"

# The crowded battle (200 zombies, 60 soldiers, towers, beams, flames, bars, the hand) within its budget.
xvfb-run -a -s "-screen 0 1080x1920x24" \
  dotnet run --project src/Dreadhold.Desktop -c Release --no-build -- \
  --crowded-battle --budget-check --bench-frames 240 --mute --data-dir "$out/data-battle"
