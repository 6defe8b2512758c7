#!/usr/bin/env bash
# Runs every test of the game. Installs what the tests need on a fresh Debian machine (an X server for the
# window tests, ffmpeg for video, ALSA for the audio layer), then runs the suite under a virtual display.
set -u
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
# Real mouse and key input for the window tests.
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v ffmpeg >/dev/null 2>&1 || need+=(ffmpeg)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
ldconfig -p 2>/dev/null | grep -q libasound.so.2 || need+=(libasound2)
ldconfig -p 2>/dev/null | grep -q libGL.so.1 || need+=(libgl1 libgl1-mesa-dri)
# The game reads every mouse click through libXi (the quick-tap tests send real clicks with xdotool).
ldconfig -p 2>/dev/null | grep -q libXi.so.6 || need+=(libxi6)
# The web service's tests: a PostgreSQL cluster of their own, nginx serving the published files, wrk for its benchmark.
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || need+=(postgresql)
command -v nginx >/dev/null 2>&1 || [ -x /usr/sbin/nginx ] || need+=(nginx)
command -v wrk >/dev/null 2>&1 || need+=(wrk)
# The operator console's browser tests drive Debian's chromium (Playwright's driver, no browser download).
[ -x /usr/bin/chromium ] || need+=(chromium)
if [ ${#need[@]} -gt 0 ]; then
  echo "Installing: ${need[*]}"
  SUDO=""
  [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq >/dev/null 2>&1 || true
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null 2>&1 \
    || echo "warning: could not install ${need[*]}; tests that need them will skip"
fi

results="$(mktemp -d)"
# One results file per test project, so the summary below counts every project (the default names get a
# "[1]" rather than overwrite when two projects end in the same second; a prefix's names would not).
# --disable-build-servers: the compiler server that every build of this user shares was seen, after running a
# while, to report hundreds of false Razor errors (RZ1021 on valid markup) in the console's pages, which the same
# tree does not give with a fresh compiler. Building without the shared servers makes the result independent of
# whatever built on this machine before, and leaves other builds' servers alone (shutting them down would not).
run=(dotnet test Sinkhole.sln -c Release --disable-build-servers --logger trx --results-directory "$results")
if command -v xvfb-run >/dev/null 2>&1; then
  # -noreset: an X server resets when its last client leaves, and a window opened during the reset cannot reach it
  # (the window library then crashes); the tests open and close many windows one after another.
  xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" "${run[@]}"
else
  "${run[@]}"
fi
status=$?

# Every shipped stage, played by the built-in player in the game's own headless scene (about a minute).
checker_log="$results/stages.log"
if dotnet build tools/LevelChecker -c Release --disable-build-servers -v q -nologo >"$results/checker-build.log" 2>&1; then
  dotnet tools/LevelChecker/bin/Release/net10.0/LevelChecker.dll >"$checker_log" 2>&1
  grep -E "FAIL|MISSING|BAD TEXT|summary" "$checker_log"
else
  cat "$results/checker-build.log"
  echo "summary: 0 stages played, 0 passed, 1 failed" >"$checker_log"
fi

python3 - "$results" "$status" "$checker_log" <<'PY'
import glob, re, sys
passed = failed = 0
for path in glob.glob(sys.argv[1] + "/**/*.trx", recursive=True):
    text = open(path, encoding="utf-8").read()
    m = re.search(r'<Counters [^>]*', text)
    if m:
        attrs = dict(re.findall(r'(\w+)="(\d+)"', m.group(0)))
        passed += int(attrs.get("passed", 0))
        failed += int(attrs.get("failed", 0)) + int(attrs.get("error", 0)) + int(attrs.get("timeout", 0))
if sys.argv[2] != "0" and failed == 0:
    failed = 1  # the build failed, or the test host crashed part way (an aborted run still lists what passed)
    print("unit tests: the test run did not finish (build failure or a crashed test host)")
summary = [l for l in open(sys.argv[3], encoding="utf-8", errors="replace") if l.startswith("summary:")]
m = re.search(r"(\d+) passed, (\d+) failed, (\d+) text problems", summary[-1]) if summary else None
if m:
    passed += int(m.group(1))
    failed += int(m.group(2)) + int(m.group(3))
else:
    failed += 1
print(f"stage checks: {summary[-1].strip() if summary else 'no summary'}")
print(f"{passed} passed, {failed} failed")
sys.exit(1 if failed else 0)
PY
