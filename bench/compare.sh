#!/usr/bin/env bash
# Before and after in one run: the picture's figures for this checkout and another one (say,
# the main branch exported to a folder), taken alternately on one Xvfb so both see the same
# machine. Prints one table; reports figures, never fails on a time.
#
#   bench/compare.sh OTHER_CHECKOUT [ROUNDS]
#
# Rows: first start ever (to the gallery taking input, to its last preview, and its peak memory), a cached start and its
# peak memory, and the drag frame on the largest artwork at 540 x 960 and 1080 x 1920 with its
# peak memory, the picture drawn (cold) and read from the cache (warm), and the CPU time per
# frame of the warm run. Medians over ROUNDS (default 3) alternating runs. Needs GNU time.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd -P)"
OTHER="$(cd "${1:?give the other checkout}" && pwd -P)"
ROUNDS="${2:-3}"
PLAY_FRAMES="${PLAY_FRAMES:-1200}"
OUT="$(mktemp -d /tmp/quiltora-compare.XXXXXX)"
LOG="$OUT/log.txt"
say() { printf '%s\n' "$*" >&2; }

XVFB_PID=""
cleanup() { [ -n "$XVFB_PID" ] && kill "$XVFB_PID" 2>/dev/null || true; }
trap cleanup EXIT

for tree in "$OTHER" "$ROOT"; do
  say "building $tree (log: $LOG)"
  dotnet build "$tree/src/Quiltora/Quiltora.csproj" -c Release -m:2 -nodeReuse:false >>"$LOG" 2>&1
  dotnet build "$tree/bench/Quiltora.Bench/Quiltora.Bench.csproj" -c Release -m:2 -nodeReuse:false >>"$LOG" 2>&1
done

Xvfb -displayfd 3 -screen 0 1080x1920x24 -nolisten tcp 3>"$OUT/display" 2>>"$LOG" &
XVFB_PID=$!
for _ in $(seq 50); do [ -s "$OUT/display" ] && break; sleep 0.1; done
export DISPLAY=":$(cat "$OUT/display")"

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print "n/a"; else print v[int((NR + 1) / 2)] }'; }
key() { awk -v k="$1" '{ for (i = 1; i <= NF; i++) if (index($i, k "=") == 1) { print substr($i, length(k) + 2); exit } }'; }

# Peak resident memory comes from outside (GNU time), so both builds are measured alike.
# start TREE DATA → "wall_ms peak_kb gallery_ms" of one start: the wall until it quits with the
# gallery taking input and every preview shown, and the game's own figure for the gallery taking
# input (a first start may open it before its previews are drawn)
start() {
  local t0 wall
  t0=$(date +%s%N)
  /usr/bin/time -f "%M" -o "$OUT/time.txt" dotnet "$1/src/Quiltora/bin/Release/net10.0/Quiltora.dll" --bench-startup --window 540x960 --data-dir "$2" >"$OUT/startup.txt" 2>>"$LOG" || true
  wall=$(( ($(date +%s%N) - t0) / 1000000 ))
  echo "$wall $(tail -1 "$OUT/time.txt") $(key gallery <"$OUT/startup.txt" | head -1 | awk '{ printf "%.0f", $1 }')"
}

# play TREE DATA WxH → "drag_median_ms peak_kb cpu_ms_per_frame"; the CPU time of the whole
# process (llvmpipe's threads too) holds up better than wall time on a busy machine.
play() {
  local out="$OUT/play-$(basename "$2")-$3.txt" drag
  /usr/bin/time -f "%M %U %S" -o "$OUT/time.txt" dotnet "$1/src/Quiltora/bin/Release/net10.0/Quiltora.dll" --autoplay --bench-detail --frames "$PLAY_FRAMES" --window "$3" --data-dir "$2" >"$out" 2>>"$LOG"
  drag=$(grep '^phase=drag ' "$out" | key median)
  echo "${drag:-n/a} $(tail -1 "$OUT/time.txt" | awk -v f="$PLAY_FRAMES" '{ printf "%s %.2f", $1, ($2 + $3) * 1000 / f }')"
}

for name in other this; do : >"$OUT/$name.rows"; done
for round in $(seq "$ROUNDS"); do
  for name in other this; do
    tree="$OTHER"; [ "$name" = this ] && tree="$ROOT"
    data="$OUT/data-$name-$round"
    say "round $round: $name"
    read -r first first_peak first_gallery < <(start "$tree" "$data")
    # The first start quits at its first gallery frame, before its workers finish the gallery's
    # current picture and the music; a player's second start finds them done.
    timeout 12 dotnet "$tree/src/Quiltora/bin/Release/net10.0/Quiltora.dll" --window 540x960 --data-dir "$data" >/dev/null 2>>"$LOG" || true
    read -r cached gallery_peak _ < <(start "$tree" "$data")
    dotnet "$tree/bench/Quiltora.Bench/bin/Release/net10.0/Quiltora.Bench.dll" seed-store "$data" >/dev/null 2>>"$LOG"
    # The first run at a size draws the picture for it (cold); the second reads the cache (warm).
    read -r _ cold_small _ < <(play "$tree" "$data" 540x960)
    read -r drag_small peak_small cpu_small < <(play "$tree" "$data" 540x960)
    read -r _ cold_large _ < <(play "$tree" "$data" 1080x1920)
    read -r drag_large peak_large cpu_large < <(play "$tree" "$data" 1080x1920)
    echo "$first $first_peak $cached $gallery_peak $drag_small $peak_small $drag_large $peak_large $cold_small $cold_large $cpu_small $cpu_large $first_gallery" >>"$OUT/$name.rows"
  done
done

col() { awk -v c="$2" '{ print $c }' "$OUT/$1.rows" | median; }
mb() { awk -v k="$1" 'BEGIN { if (k == "n/a" || k == "") print "n/a"; else printf "%.0f", k / 1024 }'; }
echo
echo "Quiltora, before (${OTHER}) and after (${ROOT}) — $(date -u +%Y-%m-%dT%H:%MZ), $(nproc) cores, load $(cut -d' ' -f1 /proc/loadavg), $ROUNDS rounds, medians"
echo
echo "| measure | before | after | target |"
echo "|---|---|---|---|"
echo "| first start ever, to the gallery taking input (the game's own figure) | $(col other 13) ms | $(col this 13) ms | <= 1000 ms |"
echo "| first start ever, to every preview shown (wall) | $(col other 1) ms | $(col this 1) ms | - |"
echo "| first start ever, peak memory | $(mb "$(col other 2)") MB | $(mb "$(col this 2)") MB | <= 250 MB |"
echo "| cached start, to the drawn gallery | $(col other 3) ms | $(col this 3) ms | - |"
echo "| peak memory to the gallery (cached start) | $(mb "$(col other 4)") MB | $(mb "$(col this 4)") MB | <= 150 MB |"
echo "| drag frame median, 540 x 960 (wall) | $(col other 5) ms | $(col this 5) ms | <= 4 ms |"
echo "| CPU per frame over the play run, 540 x 960 (all threads) | $(col other 11) ms | $(col this 11) ms | - |"
echo "| peak memory playing, 540 x 960, picture drawn (cold) | $(mb "$(col other 9)") MB | $(mb "$(col this 9)") MB | <= 180 MB |"
echo "| peak memory playing, 540 x 960, picture cached (warm) | $(mb "$(col other 6)") MB | $(mb "$(col this 6)") MB | <= 180 MB |"
echo "| drag frame median, 1080 x 1920 (wall) | $(col other 7) ms | $(col this 7) ms | <= 6 ms |"
echo "| CPU per frame over the play run, 1080 x 1920 (all threads) | $(col other 12) ms | $(col this 12) ms | - |"
echo "| peak memory playing, 1080 x 1920, picture drawn (cold) | $(mb "$(col other 10)") MB | $(mb "$(col this 10)") MB | <= 180 MB |"
echo "| peak memory playing, 1080 x 1920, picture cached (warm) | $(mb "$(col other 8)") MB | $(mb "$(col this 8)") MB | <= 180 MB |"
# The data folders hold a picture cache each (tens of MB): only the figures and logs stay.
rm -rf "$OUT"/data-*
echo
echo "Raw output: $OUT"
