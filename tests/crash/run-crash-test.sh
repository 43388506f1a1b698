#!/usr/bin/env bash
# Crash test: the headless game plays by itself and is killed with SIGKILL at a random moment
# (0.2-3 s after start), then restarted, again and again. After every kill the data folder is
# checked as the next start will find it: store.json parses (or is absent because the kill came
# before the first write), the save document under "Controllers" parses, no finished artwork went
# back to not finished, the level (count of item 0) never dropped, and no store was ever moved
# aside as unreadable. One last clean start checks that the game comes up on the final state.
#
# Usage: tests/crash/run-crash-test.sh [KILLS] [--short] [--seed N] [--no-build] [--keep]
#   KILLS       number of kills (default 200); --short is 10 kills, for CI
#   --seed N    seed of the kill moments (default: random; printed, so a run can be repeated)
#   --no-build  use the Debug build already in src/Quiltora/bin (as CI builds it)
#   --keep      keep the work folder (it is always kept after a failure)
# Prints one summary line and exits non-zero on any loss.
set -uo pipefail

kills=200
seed=$(( $(date +%s) % 32768 ))
build=1
keep=0
while [ $# -gt 0 ]; do
  case "$1" in
    --short) kills=10 ;;
    --seed) seed="${2:?--seed needs a number}"; shift ;;
    --no-build) build=0 ;;
    --keep) keep=1 ;;
    ''|*[!0-9]*) echo "run-crash-test.sh: unknown argument '$1'" >&2; exit 2 ;;
    *) kills="$1" ;;
  esac
  shift
done
if [ "$kills" -lt 1 ]; then
  echo "run-crash-test.sh: KILLS must be at least 1" >&2
  exit 2
fi

root="$(cd "$(dirname "$0")/../.." && pwd)" || exit 2
work="$(mktemp -d "${TMPDIR:-/tmp}/quiltora-crash.XXXXXX")" || exit 2
data="$work/data"
state="$work/state.json"
log="$work/game.log"

# The game runs from a private copy, so builds by others in the tree can't change it mid-run.
if [ "$build" = 1 ]; then
  echo "building (Release)…"
  if ! dotnet build "$root/src/Quiltora/Quiltora.csproj" -c Release -nologo -v q >"$work/build.log" 2>&1; then
    cat "$work/build.log" >&2
    echo "run-crash-test.sh: build failed (work folder $work)" >&2
    exit 2
  fi
  out="$root/src/Quiltora/bin/Release/net10.0"
else
  out="$root/src/Quiltora/bin/Debug/net10.0"
fi
if [ ! -f "$out/Quiltora.dll" ]; then
  echo "run-crash-test.sh: no build in $out" >&2
  exit 2
fi
cp -r "$out" "$work/bin" || exit 2

# Checks the data folder; prints "unreadable lost dropped bad done level" and updates the state file.
check() {
  python3 - "$data" "$state" <<'PY'
import glob, json, os, sys

data, state_path = sys.argv[1], sys.argv[2]
state = {"seen_store": False, "done": [], "level": 0}
if os.path.exists(state_path):
    with open(state_path, encoding="utf-8") as f:
        state = json.load(f)

notes = []
bad = 0
done, level = set(), 0
# Stores the game moved aside because it could not read them.
unreadable = len(glob.glob(os.path.join(glob.escape(data), "store.json*.unreadable-*")))
path = os.path.join(data, "store.json")
if not os.path.exists(path):
    if state["seen_store"]:
        bad += 1
        notes.append("store.json is gone")
else:
    try:
        with open(path, encoding="utf-8") as f:
            store = json.load(f)
        if not isinstance(store, dict):
            raise ValueError("not a JSON object")
        # The save document set aside by the serializer when it could not read it.
        unreadable += sum(1 for k in store if k.startswith("Controllers.unreadable"))
        doc = json.loads(store["Controllers"])
        if not isinstance(doc, dict):
            raise ValueError("the save document is not a JSON object")
        for entry in doc.get("ppc", {}).get("a", []):
            if entry.get("d") is True:
                done.add(entry.get("id"))
        for item in doc.get("soundc", {}).get("itm", []):
            if item.get("id") == 0:
                level = item.get("c", 0)
                break
        state["seen_store"] = True
    except Exception as e:
        bad += 1
        notes.append(f"store.json or its save document does not read: {e!r}"[:300])

lost = set(state["done"]) - done if bad == 0 else set()
dropped = 1 if bad == 0 and level < state["level"] else 0
if lost:
    notes.append(f"finished artworks went back to not finished: {sorted(lost)}")
if dropped:
    notes.append(f"the level dropped from {state['level']} to {level}")
if bad == 0:
    state["done"] = sorted(set(state["done"]) | done)
    state["level"] = max(state["level"], level)
with open(state_path, "w", encoding="utf-8") as f:
    json.dump(state, f)
for n in notes:
    print("  " + n, file=sys.stderr)
print(unreadable, len(lost), dropped, bad, len(state["done"]), state["level"])
PY
}

RANDOM=$seed
start=$SECONDS
lost_total=0
drops=0
bad_total=0
unreadable_max=0
crashes=0
restarts=0
summary() {
  printf 'kills=%d restarts=%d unreadable_stores=%d finished_lost=%d level_drops=%d crashes=%d bad_reads=%d finished=%d level=%d seed=%d seconds=%d\n' \
    "$1" "$restarts" "$unreadable_max" "$lost_total" "$drops" "$crashes" "$bad_total" "$done" "$level" "$seed" $((SECONDS - start))
}
record() {
  read -r unreadable lost dropped bad done level < <(check)
  [ "$unreadable" -gt "$unreadable_max" ] && unreadable_max=$unreadable
  lost_total=$((lost_total + lost))
  drops=$((drops + dropped))
  bad_total=$((bad_total + bad))
}

echo "crash test: $kills kills, seed $seed, work folder $work"
done=0
level=0
for ((k = 1; k <= kills; k++)); do
  [ "$k" -gt 1 ] && restarts=$((restarts + 1))
  echo "=== run $k" >>"$log"
  dotnet "$work/bin/Quiltora.dll" --headless --autoplay --fixed-dt 0.0166 --frames 1000000000 --data-dir "$data" >>"$log" 2>&1 &
  pid=$!
  ms=$((200 + RANDOM % 2801))
  sleep "$((ms / 1000)).$(printf '%03d' $((ms % 1000)))"
  if kill -0 "$pid" 2>/dev/null; then
    kill -KILL "$pid" 2>/dev/null
    wait "$pid" 2>/dev/null
  else
    # It ended by itself before the kill: a crash at start-up or while playing.
    wait "$pid"
    echo "  run $k ended by itself with exit code $? (see $log)" >&2
    crashes=$((crashes + 1))
  fi
  record
  if [ $((k % 25)) -eq 0 ]; then
    summary "$k"
  fi
done

# One clean start on the final state: it must come up, play a little and quit by itself.
restarts=$((restarts + 1))
echo "=== final run" >>"$log"
if ! timeout 120 dotnet "$work/bin/Quiltora.dll" --headless --autoplay --fixed-dt 0.0166 --frames 300 --data-dir "$data" >>"$log" 2>&1; then
  echo "  the final clean start failed (see $log)" >&2
  crashes=$((crashes + 1))
fi
record
if grep -q "Unhandled exception" "$log"; then
  echo "  the game log holds an unhandled exception (see $log)" >&2
  crashes=$((crashes + 1))
fi

summary "$kills"
if [ $((unreadable_max + lost_total + drops + crashes + bad_total)) -gt 0 ]; then
  echo "crash test FAILED; work folder kept: $work" >&2
  exit 1
fi
if [ "$keep" = 1 ]; then
  echo "work folder kept: $work"
else
  case "$work" in
    */quiltora-crash.*) rm -rf -- "$work" ;;
  esac
fi
