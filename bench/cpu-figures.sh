# Sourced by the window benchmarks. `cpu_figures PID` samples every thread's CPU ticks of the game process PID
# until it ends (a thread's largest count is its total), then prints one line from the samples and the game's
# --stats output in "$work/o": the rasteriser's and the main thread's CPU per frame over $frames frames, and the
# median frame.
cpu_figures() {
  local pid=$1
  : >"$work/snap"
  while kill -0 "$pid" 2>/dev/null; do
    for t in /proc/$pid/task/*; do
      echo "$(tr ' ' '_' <"$t/comm" 2>/dev/null) ${t##*/} $(cut -d')' -f2 "$t/stat" 2>/dev/null | awk '{print $12 + $13}')"
    done >>"$work/snap" 2>/dev/null
    sleep 0.2
  done
  wait "$pid" || true
  local med
  med=$(sed -n 's/.*median_frame_ms=\([0-9.]*\).*/\1/p' "$work/o")
  awk -v med="$med" -v hz="$(getconf CLK_TCK)" -v n="$frames" '
    NF == 3 { if ($3 > max[$2]) max[$2] = $3; name[$2] = $1 }
    END {
      for (k in max) { ms = max[k] * 1000 / hz; if (name[k] ~ /^llvmpipe/) r += ms; else if (name[k] ~ /^(Tacksmith|dotnet)/) m += ms }
      printf "raster_ms=%.2f main_ms=%.2f median_frame_ms=%s", r / n, m / n, med
    }' "$work/snap"
}
