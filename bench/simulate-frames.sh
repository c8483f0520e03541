#!/usr/bin/env bash
# The frame-length A/B: runs every profile in bench/profiles (and maps 0-3) with each given build at
# each given frame length (`--frame`), in parallel, and prints the truck income, coins and milk
# income of every run beside the first run's (the first build at the first frame length).
#
#   bench/simulate-frames.sh [-s SECONDS] [-j JOBS] [-p GLOB] -f "0.0333333 0.1" NAME=BUILD_DIR [NAME=BUILD_DIR ...]
#
# A rule that loses (or gains) part of a frame shows as a figure that moves with the frame length.
# Exit code 1 when any run differs from the first by more than 0.5 %.
set -uo pipefail
cd "$(dirname "$0")/.."
seconds=1800 jobs=6 glob='*' frames="0.0333333"
while getopts "s:j:p:f:" o; do
  case $o in
    s) seconds=$OPTARG ;;
    j) jobs=$OPTARG ;;
    p) glob=$OPTARG ;;
    f) frames=$OPTARG ;;
    *) exit 2 ;;
  esac
done
shift $((OPTIND - 1))
[ $# -ge 1 ] || { sed -n 2,9p "$0"; exit 2; }
out=$(mktemp -d /tmp/simulate-frames.XXXXXX)
runs=()
for b in "$@"; do
  for f in $frames; do
    for p in bench/profiles/$glob.json; do runs+=("${b%%=*} ${b#*=} $f levels $p $(basename "$p" .json)"); done
    if [ "$glob" = '*' ]; then for m in 0 1 2 3; do runs+=("${b%%=*} ${b#*=} $f map $m map$m"); done; fi
  done
done
printf '%s\n' "${runs[@]}" | xargs -P "$jobs" -L 1 bash -c '
  n=$0 dir=$1 f=$2 kind=$3 arg=$4 p=$5 out='"$out"' s='"$seconds"'
  data=$(mktemp -d)
  if [ "$kind" = levels ]; then a=(--levels "$arg"); else a=(--map "$arg"); fi
  dotnet "$dir/CocoaWorks.dll" --simulate "$s" --frame "$f" "${a[@]}" --data-dir "$data" >"$out/$n@$f@$p.json" 2>/dev/null
  rm -rf "$data"'

python3 - "$out" "$frames" "$@" <<'EOF'
import json, os, sys
out, frames, builds = sys.argv[1], sys.argv[2].split(), [b.split('=')[0] for b in sys.argv[3:]]
cols = [(b, f) for b in builds for f in frames]
def read(b, f, p):
    try:
        lines = [l for l in open(f"{out}/{b}@{f}@{p}.json").read().splitlines() if l.startswith('{')]
        return json.loads(lines[-1]) if lines else None
    except OSError: return None
profiles = sorted({n.split('@')[2][:-5] for n in os.listdir(out)})
print("| profile | " + " | ".join(f"{b} {f}: Δincome / Δcoins / Δmilk %" for b, f in cols[1:]) + " | cpu s " + " / ".join(f"{b} {f}" for b, f in cols) + " |")
print("|---" * (len(cols) + 1) + "|")
bad = False; worst = {c: 0.0 for c in cols}
for p in profiles:
    first = read(*cols[0], p); row = [p]; cpu = []
    for c in cols:
        s = read(*c, p)
        cpu.append("–" if s is None else f"{s.get('cpuSeconds') or 0:.2f}")
        if c == cols[0]: continue
        if s is None or first is None: row.append("failed"); bad = True; continue
        ds = []
        for key in ("truckIncomePerSecond", "coinsEnd", "milk"):
            a, v = (first[key], s[key]) if key != "milk" else (first[key]["milkTruckIncomePerSecond"], s[key]["milkTruckIncomePerSecond"])
            if key == "milk" and a == 0 and v == 0: ds.append("–"); continue
            d = 0.0 if a == v else (v - a) / max(abs(a), 1e-9) * 100
            worst[c] = max(worst[c], abs(d))
            if abs(d) > 0.5: bad = True
            ds.append(f"{d:+.2f}")
        row.append(" / ".join(ds))
    print("| " + " | ".join(row) + " | " + " / ".join(cpu) + " |")
print("worst |Δ| %: " + ", ".join(f"{b} {f}: {worst[(b, f)]:.2f}" for b, f in cols[1:]))
print(f"(runs in {out})")
sys.exit(1 if bad else 0)
EOF
