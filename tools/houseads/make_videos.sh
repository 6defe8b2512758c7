#!/usr/bin/env bash
# Writes the dev service's house-advert videos: footage of the game itself, one clip per sample game of the
# catalogue, each in another colour theme and on other stages. The game plays itself (--autoplay) in its own
# window on a virtual display of the window's size; ffmpeg records that display from the moment the first stage
# starts, and the clip's last moments are blended into its first so it loops without a jump. A soft little tune
# (repeating after exactly the clip's length) goes with each.
# Usage: tools/houseads/make_videos.sh [OUT_DIR]   (default: service/Content/ManageVideos/AllIcons)
# Needs a Release build of the game, xvfb-run and ffmpeg (with x11grab).
set -eu
cd "$(dirname "$0")/../.."
out="$(realpath -m "${1:-service/Content/ManageVideos/AllIcons}")"
game="$PWD/src/Sinkhole/bin/Release/net10.0/Sinkhole.dll"
[ -f "$game" ] || { echo "no game build at $game: dotnet build src/Sinkhole -c Release" >&2; exit 1; }
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
window=960x640   # the advert's video area is 3:2: the game's wide view, the platform in the middle
crop=720:480:120:110   # closer in on the platform, the level bar left out
size=480x320
rate=24
secs=4           # the clip's length
blend=0.6        # how much of the recording beyond the clip is blended into its start

# $1 name (the catalogue's video name), $2 theme, $3 stage order, $4 sound expression (a function of t),
# $5 seconds of play left out at the start, while the hint fades and the hole sets off
record() {
  name=$1; theme=$2; order=$3; tune=$4; lead=$5
  take=$(echo "$lead + $secs + $blend + 0.5" | bc)
  printf 'x|%s' "$order" > "$tmp/order.txt"
  rm -rf "$tmp/data" && mkdir -p "$tmp/data"
  # A virtual display started at the same moment as another can race for its number: try again.
  for attempt in 1 2 3; do
    if xvfb-run -a -s "-screen 0 ${window}x24" sh -c '
        dotnet "$0" --skip-title --no-ads --autoplay --events --seed 3 --theme "$1" --size "$2" \
          --level-order "$3/order.txt" --data-dir "$3/data" > "$3/events.txt" 2>/dev/null &
        g=$!
        # Start recording when the first stage begins (the window is up and drawn by then).
        n=0
        until grep -q onNewGame "$3/events.txt" 2>/dev/null || [ $n -ge 600 ]; do sleep 0.05; n=$((n + 1)); done
        ffmpeg -nostdin -loglevel error -y -f x11grab -draw_mouse 0 -video_size "$2" -framerate "$4" -i "$DISPLAY" \
          -t "$5" -c:v libx264 -preset veryfast -crf 12 -pix_fmt yuv420p "$3/raw.mp4"
        status=$?
        kill $g 2>/dev/null; wait $g 2>/dev/null
        exit $status' "$game" "$theme" "$window" "$tmp" "$rate" "$take"; then
      break
    fi
    sleep "$attempt"
  done
  [ -s "$tmp/raw.mp4" ] || { echo "$name: nothing recorded" >&2; exit 1; }
  # out(t) = the recording from lead + t, with its first $blend seconds faded in over what follows the clip's
  # end: the last frame then runs on into the first.
  end=$(echo "$lead + $secs" | bc)
  ffmpeg -nostdin -hide_banner -loglevel error -y -i "$tmp/raw.mp4" \
    -f lavfi -i "aevalsrc='$tune':s=44100:d=$secs" \
    -filter_complex "[0:v]fps=$rate,crop=$crop,scale=$size:flags=lanczos,setsar=1,split=3[a][b][c];
      [a]trim=start=$end:duration=$blend,setpts=PTS-STARTPTS[tail];
      [b]trim=start=$lead:duration=$blend,setpts=PTS-STARTPTS[head];
      [c]trim=start=$(echo "$lead + $blend" | bc):end=$end,setpts=PTS-STARTPTS[body];
      [tail][head]xfade=transition=fade:duration=$blend:offset=0[joined];
      [joined][body]concat=n=2:v=1:a=0[v]" \
    -map "[v]" -map 1:a -t "$secs" \
    -c:v libx264 -preset slow -crf 24 -pix_fmt yuv420p -g $((rate * 2)) \
    -c:a aac -b:a 48k -ac 1 -movflags +faststart \
    "$out/$name"
  echo "$out/$name: $(stat -c %s "$out/$name") bytes"
}

# Notes of a short phrase, one per half second; the envelope makes each a soft pluck.
pluck='0.25*sin(2*PI*t*(%s))*exp(-6*mod(t,0.5))'
tune() { printf "$pluck" "$1"; }

record marble_drift.mp4 03 "100,1003" "$(tune '440+110*floor(mod(t*2,4))')" 1.6
record tile_tumble.mp4 04 "22,30" "$(tune '330*pow(1.25,floor(mod(t*2,3)))')" 1.6
record garden_grow.mp4 05 "50,1010" "$(tune '262+131*mod(floor(t*2),2)')" 2.8
