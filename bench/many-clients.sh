#!/usr/bin/env bash
# Many players at one stand-in, through the real client library (the long form of CrowdTests): CLIENTS players for
# SECONDS seconds join Classic (5 and 9 seats) and Rapid tables, act (checks, calls, raises, all-ins), fold out of
# turn at Rapid tables, leave (also while all in), drop their connection and come back in time or too late, at
# random; then all leave. The chips are balanced (every player's wallet + every stack, bet and pot, net of the bots'
# chips and the level rewards paid) four times a second and at the end; the script prints the summary and fails
# when any check was off.
#
#   bash bench/many-clients.sh [CLIENTS] [SECONDS] [--no-build]
set -euo pipefail
cd "$(dirname "$0")/.."

clients=200; seconds=90; build=1; n=0
for a in "$@"; do
  case "$a" in
    --no-build) build=0 ;;
    ''|*[!0-9]*) echo "usage: bash bench/many-clients.sh [CLIENTS] [SECONDS] [--no-build]" >&2; exit 2 ;;
    *) if [ $n = 0 ]; then clients=$a; else seconds=$a; fi; n=$((n + 1)) ;;
  esac
done

if [ "$build" = 1 ]; then dotnet build tests/StandInServer.Tests -c Release -v q -nologo >/dev/null; fi
report=$(mktemp "${TMPDIR:-/tmp}/many-clients.XXXXXX")
trap 'rm -f "$report"' EXIT
status=0
CROWD_CLIENTS=$clients CROWD_SECONDS=$seconds CROWD_REPORT=$report \
  dotnet test tests/StandInServer.Tests -c Release --no-build --filter "FullyQualifiedName~CrowdTests" >"$report.log" 2>&1 || status=$?
if [ -s "$report" ]; then cat "$report"; echo; else tail -40 "$report.log"; fi
rm -f "$report.log"
if [ $status = 0 ]; then echo "balanced"; else echo "NOT balanced (or the run failed)"; fi
exit $status
