#!/usr/bin/env bash
# A long evening at the tables: the desktop client offscreen against its in-process stand-in, playing a generated
# input script (fast folds at Rapid, which move the player to a fresh table each time; folds and calls at Classic),
# for MINUTES minutes of wall time.
#
#   bash bench/long-session.sh [MINUTES] [--rapid | --classic] [--no-build] [--keep DIR]
#
# Prints a memory sample every 30 s (resident memory, the managed heap now and after the last collection, full
# collections so far, the collector's pauses), the figures at the mark (the second table's first turn: a full
# collection and the heap it leaves), and at the end the frame report: since-mark frame intervals (p50, p95, max,
# frames over 100 ms), allocation per frame on the main thread (drawn frames and frames that changed nothing on
# screen apart), the memory account, and the managed heap after a full collection at the end.
# A fresh player each run (own config and data folders), hints off, the tutorial done, no audio.
set -euo pipefail
cd "$(dirname "$0")/.."

minutes=5; mode=rapid; build=1; keep=""
while [ $# -gt 0 ]; do
  case "$1" in
    --rapid) mode=rapid ;;
    --classic) mode=classic ;;
    --no-build) build=0 ;;
    --keep) keep=$2; shift ;;
    -h|--help) sed -n '2,12p' "$0"; exit 0 ;;
    *) if [[ "$1" =~ ^[0-9]+$ ]] && [ "$1" -ge 1 ]; then minutes=$1; else echo "unknown argument: $1" >&2; exit 2; fi ;;
  esac
  shift
done

if [ "$build" = 1 ]; then
  dotnet build src/Desktop -c Release -v q -nologo >/dev/null
fi
client=src/Desktop/bin/Release/net10.0/HoldemDesktop
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
mkdir -p "$out/config" "$out/data"
# Hints off (the first asks behind a mask, which would take the script's clicks), and the first hint counted as shown.
cat > "$out/config/preferences.json" <<'EOF'
{"version": 1, "strings": {"orbis.settings.Hints": "False"}, "ints": {"hasLoggedInFBBefore": 1, "Hints-FirstHintShown": 1}, "floats": {}}
EOF

if [ "$mode" = rapid ]; then tile="Tile_Rapid(Clone)"; else tile="Tile_Classic(Clone)"; fi
# Turns come every few seconds at most; enough of them for the whole span, the run is stopped when it is over.
turns=$((minutes * 60))
{
  echo "wait log lobby loaded"
  echo "click @$tile/Face"
  echo "click @$tile/Options/Play"
  echo "wait log table shown after Play: "
  echo "wait log my turn: "
  echo "+300ms click @ActionBar/Fold"
  # the second table (Rapid) or the next hand (Classic): the first table's one-off costs are behind
  echo "wait log my turn: "
  echo "+f1 mark"
  for i in $(seq 1 "$turns"); do
    [ "$i" -gt 1 ] && echo "wait log my turn: "
    if [ "$mode" = classic ] && [ $((i % 3)) = 0 ]; then
      echo "+300ms click @ActionBar/Check|ActionBar/Call"
    else
      echo "+300ms click @ActionBar/Fold"
    fi
  done
} > "$out/script.txt"

export ALSOFT_DRIVERS=null DOTNET_CLI_TELEMETRY_OPTOUT=1 HOLDEM_STANDIN_TUTORIAL_DONE=1 HOLDEM_STANDIN_OFFER_POPUP=0
export HOLDEM_CONFIG_DIR=$out/config XDG_DATA_HOME=$out/data HOLDEM_MEMORY_SAMPLE_SECONDS=30
log=$out/client.log
echo "long session: $minutes min, $mode, load $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
"$client" --local-server --offscreen --no-audio --frame-report --frames 10000000 --script "$out/script.txt" > "$log" 2>&1 &
pid=$!
# Samples as they come; the run ends by SIGTERM, which quits as closing the window does (the report is written).
end=$((SECONDS + minutes * 60))
shown=0
while kill -0 "$pid" 2>/dev/null && [ $SECONDS -lt $end ]; do
  sleep 1
  n=$(grep -c -e 'memory-sample ' -e '\] mark: ' "$log" || true)
  if [ "$n" -gt "$shown" ]; then
    grep -e 'memory-sample ' -e '\] mark: ' "$log" | tail -n +$((shown + 1)) | sed 's/^\[info\] //'
    shown=$n
  fi
done
if kill -0 "$pid" 2>/dev/null; then
  kill -TERM "$pid"
  wait "$pid" || true
else
  wait "$pid" && rc=0 || rc=$?
  echo "the client ended before the span was over (exit $rc); its last lines:" >&2
  tail -30 "$log" >&2
fi
echo "table changes (Rapid) / turns: $(grep -c 'my turn: ' "$log" || true); script warnings: $(grep -c '\[warn\] input script' "$log" || true)"
# the frame report: from the line with the first frame on
sed -n '/^first-frame-ms/,$p' "$log"
if [ -n "$keep" ]; then mkdir -p "$keep"; cp "$log" "$out/script.txt" "$keep/"; fi
