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

# The success card (low on the screen) is up once its corners are white and its next button green (a piece in close-up during
# play never gives all of that at once).
card_up() {
    local v
    v=$(convert "$1" -format '%[fx:int(255*p{80,450}.intensity)] %[fx:int(255*p{460,450}.intensity)] %[fx:int(255*p{80,900}.intensity)] %[fx:int(255*p{270,780}.intensity)] %[fx:int(255*p{150,865}.g)] %[fx:int(255*p{150,865}.r)] %[fx:int(255*p{180,895}.g)] %[fx:int(255*p{180,895}.r)]' info: 2>/dev/null) || return 1
    set -- $v
    [ "$1" -gt 235 ] && [ "$2" -gt 235 ] && [ "$3" -gt 235 ] && [ "$4" -gt 235 ] && [ "$5" -gt 150 ] && [ "$6" -lt 150 ] && [ "$7" -gt 150 ] && [ "$8" -lt 150 ]
}

# A perfect strike: hold for that share of the charge time.
hold=$(python3 -c "import json; h = json.load(open('$root/assets/settings/GameSettings.json'))['hammerSettings']; print(round(h['powerTime'] * h['perfectHammerPower'], 3))")

# Frames are grabbed all along; the picture of the finished piece is the last one before the success card.
mkdir -p "$data/frames"
(
    n=0
    while :; do
        import -window "$window" "$data/frames/$(printf %06d $n).png" 2>/dev/null || true
        rm -f "$data/frames/$(printf %06d $((n - 60))).png"
        n=$((n + 1))
        sleep 0.15
    done
) &
grabber=$!
trap 'kill "$grabber" "$game" 2>/dev/null || true; [ -n "${KEEP_FRAMES:-}" ] || rm -rf "$data"' EXIT

# The play button sits low in the middle of the 9:16 play area.
xdotool mousemove --window "$window" 270 710 click 1
sleep 2.5 # the piece moves in and the first nail comes up
# Presses go on until the success card shows (one lost in a long move is made up by the next).
found=""
for _ in $(seq $((nails * 2 + 10))); do
    xdotool keydown --window "$window" space
    sleep "$hold"
    xdotool keyup --window "$window" space
    for _ in 1 2 3 4 5 6 7; do
        sleep 0.3
        latest=$(ls "$data/frames" | tail -2 | head -1)
        if [ -n "$latest" ] && card_up "$data/frames/$latest"; then found=$latest; break 2; fi
    done
done
[ -n "$found" ] || { echo "level $level: the success screen never showed" >&2; exit 1; }
kill "$grabber"
# The card comes up with a dimming of the screen below the piece: walk back from the first frame with the card
# to the last one whose bottom-right corner (where no piece stands at the finish) is not dimmed yet.
corner() { convert "$1" -format '%[fx:int(255*p{530,950}.intensity)]' info: 2>/dev/null || echo 0; }
ref=$(corner "$start")
frames=($(ls "$data/frames"))
for ((i = ${#frames[@]} - 1; i >= 0; i--)); do
    [ "${frames[$i]}" \> "$found" ] && continue
    if [ "$(corner "$data/frames/${frames[$i]}")" -ge $((ref * 98 / 100)) ]; then
        # The in-game replay button (white, top left) means the grabs were too far apart to catch the finish.
        if [ "$(convert "$data/frames/${frames[$i]}" -format '%[fx:int(255*min(p{44,30}.intensity,p{30,44}.intensity))]' info:)" -gt 240 ]; then
            echo "level $level: the frames were too far apart to catch the finished piece" >&2
            exit 1
        fi
        cp "$data/frames/${frames[$i]}" "$finish"
        exit 0
    fi
done
echo "level $level: no frame of the finished piece before the card" >&2
exit 1
