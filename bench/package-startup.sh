#!/usr/bin/env bash
# Start-up of the Linux release package against its build choices, `dotnet run` and the bare
# window: builds each variant of the self-contained package (what tools/package ships, a single
# file, trimmed, without ReadyToRun) into dist/bench and hands them all to bench/startup.sh.
#
#   bench/package-startup.sh [-n RUNS]     (default 15, runs interleaved)
set -euo pipefail

runs=15
if [[ ${1:-} == -n ]]; then runs=$2; shift 2; fi
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
out="$root/dist/bench"
mkdir -p "$out"

variant() {
    local name=$1; shift
    rm -rf "$out/$name"
    dotnet publish src/App/App.csproj -c Release -r linux-x64 -p:ReleasePackage=true "$@" \
        --artifacts-path "$out/artifacts-$name" -o "$out/$name" -nologo -v q >/dev/null
}
variant package
variant single -p:PublishSingleFile=true
# Aether.Physics2D warns that parts of it may not survive trimming; the game's use of it is
# checked by running the trimmed build, so the warning is let through here.
variant trimmed -p:PublishTrimmed=true -p:WarningsNotAsErrors=IL2104
variant jit -p:PublishReadyToRun=false
dotnet build bench/BareWindow -c Release -v q -nologo >/dev/null
dotnet build src/App -c Release -v q -nologo >/dev/null

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
args="--frames 1 --print-first-frame --data-dir $data"
exec bench/startup.sh -n "$runs" -i \
    bare "dotnet $root/bench/BareWindow/bin/Release/net10.0/BareWindow.dll" \
    package "$out/package/ZorvicPancake $args" \
    single "$out/single/ZorvicPancake $args" \
    trimmed "$out/trimmed/ZorvicPancake $args" \
    jit "$out/jit/ZorvicPancake $args" \
    dll "dotnet $root/src/App/bin/Release/net10.0/ZorvicPancake.dll $args" \
    run "dotnet run --project $root/src/App -c Release -- $args"
