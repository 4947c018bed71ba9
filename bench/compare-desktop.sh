#!/usr/bin/env bash
# Compares the desktop build with a bare raylib program (clear + one cube) in the same window size:
# start-up time to the first presented frame and the median frame time with no frame cap, plus the
# desktop build's managed allocation over its steady frames.
#
#   bench/compare-desktop.sh [runs] [frames]        (defaults: 7 runs of 600 frames)
#   SCENE=Demo bench/compare-desktop.sh              (a test scene, run from the test program tests/DemoScenes)
#
# Without DISPLAY it starts an Xvfb on a free display number (software OpenGL) and stops it at the end.
# Targets: at least 60 fps at 540 x 960, start-up within 1.5x of the bare program, 0 bytes per steady frame.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${1:-7}
frames=${2:-600}
scene_args=()
[ -n "${SCENE:-}" ] && scene_args=(--scene "$SCENE")

dotnet build src/Tacksmith.Desktop -c Release -v q -nologo >/dev/null
dotnet build bench/BareRaylib -c Release -v q -nologo >/dev/null
game=src/Tacksmith.Desktop/bin/Release/net10.0/Tacksmith.Desktop.dll
if [ -n "${SCENE:-}" ]; then
  dotnet build tests/DemoScenes -c Release -v q -nologo >/dev/null
  game=tests/DemoScenes/bin/Release/net10.0/DemoScenes.dll
fi
bare=bench/BareRaylib/bin/Release/net10.0/BareRaylib.dll

. bench/xvfb.sh
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$data"; }
data=$(mktemp -d)
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
  start_xvfb
  echo "display: Xvfb $DISPLAY (software OpenGL)"
fi

field() { sed -n "s/.*$1=\([0-9.]*\).*/\1/p"; }
median() { sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }

# The first launch records the start-up JIT profile in the data folder, as a player's first launch does.
first=$(dotnet "$game" "${scene_args[@]}" --frames 30 --uncapped --stats --data-dir "$data" 2>/dev/null | field startup_ms)
dotnet "$bare" --frames 30 >/dev/null

g_start=(); g_frame=(); g_alloc=(); b_start=(); b_frame=()
for i in $(seq "$runs"); do
  out=$(dotnet "$game" "${scene_args[@]}" --frames "$frames" --uncapped --stats --data-dir "$data" 2>/dev/null)
  g_start+=("$(echo "$out" | field startup_ms)")
  g_frame+=("$(echo "$out" | field median_frame_ms)")
  g_alloc+=("$(echo "$out" | field steady_alloc_bytes)")
  out=$(dotnet "$bare" --frames "$frames")
  b_start+=("$(echo "$out" | field startup_ms)")
  b_frame+=("$(echo "$out" | field median_frame_ms)")
done

gs=$(printf '%s\n' "${g_start[@]}" | median); gf=$(printf '%s\n' "${g_frame[@]}" | median)
bs=$(printf '%s\n' "${b_start[@]}" | median); bf=$(printf '%s\n' "${b_frame[@]}" | median)
alloc_max=$(printf '%s\n' "${g_alloc[@]}" | sort -g | tail -1)

label=${SCENE:-first}
echo "runs: $runs x $frames frames, 540 x 960, scene: $label"
printf '%-28s %12s %12s %10s\n' "" "desktop" "bare raylib" "ratio"
div() { awk "BEGIN {print $1 / $2}"; }
printf '%-28s %12.1f %12.1f %10.2f\n' "start-up, median ms" "$gs" "$bs" "$(div "$gs" "$bs")"
printf '%-28s %12.3f %12.3f %10.2f\n' "frame time, median ms" "$gf" "$bf" "$(div "$gf" "$bf")"
printf '%-28s %12.0f\n' "frames per second" "$(div 1000 "$gf")"
echo "first launch (no JIT profile yet): start-up $first ms"
echo "steady-frame allocation, worst run: $alloc_max bytes"
echo "all start-ups (desktop): ${g_start[*]}"
echo "all start-ups (bare):    ${b_start[*]}"

ok=1
awk "BEGIN {exit !($gf <= 1000/60)}" || { echo "MISSED: below 60 fps"; ok=0; }
awk "BEGIN {exit !($gs <= 1.5 * $bs)}" || { echo "MISSED: start-up above 1.5x the bare program"; ok=0; }
[ "$alloc_max" = "0" ] || { echo "MISSED: steady frames allocate"; ok=0; }
[ $ok = 1 ] && echo "all targets met"
