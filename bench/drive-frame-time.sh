#!/usr/bin/env bash
# Frame time of one drive (level, bus, the autopilot at the wheel, a quality level) at 1280x720 under Xvfb,
# for two builds run at the same time, so both see the same load on a shared machine:
#   bench/drive-frame-time.sh BEFORE_ROOT AFTER_ROOT [ROUNDS]
# Each root is a source tree built with `dotnet build src/CityBus -c Release`. Prints per round and build the
# mean wall time per frame the desktop host logs and the CPU time per frame of all threads (the software
# GL's included) from the difference of a short and a long run, so start-up does not count.
# LEVEL, BUS, QUALITY, SKY (empty: the level's own) and FRAMES override the drive.
set -euo pipefail
before=$1; after=$2; rounds=${3:-2}
level=${LEVEL:-0}; bus=${BUS:-0}; quality=${QUALITY:-3}; frames=${FRAMES:-400}; sky=${SKY:-}
args=(--level "$level" --bus "$bus" --autopilot --quality "$quality")
[ -n "$sky" ] && args+=(--sky "$sky")
run() { # root frames timefile logfile
  /usr/bin/time -o "$3" -f "%U %S" xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$1/src/CityBus/bin/Release/net10.0/CityBus.dll" "${args[@]}" --frames "$2" > "$4" 2>&1 || true
}
cpu() { python3 -c "a=open('$1').read().split()[-2:];b=open('$2').read().split()[-2:];print(round((float(b[0])+float(b[1])-float(a[0])-float(a[1]))/($frames-60)*1000))"; }
tmp=$(mktemp -d)
for r in $(seq "$rounds"); do
  for phase in short long; do
    n=$([ $phase = short ] && echo 60 || echo "$frames")
    run "$before" "$n" "$tmp/b-$phase.time" "$tmp/b-$phase.log" &
    run "$after" "$n" "$tmp/a-$phase.time" "$tmp/a-$phase.log" &
    wait
  done
  for side in b a; do
    name=$([ $side = b ] && echo before || echo after)
    line=$(grep "mean frame time" "$tmp/$side-long.log" | tail -1)
    echo "round $r $name: $line; CPU $(cpu "$tmp/$side-short.time" "$tmp/$side-long.time") ms per frame; load $(cut -d' ' -f1 /proc/loadavg)"
  done
done
rm -rf "$tmp"
