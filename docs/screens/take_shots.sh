#!/bin/sh
# Takes the screens' and adverts' pictures: the win card and the rate dialog at Next Level, a faster clear, the
# Levels screen and a rim colour in play, the fail screen before and
# after Retry comes, the adverts of both networks, and a house advert's PLAY NOW on a computer without a store.
# Usage (from the repo root, after a Release build): docs/screens/take_shots.sh [OUT_DIR]
# Runs under xvfb-run; a small local web server (python3) answers the game's ads configuration with every
# priority at 1 and serves the sample house-ad catalogue and clips.
set -eu
out=${1:-/tmp/sinkhole-shots}
game=src/Sinkhole/bin/Release/net10.0/Sinkhole.dll
tmp=$(mktemp -d)
svc=$tmp/service
mkdir -p "$svc/ManageAds/Services" "$svc/ManageVideos/Services" "$svc/ManageVideos/AllIcons"
echo '[{"ratepriority":1,"adspriority":1,"zorvadspriority":1}]' > "$svc/ManageAds/Services/ManageAds.php"
cp service/Content/ManageVideos/catalogue.json "$svc/ManageVideos/Services/ManageAds.php"
cp service/Content/ManageVideos/AllIcons/*.mp4 "$svc/ManageVideos/AllIcons/"
python3 -m http.server 0 --bind 127.0.0.1 --directory "$svc" > "$tmp/service.log" 2>&1 &
server=$!
trap 'kill $server; rm -rf "$tmp"' EXIT
while ! grep -q 'port' "$tmp/service.log"; do sleep 0.2; done
url="http://127.0.0.1:$(sed -n 's/.*port \([0-9]*\).*/\1/p' "$tmp/service.log")/"

# Runs of one stage, again and again: 1005 (all white) to win, 8 (a coloured block ahead of the hole) to lose.
python3 -c "print('|'.join(['1005'] * 40), end='')" > "$tmp/win-order.txt"
python3 -c "print('|'.join(['8'] * 40), end='')" > "$tmp/lose-order.txt"

run() { # name order extra-args... ; script in $tmp/$name.txt
    name=$1; order=$2; shift 2
    xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet "$game" --skip-title --seed 1 --size 540x960 \
        --service-url "$url" --level-order "$tmp/$order-order.txt" --data-dir "$tmp/data-$name" \
        --script "$tmp/$name.txt" --events "$@" > "$tmp/$name.events" 2>"$tmp/$name.log" || { echo "$name failed"; tail "$tmp/$name.log"; }
}

# A data directory whose settings file holds the lines on standard input (type, tab, key, tab, value), with the
# checksum the game checks.
prefs() { # dir
    mkdir -p "$1"
    python3 -c '
import hashlib, sys
lines = sorted((l.rstrip("\n").split("\t") for l in sys.stdin if l.strip()), key=lambda e: e[1].encode())
body = ("sinkhole-prefs 1\n# Sinkhole settings. The last line is a checksum: a file edited by hand is treated as damaged.\n"
        + "".join("\t".join(e) + "\n" for e in lines)).encode()
sys.stdout.buffer.write(body + b"sha256\t" + hashlib.sha256(body).hexdigest().encode() + b"\n")' > "$1/prefs.txt"
}

# Pictures from FROM seconds on, every STEP seconds, COUNT of them, named PREFIX-NNN.png.
every() { # from step count prefix
    python3 -c "
for k in range($3): print(f'{$1 + $2 * k:.2f} screenshot $tmp/$4-{k:03d}.png')"
}

# The built-in player wins three times (the splash it starts under is dropped) and declines the rate dialog that
# the third win's Next Level opens (the first two wins' Next Level leads straight on); the card offers Play again.
every 4.5 0.15 110 win > "$tmp/win.txt"
run win win --autoplay --frames 1300
# The built-in player's clears keep no best, so its first win is recorded as a player's input and played back
# as the player's, against an earlier best of 99 s for level 1: New best!
xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet "$game" --skip-title --seed 1 --size 540x960 --no-ads \
    --level-order "$tmp/win-order.txt" --data-dir "$tmp/data-rec" --autoplay --record "$tmp/player.txt" --frames 300 > /dev/null 2>&1
prefs "$tmp/data-best" <<EOF2
int	LevelRecordsFrom	1
string	LevelRun:1	1005;01;99;1
EOF2
{ grep -v '^#' "$tmp/player.txt"; every 4.5 0.15 20 best; } | sort -g > "$tmp/best.txt"
xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet "$game" --skip-title --seed 1 --size 540x960 --no-ads \
    --level-order "$tmp/win-order.txt" --data-dir "$tmp/data-best" --script "$tmp/best.txt" --events --frames 420 \
    > "$tmp/best.events" 2>"$tmp/best.log" || { echo "best failed"; tail "$tmp/best.log"; }
# The Levels screen over the title, with 37 won levels (86 stars: two rim colours unlocked), a colour picked, and
# a level played again with it.
python3 - > "$tmp/levels.tsv" <<'EOF2'
import random
random.seed(3)
order = open('src/Sinkhole/game/PlayerPrefsManager.cs').read().split('"1|')[1].split('"')[0].split('|')
print("int\tlevel\t37\nint\tleveldif\t37\nint\tlevelmax\t114\nint\tLevelRecordsFrom\t1")
for n in range(1, 38):
    print(f"string\tLevelRun:{n}\t{order[n-1]};0{random.randint(1, 5)};{random.uniform(3, 15):.2f};{random.choice([1, 2, 2, 3, 3, 3])}")
EOF2
prefs "$tmp/data-levels" < "$tmp/levels.tsv"
printf '1.2 screenshot %s/title-levels.png\n1.5 click LevelsBtn\n2.0 screenshot %s/levels.png\n2.2 click Skin2\n2.5 click LevelsPrevBtn\n2.8 screenshot %s/levels-skin.png\n3.0 click Level20\n6.0 screenshot %s/skin.png\n' \
    "$tmp" "$tmp" "$tmp" "$tmp" > "$tmp/levels.txt"
xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet "$game" --seed 1 --size 540x960 --no-ads \
    --data-dir "$tmp/data-levels" --script "$tmp/levels.txt" --events --frames 380 \
    > "$tmp/levels.events" 2>"$tmp/levels.log" || { echo "levels failed"; tail "$tmp/levels.log"; }
# Lose on purpose after the splash; Retry comes two seconds after the offers.
{ printf '7.00 press 270 800\n7.50 move 270 700\n8.00 move 270 600\n8.50 move 270 500\n9.00 move 270 400\n9.50 move 270 350\n10.00 release 270 350\n'
  every 9.5 0.2 30 fail; } > "$tmp/fail.txt"
run fail lose --frames 800
# The splash, then interstitials of both networks in turn, each closed with its close button.
{ every 2.5 1 1 splash; t=7; for n in 0 1 2 3 4 5; do
    printf '%s show interstitial\n%s screenshot %s/ad-%s.png\n%s click AdClose\n' $t "$(echo "$t+1.6" | bc)" "$tmp" $n "$(echo "$t+2.2" | bc)"
    t=$(echo "$t+3.5" | bc); done
  printf '30.0 show rewarded\n31.6 screenshot %s/ad-rewarded.png\n32.2 click AdClose\n' "$tmp"; } > "$tmp/ads.txt"
run ads win --frames 2100
# A second launch shows the house advert from the cache the first filled; PLAY NOW finds no store here.
cp -r "$tmp/data-ads" "$tmp/data-house"
{ echo '3.0 click PlayBtn'; every 3.2 0.2 12 house; } > "$tmp/house.txt"
run house win --frames 400

# The title at four moments of its stay (the letters coming out, at rest, being swallowed, nearly gone), side by side.
printf '0.4 screenshot %s/title-0.png\n1.2 screenshot %s/title-1.png\n2.5 screenshot %s/title-2.png\n3.3 screenshot %s/title-3.png\n' \
    "$tmp" "$tmp" "$tmp" "$tmp" > "$tmp/title.txt"
xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet "$game" --seed 1 --size 540x960 --no-ads --data-dir "$tmp/data-title" \
    --script "$tmp/title.txt" --frames 210 > /dev/null 2>"$tmp/title.log" || { echo "title failed"; tail "$tmp/title.log"; }
ffmpeg -nostdin -loglevel error -y -i "$tmp/title-0.png" -i "$tmp/title-1.png" -i "$tmp/title-2.png" -i "$tmp/title-3.png" \
    -filter_complex "[0][1][2][3]hstack=inputs=4,scale=1080:-1" "$tmp/title.png"

# Every picture and the runs' events go to OUT; the ones in docs/screens and docs/ads were picked from them by
# what the events say happened when (the win card, the dialog over it, the fail screen before and after Retry...).
mkdir -p "$out"
cp "$tmp"/*.png "$tmp"/*.events "$out"/
echo "$(ls "$out"/*.png | wc -l) pictures and the runs' events in $out"
