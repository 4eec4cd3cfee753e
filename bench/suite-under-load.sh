#!/usr/bin/env bash
# The whole test suite under a fixed CPU load: one quiet run, then RUNS runs with busy loops on every core but one
# beside it. Prints passed/failed and wall time per run, and the names of the tests that failed.
#
#   bash bench/suite-under-load.sh [RUNS] [--no-build] [--no-quiet] [--loaders N|Kx]
#
# The load is this script's own: LOADERS shell busy loops (default cores - 1; N loops, or K times the cores),
# started before a loaded run and killed after it, each also ended by a time limit, and all of them killed on any
# exit (trap).
set -euo pipefail
cd "$(dirname "$0")/.."

usage="usage: bash bench/suite-under-load.sh [RUNS] [--no-build] [--no-quiet] [--loaders N|Kx]"
runs=5
build=1
quiet=1
cores=$(nproc)
loaders=$((cores > 1 ? cores - 1 : 1))
while [ $# -gt 0 ]; do
  case "$1" in
    --no-build) build=0 ;;
    --no-quiet) quiet=0 ;;
    --loaders)
      shift
      case "${1:-}" in
        [1-9]*x) k=${1%x}; [[ "$k" =~ ^[0-9]+$ ]] || { echo "$usage" >&2; exit 2; }; loaders=$((k * cores)) ;;
        [1-9]*) [[ "$1" =~ ^[0-9]+$ ]] || { echo "$usage" >&2; exit 2; }; loaders=$1 ;;
        *) echo "$usage" >&2; exit 2 ;;
      esac ;;
    ''|*[!0-9]*) echo "$usage" >&2; exit 2 ;;
    *) runs=$1 ;;
  esac
  shift
done
# No busy loop outlives this, even if the script itself is killed hard.
load_limit=${SUITE_LOAD_LIMIT_SECONDS:-1800}
results=$(mktemp -d "${TMPDIR:-/tmp}/suite-under-load.XXXXXX")
load_pids=()

stop_load() {
  local p
  for p in "${load_pids[@]}"; do kill "$p" 2>/dev/null || true; done
  for p in "${load_pids[@]}"; do wait "$p" 2>/dev/null || true; done
  load_pids=()
}

start_load() {
  local i
  for ((i = 0; i < loaders; i++)); do
    timeout "$load_limit" bash -c 'while :; do :; done' &
    load_pids+=($!)
  done
}

# The runs' logs and result files are kept when a test failed, so its message can be read.
kept=0
cleanup() {
  stop_load
  if [ "$kept" -eq 0 ]; then rm -rf "$results"; fi
}
trap cleanup EXIT
trap 'exit 130' INT TERM

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
export ALSOFT_DRIVERS=null

if [ "$build" -eq 1 ]; then
  dotnet build HoldemClient.slnx -c Release -v q -nologo >/dev/null
fi

# One run of the README's test command; prints "passed failed seconds" and keeps the failed tests' names.
run_suite() {
  local name=$1 dir="$results/$1" start end status=0 passed=0 failed=0 f counters p fl
  mkdir -p "$dir"
  start=$(date +%s.%N)
  dotnet test HoldemClient.slnx -c Release --no-build --logger trx --results-directory "$dir" >"$dir/out.txt" 2>&1 || status=$?
  end=$(date +%s.%N)
  shopt -s nullglob
  for f in "$dir"/*.trx; do
    counters=$(grep -o '<Counters [^>]*>' "$f" | head -n 1)
    p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
    fl=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
    passed=$((passed + ${p:-0})); failed=$((failed + ${fl:-0}))
    grep -o '<UnitTestResult [^>]*outcome="Failed"[^>]*>' "$f" | sed -n 's/.*testName="\([^"]*\)".*/  failed: \1/p' >>"$dir/failed.txt" || true
  done
  shopt -u nullglob
  if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
  awk -v p="$passed" -v f="$failed" -v s="$start" -v e="$end" 'BEGIN { printf "%d %d %.0f\n", p, f, e - s }'
}

report() {
  local label=$1 line=$2 passed failed seconds
  read -r passed failed seconds <<<"$line"
  printf '%-8s %5s passed %3s failed %5ss\n' "$label" "$passed" "$failed" "$seconds"
  [ -s "$results/$label/failed.txt" ] && cat "$results/$label/failed.txt"
  return 0
}

echo "suite under load: $cores cores, $loaders busy loops in loaded runs, load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
if [ "$quiet" -eq 1 ]; then
  report quiet "$(run_suite quiet)"
fi

total_failed=0
for ((r = 1; r <= runs; r++)); do
  start_load
  line=$(run_suite "loaded$r")
  stop_load
  report "loaded$r" "$line"
  read -r _ f _ <<<"$line"
  total_failed=$((total_failed + f))
done

echo "loaded runs: $runs, failures in them: $total_failed"
for f in "$results"/*/failed.txt; do
  if [ -s "$f" ] || [ "$total_failed" -gt 0 ]; then
    kept=1
    echo "logs and results of the runs kept in $results"
    break
  fi
done
[ "$total_failed" -eq 0 ]
