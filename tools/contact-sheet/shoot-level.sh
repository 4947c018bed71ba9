#!/bin/bash
# Plays one level in the real window on the X display already set, pressing Space as a player would, and
# saves two pictures: the start screen and the finished piece on the success screen.
#   shoot-level.sh LEVEL_NUMBER NAILS OUT_START.png OUT_FINISH.png
# Run under xvfb-run (contact-sheet.sh does); needs xdotool and imagemagick's import.
set -eu
level=$1 nails=$2 start=$3 finish=$4
root=$(cd "$(dirname "$0")/../.." && pwd)
data=$(mktemp -d)
trap 'kill "$game" 2>/dev/null || true; rm -rf "$data"' EXIT

# The stored level counter is the number of levels won, so this level comes up first.
printf '{"level":{"type":"int","value":%d}}' $((level - 1)) > "$data/prefs.json"
dotnet "$root/src/Tacksmith.Desktop/bin/Release/net10.0/Tacksmith.Desktop.dll" --width 540 --height 960 --data-dir "$data" >/dev/null 2>&1 &
game=$!

window=""
for _ in $(seq 100); do
    window=$(xdotool search --onlyvisible --name Tacksmith 2>/dev/null | head -1 || true)
    [ -n "$window" ] && break
    sleep 0.1
done
[ -n "$window" ] || { echo "level $level: no window" >&2; exit 1; }

sleep 3   # the splash lifts and the start screen settles
import -window "$window" "$start"

# Brightness (0..255) of the background at the left edge, which the success screen dims as it comes up.
edge() { convert "$1" -format '%[fx:int(255*p{4,300}.intensity)]' info: 2>/dev/null || echo 0; }

# A perfect strike: hold for that share of the charge time.
hold=$(python3 -c "import json; h = json.load(open('$root/assets/settings/GameSettings.json'))['hammerSettings']; print(round(h['powerTime'] * h['perfectHammerPower'], 3))")

# Frames are grabbed all along; the picture of the finished piece is the one from just before the card
# started to grow over it (the card takes 0.4 s to grow, the piece 1 s to reach its finish pose).
mkdir -p "$data/frames"
(
    n=0
    while :; do
        import -window "$window" "$data/frames/$(printf %06d $n).png" 2>/dev/null || true
        rm -f "$data/frames/$(printf %06d $((n - 40))).png"
        n=$((n + 1))
        sleep 0.15
    done
) &
grabber=$!
trap 'kill "$grabber" "$game" 2>/dev/null || true; rm -rf "$data"' EXIT

# The play button sits low in the middle of the 9:16 play area.
xdotool mousemove --window "$window" 270 710 click 1
sleep 2.5 # the piece moves in and the first nail comes up
ref=$(edge "$data/frames/$(ls "$data/frames" | tail -2 | head -1)")
dimmed() { [ "$(edge "$1")" -lt $((ref * 97 / 100)) ]; }
# Presses go on until the screen dims for the success card (one lost in a long move is made up by the next).
found=""
for _ in $(seq $((nails * 2 + 10))); do
    xdotool keydown --window "$window" space
    sleep "$hold"
    xdotool keyup --window "$window" space
    for _ in 1 2 3 4 5 6 7; do
        sleep 0.3
        latest=$(ls "$data/frames" | tail -2 | head -1)
        if [ -n "$latest" ] && dimmed "$data/frames/$latest"; then found=$latest; break 2; fi
    done
done
[ -n "$found" ] || { echo "level $level: the success screen never showed" >&2; exit 1; }
kill "$grabber"
# A frame before the dimming begins: the piece has (just about) reached its finish pose.
frames=($(ls "$data/frames"))
for ((i = ${#frames[@]} - 1; i >= 0; i--)); do
    [ "${frames[$i]}" \> "$found" ] && continue
    if ! dimmed "$data/frames/${frames[$i]}"; then
        cp "$data/frames/${frames[$((i > 0 ? i - 1 : 0))]}" "$finish"
        exit 0
    fi
done
echo "level $level: no frame of the finished piece before the card" >&2
exit 1
