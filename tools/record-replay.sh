#!/usr/bin/env bash
# Records the committed replay of level 0 again (bus 0, the autopilot, headless), which the test suite plays
# back and compares with its recorded result and final pose. Run it after a change that makes the game drive
# differently (physics, the controller, the autopilot, the level flow, level 0's content, traffic) and commit
# the new file in the same commit as that change.
#   tools/record-replay.sh
set -euo pipefail
cd "$(dirname "$0")/.."
file=tests/CityBus.Tests/Replay/level-00.cbreplay
dotnet build src/CityBus -c Release -v quiet -nologo >/dev/null
dotnet src/CityBus/bin/Release/net10.0/CityBus.dll --headless --level 0 --bus 0 --autopilot --record-replay "$file"
echo "recorded $file"
