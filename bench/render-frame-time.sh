#!/usr/bin/env bash
# Frame time of the render-test scene at 1280x720 under Xvfb, per quality level: the mean wall time
# per frame the desktop host logs, and the CPU time per frame (all threads, the software GL's included)
# from the difference of a short and a long run, so start-up does not count.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/CityBus -c Release -v quiet -nologo >/dev/null
bin=src/CityBus/bin/Release/net10.0/CityBus.dll
run() { /usr/bin/time -o "$1" -f "%U %S" xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$bin" --scene render-test --frames "$2" --quality "$3" 2>&1 | tail -1; }
for q in ${QUALITIES:-0 3 5}; do
  short=$(mktemp); long=$(mktemp)
  run "$short" 60 "$q" >/dev/null
  line=$(run "$long" 360 "$q")
  cpu=$(python3 -c "a=open('$short').read().split()[-2:];b=open('$long').read().split()[-2:];print(round((float(b[0])+float(b[1])-float(a[0])-float(a[1]))/300*1000))")
  echo "quality $q: $line; CPU $cpu ms per frame; load average $(cut -d' ' -f1 /proc/loadavg)"
  rm -f "$short" "$long"
done
