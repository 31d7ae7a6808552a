#!/bin/sh
# Fuzzes one target (level, design, language, store, ab, api) with AFL++ for N executions (default 100000).
# Needs Debian's afl++ and the SharpFuzz command-line tool (dotnet tool install -g SharpFuzz.CommandLine).
set -eu
target=$1
execs=${2:-100000}
here=$(cd "$(dirname "$0")" && pwd)
work=${FUZZ_DIR:-/tmp/crop-slide-fuzz}
mkdir -p "$work/out"
# Seeds come from an uninstrumented build: instrumented code may only run under the fuzzer.
dotnet build "$here" -v q
dotnet "$here/bin/Debug/net10.0/CropSlide.Fuzz.dll" --seeds "$work/seeds"
rm -rf "$work/bin"
dotnet publish "$here" -c Release -o "$work/bin" -v q
# `dotnet tool install -g` puts the tool in ~/.dotnet/tools, which a fresh shell often lacks on its PATH.
sharpfuzz=$(command -v sharpfuzz || true)
for dir in "${DOTNET_TOOLS:-}" "$HOME/.dotnet/tools"; do
  if [ -z "$sharpfuzz" ] && [ -n "$dir" ] && [ -x "$dir/sharpfuzz" ]; then sharpfuzz="$dir/sharpfuzz"; fi
done
if [ -z "$sharpfuzz" ]; then
  echo "run.sh: sharpfuzz not found (dotnet tool install -g SharpFuzz.CommandLine; or set DOTNET_TOOLS)" >&2
  exit 1
fi
# The game is several assemblies since its layers were split: each one with decoders is instrumented.
(cd "$work/bin" && for dll in CropSlide.Engine.dll CropSlide.Game*.dll; do "$sharpfuzz" "$dll"; done)
AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SKIP_BIN_CHECK=1 AFL_NO_AFFINITY=1 \
  afl-fuzz -i "$work/seeds/$target" -o "$work/out/$target" -t 5000 -m none -E "$execs" -- \
  dotnet "$work/bin/CropSlide.Fuzz.dll" "$target"
