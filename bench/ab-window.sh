#!/usr/bin/env bash
# Interleaved A/B of two builds in the window while playing: the built-in player plays the first 400 frames of
# level 1 (fresh data folder, no frame cap) with software OpenGL on one rasteriser thread, so the rasteriser's CPU
# per frame is the cost of the pixels shaded; also the main thread's CPU per frame and the median frame.
#
#   bench/ab-window.sh BEFORE AFTER [rounds]     (default 8; BEFORE and AFTER are Tacksmith.Desktop executables)
#
# Rounds alternate which build goes first. Prints one line per run, then per figure both medians and the median
# of the per-round ratios (after / before). Without DISPLAY it starts an Xvfb of its own.
set -euo pipefail
cd "$(dirname "$0")/.."
[ $# -ge 2 ] || { echo "usage: bench/ab-window.sh BEFORE AFTER [rounds]" >&2; exit 2; }
before=$1; after=$2; rounds=${3:-8}
frames=400

. bench/xvfb.sh
. bench/cpu-figures.sh
work=$(mktemp -d)
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
start_xvfb

# One run of a build, its CPU per frame measured by cpu_figures.
one() {
  rm -rf "$work/d"; mkdir -p "$work/d"
  LP_NUM_THREADS=1 "$1" --data-dir "$work/d" --autoplay 1 --uncapped --frames $frames --stats >"$work/o" 2>/dev/null &
  cpu_figures $!
}

log="$work/log"
for i in $(seq "$rounds"); do
  if [ $((i % 2)) = 1 ]; then order="before after"; else order="after before"; fi
  for s in $order; do
    bin=$before; [ "$s" = after ] && bin=$after
    line="round $i $s $(one "$bin") load $(cut -d' ' -f1 /proc/loadavg)"
    echo "$line" | tee -a "$log"
  done
done

python3 - "$log" <<'EOF'
import re, statistics as st, sys
runs = {}
for line in open(sys.argv[1]):
    m = re.match(r'round (\d+) (\w+) (.*) load', line)
    runs.setdefault(m.group(1), {})[m.group(2)] = {k: float(v) for k, v in re.findall(r'(\w+)=([0-9.]+)', m.group(3))}
for key, what in [('raster_ms', 'rasteriser CPU per frame'), ('main_ms', 'main thread CPU per frame'),
                  ('median_frame_ms', 'median frame')]:
    b = [r['before'][key] for r in runs.values() if key in r['before']]
    a = [r['after'][key] for r in runs.values() if key in r['after']]
    ratios = [r['after'][key] / r['before'][key] for r in runs.values() if r['before'].get(key)]
    print(f"{what}: before {st.median(b):.2f} ms, after {st.median(a):.2f} ms; "
          f"after/before per round: median {st.median(ratios):.3f} ({min(ratios):.3f}-{max(ratios):.3f})")
EOF
