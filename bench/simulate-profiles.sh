#!/usr/bin/env bash
# Runs `--simulate SECONDS --levels P` over every level profile in bench/profiles/ (and, with
# --maps, `--simulate SECONDS --map N` for maps 0-3) with a built game, one JSON per run in OUT.
# Compare two such folders with `bench/simulate-profiles.sh --compare A B`: the figures of every
# run side by side, the run's wall and CPU time and allocation left out. The frames' allocation
# (frameAllocatedBytes, 0) is compared; the simulated player's taps' (playerAllocatedBytes, pages
# built) is not: it moves by a few bytes a page with the code generator (ReadyToRun or JIT).
#   dotnet build src/CocoaWorks -c Release -o /tmp/game
#   bench/simulate-profiles.sh /tmp/game/CocoaWorks /tmp/sim-a [--maps] [--seconds 1800]
set -euo pipefail
strip='del(.wallSeconds, .cpuSeconds, .allocatedBytesPerFrame, .playerAllocatedBytes)'
if [[ "${1:-}" == "--compare" ]]; then
  a="$2"; b="$3"; same=0; differ=0
  for f in "$a"/*.json; do
    n=$(basename "$f")
    if [[ ! -f "$b/$n" ]]; then echo "missing in $b: $n"; differ=$((differ + 1)); continue; fi
    if diff <(jq -S "$strip" "$f") <(jq -S "$strip" "$b/$n") > /dev/null; then
      same=$((same + 1))
    else
      differ=$((differ + 1)); echo "differs: $n"
      diff <(jq -S "$strip" "$f") <(jq -S "$strip" "$b/$n") | head -20 || true
    fi
  done
  echo "identical: $same, different: $differ"
  [[ $differ -eq 0 ]]
  exit
fi
exe="$1"; out="$2"; shift 2
seconds=1800; maps=0
while [[ $# -gt 0 ]]; do
  case "$1" in
    --maps) maps=1 ;;
    --seconds) seconds="$2"; shift ;;
    *) echo "unknown switch $1" >&2; exit 2 ;;
  esac
  shift
done
mkdir -p "$out"
here=$(cd "$(dirname "$0")" && pwd)
for p in "$here"/profiles/*.json; do
  n=$(basename "$p" .json)
  data=$(mktemp -d)
  "$exe" --simulate "$seconds" --levels "$p" --data-dir "$data" > "$out/$n.json" 2>/dev/null || echo "failed: $n" >&2
  rm -rf "$data"
done
if [[ $maps -eq 1 ]]; then
  for m in 0 1 2 3; do
    data=$(mktemp -d)
    "$exe" --simulate "$seconds" --map "$m" --data-dir "$data" > "$out/map$m.json" 2>/dev/null || echo "failed: map $m" >&2
    rm -rf "$data"
  done
fi
