#!/usr/bin/env bash
# Runs `--simulate SECONDS --levels P` for every profile in bench/profiles with each given build,
# interleaved (round by round, build by build), and prints per profile the median wall time of the
# whole process, the game seconds per wall second, and the income and coins of each build beside
# the first one's.
#
#   bench/simulate-speed.sh [-s SECONDS] [-r ROUNDS] [-p GLOB] NAME=BUILD_DIR [NAME=BUILD_DIR ...]
#
# BUILD_DIR holds CocoaWorks.dll (a copy of src/CocoaWorks/bin/Release/net10.0). Exit code 1 when a
# build's truck income or coins differ from the first build's by more than 0.5 % on any profile.
set -uo pipefail
cd "$(dirname "$0")/.."
seconds=1800 rounds=1 glob='*'
while getopts "s:r:p:" o; do
  case $o in
    s) seconds=$OPTARG ;;
    r) rounds=$OPTARG ;;
    p) glob=$OPTARG ;;
    *) exit 2 ;;
  esac
done
shift $((OPTIND - 1))
[ $# -ge 1 ] || { sed -n 2,10p "$0"; exit 2; }
out=$(mktemp -d /tmp/simulate-profiles.XXXXXX)
names=()
for b in "$@"; do names+=("${b%%=*}"); done

for r in $(seq "$rounds"); do
  for f in bench/profiles/$glob.json; do
    p=$(basename "$f" .json)
    for b in "$@"; do
      n=${b%%=*} dir=${b#*=}
      start=$(date +%s.%N)
      dotnet "$dir/CocoaWorks.dll" --simulate "$seconds" --levels "$f" --data-dir "$out/data-$n" >"$out/$n.$p.$r.json" 2>"$out/$n.$p.$r.err"
      end=$(date +%s.%N)
      echo "$end - $start" | bc >"$out/$n.$p.$r.wall"
    done
  done
done

python3 - "$out" "$seconds" "$rounds" "${names[@]}" <<'EOF'
import json, os, statistics, sys
out, seconds, rounds, names = sys.argv[1], float(sys.argv[2]), int(sys.argv[3]), sys.argv[4:]
profiles = sorted({f.split('.')[1] for f in os.listdir(out) if f.endswith('.wall')})
def read(n, p, r):
    with open(f"{out}/{n}.{p}.{r}.json") as f:
        lines = [l for l in f.read().splitlines() if l.startswith('{')]
    return json.loads(lines[-1]) if lines else None
head = "| profile | " + " | ".join(f"{n} wall s (×)" for n in names)
for n in names[1:]: head += f" | {n} Δincome % | {n} Δcoins % | {n} Δmilk %"
print(head + " |")
print("|---" * (1 + len(names) + 3 * (len(names) - 1)) + "|")
bad = False
totals = {n: [] for n in names}
for p in profiles:
    row = [p]
    first = None
    deltas = []
    for n in names:
        walls = [float(open(f"{out}/{n}.{p}.{r}.wall").read()) for r in range(1, rounds + 1)]
        w = statistics.median(walls)
        totals[n].append(w)
        row.append(f"{w:.2f} ({seconds / w:.0f}×)")
        s = read(n, p, 1)
        if s is None:
            deltas += ["failed"] * 3; bad = True; continue
        if first is None: first = s; continue
        for key in ("truckIncomePerSecond", "coinsEnd", "milk"):
            a, b = (first[key], s[key]) if key != "milk" else (first[key]["milkTruckIncomePerSecond"], s[key]["milkTruckIncomePerSecond"])
            if key == "milk" and a == 0 and b == 0: deltas.append("–"); continue
            d = 0.0 if a == b else (b - a) / max(abs(a), 1e-9) * 100
            if abs(d) > 0.5: bad = True
            deltas.append(f"{d:+.3f}")
    print("| " + " | ".join(row + deltas) + " |")
print("| all (sum) | " + " | ".join(f"{sum(totals[n]):.1f} ({seconds * len(profiles) / sum(totals[n]):.0f}×)" for n in names) + " |")
print(f"(runs in {out})")
sys.exit(1 if bad else 0)
EOF
