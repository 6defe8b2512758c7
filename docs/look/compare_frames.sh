#!/bin/sh
# The frame benchmark of two builds side by side in one run: alternates `frames` runs of the old and the new build
# and prints every run's median frame times for 3,000 blocks (or the counts in COUNTS), idle and dragged. Usage:
#   [COUNTS=200,3000] docs/look/compare_frames.sh OLD_WORKTREE NEW_WORKTREE [ROUNDS] [extra frames options]
# Each worktree needs a Release build of bench/Sinkhole.Bench.
set -eu
old=$1; new=$2; rounds=${3:-3}
shift 2
if [ $# -gt 0 ]; then shift; fi
extra="$*"
bench=bench/Sinkhole.Bench/bin/Release/net10.0/Sinkhole.Bench.dll
one() { # label worktree
    # shellcheck disable=SC2086
    (cd "$2" && dotnet "$bench" frames --counts "${COUNTS:-3000}" --runs 1 $extra 2>/dev/null) | awk -v side="$1" '
        /^### /{ state = ($0 ~ /idle/) ? "idle" : "drag"; if (match($0, /[0-9,]+ (blocks|records)/)) state = state " " substr($0, RSTART, RLENGTH) }
        /total frame/{ printf "%s %s total frame median %s ms (p95 %s)\n", side, state, $3, $4 }
        /draw: CPU batching/{ printf "%s %s draw batching median %s ms\n", side, state, $4 }
        /process CPU per frame/{ printf "%s %s process CPU per frame %s ms\n", side, state, $NF == "ms" ? $(NF-1) : $NF }
        /draw: full, GPU/{ printf "%s %s draw with GPU calls median %s ms\n", side, state, $5 }'
}
i=1
while [ "$i" -le "$rounds" ]; do
    one old "$old"
    one new "$new"
    i=$((i + 1))
done
