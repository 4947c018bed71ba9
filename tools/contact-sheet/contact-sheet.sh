#!/bin/bash
# Renders every level of the play order in the real window under Xvfb (its start screen, and the finished
# piece once the last nail is in) and lays them out twelve levels to a picture under docs/levels/.
#   tools/contact-sheet/contact-sheet.sh [--jobs N] [FIRST LAST]
# FIRST and LAST (level numbers, default all) render only those levels' tiles; the sheets are then built
# from every tile there is. Needs Xvfb, xdotool and imagemagick (import, montage, convert).
set -eu
root=$(cd "$(dirname "$0")/../.." && pwd)
jobs=4
if [ "${1:-}" = "--jobs" ]; then jobs=$2; shift 2; fi
out="$root/docs/levels"
tiles="$out/.tiles"
mkdir -p "$tiles"

dotnet build "$root/src/Tacksmith.Desktop" -c Release -v quiet -nologo >/dev/null

# Level number, template and nails, in play order.
mapfile -t levels < <(python3 - "$root" <<'EOF'
import json, sys, os
root = sys.argv[1]
names = json.load(open(os.path.join(root, "assets/settings/GameSettings.json")))["levelSettings"]["levels"]
for i, n in enumerate(names, 1):
    d = json.load(open(os.path.join(root, "assets/levels", n + ".json")))
    nails = sum(len(g["fasteningsPivots"]) for g in d["fasteningsGroups"])
    print(i, n, nails, d["name"].replace(" ", "_"))
EOF
)
first=${1:-1}
last=${2:-${#levels[@]}}

shoot() {
    local number=$1 template=$2 nails=$3 name=${4//_/ }
    local tag; tag=$(printf %02d "$number")
    if xvfb-run -a -s "-screen 0 540x960x24" "$root/tools/contact-sheet/shoot-level.sh" \
        "$number" "$nails" "$tiles/$tag-start.png" "$tiles/$tag-finish.png"; then
        montage "$tiles/$tag-start.png" "$tiles/$tag-finish.png" -tile 2x1 -geometry 216x384+2+2 \
            -background '#f4efe6' "$tiles/$tag-pair.png"
        montage -label "$number  $name ($nails nails)" "$tiles/$tag-pair.png" -pointsize 18 -geometry +6+6 \
            -background '#f4efe6' "$tiles/$tag.png"
        echo "level $number $template done"
    else
        echo "level $number $template FAILED" >&2
    fi
}
export -f shoot
export root tiles

pending() {
    for entry in "${levels[@]}"; do
        set -- $entry
        [ "$1" -ge "$first" ] && [ "$1" -le "$last" ] || continue
        [ -f "$tiles/$(printf %02d "$1").png" ] || echo "$entry"
    done
}
rm -f $(for ((i = first; i <= last; i++)); do printf "$tiles/%02d.png " "$i"; done)
pending | xargs -r -P "$jobs" -L 1 bash -c 'shoot "$@"' _
# A loaded machine can grab frames too far apart to catch a finish: those levels go again, one at a time.
for _ in 1 2; do
    pending | xargs -r -P 1 -L 1 bash -c 'shoot "$@"' _
done

# One sheet per twelve levels: four across, three down.
count=${#levels[@]}
for ((start = 1; start <= count; start += 12)); do
    end=$((start + 11 > count ? count : start + 11))
    files=()
    for ((i = start; i <= end; i++)); do
        f="$tiles/$(printf %02d "$i").png"
        [ -f "$f" ] && files+=("$f")
    done
    [ ${#files[@]} -gt 0 ] || continue
    sheet="$out/levels-$(printf %02d "$start")-$(printf %02d "$end").png"
    # Three quarters of the size in 256 colours: about 150 KB a sheet instead of 2 MB.
    montage "${files[@]}" -tile 4x -geometry +4+4 -background '#f4efe6' miff:- \
        | convert - -resize 75% -dither None -colors 256 "PNG8:$sheet"
    echo "wrote ${sheet#"$root"/}"
done
