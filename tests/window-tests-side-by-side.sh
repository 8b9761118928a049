#!/usr/bin/env bash
# Runs two window-test processes at once, for ten rounds (or the count given), as two people or two CI jobs
# sharing a machine would. Builds once, then per round starts `dotnet test --no-build` twice side by side.
# Fails when a test host crashes, a test fails, or an Xvfb started by a round is still running after it.
set -uo pipefail
cd "$(dirname "$0")/.."

rounds=${1:-10}
project=tests/ZelvonDrift.Window.Tests
export ZELVON_DRIFT_OFFLINE=1
# Each test process then starts its own Xvfb, the case this is about.
unset DISPLAY WAYLAND_DISPLAY
logs=$(mktemp -d)

if ! dotnet build "$project" --nologo -v q >"$logs/build.log" 2>&1; then
  cat "$logs/build.log"
  echo "side by side: the build failed"
  exit 1
fi

# Every process of a round, Xvfb included, inherits this mark, which tells the round's servers apart from
# anyone else's.
mark=ZELVON_SIDE_BY_SIDE_ROUND
xvfb_of() {
  local d comm
  for d in /proc/[0-9]*; do
    read -r comm 2>/dev/null <"$d/comm" && [ "$comm" = Xvfb ] || continue
    tr '\0' '\n' 2>/dev/null <"$d/environ" | grep -qx "$mark=$1" && echo "${d#/proc/}"
  done
}

running=()
trap 'kill "${running[@]}" 2>/dev/null; exit 130' INT TERM

# How one side went: "47 passed", "test host crashed", "2 failed, 45 passed" or "exit code 1, 0 passed".
verdict() {
  local log=$1 rc=$2 passed failed
  passed=$(grep -oE 'Passed: +[0-9]+' "$log" | grep -oE '[0-9]+' | tail -1)
  failed=$(grep -oE 'Failed: +[0-9]+' "$log" | grep -oE '[0-9]+' | tail -1)
  if grep -qE 'Test host process crashed|test run was aborted|Test Run Aborted' "$log"; then echo "test host crashed"
  elif [ "${failed:-0}" -gt 0 ]; then echo "$failed failed, ${passed:-0} passed"
  elif [ "$rc" -ne 0 ] || [ "${passed:-0}" -eq 0 ]; then echo "exit code $rc, ${passed:-0} passed"
  else echo "$passed passed"
  fi
}

passed_rounds=0 crashes=0 failed_tests=0 xvfb_left=0
for round in $(seq 1 "$rounds"); do
  tag="$$-$round"
  running=()
  for side in a b; do
    env "$mark=$tag" dotnet test "$project" --no-build --nologo >"$logs/$round-$side.log" 2>&1 &
    running+=($!)
  done
  # Watch the round's servers appear, so an empty leftover count below means something.
  seen=0
  while kill -0 "${running[0]}" 2>/dev/null || kill -0 "${running[1]}" 2>/dev/null; do
    n=$(xvfb_of "$tag" | wc -l)
    [ "$n" -gt "$seen" ] && seen=$n
    sleep 0.5
  done
  wait "${running[0]}"; rc_a=$?
  wait "${running[1]}"; rc_b=$?
  running=()

  a=$(verdict "$logs/$round-a.log" "$rc_a")
  b=$(verdict "$logs/$round-b.log" "$rc_b")
  ok=1
  for v in "$a" "$b"; do
    case $v in
      "test host crashed") crashes=$((crashes + 1)); ok=0 ;;
      *" failed, "*) failed_tests=$((failed_tests + ${v%% *})); ok=0 ;;
      exit*) ok=0 ;;
    esac
  done

  # The servers stop as their test processes end; give them a moment, then count (and end) what is left.
  left=""
  for _ in $(seq 50); do
    left=$(xvfb_of "$tag")
    [ -z "$left" ] && break
    sleep 0.2
  done
  extra=""
  [ "$seen" -ge 2 ] || { ok=0; extra="; saw $seen of the 2 Xvfb servers"; }
  if [ -n "$left" ]; then
    n=$(echo "$left" | wc -l)
    xvfb_left=$((xvfb_left + n)); ok=0; extra="$extra; $n Xvfb left running"
    kill $left 2>/dev/null
  fi

  if [ $ok -eq 1 ]; then
    passed_rounds=$((passed_rounds + 1))
    echo "round $round/$rounds: ok (a: $a; b: $b)"
  else
    echo "round $round/$rounds: FAILED (a: $a; b: $b$extra)"
  fi
done

echo "side by side: $passed_rounds of $rounds rounds passed, $crashes crashed test hosts, $failed_tests failed tests, $xvfb_left Xvfb left running"
if [ "$passed_rounds" -eq "$rounds" ]; then
  rm -rf "$logs"
  exit 0
fi
echo "logs: $logs"
exit 1
