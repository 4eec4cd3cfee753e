#!/usr/bin/env bash
# Measures the desktop client against the floor: a bare MonoGame window of the same size (bench/FloorWindow).
# Whole processes under Xvfb, runs paired and interleaved, medians and ratios printed at the end.
#
#   bash bench/measure.sh [RUNS] [--full-redraw] [--no-build] [--idle | --all] [--settle S] [--span S]
#
# Start: process start to the lobby shown (the client's "lobby shown after" line) against process start to the
# floor's first presented frame. Frame: the second half of 900 uncapped frames without vertical sync (the lobby's
# steady state): interval p50 and p95, processor time per frame of the whole process, bytes allocated per frame
# on the main thread; resident memory and threads at the end, and where the client's lies (from its smaps).
# Idle (--idle instead of the above, --all both): the client with no options but --local-server --no-audio
# (default frame cap and vertical sync) and the floor at MonoGame's defaults (FloorWindow --idle), each left to
# settle S seconds (15) after the lobby shows / after its first frame, then the processor time of the whole
# process (utime+stime from /proc/PID/stat) over a span of S seconds (20) of wall time, as % of one core;
# resident memory at the end of the span.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=10; extra=(); build=1; frame_mode=1; idle_mode=0; settle=15; span=20
while [ $# -gt 0 ]; do
  case "$1" in
    --full-redraw) extra+=(--full-redraw) ;;
    --no-build) build=0 ;;
    --idle) idle_mode=1; frame_mode=0 ;;
    --all) idle_mode=1; frame_mode=1 ;;
    --settle) settle=$2; shift ;;
    --span) span=$2; shift ;;
    *) runs=$1 ;;
  esac
  shift
done
width=1600; height=900; frames=900

if [ "$build" = 1 ]; then
  dotnet build src/Desktop -c Release -v q -nologo >/dev/null
  dotnet build bench/FloorWindow -c Release -v q -nologo >/dev/null
fi
client=src/Desktop/bin/Release/net10.0/HoldemDesktop
floor=bench/FloorWindow/bin/Release/net10.0/FloorWindow
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
# a new player would meet the tutorial first; the lobby is what is measured
export ALSOFT_DRIVERS=null DOTNET_CLI_TELEMETRY_OPTOUT=1 HOLDEM_STANDIN_TUTORIAL_DONE=1

# Runs one program under its own Xvfb until its ready line, lets it settle, then reads its processor time over the
# span; writes "cpu-pct P rss-mib R threads T load L" to the result file and stops the program.
idle_run() {
  local ready=$1 result=$2 log=$3; shift 3
  local pidfile=$out/pid
  rm -f "$pidfile"
  xvfb-run -a -s "-screen 0 1920x1080x24" bash -c 'echo $$ > "$0"; exec "$@"' "$pidfile" "$@" > "$log" 2>&1 &
  local runner=$! waited=0
  until grep -q "$ready" "$log" 2>/dev/null; do
    if ! kill -0 "$runner" 2>/dev/null || [ $waited -ge 1200 ]; then
      echo "no '$ready' from $1 (log $log):" >&2; tail -20 "$log" >&2; kill "$runner" 2>/dev/null || true; return 1
    fi
    sleep 0.1; waited=$((waited + 1))
  done
  local pid; pid=$(cat "$pidfile")
  sleep "$settle"
  # fields after the command name: utime and stime are the 12th and 13th
  local t0 w0 t1 w1
  t0=$(sed 's/.*) //' "/proc/$pid/stat" | awk '{print $12 + $13}'); w0=$(date +%s%N)
  sleep "$span"
  t1=$(sed 's/.*) //' "/proc/$pid/stat" | awk '{print $12 + $13}'); w1=$(date +%s%N)
  local rss threads
  rss=$(awk '/^VmRSS/ {print $2}' "/proc/$pid/status"); threads=$(awk '/^Threads/ {print $2}' "/proc/$pid/status")
  kill -TERM "$pid" 2>/dev/null || true
  wait "$runner" || true
  awk -v t0="$t0" -v t1="$t1" -v w0="$w0" -v w1="$w1" -v hz="$(getconf CLK_TCK)" -v rss="$rss" -v thr="$threads" \
    -v load="$(cut -d' ' -f1 /proc/loadavg)" \
    'BEGIN { printf "cpu-pct %.1f rss-mib %.0f threads %d load %s\n", 100 * (t1 - t0) / hz / ((w1 - w0) / 1e9), rss / 1024, thr, load }' > "$result"
}

for i in $(seq 1 "$runs"); do
  if [ "$frame_mode" = 1 ]; then
    xvfb-run -a -s "-screen 0 1920x1080x24" "$floor" --width $width --height $height --frames $frames > "$out/floor-$i.txt" 2>&1
    cfg=$(mktemp -d)
    # a fresh player each run, kept off the user's own local world
    HOLDEM_CONFIG_DIR=$cfg XDG_DATA_HOME=$cfg/data xvfb-run -a -s "-screen 0 1920x1080x24" "$client" --local-server --no-audio \
      --frames $frames --fps-cap 0 --no-vsync --frame-report --width $width --height $height "${extra[@]}" > "$out/client-$i.txt" 2>&1
    rm -rf "$cfg"
  fi
  if [ "$idle_mode" = 1 ]; then
    idle_run "first-frame-ms" "$out/idle-floor-$i.txt" "$out/idle-floor-$i.log" "$floor" --idle --width $width --height $height
    cfg=$(mktemp -d)
    HOLDEM_CONFIG_DIR=$cfg XDG_DATA_HOME=$cfg/data \
      idle_run "lobby shown after" "$out/idle-client-$i.txt" "$out/idle-client-$i.log" "$client" --local-server --no-audio "${extra[@]}"
    rm -rf "$cfg"
  fi
  echo "run $i of $runs done" >&2
done

python3 - "$out" "$runs" "${extra[*]:-}" "$frame_mode" "$idle_mode" "$settle" "$span" <<'EOF'
import re, statistics, sys, os
out, runs, extra = sys.argv[1], int(sys.argv[2]), sys.argv[3]
frame_mode, idle_mode, settle, span = sys.argv[4] == '1', sys.argv[5] == '1', sys.argv[6], sys.argv[7]
def grab(text, pattern):
    m = re.search(pattern, text)
    return float(m.group(1)) if m else float('nan')
if frame_mode:
    rows = {k: [] for k in ['c_start','f_start','c_p50','c_p95','f_p50','f_p95','c_cpu','f_cpu','c_alloc','f_alloc','c_rss','f_rss','c_thr','f_thr']}
    for i in range(1, runs + 1):
        c = open(os.path.join(out, f'client-{i}.txt')).read()
        f = open(os.path.join(out, f'floor-{i}.txt')).read()
        rows['c_start'].append(grab(c, r'lobby shown after (\d+) ms'))
        rows['f_start'].append(grab(f, r'first-frame-ms (\d+)'))
        rows['c_p50'].append(grab(c, r'steady-frame-interval-ms p50 ([\d.]+)'))
        rows['c_p95'].append(grab(c, r'steady-frame-interval-ms p50 [\d.]+ p95 ([\d.]+)'))
        rows['f_p50'].append(grab(f, r'steady-frame-interval-ms p50 ([\d.]+)'))
        rows['f_p95'].append(grab(f, r'steady-frame-interval-ms p50 [\d.]+ p95 ([\d.]+)'))
        rows['c_cpu'].append(grab(c, r'steady-cpu-ms-per-frame ([\d.]+)'))
        rows['f_cpu'].append(grab(f, r'steady-cpu-ms-per-frame ([\d.]+)'))
        rows['c_alloc'].append(grab(c, r'steady-alloc-bytes-per-frame (\d+)'))
        rows['f_alloc'].append(grab(f, r'steady-alloc-bytes-per-frame (\d+)'))
        rows['c_rss'].append(grab(c, r'rss-mib (\d+)'))
        rows['f_rss'].append(grab(f, r'rss-mib (\d+)'))
        rows['c_thr'].append(grab(c, r'threads (\d+)'))
        rows['f_thr'].append(grab(f, r'threads (\d+)'))
        for part in ['managed','other-anonymous','native-heap','compiled-code','gl-libraries','other-files']:
            rows.setdefault('m_' + part, []).append(grab(c, r'memory-account-mib.* ' + part + r' (\d+)'))
    med = {k: statistics.median(v) for k, v in rows.items()}
    ratio = lambda a, b: med[a] / med[b] if med[b] else float('nan')
    load = open('/proc/loadavg').read().split()[0]
    print(f"{runs} paired runs, {os.cpu_count()} cores (load {load} at the end), window 1600x900 under Xvfb{', client ' + extra if extra else ''}; medians")
    print(f"start to lobby        {med['c_start']:8.0f} ms   floor first frame {med['f_start']:6.0f} ms   ratio {ratio('c_start','f_start'):.2f}x")
    print(f"lobby frame p50       {med['c_p50']:8.2f} ms   floor {med['f_p50']:6.2f} ms   ratio {ratio('c_p50','f_p50'):.2f}x")
    print(f"lobby frame p95       {med['c_p95']:8.2f} ms   floor {med['f_p95']:6.2f} ms   ratio {ratio('c_p95','f_p95'):.2f}x")
    print(f"processor per frame   {med['c_cpu']:8.2f} ms   floor {med['f_cpu']:6.2f} ms   ratio {ratio('c_cpu','f_cpu'):.2f}x")
    print(f"allocated per frame   {med['c_alloc']:8.0f} B    floor {med['f_alloc']:6.0f} B (main thread)")
    print(f"resident at the end   {med['c_rss']:8.0f} MiB  floor {med['f_rss']:6.0f} MiB; threads {med['c_thr']:.0f} / {med['f_thr']:.0f}")
    print("  of which (MiB)       " + ", ".join(f"{k[2:]} {v:.0f}" for k, v in med.items() if k.startswith('m_')))
if idle_mode:
    rows = {k: [] for k in ['c_cpu', 'f_cpu', 'c_rss', 'f_rss', 'c_thr', 'f_thr', 'load']}
    for i in range(1, runs + 1):
        c = open(os.path.join(out, f'idle-client-{i}.txt')).read()
        f = open(os.path.join(out, f'idle-floor-{i}.txt')).read()
        for key, text in (('c', c), ('f', f)):
            rows[key + '_cpu'].append(grab(text, r'cpu-pct ([\d.]+)'))
            rows[key + '_rss'].append(grab(text, r'rss-mib (\d+)'))
            rows[key + '_thr'].append(grab(text, r'threads (\d+)'))
            rows['load'].append(grab(text, r'load ([\d.]+)'))
    med = {k: statistics.median(v) for k, v in rows.items()}
    ratio = lambda a, b: med[a] / med[b] if med[b] else float('nan')
    print(f"idle: {runs} paired runs, {span} s after {settle} s settling, default pacing, window 1600x900 under Xvfb; "
          f"load {min(rows['load']):.1f}-{max(rows['load']):.1f} at the spans' ends; medians")
    print(f"idle processor use    {med['c_cpu']:8.1f} %  of one core   floor {med['f_cpu']:6.1f} %   ratio {ratio('c_cpu','f_cpu'):.2f}x")
    print(f"resident when idle    {med['c_rss']:8.0f} MiB  floor {med['f_rss']:6.0f} MiB; threads {med['c_thr']:.0f} / {med['f_thr']:.0f}")
EOF
