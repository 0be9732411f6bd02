#!/usr/bin/env bash
# The planted-fault check: mutation testing (dotnet-stryker, a local tool) over the board's rules and completion
# test, the ad pacing and the profile code, then one score per area. A tool to run by hand, not part of CI; it
# takes a while (the board is exercised through real scenes), so it runs four test sessions at a time.
#
#   tools/mutation.sh              both runs, then the summary
#   tools/mutation.sh game|ads|engine  one run only (the ad pacing lives in the Corvane library)
#   tools/mutation.sh summary      the summary of the last runs
#
# Anything after the first word goes to Stryker as it is, e.g. `tools/mutation.sh game --concurrency 2` on a busy
# machine.
#
# Reports (HTML and JSON) go to artifacts/mutation/<game|ads|engine>/; the summary lists every surviving mutant.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/artifacts/mutation"
what="${1:-all}"
shift || true

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1
dotnet tool restore --tool-manifest "$root/.config/dotnet-tools.json" >/dev/null

run() {
    local name="$1" dir="$2"
    rm -rf "$out/$name"
    mkdir -p "$out/$name"
    (cd "$dir" && dotnet dotnet-stryker --config-file stryker-config.json --output "$out/$name" "${@:3}")
}

case "$what" in
    all|game) run game "$root/tests/Plicata.Game.Tests" "$@" ;;
esac
case "$what" in
    all|ads) run ads "$root/tests/Corvane.Tests" "$@" ;;
esac
case "$what" in
    all|engine) run engine "$root/tests/Plicata.Engine.Tests" "$@" ;;
esac
python3 "$root/tools/mutation-summary.py" "$root" "$out"
