# Sourced by the window benchmarks: with no DISPLAY set, starts an Xvfb of our own on a free number, exports
# DISPLAY and leaves its pid in xvfb_pid for the caller's cleanup.
xvfb_pid=
start_xvfb() {
  [ -z "${DISPLAY:-}" ] || return 0
  command -v Xvfb >/dev/null || { echo "no DISPLAY and no Xvfb (apt-get install xvfb)" >&2; exit 1; }
  for n in $(seq 90 189); do
    [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
    Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.05; done
    if kill -0 "$xvfb_pid" 2>/dev/null; then export DISPLAY=":$n"; return 0; fi
    xvfb_pid=
  done
  echo "could not start Xvfb" >&2; exit 1
}
