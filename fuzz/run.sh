#!/usr/bin/env bash
# Fuzzes one of the game's parsers with afl-fuzz for a while and reports what it found.
#   fuzz/run.sh profile|level [MINUTES]      (default 10 minutes)
# Findings go to fuzz/findings/TARGET (not committed); crashes are listed at the end.
set -euo pipefail
cd "$(dirname "$0")/.."
target=${1:?usage: fuzz/run.sh profile|level [MINUTES]}
minutes=${2:-10}

command -v afl-fuzz >/dev/null || { apt-get update -qq && apt-get install -y -qq afl++ >/dev/null; }
export PATH="$PATH:$HOME/.dotnet/tools"
command -v sharpfuzz >/dev/null || dotnet tool install --global SharpFuzz.CommandLine --version 2.3.0 >/dev/null

out=fuzz/build
# A fresh copy every run: instrumenting an already instrumented assembly fails.
rm -rf "$out"
dotnet publish tests/Plicata.Fuzz -c Release -o "$out" >/dev/null
# Instrument the code under test (not the harness, not the runtime).
for dll in Plicata.Engine.dll Plicata.Game.dll; do
    sharpfuzz "$out/$dll" >/dev/null
done

findings=fuzz/findings/$target
mkdir -p "$findings"
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SKIP_CPUFREQ=1
timeout --signal=INT "$((minutes * 60))" \
    afl-fuzz -i "fuzz/corpus/$target" -o "$findings" -t 10000 -m none -- dotnet "$out/Plicata.Fuzz.dll" "$target" || true

crashes=$(find "$findings" -path '*crashes*' -type f ! -name README.txt | wc -l)
hangs=$(find "$findings" -path '*hangs*' -type f | wc -l)
echo "fuzz $target for $minutes min: $crashes crashes, $hangs hangs (inputs under $findings)"
[ "$crashes" -eq 0 ] && [ "$hangs" -eq 0 ]
