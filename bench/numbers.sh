#!/usr/bin/env bash
# The performance figures of the README, measured side by side in one run on this machine: the executable
# published with ReadyToRun (and without, for comparison) for start-up, the board and catalogue benchmarks, then
# "play": the player's build (NativeAOT) in its own windowed autoplay beside a bare Raylib program with the same
# window settings, compiled the same way, ending in one table of figures and ratios. Starts its own virtual display
# when none is set. Takes about fifteen minutes (PLAY_LEVELS paced levels take most of it).
set -euo pipefail
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
cd "$(dirname "$0")/.."
export PLICATA_BUILD_ROOT="${PLICATA_BUILD_ROOT:-/tmp/build-bench}"
out="$PLICATA_BUILD_ROOT/publish"
dotnet publish src/Plicata -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$out/r2r" -v quiet -nologo
dotnet publish src/Plicata -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=false -o "$out/jit" -v quiet -nologo
dotnet build bench/Plicata.Bench -c Release -v quiet -nologo
bench() { dotnet run -c Release --no-build --project bench/Plicata.Bench -- "$@" 2>&1 | grep -v '^WARNING: TEXTURE'; }
bench startup "$out/r2r/Plicata"
bench startup "$out/jit/Plicata"
bench board
bench catalogue
# The player's build (NativeAOT, tools/publish.sh) beside this benchmark built the same way, so that its bare window
# is compiled as the game is: paced levels (about ten minutes of play), unpaced levels, levels of the frame cost.
tools/publish.sh --out "$out/player" >/dev/null
dotnet publish bench/Plicata.Bench -c Release -r linux-x64 -p:PublishAot=true -o "$out/bench-aot" -v quiet -nologo
"$out/bench-aot/Plicata.Bench" play "$out/player/plicata-linux-x64/Plicata" "${PLAY_LEVELS:-300}" "${UNPACED_LEVELS:-40}" "${FRAME_LEVELS:-20}" 2>&1 | grep -v '^WARNING: TEXTURE'
bench generate
