#!/usr/bin/env bash
# The window check of what scenes leave behind: goes title -> character select -> game -> title ROUNDS times (30 by
# default) in a real window under a virtual display, then checks that the live render textures, and the meshes and
# textures of every kind on the device, stay as after the first round, and the resident size within 10 % of it.
# Settings and logs go to a throw-away home.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${ROUNDS:-30}
home=$(mktemp -d)
trap 'rm -rf "$home"' EXIT
if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "round-trips: xvfb-run is missing; cannot open a window here" >&2
  exit 1
fi
HOME="$home" XDG_CONFIG_HOME= XDG_STATE_HOME= XDG_DATA_HOME= \
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/App/bin/Release/net10.0/SchoolTown.dll --round-trips "$rounds" \
  | grep '^{"round"' > "$home/rounds.jsonl"
python3 - "$home/rounds.jsonl" "$rounds" <<'PY'
import json, sys
rows = [json.loads(l) for l in open(sys.argv[1])]
want = int(sys.argv[2])
if len(rows) != want: sys.exit(f"round-trips: {len(rows)} of {want} rounds reported")
first, last = rows[0], rows[-1]
worst = max(rows[1:] or rows, key=lambda r: r["rss_mb"])
print(f"round-trips: resident {first['rss_mb']} MB after round 1, {last['rss_mb']} MB after round {last['round']}, "
      f"at most {worst['rss_mb']} MB (round {worst['round']}); managed {first['managed_mb']} -> {last['managed_mb']} MB; "
      f"render textures {first['render_textures']} -> {last['render_textures']}")
bad = [r for r in rows if r["render_textures"] != first["render_textures"]]
if bad: sys.exit(f"round-trips: live render textures grow: {[r['render_textures'] for r in rows]}")
# Every kind of mesh and texture on the device: as many after each round as after the first.
kinds = [k for k in first if k.startswith("gpu_") and not k.endswith("_mb")]
for k in kinds:
    if any(r.get(k) != first[k] for r in rows): sys.exit(f"round-trips: live {k[4:].replace('_', ' ')}s change from round to round: {[r.get(k) for r in rows]}")
print("round-trips: on the device after each round: " + ", ".join(f"{k[4:]} {first[k]} ({first[k + '_mb']} MB)" for k in kinds))
if worst["rss_mb"] > first["rss_mb"] * 1.10: sys.exit(f"round-trips: the resident size grew more than 10 % after the first round")
print("round-trips: nothing grows")
PY
