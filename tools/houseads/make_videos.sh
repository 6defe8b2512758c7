#!/usr/bin/env bash
# Writes the dev service's house-advert videos: three short clips from ffmpeg's own test sources, each with a
# little tune, made to loop (the picture and the sound repeat after exactly the clip's length).
# Usage: tools/houseads/make_videos.sh [OUT_DIR]   (default: service/Content/ManageVideos/AllIcons)
set -eu
cd "$(dirname "$0")/../.."
out="${1:-service/Content/ManageVideos/AllIcons}"
mkdir -p "$out"
secs=4
size=480x320
rate=24

# $1 file, $2 picture source, $3 sound expression (a function of t, period $secs)
make() {
  ffmpeg -nostdin -hide_banner -loglevel error -y \
    -f lavfi -i "$2" \
    -f lavfi -i "aevalsrc='$3':s=44100:d=$secs" \
    -t "$secs" -map 0:v -map 1:a \
    -c:v libx264 -preset slow -crf 32 -pix_fmt yuv420p -g $((rate * 2)) \
    -c:a aac -b:a 48k -ac 1 -movflags +faststart \
    "$out/$1"
  echo "$out/$1: $(stat -c %s "$out/$1") bytes"
}

# Notes of a short phrase, one per half second; the envelope makes each a soft pluck.
pluck='0.25*sin(2*PI*t*(%s))*exp(-6*mod(t,0.5))'
tune() { printf "$pluck" "$1"; }

make marble_drift.mp4 "mandelbrot=size=$size:rate=$rate:start_scale=2.5:end_scale=0.6:maxiter=96,hue=h=40*t" \
  "$(tune '440+110*floor(mod(t*2,4))')"
make tile_tumble.mp4 "testsrc2=size=720x480:rate=$rate,crop=480:320:200:140,hue=s=1.3" \
  "$(tune '330*pow(1.25,floor(mod(t*2,3)))')"
make garden_grow.mp4 "life=size=120x80:rate=$rate:mold=8:ratio=0.35:seed=7:life_color=#8fe388:death_color=#17331f:mold_color=#f2b84b,scale=$size:flags=neighbor" \
  "$(tune '262+131*mod(floor(t*2),2)')"
