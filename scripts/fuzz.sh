#!/usr/bin/env bash
# The long form of the fuzz properties (tests/Sinkhole.Tests/Fuzz): every property runs for its share of MINUTES
# (default 10), one after another, and one line per property gives its cases, minutes and outcome. The normal test
# run does a short form of the same properties (a fixed number of cases, a few seconds in all).
#   scripts/fuzz.sh [MINUTES]
set -u
cd "$(dirname "$0")/.."
minutes="${1:-10}"
count() { grep -h -c "$1" tests/Sinkhole.Tests/Fuzz/*.cs | awk '{ s += $1 } END { print s }'; }
properties=$(count '^\s*\[Fact\]')
seconds=$(( minutes * 60 / properties ))
[ "$seconds" -ge 1 ] || seconds=1
report="$(mktemp)"
echo "fuzz: $properties properties, $seconds s each"
dotnet build tests/Sinkhole.Tests -c Release -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
SINKHOLE_FUZZ_SECONDS="$seconds" SINKHOLE_FUZZ_REPORT="$report" \
  dotnet test tests/Sinkhole.Tests -c Release --no-build --filter "Category=Fuzz" --logger "console;verbosity=minimal"
status=$?
echo
awk -F'\t' '{ printf "%-50s %16s %10s  %s\n", $1, $2, $3, $4 }' "$report"
awk -F'\t' '{ split($2, c, " "); split($3, m, " "); cases += c[1]; mins += m[1]; if ($4 !~ /^0 failures/) bad++ }
  END { printf "fuzz total: %d cases, %.1f min, %d failing properties\n", cases, mins, bad }' "$report"
rm -f "$report"
exit $status
