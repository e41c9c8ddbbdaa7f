#!/usr/bin/env bash
# Two builds' headless bot runs side by side: base, new, base, new... so a drift in the machine's speed hits both
# alike. Prints one JSON line per figure: the medians of the summary's wall_s (the tick loop) and of the whole
# process, the times real time they make, and the new-over-base ratio taken pair by pair.
#
#   bench/headless-pair.sh RUNS SECONDS BASE NEW [SCENE]
#
# BASE and NEW are Koril.dll files (run with dotnet) or published Koril programs, e.g. a Release build of an older
# commit in its own worktree beside this one:
#   git worktree add /tmp/koril-base 2209c72 && dotnet build -c Release /tmp/koril-base/src/Desktop
#   bench/headless-pair.sh 9 60 /tmp/koril-base/src/Desktop/bin/Release/net10.0/Koril.dll \
#       src/Desktop/bin/Release/net10.0/Koril.dll
set -euo pipefail

if [ $# -lt 4 ]; then
  sed -n '2,12p' "$0" | sed 's/^# \{0,1\}//'
  exit 2
fi
runs=$1 seconds=$2 base=$3 new=$4 scene=${5:-Endless}
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

launch() {
  case "$1" in
    *.dll) dotnet "$1" "${@:2}" ;;
    *) "$1" "${@:2}" ;;
  esac
}

# One run: "<wall_s> <whole process seconds> <hash>".
one() {
  local start end line
  start=$(date +%s.%N)
  line=$(launch "$1" --headless --bot --seconds "$seconds" --seed 11 --scene "$scene" --mute --data-dir "$data/$2")
  end=$(date +%s.%N)
  echo "$line" | awk -v s="$start" -v e="$end" '{
    for (i = 1; i <= NF; i++) { split($i, kv, "="); v[kv[1]] = kv[2] }
    printf "%s %.4f %s\n", v["wall_s"], e - s, v["hash"] }'
}

median() { sort -g | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }

one "$base" warm >/dev/null
one "$new" warm >/dev/null
: >"$data/pairs"
for _ in $(seq "$runs"); do
  read -r bw bp bh < <(one "$base" base)
  read -r nw np nh < <(one "$new" new)
  echo "$bw $bp $nw $np $bh $nh" >>"$data/pairs"
done

col() { awk -v c="$1" '{ print $c }' "$data/pairs" | median; }
ratio() { awk -v a="$1" -v b="$2" '{ print $a / $b }' "$data/pairs" | median | awk '{ printf "%.3f", $1 }'; }
bw=$(col 1) bp=$(col 2) nw=$(col 3) np=$(col 4)
hashes=$(awk '{ print $5 "->" $6 }' "$data/pairs" | sort -u | tr '\n' ' ')
how="median of $runs alternating pairs, $scene, seed 11, $seconds s of game time; hashes base->new: ${hashes% }"
for row in \
  "headless_${seconds}s_wall_s $nw $bw s $(ratio 3 1)" \
  "headless_${seconds}s_x_real_time $(awk -v s="$seconds" -v w="$nw" 'BEGIN { printf "%.1f", s / w }') $(awk -v s="$seconds" -v w="$bw" 'BEGIN { printf "%.1f", s / w }') x_real_time null" \
  "headless_${seconds}s_process_s $np $bp s $(ratio 4 2)"; do
  set -- $row
  printf '{"name":"%s","value":%s,"base":%s,"unit":"%s","ratio":%s,"how":"%s"}\n' "$1" "$2" "$3" "$4" "$5" "$how"
done
