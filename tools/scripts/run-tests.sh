#!/usr/bin/env bash
# Runs every test of the project. On a fresh machine it first installs what the
# window tests need (Xvfb, Mesa), the collector tests need (ClickHouse) and the file-server benchmark compares
# with (nginx); as a non-root user it only says what is missing.
set -euo pipefail
cd "$(dirname "$0")/../.."

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
dpkg -s libgl1 >/dev/null 2>&1 || need+=(libgl1)
# The window library loads X11 and its shared-memory extension at run time.
dpkg -s libxext6 >/dev/null 2>&1 || need+=(libxext6)
# The daily gift's tests start copies of the game in other time zones.
[ -e /usr/share/zoneinfo/Pacific/Kiritimati ] || need+=(tzdata)
# The analytics collector's tests start a private ClickHouse server of their own.
[ -x /usr/sbin/clickhouse-server ] || command -v clickhouse-server >/dev/null 2>&1 || need+=(clickhouse-server)
# BENCH static measures the content server against a private nginx of its own.
[ -x /usr/sbin/nginx ] || command -v nginx >/dev/null 2>&1 || need+=(nginx)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing: ${need[*]}"
    apt-get update -qq
    # RUNLEVEL=1: the packages' own services are not started; the tests and benchmarks start private ones.
    RUNLEVEL=1 DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  else
    echo "missing packages (install them for the window tests): ${need[*]}" >&2
  fi
fi

dotnet build Glimmerday.sln -c Release -nologo -clp:ErrorsOnly

# One summary line over all test projects, so a reader (or CI) sees the totals without adding them up.
log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
# A test that stops making progress is ended after eight minutes and named, rather than holding the run for
# the rest of CI's time. The guard sits above the longest time a test itself allows its games (the window
# shapes give each of their three games 420 s, and on a loaded machine the 1920 x 1080 one takes over 5 min).
dotnet test Glimmerday.sln -c Release --no-build -nologo --blame-hang-timeout 8m --blame-hang-dump-type none "$@" 2>&1 | tee "$log" || status=$?
sum() { grep -oE "$1: +[0-9]+" "$log" | awk '{s += $2} END {print s + 0}'; }
echo "tests: $(sum Passed) passed, $(sum Failed) failed, $(sum Skipped) skipped"
exit "$status"
