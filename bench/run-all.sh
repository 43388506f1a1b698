#!/usr/bin/env bash
# The benchmark suite: start-up to the first gallery frame that takes input, artwork loads,
# the game screen's readiness, frame time and allocations while the tray fills and while a piece
# is dragged (on the artwork with the most pieces), peak memory, CPU of an idle window, and one
# save-loop pass. Prints one table; reports figures, never fails on a time.
#
#   bench/run-all.sh [--quick]      --quick leaves out the save loop (BenchmarkDotNet, ~1 min)
#
# Needs: the .NET SDK, Xvfb and Mesa (the window), xdotool (to take the focus away for the
# idle figure; that line is left out without it). Everything it writes goes under one new
# folder in /tmp, named at the end.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd -P)"
OUT="$(mktemp -d /tmp/quiltora-bench.XXXXXX)"
LOG="$OUT/log.txt"
STARTUP_RUNS="${STARTUP_RUNS:-7}"
PLAY_FRAMES="${PLAY_FRAMES:-2400}"
QUICK=0
[ "${1:-}" = "--quick" ] && QUICK=1

EXE="$ROOT/src/Quiltora/bin/Release/net10.0/Quiltora.dll"
R2R="$OUT/r2r/Quiltora.dll"
BENCH="$ROOT/bench/Quiltora.Bench/bin/Release/net10.0/Quiltora.Bench.dll"

say() { printf '%s\n' "$*" >&2; }

XVFB_PID=""
GAME_PID=""
cleanup() {
  [ -n "$GAME_PID" ] && kill "$GAME_PID" 2>/dev/null || true
  [ -n "$XVFB_PID" ] && kill "$XVFB_PID" 2>/dev/null || true
}
trap cleanup EXIT

say "building (log: $LOG)"
dotnet build "$ROOT/Quiltora.sln" -c Release >>"$LOG" 2>&1
dotnet build "$ROOT/bench/Quiltora.Bench/Quiltora.Bench.csproj" -c Release >>"$LOG" 2>&1
dotnet publish "$ROOT/src/Quiltora/Quiltora.csproj" -c Release -r linux-x64 --self-contained false -o "$OUT/r2r" >>"$LOG" 2>&1

command -v Xvfb >/dev/null || { say "Xvfb is missing (apt-get install xvfb)"; exit 1; }
Xvfb -displayfd 3 -screen 0 1080x1920x24 -nolisten tcp 3>"$OUT/display" 2>>"$LOG" &
XVFB_PID=$!
for _ in $(seq 50); do [ -s "$OUT/display" ] && break; sleep 0.1; done
export DISPLAY=":$(cat "$OUT/display")"
say "Xvfb on $DISPLAY"

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print "n/a"; else print v[int((NR + 1) / 2)] }'; }

# One start: "wall_ms peak_kb gallery_ms" from launch until the game quits once the gallery
# takes input and shows every preview (measured from outside, so the runtime's own start
# counts; the peak by GNU time), and the game's own figure for the gallery taking input (from
# the process's start; a first start opens it before its previews are drawn).
startup_once() {
  local exe="$1" data="$2" t0 wall
  t0=$(date +%s%N)
  /usr/bin/time -f "%M" -o "$OUT/time.txt" dotnet "$exe" --bench-startup --window 540x960 --data-dir "$data" >"$OUT/startup.txt" 2>>"$LOG" || true
  wall=$(( ($(date +%s%N) - t0) / 1000000 ))
  echo "$wall $(tail -1 "$OUT/time.txt") $(awk '/^startup_ms gallery=/ { for (i = 1; i <= NF; i++) if (index($i, "gallery=") == 1) { printf "%.0f", substr($i, 9); exit } }' "$OUT/startup.txt")"
}

# The floor: an empty Raylib-cs window presenting two frames, started the same way.
floor_once() {
  local t0 wall
  t0=$(date +%s%N)
  /usr/bin/time -f "%M" -o "$OUT/time.txt" dotnet "$BENCH" empty-window 540x960 2>>"$LOG" | grep -q '^startup_ms' || true
  wall=$(( ($(date +%s%N) - t0) / 1000000 ))
  echo "$wall $(tail -1 "$OUT/time.txt")"
}

# A first start quits at its first gallery frame, before its workers have drawn the gallery's
# current picture and synthesized the music: a player's second start finds those done. Let the
# game run a while in the gallery so the caches hold what a player's would.
settle() { timeout 12 dotnet "$1" --window 540x960 --data-dir "$2" >/dev/null 2>>"$LOG" || true; }

col() { awk -v c="$1" '{ print $c }'; }
kb_mb() { awk '{ printf "%.0f", $1 / 1024 }'; }

say "start-up: the floor, a first ever start, then $STARTUP_RUNS cached starts each of the build and the ReadyToRun publish, alternating"
read -r FIRST_ALL FIRST_PEAK_KB FIRST_GALLERY < <(startup_once "$EXE" "$OUT/data-first")
startup_once "$EXE" "$OUT/data-build" >/dev/null
settle "$EXE" "$OUT/data-build"
startup_once "$R2R" "$OUT/data-r2r" >/dev/null
settle "$R2R" "$OUT/data-r2r"
: >"$OUT/floor.rows"; : >"$OUT/build.rows"; : >"$OUT/r2r.rows"
for _ in $(seq "$STARTUP_RUNS"); do
  floor_once >>"$OUT/floor.rows"
  startup_once "$EXE" "$OUT/data-build" >>"$OUT/build.rows"
  startup_once "$R2R" "$OUT/data-r2r" >>"$OUT/r2r.rows"
done
FLOOR=$(col 1 <"$OUT/floor.rows" | median)
FLOOR_PEAK=$(col 2 <"$OUT/floor.rows" | median | kb_mb)
START_BUILD=$(col 1 <"$OUT/build.rows" | median)
START_R2R=$(col 1 <"$OUT/r2r.rows" | median)
START_PEAK=$(col 2 <"$OUT/build.rows" | median | kb_mb)
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b > 0) printf "%.2f", a / b; else print "n/a" }'; }

say "artwork loads"
dotnet "$BENCH" artwork-table "$ROOT/content/artworks" >"$OUT/artworks.txt" 2>>"$LOG"

say "playing the largest artwork with the autoplayer ($PLAY_FRAMES frames): at each window size once drawing the picture (cold), once from the cache (warm)"
mkdir -p "$OUT/data-play"
cp -r "$OUT/data-build/cache" "$OUT/data-build/AudioCache" "$OUT/data-play/"
SEEDED=$(dotnet "$BENCH" seed-store "$OUT/data-play")
# play NAME WxH: the run's lines in NAME.txt, its peak (GNU time) and CPU seconds in NAME.time
play() {
  /usr/bin/time -f "%M %U %S" -o "$OUT/$1.time" dotnet "$EXE" --autoplay --bench-detail --frames "$PLAY_FRAMES" --window "$2" --data-dir "$OUT/data-play" >"$OUT/$1.txt" 2>>"$LOG"
}
play play-cold 540x960
play play 540x960
play play-tall-cold 1080x1920
play play-tall 1080x1920
peak_of() { tail -1 "$OUT/$1.time" | col 1 | kb_mb; }

say "gallery, nothing touched (300 frames)"
dotnet "$EXE" --bench-detail --frames 300 --window 540x960 --data-dir "$OUT/data-build" >"$OUT/gallery.txt" 2>>"$LOG"

field() { # field FILE LINE-PREFIX KEY: the value of KEY= on the first line starting with the prefix
  awk -v p="$2" -v k="$3" 'index($0, p) == 1 { for (i = 1; i <= NF; i++) if (index($i, k "=") == 1) { print substr($i, length(k) + 2); exit } }' "$1"
}

say "idle window: 10 s focused, then 10 s unfocused"
idle_cpu() { # cores used by the game over 10 s
  local t0 t1 hz
  hz=$(getconf CLK_TCK)
  t0=$(awk '{ print $14 + $15 }' "/proc/$GAME_PID/stat")
  sleep 10
  t1=$(awk '{ print $14 + $15 }' "/proc/$GAME_PID/stat")
  awk -v a="$t0" -v b="$t1" -v hz="$hz" 'BEGIN { printf "%.3f", (b - a) / hz / 10 }'
}
dotnet "$EXE" --window 540x960 --data-dir "$OUT/data-build" >"$OUT/idle.txt" 2>>"$LOG" &
GAME_PID=$!
sleep 5
GALLERY_RSS=$(awk '/^VmRSS/ { printf "%.0f", $2 / 1024 }' "/proc/$GAME_PID/status")
IDLE_FOCUSED=$(idle_cpu)
IDLE_UNFOCUSED="n/a (no xdotool)"
if command -v xdotool >/dev/null; then
  xdotool windowfocus "$(xwininfo -root | awk '/Window id/ { print $4 }')" 2>>"$LOG" || true
  sleep 1
  IDLE_UNFOCUSED=$(idle_cpu)
fi
kill "$GAME_PID" 2>/dev/null || true
wait "$GAME_PID" 2>/dev/null || true
GAME_PID=""
# The floor's own resident memory after the same 5 s (an empty window keeps presenting).
dotnet "$BENCH" empty-window 540x960 --hold 6000 >/dev/null 2>>"$LOG" &
FLOOR_PID=$!
sleep 5
FLOOR_RSS=$(awk '/^VmRSS/ { printf "%.0f", $2 / 1024 }' "/proc/$FLOOR_PID/status")
wait "$FLOOR_PID" || true

SAVE_STEADY="skipped (--quick)"
SAVE_CHANGE="skipped (--quick)"
if [ "$QUICK" = 0 ]; then
  say "save loop (BenchmarkDotNet)"
  # BenchmarkDotNet builds its runner from the project beside it; its artifacts go to $OUT.
  (cd "$ROOT/bench/Quiltora.Bench" && dotnet "$BENCH" save-loop --artifacts "$OUT/bdn" >"$OUT/save-loop.txt" 2>>"$LOG") || true
  # The summary table: "| Method | Mean | ... | Allocated | ..." → the row's mean and allocated bytes.
  bdn_row() {
    awk -F'|' -v n="$1" '
      /\| *Method *\|/ { for (i = 2; i < NF; i++) { h = $i; gsub(/ /, "", h); col[h] = i } }
      $2 ~ n && col["Mean"] { m = $(col["Mean"]); a = col["Allocated"] ? $(col["Allocated"]) : "?"; gsub(/^ +| +$/, "", m); gsub(/^ +| +$/, "", a); printf "%s, %s allocated", m, a; exit }
    ' "$OUT/save-loop.txt"
  }
  SAVE_STEADY=$(bdn_row SteadyFrame)
  SAVE_CHANGE=$(bdn_row FrameWithAChange)
fi

P="$OUT/play.txt"
# phase NAME → its frame figures and allocations, from "phase=NAME frames=… frame_ms median=… p95=… max=… alloc_bytes median=… max=…".
phase() {
  local line
  line=$(grep -h "^phase=$1 " "${2:-$P}" || true)
  [ -z "$line" ] && { echo "n/a"; return; }
  echo "$line" | awk '{ gsub(/[a-z_]+=/, ""); printf "%s / %s / %s ms (median / p95 / max, %s frames); alloc %s B median, %s B max", $4, $5, $6, $2, $8, $9 }'
}

READY=$(grep '^game_ready' "$P" | head -1 || true)

echo
echo "Quiltora benchmarks — $(date -u +%Y-%m-%dT%H:%MZ), $(nproc) cores, Xvfb + $(glxinfo -B 2>/dev/null | awk -F': ' '/OpenGL renderer/ { print $2 }' || true) 540x960"
echo
printf '| %-58s | %-12s | %s\n' "measure" "target" "figure"
printf '|%s|%s|%s\n' "$(printf -- '-%.0s' $(seq 60))" "$(printf -- '-%.0s' $(seq 14))" "--------"
row() { printf '| %-58s | %-12s | %s\n' "$1" "$2" "$3"; }
row "start-up, empty Raylib-cs window (the floor, median)" "-" "$FLOOR ms, $FLOOR_PEAK MB"
row "start-up to interactive gallery, cached, build (median)" "<= 1.0x peer" "$START_BUILD ms ($(ratio "$START_BUILD" "$FLOOR")x the floor)"
row "start-up to interactive gallery, cached, ReadyToRun" "<= 1.0x peer" "$START_R2R ms ($(ratio "$START_R2R" "$FLOOR")x the floor)"
row "start-up, first ever (no caches), to the gallery / peak" "<= 1000 ms / 250 MB" "$FIRST_GALLERY ms / $(echo "$FIRST_PEAK_KB" | kb_mb) MB (every preview shown: $FIRST_ALL ms)"
row "peak memory to the gallery, cached start" "-" "$START_PEAK MB"
row "memory at the gallery (VmRSS after 5 s)" "<= 150 MB" "$GALLERY_RSS MB (floor $FLOOR_RSS MB)"
ready_field() { echo "$READY" | awk -v k="$1" '{ for (i = 1; i <= NF; i++) if (index($i, k "=") == 1) print substr($i, length(k) + 2) }'; }
row "game screen ready beyond the tray's authored fill (first open)" "<= 300 ms" "$(ready_field ready_ms) ms ($(ready_field pieces) cards, fill $(ready_field tray_fill_ms) ms authored, $(ready_field filling_ms) ms taken)"
row "click on play to the first tray card on screen" "-" "$(ready_field first_card_ms) ms"
row "update+draw while dragging ($SEEDED)" "<= 4 ms" "$(phase drag)"
row "update+draw while dragging, 1080 x 1920 window" "<= 6 ms" "$(phase drag "$OUT/play-tall.txt")"
row "update+draw while dragging, 540 x 960, picture just drawn (cold)" "-" "$(phase drag "$OUT/play-cold.txt")"
row "update+draw while the tray fills" "-" "$(phase tray_fill)"
row "update+draw, game open, nothing dragged" "-" "$(phase game)"
row "update+draw, gallery, nothing touched (unchanged frames are not redrawn)" "-" "$(phase gallery "$OUT/gallery.txt")"
row "bytes allocated per frame, whole run after 1 s" "0" "$(grep '^alloc_bytes_per_frame' "$P" | sed 's/alloc_bytes_per_frame //')"
row "frame time, whole run after 1 s" "-" "$(grep '^frame_ms' "$P" | sed 's/frame_ms //')"
row "peak memory playing, 540 x 960, warm / cold" "<= 180 MB" "$(peak_of play) / $(peak_of play-cold) MB"
row "peak memory playing, 1080 x 1920, warm / cold" "<= 180 MB" "$(peak_of play-tall) / $(peak_of play-tall-cold) MB"
row "CPU, idle gallery, focused (60 fps)" "-" "$IDLE_FOCUSED cores"
row "CPU, idle gallery, unfocused (15 fps)" "< 0.1 core" "$IDLE_UNFOCUSED cores"
row "save loop: frame with nothing changed" "cheap, 0 B" "$SAVE_STEADY"
row "save loop: frame with a section rewritten" "-" "$SAVE_CHANGE"
echo
echo "Artwork loads (ms; cold = drawn from the SVG, cached = read back, preview = the gallery's page alone, template = scene objects):"
sed 's/^artwork /  /' "$OUT/artworks.txt"
echo
echo "Raw output: $OUT"
