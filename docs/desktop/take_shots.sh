#!/bin/sh
# Takes the desktop screenshots: the pause panel (portrait and in a wide window), a 1280 x 720 window and a 1920 x 1080 full screen (the scene
# drawn across the whole window, the interface in the middle), and the marking of forbidden blocks in each theme
# with a grey copy of each. Usage (from the repo root, after a Release build):
#   docs/desktop/take_shots.sh [OUT_DIR]
# Runs under xvfb-run; the grey copies are made with ffmpeg.
set -eu
out=${1:-docs/desktop}
game=src/Sinkhole/bin/Release/net10.0/Sinkhole.dll
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out"
# A stage with forbidden blocks among the targets.
printf 'x|22' > "$tmp/order.txt"

run() { # name screen extra-args... ; script in $tmp/$name.txt
    name=$1; screen=$2; shift 2
    xvfb-run -a -s "-screen 0 $screen -noreset" dotnet "$game" --skip-title --seed 1 --no-ads \
        --level-order "$tmp/order.txt" --data-dir "$tmp/data-$name" --script "$tmp/$name.txt" "$@" \
        >/dev/null 2>"$tmp/$name.log" || { echo "$name failed"; cat "$tmp/$name.log"; }
}

printf '1.0 key down ESCAPE\n1.1 key up ESCAPE\n1.3 key down TAB\n1.35 key up TAB\n1.8 screenshot %s/pause-panel.png\n' "$out" > "$tmp/pause.txt"
run pause 1280x1024x24 --theme 02 --frames 150 &
sed "s|pause-panel.png|pause-1280x720.png|" "$tmp/pause.txt" > "$tmp/pausewide.txt"
run pausewide 1600x1200x24 --theme 03 --size 1280x720 --frames 150 &

printf '1.0 press 640 560\n1.3 move 600 430\n1.8 screenshot %s/window-1280x720.png\n2.0 release 600 430\n' "$out" > "$tmp/wide.txt"
run wide 1600x1200x24 --theme 04 --size 1280x720 --frames 150 &

printf '1.0 press 960 840\n1.3 move 900 640\n1.8 screenshot %s/fullscreen-1920x1080.png\n2.0 release 900 640\n' "$out" > "$tmp/full.txt"
run full 1920x1080x24 --theme 05 --fullscreen --frames 150 &

for theme in 01 02 03 04 05; do
    printf '1.5 screenshot %s/roles-theme-%s.png\n' "$out" "$theme" > "$tmp/roles$theme.txt"
    run "roles$theme" 1280x1024x24 --theme "$theme" --frames 120 &
done
wait

for theme in 01 02 03 04 05; do
    ffmpeg -nostdin -loglevel error -y -i "$out/roles-theme-$theme.png" -vf format=gray "$out/roles-theme-$theme-grey.png"
done
echo "pictures in $out"
