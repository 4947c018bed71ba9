#!/usr/bin/env bash
# Window figures of the desktop build, as markdown table rows on stdout (| figure | measured | reference | target | met |);
# what each run measured goes to stderr.
#
#   bench/desktop-figures.sh [runs]             (default 5)
#   GAME=path/to/Tacksmith.Desktop bench/desktop-figures.sh   (measure a published build instead of the Release dll)
#
# Every figure comes from runs interleaved in one loop (game, comparable scene, bare raylib, ...), so a noisy machine
# disturbs all sides alike; each figure is the median over the runs.
# - The window while playing: the built-in player wins the first level (fresh data folder) in a 540 x 960 window
#   with no frame cap; its median frame time against bench/ComparableScene (the same picture drawn with plain raylib
#   calls: sky gradient, as many toon-shaded boxes as the game drew meshes, a merged mesh counted by its parts, six UI
#   panels, 60 glyphs) and against bench/BareRaylib (clear + one cube).
# - Start-up to the first presented frame: cold (a fresh data folder: no start-up JIT profile, no preferences) and
#   warm (a data folder that has seen a launch), against bare raylib.
# - Peak memory (maximum resident set) of the playing game against bare raylib.
# Without DISPLAY it starts an Xvfb (software OpenGL) on a free display and stops it at the end.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${1:-5}
frames=1500

build() { dotnet build "$1" -c Release -v q -nologo >/dev/null; }
if [ -z "${GAME:-}" ]; then
  build src/Tacksmith.Desktop
  game=(dotnet src/Tacksmith.Desktop/bin/Release/net10.0/Tacksmith.Desktop.dll)
else
  game=("$GAME")
fi
build bench/BareRaylib
build bench/ComparableScene
bare=(dotnet bench/BareRaylib/bin/Release/net10.0/BareRaylib.dll)
comparable=(dotnet bench/ComparableScene/bin/Release/net10.0/ComparableScene.dll)

. bench/xvfb.sh
work=$(mktemp -d)
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
start_xvfb
echo "display $DISPLAY, $runs runs, game: ${game[*]}" >&2

field() { sed -n "s/.*\b$1=\([0-9.]*\).*/\1/p" | tail -1; }
median() { sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
# Runs a command under /usr/bin/time; its stdout, then "peak_kib=N", land in $work/out.
timed() { /usr/bin/time -f "peak_kib=%M" -o "$work/time" "$@" >"$work/out" 2>"$work/err" || { cat "$work/err" >&2; return 1; }; cat "$work/time" >>"$work/out"; }

play_ms=(); play_kib=(); comp_ms=(); bare_ms=(); bare_kib=()
cold=(); warm=(); bare_start=()
warm_data="$work/warm"
mkdir -p "$warm_data"
"${game[@]}" --frames 30 --uncapped --data-dir "$warm_data" >/dev/null 2>&1
boxes=
for i in $(seq "$runs"); do
  # Start-up: cold, warm and bare, side by side.
  fresh="$work/cold$i"
  mkdir -p "$fresh"
  cold+=("$("${game[@]}" --frames 30 --uncapped --stats --data-dir "$fresh" 2>/dev/null | field startup_ms)")
  warm+=("$("${game[@]}" --frames 30 --uncapped --stats --data-dir "$warm_data" 2>/dev/null | field startup_ms)")
  bare_start+=("$("${bare[@]}" --frames 30 | field startup_ms)")

  # Playing: the first level won in the window.
  play="$work/play$i"
  mkdir -p "$play"
  timed "${game[@]}" --autoplay 1 --uncapped --stats --data-dir "$play"
  play_ms+=("$(field median_frame_ms <"$work/out")")
  play_kib+=("$(field peak_kib <"$work/out")")
  calls=$(field draw_calls_mean <"$work/out")
  # The comparable scene draws a box per mesh the game shows: a merged mesh counts its parts.
  meshes=$(field meshes_mean <"$work/out")
  [ -z "$meshes" ] && meshes=$calls
  [ -z "$boxes" ] && boxes=$(printf '%.0f' "$meshes")
  timed "${comparable[@]}" --frames "$frames" --boxes "$boxes"
  comp_ms+=("$(field median_frame_ms <"$work/out")")
  timed "${bare[@]}" --frames "$frames"
  bare_ms+=("$(field median_frame_ms <"$work/out")")
  bare_kib+=("$(field peak_kib <"$work/out")")
  echo "run $i: play ${play_ms[-1]} ms (${meshes} meshes in ${calls} draw calls), comparable ${comp_ms[-1]} ms, bare ${bare_ms[-1]} ms;" \
       "start-up cold ${cold[-1]} warm ${warm[-1]} bare ${bare_start[-1]} ms; peak ${play_kib[-1]} vs ${bare_kib[-1]} KiB" >&2
done

med() { printf '%s\n' "$@" | median; }
pm=$(med "${play_ms[@]}"); cm=$(med "${comp_ms[@]}"); bm=$(med "${bare_ms[@]}")
cs=$(med "${cold[@]}"); ws=$(med "${warm[@]}"); bs=$(med "${bare_start[@]}")
pk=$(med "${play_kib[@]}"); bk=$(med "${bare_kib[@]}")

calc() { awk "BEGIN {printf \"$1\", $2}"; }
met() { awk "BEGIN {exit !($1)}" && echo yes || echo "**no**"; }
row() { echo "| $1 | $2 | $3 | $4 | $5 |"; }

row "frame in the window while playing (level 1, $boxes meshes)" "$(calc '%.2f ms, %.2f×' "$pm, $pm / $cm")" \
    "comparable scene in plain raylib $(calc '%.2f' "$cm") ms" "≤ 1.25×" "$(met "$pm <= 1.25 * $cm")"
row "frame in the window while playing, against bare raylib" "$(calc '%.2f ms, %.2f×' "$pm, $pm / $bm")" \
    "bare raylib $(calc '%.2f' "$bm") ms" "≤ 16.7 ms (60 fps)" "$(met "$pm <= 1000 / 60")"
row "start-up to the first drawn frame, cold (first launch)" "$(calc '%.0f ms, %.2f×' "$cs, $cs / $bs")" \
    "bare raylib $(calc '%.0f' "$bs") ms" "≤ 1.2×" "$(met "$cs <= 1.2 * $bs")"
row "start-up to the first drawn frame, warm" "$(calc '%.0f ms, %.2f×' "$ws, $ws / $bs")" \
    "bare raylib $(calc '%.0f' "$bs") ms" "≤ 1.2×" "$(met "$ws <= 1.2 * $bs")"
row "peak memory while playing" "$(calc '%.0f MiB, %.2f×' "$pk / 1024, $pk / $bk")" \
    "bare raylib $(calc '%.0f' "$bk / 1024") MiB" "≤ 1.15×" "$(met "$pk <= 1.15 * $bk")"
