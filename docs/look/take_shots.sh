#!/bin/sh
# Takes the look screenshots with one build of the game: a stage mid-play in each theme, the hole at its limits
# and the flight between two stages. Usage (from a worktree root, after a Release build):
#   docs/look/take_shots.sh OUT_DIR [PREFIX]
# Runs under xvfb-run; every picture is taken by a script line at a fixed time of game time.
set -eu
out=$1
prefix=${2:-}
game=src/Sinkhole/bin/Release/net10.0/Sinkhole.dll
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out"
printf 'x|1005,1008,1010,1002,1001' > "$tmp/order.txt"
# A heap of boxes with forbidden ones among them, for the pictures of each theme.
printf 'x|100' > "$tmp/heap.txt"

run() { # name theme extra-args... ; script in $tmp/$name.txt, stage order in $order
    name=$1; theme=$2; shift 2
    # Virtual displays started at the same moment can race for a number: try again a few times.
    for attempt in 1 2 3; do
        if xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" --skip-title --no-ads --theme "$theme" --seed 1 \
            --level-order "${order:-$tmp/order.txt}" --data-dir "$tmp/data-$name-$attempt" --script "$tmp/$name.txt" "$@" \
            >/dev/null 2>"$tmp/$name.log"; then
            return 0
        fi
        sleep $attempt
    done
    echo "$name failed"; cat "$tmp/$name.log"
}

# The built-in player takes no script: these pictures are timed by frames at the window's 60 per second.
for theme in 01 02 03 04 05; do
    : > "$tmp/theme$theme.txt"
    order="$tmp/heap.txt" run "theme$theme" "$theme" --autoplay --frames 150 --screenshot "$out/${prefix}theme-$theme.png" &
    sleep 0.3
done
wait

# Drags of 300 pixels from the middle: far more than any limit, so the hole rests on it.
limit() { # name dx dy
    printf '1.0 press 270 600\n' > "$tmp/$1.txt"
    for i in 1 2 3 4 5 6 7 8 9 10; do
        printf '1.%02d move %d %d\n' $((i * 5)) $((270 + $2 * i / 10)) $((600 + $3 * i / 10)) >> "$tmp/$1.txt"
    done
    printf '1.8 release %d %d\n2.3 screenshot %s/%slimit-%s.png\n' $((270 + $2)) $((600 + $3)) "$out" "$prefix" "$1" >> "$tmp/$1.txt"
    run "$1" 01 --frames 170 &
    sleep 0.3
}
limit left -260 0
limit right 260 0
limit near 0 340
limit far 0 -560
limit near-left -260 340
limit near-right 260 340
wait

# The first stage is cleared about 4.3 s in; the camera flies from 1.0 s to 2.8 s after that.
for f in 250 275 300 325; do
    : > "$tmp/change$f.txt"
    run "change$f" 03 --autoplay --frames $f --screenshot "$out/${prefix}change-$f.png" &
    sleep 0.3
done
wait
