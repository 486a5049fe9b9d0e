#!/usr/bin/env bash
# Starts the desktop host in a virtual display, renders a few frames and checks the screenshot is not blank.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
scene=${SMOKE_SCENE:-}
args=(--frames 20 --screenshot "$out/smoke.png" --stats)
[ -n "$scene" ] && args+=(--scene "$scene")
if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "smoke: xvfb-run is missing; cannot open a window here" >&2
  exit 1
fi
# SMOKE_EXE runs another build of the game (an unpacked archive) instead of the developer's.
if [ -n "${SMOKE_EXE:-}" ]; then game=("$SMOKE_EXE"); else game=(dotnet src/App/bin/Release/net10.0/SchoolTown.dll); fi
xvfb-run -a -s "-screen 0 1280x720x24" "${game[@]}" "${args[@]}" | tee "$out/stats.json"
[ -n "${SMOKE_KEEP:-}" ] && cp "$out/smoke.png" "$SMOKE_KEEP"
python3 - "$out/smoke.png" <<'PY'
import sys, zlib, struct
data = open(sys.argv[1], 'rb').read()
assert data[:8] == b'\x89PNG\r\n\x1a\n', 'not a PNG'
pos, idat, w, h = 8, b'', 0, 0
while pos < len(data):
    n, kind = struct.unpack('>I4s', data[pos:pos+8])
    body = data[pos+8:pos+8+n]
    if kind == b'IHDR': w, h = struct.unpack('>II', body[:8])
    if kind == b'IDAT': idat += body
    pos += 12 + n
raw = zlib.decompress(idat)
distinct = len(set(raw[::7]))
print(f"smoke: {w}x{h} screenshot, {distinct} distinct byte values")
if w < 100 or h < 100 or distinct < 24:
    sys.exit("smoke: the screenshot looks blank")
print("smoke: the window drew a picture")
PY
