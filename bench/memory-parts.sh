#!/usr/bin/env bash
# Where the playing game's resident memory goes, beside bare raylib's, as markdown table rows on stdout
# (| part | game MiB | bare raylib MiB | difference |): both run side by side in the window, and their
# /proc/PID/smaps are read after a few seconds, each mapping's Rss summed by what it belongs to.
#
#   GAME=path/to/Tacksmith.Desktop BARE=path/to/BareRaylib bench/memory-parts.sh [seconds]
set -euo pipefail
cd "$(dirname "$0")/.."
wait_s=${1:-8}
game=${GAME:?GAME=path/to/Tacksmith.Desktop}
bare=${BARE:?BARE=path/to/BareRaylib}
. bench/xvfb.sh
work=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
start_xvfb

# Mapping name to part: the GC's and other anonymous memory, the C heap, Mesa's software rasteriser and LLVM,
# the program's own image, the window system's libraries, everything else.
parts() {
  awk '
    /^[0-9a-f]+-[0-9a-f]+ / { name = (NF >= 6) ? $6 : "[anon]"; next }
    /^Rss:/ {
      p = "other libraries and files"
      if (name == "[anon]") p = "anonymous (GC heap, native allocations, GL objects of the software driver)"
      else if (name == "[heap]") p = "C heap ([heap])"
      else if (name ~ /[Ll][Ll][Vv][Mm]/) p = "LLVM (shader compiler)"
      else if (name ~ /dri|gallium|swrast|mesa|libGL|libEGL|glapi/) p = "Mesa (OpenGL driver)"
      else if (name ~ /Tacksmith|BareRaylib|\.dll$|libcoreclr|libclrjit|System\./) p = "the program and its runtime"
      else if (name ~ /raylib/) p = "raylib"
      else if (name ~ /libX|libxcb|libglfw/) p = "window system"
      kib[p] += $2; total += $2
    }
    END { for (p in kib) printf "%s\t%d\n", p, kib[p]; printf "total\t%d\n", total }' "/proc/$1/smaps"
}

"$game" --autoplay 1 --data-dir "$work/d" >/dev/null 2>&1 &
g=$!; pids+=($g)
"$bare" --frames 100000 >/dev/null 2>&1 &
b=$!; pids+=($b)
sleep "$wait_s"
parts $g >"$work/game"
parts $b >"$work/bare"
kill $g $b 2>/dev/null || true
join -t $'\t' -a1 -a2 -e 0 -o 0,1.2,2.2 <(sort "$work/game") <(sort "$work/bare") |
  awk -F'\t' '{ printf "| %s | %.1f | %.1f | %+.1f |\n", $1, $2 / 1024, $3 / 1024, ($2 - $3) / 1024 }' | sort -t'|' -k5 -g -r
