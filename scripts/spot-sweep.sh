#!/usr/bin/env bash
# Frame figures of still views at every go-menu spot, in a window under a virtual display.
#   scripts/spot-sweep.sh [BUILD_DIR ...]
# Each BUILD_DIR holds a SchoolTown executable (default: this tree's Release build). With several builds the runs
# take turns at each spot (A, B, A, B, ...), so a busy machine slows all of them alike; ROUNDS sets how many turns
# (default 1), and each line is the median of its build's rounds. Settings: SPOTS ("0 1 2 ..."), SIZE (1920x1080),
# FRAMES (300), and LP_NUM_THREADS passes on to the rasteriser. The player's own settings and saves are not touched:
# HOME and the XDG folders point at a scratch folder for the run.
set -euo pipefail
cd "$(dirname "$0")/.."
builds=("$@")
[ ${#builds[@]} -eq 0 ] && builds=(src/App/bin/Release/net10.0)
spots=${SPOTS:-$(seq -s ' ' 0 24)}
size=${SIZE:-1920x1080}
frames=${FRAMES:-300}
rounds=${ROUNDS:-1}
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
export HOME=$scratch XDG_CONFIG_HOME=$scratch/config XDG_DATA_HOME=$scratch/data XDG_STATE_HOME=$scratch/state XDG_CACHE_HOME=$scratch/cache
command -v xvfb-run >/dev/null || { echo "spot-sweep: xvfb-run is missing" >&2; exit 1; }
printf '%-5s %-40s %8s %8s %8s %8s\n' spot build median p95 draw present
for s in $spots; do
  for r in $(seq "$rounds"); do
    for i in "${!builds[@]}"; do
      xvfb-run -a -s "-screen 0 ${size}x24" "${builds[$i]}/SchoolTown" --scene SchoolSceneDayMobile --spot "$s" \
        --frames "$frames" --stats --window "$size" 2>/dev/null | grep -m1 '"frames":' >> "$scratch/$s.$i" || true
    done
  done
  for i in "${!builds[@]}"; do
    python3 - "$scratch/$s.$i" "$s" "${builds[$i]}" <<'PY'
import json, sys, statistics
rows = [json.loads(l) for l in open(sys.argv[1]) if l.strip()]
if not rows:
    print(f"{sys.argv[2]:<5} {sys.argv[3]:<40} no figures (the run failed)")
    sys.exit()
m = lambda k: statistics.median(r[k] for r in rows)
print(f"{sys.argv[2]:<5} {sys.argv[3][-40:]:<40} {m('frame_ms_median'):8.1f} {m('frame_ms_p95'):8.1f} {m('draw_ms'):8.1f} {m('present_ms'):8.1f}")
PY
  done
done
