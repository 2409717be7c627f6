#!/usr/bin/env bash
# Soak: headless autopilot drives back to back in one process for the given minutes (default 60),
# every level with every bus in turn; one line per drive with its peak working set and the heap left
# after it, then a verdict on NaN, errors and growth. Exit 0 only when all three are clean.
#   tools/soak.sh [MINUTES] [more Soak options: --levels A-B --buses A-B --max-seconds S]
set -euo pipefail
cd "$(dirname "$0")/.."
minutes="${1:-60}"
[ $# -gt 0 ] && shift
out="${SOAK_BUILD:-tools/Soak/bin/soak}"
dotnet build tools/Soak -c Release -v quiet -nologo -o "$out" >/dev/null
exec dotnet "$out/Soak.dll" --minutes "$minutes" "$@"
