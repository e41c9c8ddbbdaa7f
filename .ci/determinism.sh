#!/usr/bin/env bash
# Same seed, same inputs, same run: each mode is played twice by the bot, in two processes, and the state hash of
# every second of every run (the check lines of the replays each process keeps) and the summaries must match; then
# each replay of the first process is played back in another process and must give its run.
# Usage: .ci/determinism.sh KORIL-COMMAND...
set -euo pipefail
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
status=0
hashes() { for f in $(ls "$1"/replays/*.replay | sort); do grep ' check \|^frames \|^result \|^hash ' "$f"; done; }
for mode in Endless Gauntlet; do
  for n in 1 2; do
    timeout 120 "$@" --headless --seconds 60 --seed 11 --bot --scene "$mode" --data-dir "$work/$mode-$n" \
      | sed 's/ wall_s=[^ ]*//' >"$work/$mode-$n.summary"
  done
  checks=$(hashes "$work/$mode-1" | grep -c ' check ' || true)
  if [ "$checks" -lt 50 ]; then echo "$mode: only $checks hashes recorded"; status=1; fi
  if ! diff <(hashes "$work/$mode-1") <(hashes "$work/$mode-2") >"$work/diff"; then
    echo "$mode: the two processes part at: $(head -3 "$work/diff" | tr '\n' ' ')"; status=1
  elif ! diff -q "$work/$mode-1.summary" "$work/$mode-2.summary" >/dev/null; then
    echo "$mode: the summaries differ:"; cat "$work/$mode-1.summary" "$work/$mode-2.summary"; status=1
  else
    echo "$mode: two processes agree on $checks hashes: $(cat "$work/$mode-1.summary")"
  fi
  for f in "$work/$mode-1"/replays/*.replay; do
    timeout 120 "$@" --headless --replay "$f" --data-dir "$work/$mode-play" || status=1
  done
done
exit $status
