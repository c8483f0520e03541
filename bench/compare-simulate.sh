#!/usr/bin/env bash
# Runs `--simulate SECONDS --levels P` for every level profile with two builds of the game, one
# after the other per profile, and compares the summaries. The run's own wall and CPU time and the
# allocation figure are set aside (they differ from run to run); everything else must be equal.
#
#   bench/compare-simulate.sh BEFORE_TREE AFTER_TREE [SECONDS] [OUT_DIR]
#
# Each tree is a checkout of the repository; both are built in Release first.
set -euo pipefail
before=${1:?before tree}
after=${2:?after tree}
seconds=${3:-1800}
out=${4:-$(mktemp -d)}
here=$(cd "$(dirname "$0")" && pwd)
mkdir -p "$out/before" "$out/after"

for tree in "$before" "$after"; do
    dotnet build "$tree/src/CocoaWorks" -c Release -v q -nologo >/dev/null
done

run() {
    local tree=$1 profile=$2 into=$3 data
    data=$(mktemp -d)
    dotnet run -c Release --no-build --project "$tree/src/CocoaWorks" -- \
        --data-dir "$data" --simulate "$seconds" --levels "$profile" >"$into"
    rm -rf "$data"
}

for profile in "$here"/profiles/*.json; do
    name=$(basename "$profile" .json)
    run "$before" "$profile" "$out/before/$name.json"
    run "$after" "$profile" "$out/after/$name.json"
done

python3 - "$out" <<'PY'
import json, os, sys
out = sys.argv[1]
varying = {"wallSeconds", "cpuSeconds", "allocatedBytesPerFrame"}
def strip(o):
    if isinstance(o, dict):
        return {k: strip(v) for k, v in o.items() if k not in varying}
    if isinstance(o, list):
        return [strip(v) for v in o]
    return o
names = sorted(f[:-5] for f in os.listdir(os.path.join(out, "before")) if f.endswith(".json"))
print(f"{'profile':34} {'coinsEnd':>20} {'wall before':>11} {'wall after':>10} {'B/frame':>12}  same")
different = 0
for n in names:
    a = json.load(open(os.path.join(out, "before", n + ".json")))
    b = json.load(open(os.path.join(out, "after", n + ".json")))
    same = strip(a) == strip(b)
    different += not same
    print(f"{n:34} {b.get('coinsEnd', 0):>20.2f} {a.get('wallSeconds', 0):>11.3f} {b.get('wallSeconds', 0):>10.3f} "
          f"{str(a.get('allocatedBytesPerFrame')) + '/' + str(b.get('allocatedBytesPerFrame')):>12}  {'yes' if same else 'NO'}")
print(f"{len(names) - different} of {len(names)} summaries identical (results in {out})")
sys.exit(1 if different else 0)
PY
