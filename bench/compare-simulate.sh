#!/usr/bin/env bash
# Builds two checkouts in Release and runs every level profile (and maps 0-3) through
# `--simulate SECONDS` with each, then compares the summaries with simulate-profiles.sh (the
# run's wall and CPU time and the allocation figure set aside). Exits 1 when any summary differs.
#
#   bench/compare-simulate.sh BEFORE_TREE AFTER_TREE [SECONDS] [OUT_DIR]
set -euo pipefail
before=${1:?before tree}
after=${2:?after tree}
seconds=${3:-1800}
out=${4:-$(mktemp -d)}
here=$(cd "$(dirname "$0")" && pwd)
for side in before after; do
    tree=${!side}
    dotnet build "$tree/src/CocoaWorks" -c Release -v q -nologo -o "$out/build-$side" >/dev/null
    "$here/simulate-profiles.sh" "$out/build-$side/CocoaWorks" "$out/$side" --maps --seconds "$seconds"
done
"$here/simulate-profiles.sh" --compare "$out/before" "$out/after"
