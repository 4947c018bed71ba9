#!/usr/bin/env bash
# The CPU the game's window uses when nobody plays, against focused play, as markdown table rows on stdout
# (| figure | measured | reference | target | met |); each round's figures go to stderr.
#
#   bench/idle-figures.sh [rounds] [seconds]     (default 5 rounds of 4-second samples)
#   GAME=path/to/Tacksmith.Desktop bench/idle-figures.sh   (a published build instead of the Release dll)
#   SHOT=held.png bench/idle-figures.sh 1                 (also keeps a picture of the held game)
#
# Each round starts the game with the built-in player in the window (attract mode), lets it warm up, then samples
# the process's CPU time (user + system, from /proc) while it plays focused, while another window has the focus,
# and while minimised (WM_STATE iconic, set by bench/wm-state.c: a bare X server has no window manager); a second
# process on its start screen is held with the developer panel's PAUSE and left alone. Every figure is the median
# over the rounds of that round's ratio to its own focused play.
set -euo pipefail
cd "$(dirname "$0")/.."

rounds=${1:-5}
secs=${2:-4}
warm=${WARM:-12}
if [ -n "${GAME:-}" ]; then game=("$GAME"); else
  dotnet build src/Tacksmith.Desktop -c Release -v q -nologo >/dev/null
  game=(dotnet src/Tacksmith.Desktop/bin/Release/net10.0/Tacksmith.Desktop.dll)
fi
for t in xdotool display; do command -v $t >/dev/null || { echo "idle figures need $t" >&2; exit 1; }; done

. bench/xvfb.sh
work=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
cc -O1 -o "$work/wm-state" bench/wm-state.c -lX11
start_xvfb

ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
sample() { local a b; a=$(ticks "$1"); sleep "$secs"; b=$(ticks "$1"); echo $((b - a)); }
window_of() { local w=""; for _ in $(seq 100); do w=$(xdotool search --all --pid "$1" --name '^Tacksmith' 2>/dev/null | head -1) && [ -n "$w" ] && break; sleep 0.1; done; echo "$w"; }
median() { sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }

display -title idle-focus-taker -size 120x120 xc:white &
pids+=($!)
sleep 1
taker=$(xdotool search --name idle-focus-taker | head -1)

unfocused=(); minimised=(); held=(); focused=()
for r in $(seq "$rounds"); do
  "${game[@]}" --autoplay 1000 --data-dir "$work/play$r" >/dev/null 2>&1 &
  play=$!; pids+=($play)
  "${game[@]}" --data-dir "$work/held$r" >/dev/null 2>&1 &
  hold=$!; pids+=($hold)
  pw=$(window_of $play); hw=$(window_of $hold)
  # Side by side, so that a click meant for one never lands on the other (a bare X server stacks new windows anywhere).
  xdotool windowmove "$pw" 0 0 windowmove "$hw" 600 0
  sleep "$warm"
  xdotool windowraise "$hw"
  # The held game: the developer panel (D), then its PAUSE button; the pointer then rests off the window.
  xdotool windowfocus --sync "$hw" key --window "$hw" d
  sleep 1
  xdotool mousemove --window "$hw" 170 816 click 1
  sleep 0.3
  xdotool mousemove 1270 1010
  # SHOT=FILE.png keeps a picture of the held game, to see that the click found PAUSE.
  [ -z "${SHOT:-}" ] || import -window "$hw" "$SHOT"
  xdotool windowfocus --sync "$pw"
  sleep 2
  f=$(sample $play)
  xdotool windowfocus --sync "$taker"; sleep 0.5
  u=$(sample $play)
  xdotool windowfocus --sync "$pw"; "$work/wm-state" "$pw" 3; sleep 0.5
  m=$(sample $play)
  "$work/wm-state" "$pw" 1
  # The held game with the focus back, nobody touching it.
  xdotool windowfocus --sync "$hw"; sleep 1.5
  h=$(sample $hold)
  kill $play $hold; wait $play $hold 2>/dev/null || true
  echo "round $r: CPU ticks over ${secs} s: focused play $f, unfocused $u, minimised $m, held by PAUSE $h" >&2
  focused+=("$f")
  unfocused+=("$(awk "BEGIN {print $u / $f}")"); minimised+=("$(awk "BEGIN {print $m / $f}")"); held+=("$(awk "BEGIN {print $h / $f}")")
done

fm=$(printf '%s\n' "${focused[@]}" | median)
row() { # $1 label, $2 ratios array name, $3 target share (empty: none set)
  local -n arr=$2
  local med; med=$(printf '%s\n' "${arr[@]}" | median)
  local target="(none set)" met="–"
  if [ -n "$3" ]; then
    target=$(awk "BEGIN {printf \"≤ %.0f %%\", $3 * 100}")
    met=$(awk "BEGIN {exit !($med <= $3)}" && echo yes || echo "**no**")
  fi
  echo "| CPU $1, against focused play (median of $rounds round ratios) | $(awk "BEGIN {printf \"%.1f %%\", $med * 100}") | focused play $(awk "BEGIN {printf \"%.0f %%\", $fm / $secs}") of a core | $target | $met |"
}
row "with the window unfocused (playing on)" unfocused 0.25
row "minimised" minimised 0.05
row "held by the developer panel's PAUSE, left alone" held ""
