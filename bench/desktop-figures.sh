#!/usr/bin/env bash
# Window figures of the desktop build, as markdown table rows on stdout (| figure | measured | reference | target | met |);
# what each run measured goes to stderr.
#
#   bench/desktop-figures.sh [runs]             (default 5)
#   GAME=path/to/Tacksmith.Desktop bench/desktop-figures.sh   (measure a published build instead of the Release dll)
#   GAME="aot=dist/aot/Tacksmith.Desktop r2r=dist/r2r/Tacksmith.Desktop" BARE="jit= aot=dist/bare/BareRaylib" \
#     bench/desktop-figures.sh   (several builds in the same loop, each label=path; an empty path is the Release dll;
#                                 every game gets rows against every bare build)
#
# Every figure comes from runs interleaved in one loop (game, comparable scene, bare raylib, ...), so a noisy machine
# disturbs all sides alike; each absolute figure is the median over the runs, each ratio the median of the runs' own
# ratios (game against the reference run beside it).
# - The window while playing: the built-in player wins the first level (fresh data folder) in a 540 x 960 window
#   with no frame cap; its median frame time against bench/ComparableScene (the same picture drawn with plain raylib
#   calls: sky gradient, as many toon-shaded boxes as the game drew meshes, a merged mesh counted by its parts, six UI
#   panels, 60 glyphs) and against bench/BareRaylib (clear + one cube).
# - Start-up to the first presented frame: cold (a fresh data folder: no start-up JIT profile, no preferences) and
#   warm (a data folder that has seen a launch), against bare raylib.
# - Start-up to a usable start screen: the same runs' first frame at which a tap on PLAY would start the game
#   (--stats' usable_ms). The cover over the start holds for 0.4 s and fades in 0.45 s by design; that time is taken
#   off before the ratio against bare raylib's first frame, which has the first frame's target.
# - Peak memory (maximum resident set) of the playing game against bare raylib.
# Without DISPLAY it starts an Xvfb (software OpenGL) on a free display and stops it at the end.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${1:-5}
frames=1500
usable_frames=1200
# The start screen's cover holds for 0.4 s after the first frame and fades in 0.45 s: the usable start screen is
# held to the first frame's target plus that designed time.
cover_ms=850

build() { dotnet build "$1" -c Release -v q -nologo >/dev/null; }
game_dll="dotnet src/Tacksmith.Desktop/bin/Release/net10.0/Tacksmith.Desktop.dll"
bare_dll="dotnet bench/BareRaylib/bin/Release/net10.0/BareRaylib.dll"
# "label=path ..." into parallel arrays of labels and commands (no label: ""; an empty path: the Release dll).
parse() { # $1 list, $2 dll command, $3 and $4 names of the label and command arrays
  local -n labels=$3 cmds=$4
  local entry
  for entry in ${1:-=}; do
    if [[ $entry == *=* ]]; then labels+=("${entry%%=*}"); cmds+=("${entry#*=}"); else labels+=(""); cmds+=("$entry"); fi
    [ -n "${cmds[-1]}" ] || cmds[-1]=$2
  done
}
game_label=(); game_cmd=(); bare_label=(); bare_cmd=()
parse "${GAME:-}" "$game_dll" game_label game_cmd
parse "${BARE:-}" "$bare_dll" bare_label bare_cmd
if [[ " ${game_cmd[*]} " == *" $game_dll "* ]]; then build src/Tacksmith.Desktop; fi
build bench/BareRaylib
build bench/ComparableScene
comparable=(dotnet bench/ComparableScene/bin/Release/net10.0/ComparableScene.dll)

. bench/xvfb.sh
work=$(mktemp -d)
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
start_xvfb
echo "display $DISPLAY, $runs runs, games: ${game_cmd[*]}; bare: ${bare_cmd[*]}" >&2

field() { sed -n "s/.*\b$1=\([0-9.]*\).*/\1/p" | tail -1; }
median() { sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
# Runs a command under /usr/bin/time; its stdout, then "peak_kib=N", land in $work/out.
timed() { /usr/bin/time -f "peak_kib=%M" -o "$work/time" "$@" >"$work/out" 2>"$work/err" || { cat "$work/err" >&2; return 1; }; cat "$work/time" >>"$work/out"; }
# Samples go into one array per build (play_ms_0, cold_1, bare_start_0, ...).
push() { local -n arr=$1; arr+=("$2"); }
last() { local -n arr=$1; echo "${arr[-1]}"; }

ng=${#game_cmd[@]}; nb=${#bare_cmd[@]}
for g in $(seq 0 $((ng - 1))); do
  declare -a "play_ms_$g=()" "play_kib_$g=()" "cold_$g=()" "warm_$g=()" "cold_use_$g=()" "warm_use_$g=()"
  mkdir -p "$work/warm$g"
  ${game_cmd[$g]} --frames 30 --uncapped --data-dir "$work/warm$g" >/dev/null 2>&1
done
for b in $(seq 0 $((nb - 1))); do declare -a "bare_ms_$b=()" "bare_kib_$b=()" "bare_start_$b=()"; done
for g in $(seq 0 $((ng - 1))); do
  declare -a "r_comp_$g=()" "tris_$g=()"
  for b in $(seq 0 $((nb - 1))); do
    declare -a "r_play_${g}_$b=()" "r_cold_${g}_$b=()" "r_warm_${g}_$b=()" "r_kib_${g}_$b=()" "r_cold_use_${g}_$b=()" "r_warm_use_${g}_$b=()"
  done
done
comp_ms=()
boxes=
for i in $(seq "$runs"); do
  # Start-up: cold, warm and bare, side by side.
  for g in $(seq 0 $((ng - 1))); do
    fresh="$work/cold$g-$i"
    mkdir -p "$fresh"
    # Long enough for the start screen to become usable (the cover's hold and fade, about 0.85 s).
    out=$(${game_cmd[$g]} --frames "$usable_frames" --uncapped --stats --data-dir "$fresh" 2>/dev/null)
    push "cold_$g" "$(field startup_ms <<<"$out")"; push "cold_use_$g" "$(field usable_ms <<<"$out")"
    out=$(${game_cmd[$g]} --frames "$usable_frames" --uncapped --stats --data-dir "$work/warm$g" 2>/dev/null)
    push "warm_$g" "$(field startup_ms <<<"$out")"; push "warm_use_$g" "$(field usable_ms <<<"$out")"
  done
  for b in $(seq 0 $((nb - 1))); do push "bare_start_$b" "$(${bare_cmd[$b]} --frames 30 | field startup_ms)"; done

  # Playing: the first level won in the window.
  line="run $i:"
  for g in $(seq 0 $((ng - 1))); do
    play="$work/play$g-$i"
    mkdir -p "$play"
    timed ${game_cmd[$g]} --autoplay 1 --uncapped --stats --data-dir "$play"
    push "play_ms_$g" "$(field median_frame_ms <"$work/out")"
    push "play_kib_$g" "$(field peak_kib <"$work/out")"
    calls=$(field draw_calls_mean <"$work/out")
    # The comparable scene draws a box per mesh the game shows: a merged mesh counts its parts.
    meshes=$(field meshes_mean <"$work/out")
    [ -n "$meshes" ] || meshes=$calls
    [ -n "$boxes" ] || boxes=$(printf '%.0f' "$meshes")
    push "tris_$g" "$(field triangles_mean <"$work/out")"
    line+=" ${game_label[$g]:-game} play $(last "play_ms_$g") ms (${meshes} meshes in ${calls} draw calls), start-up cold $(last "cold_$g")"
    line+=" warm $(last "warm_$g") ms, usable cold $(last "cold_use_$g") warm $(last "warm_use_$g") ms, peak $(last "play_kib_$g") KiB;"
  done
  timed "${comparable[@]}" --frames "$frames" --boxes "$boxes"
  comp_ms+=("$(field median_frame_ms <"$work/out")")
  line+=" comparable ${comp_ms[-1]} ms;"
  for b in $(seq 0 $((nb - 1))); do
    timed ${bare_cmd[$b]} --frames "$frames"
    push "bare_ms_$b" "$(field median_frame_ms <"$work/out")"
    push "bare_kib_$b" "$(field peak_kib <"$work/out")"
    line+=" bare${bare_label[$b]:+ ${bare_label[$b]}} $(last "bare_ms_$b") ms, start-up $(last "bare_start_$b") ms,"
    line+=" peak $(last "bare_kib_$b") KiB;"
  done
  echo "$line" >&2
  # This run's ratios: each figure is the median of them (paired runs), not a ratio of medians.
  for g in $(seq 0 $((ng - 1))); do
    push "r_comp_$g" "$(awk "BEGIN {print $(last "play_ms_$g") / ${comp_ms[-1]}}")"
    for b in $(seq 0 $((nb - 1))); do
      push "r_play_${g}_$b" "$(awk "BEGIN {print $(last "play_ms_$g") / $(last "bare_ms_$b")}")"
      push "r_cold_${g}_$b" "$(awk "BEGIN {print $(last "cold_$g") / $(last "bare_start_$b")}")"
      push "r_warm_${g}_$b" "$(awk "BEGIN {print $(last "warm_$g") / $(last "bare_start_$b")}")"
      # Usable start screen, less the cover's designed time, against bare raylib's first frame (none: not reached).
      for k in cold warm; do
        u=$(last "${k}_use_$g")
        [ -n "$u" ] && push "r_${k}_use_${g}_$b" "$(awk "BEGIN {print ($u - $cover_ms) / $(last "bare_start_$b")}")"
      done
      push "r_kib_${g}_$b" "$(awk "BEGIN {print $(last "play_kib_$g") / $(last "bare_kib_$b")}")"
    done
  done
done

med() { printf '%s\n' "$@" | median; }
medof() { local -n arr=$1; med "${arr[@]}"; }
# The median of the values a run gave (a run that never reached a usable start screen gives none).
medne() { local -n arr=$1; printf '%s\n' "${arr[@]}" | grep . | median; }
calc() { awk "BEGIN {printf \"$1\", $2}"; }
met() { awk "BEGIN {exit !($1)}" && echo yes || echo "**no**"; }
row() { echo "| $1 | $2 | $3 | $4 | $5 |"; }

cm=$(med "${comp_ms[@]}")
for g in $(seq 0 $((ng - 1))); do
  gl=${game_label[$g]:+${game_label[$g]}: }
  pm=$(medof "play_ms_$g"); cs=$(medof "cold_$g"); ws=$(medof "warm_$g"); pk=$(medof "play_kib_$g")
  rc=$(medof "r_comp_$g"); tr=$(medof "tris_$g")
  row "${gl}frame in the window while playing (level 1, $boxes meshes, ${tr:-?} triangles a frame)" "$(calc '%.2f ms, %.2f×' "$pm, $rc")" \
      "comparable scene in plain raylib $(calc '%.2f' "$cm") ms" "≤ 1.25×" "$(met "$rc <= 1.25")"
  for b in $(seq 0 $((nb - 1))); do
    bl="bare raylib${bare_label[$b]:+ (${bare_label[$b]})}"
    bm=$(medof "bare_ms_$b"); bs=$(medof "bare_start_$b"); bk=$(medof "bare_kib_$b")
    rp=$(medof "r_play_${g}_$b"); rcold=$(medof "r_cold_${g}_$b"); rwarm=$(medof "r_warm_${g}_$b"); rk=$(medof "r_kib_${g}_$b")
    row "${gl}frame in the window while playing, against $bl" "$(calc '%.2f ms, %.2f×' "$pm, $rp")" \
        "$bl $(calc '%.2f' "$bm") ms" "≤ 16.7 ms (60 fps)" "$(met "$pm <= 1000 / 60")"
    row "${gl}start-up to the first drawn frame, cold (first launch)" "$(calc '%.0f ms, %.2f×' "$cs, $rcold")" \
        "$bl $(calc '%.0f' "$bs") ms" "≤ 1.2×" "$(met "$rcold <= 1.2")"
    row "${gl}start-up to the first drawn frame, warm" "$(calc '%.0f ms, %.2f×' "$ws, $rwarm")" \
        "$bl $(calc '%.0f' "$bs") ms" "≤ 1.2×" "$(met "$rwarm <= 1.2")"
    for k in cold warm; do
      local_n=$(eval "echo \${#r_${k}_use_${g}_$b[@]}")
      if [ "$local_n" -eq 0 ]; then
        row "${gl}start-up to a usable start screen (PLAY takes a tap), $k" "not reached in $usable_frames frames" "$bl" "≤ 1.2× + ${cover_ms} ms" "**no**"
        continue
      fi
      um=$(medne "${k}_use_$g"); ru=$(medof "r_${k}_use_${g}_$b")
      row "${gl}start-up to a usable start screen (PLAY takes a tap), $k" \
          "$(calc '%.0f ms, (− %d ms cover) %.2f×' "$um, $cover_ms, $ru")" "$bl first frame $(calc '%.0f' "$bs") ms" \
          "≤ 1.2× + ${cover_ms} ms (the cover's hold and fade)" "$(met "$ru <= 1.2")"
    done
    row "${gl}peak memory while playing" "$(calc '%.0f MiB, %.2f×' "$pk / 1024, $rk")" \
        "$bl $(calc '%.0f' "$bk / 1024") MiB" "≤ 1.15×" "$(met "$rk <= 1.15")"
  done
done
