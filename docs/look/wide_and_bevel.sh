#!/bin/sh
# Before and after pictures of the wide view and the rounded block edges, both builds in one run: the same stage,
# seed and theme in a 1280 x 720 window and in the portrait window, and a close look at a heap.
# Usage (from a worktree root; each worktree needs a Release build):
#   docs/look/wide_and_bevel.sh OLD_WORKTREE NEW_WORKTREE [OUT_DIR]
# Writes wide-before-after.png, heap-before-after.png (old above or left, new below or right). Needs xvfb-run and
# imagemagick.
set -eu
old=$(realpath "$1"); new=$(realpath "$2"); out=${3:-docs/look}
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out"
printf 'x|22' > "$tmp/order.txt"

shot() { # tree name size frames
    for attempt in 1 2 3; do
        if xvfb-run -a -s "-screen 0 1600x1200x24" dotnet "$1/src/Sinkhole/bin/Release/net10.0/Sinkhole.dll" --skip-title --no-ads \
            --theme 04 --seed 1 --level-order "$tmp/order.txt" --data-dir "$tmp/data-$2-$attempt" --size "$3" \
            --frames "$4" --screenshot "$tmp/$2.png" >/dev/null 2>&1 && [ -s "$tmp/$2.png" ]; then
            return 0
        fi
        sleep "$attempt"
    done
    echo "$2 failed" >&2
}
shot "$old" old-wide 1280x720 90 &
shot "$new" new-wide 1280x720 90 &
shot "$old" old-tall 540x960 90 &
shot "$new" new-tall 540x960 90 &
wait
convert "$tmp/old-wide.png" "$tmp/new-wide.png" -append -resize 50% "$out/wide-before-after.png"
# The heap, twice as large: old left, new right.
for side in old new; do
    convert "$tmp/$side-tall.png" -crop 260x250+230+330 +repage -resize 200% "$tmp/$side-heap.png"
done
convert "$tmp/old-heap.png" "$tmp/new-heap.png" +append "$out/heap-before-after.png"
echo "pictures in $out"
