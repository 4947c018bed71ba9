#!/usr/bin/env bash
# What a workshop costs the window against the plain sky: one build plays the first 400 frames of level 1 in the
# window (no frame cap, software OpenGL on one rasteriser thread, so the rasteriser's CPU per frame is the cost
# of the pixels shaded), once per backdrop each round, from a data folder whose preferences wear that backdrop.
#
#   bench/workshop-cost.sh EXE [rounds] [WIDTHxHEIGHT]     (default 6 rounds, 540x960; EXE is Tacksmith.Desktop)
#
# Rounds rotate the order of the backdrops. Prints one line per run, then per backdrop and figure the median and
# the median of the per-round ratios against the sky. Without DISPLAY it starts an Xvfb of its own.
set -euo pipefail
cd "$(dirname "$0")/.."
[ $# -ge 1 ] || { echo "usage: bench/workshop-cost.sh EXE [rounds] [WIDTHxHEIGHT]" >&2; exit 2; }
exe=$1; rounds=${2:-6}; size=${3:-540x960}
width=${size%x*}; height=${size#*x}
frames=400
read -ra backdrops <<< "${BACKDROPS:-sky shed garage attic cosy}"

. bench/xvfb.sh
. bench/cpu-figures.sh
work=$(mktemp -d)
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
start_xvfb

one() {
  local ws=$1
  rm -rf "$work/d"; mkdir -p "$work/d"
  [ "$ws" = sky ] || printf '{"shop.own.%s": {"type": "int", "value": 1}, "shop.eq.workshop": {"type": "string", "value": "%s"}}' \
    "$ws" "$ws" >"$work/d/prefs.json"
  LP_NUM_THREADS=1 "$exe" --data-dir "$work/d" --width "$width" --height "$height" --autoplay 1 --uncapped --frames $frames --stats \
    >"$work/o" 2>/dev/null &
  cpu_figures $!
}

log="$work/log"
for i in $(seq "$rounds"); do
  n=${#backdrops[@]}
  for j in $(seq 0 $((n - 1))); do
    ws=${backdrops[$(((i + j) % n))]}
    echo "round $i $ws $(one "$ws") load $(cut -d' ' -f1 /proc/loadavg)" | tee -a "$log"
  done
done

python3 - "$log" "${backdrops[@]}" <<'PY'
import re, statistics as st, sys
runs = {}
for line in open(sys.argv[1]):
    m = re.match(r'round (\d+) (\w+) (.*) load', line)
    runs.setdefault(m.group(1), {})[m.group(2)] = {k: float(v) for k, v in re.findall(r'(\w+)=([0-9.]+)', m.group(3))}
print("| backdrop | rasteriser CPU per frame | ratio to sky | main thread CPU per frame | ratio | median frame | ratio |")
print("|---|---:|---:|---:|---:|---:|---:|")
for ws in sys.argv[2:]:
    cells = []
    for key in ('raster_ms', 'main_ms', 'median_frame_ms'):
        v = [r[ws][key] for r in runs.values() if key in r.get(ws, {})]
        ratios = [r[ws][key] / r['sky'][key] for r in runs.values() if r.get('sky', {}).get(key) and key in r.get(ws, {})]
        cells += [f"{st.median(v):.2f} ms", f"{st.median(ratios):.3f} ({min(ratios):.3f}-{max(ratios):.3f})"]
    print(f"| {ws} | " + " | ".join(cells) + " |")
PY
