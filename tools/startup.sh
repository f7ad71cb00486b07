#!/usr/bin/env bash
# Start-up time of the game in the window, beside an empty window opened and drawn by the same program in the same
# run (and, when given, another build of the game measured the same way, runs taken in turn).
#   tools/startup.sh [warm runs] [cold runs] [baseline Chordway.App.dll]      (Release build; defaults 7 and 3)
# Warm: the rendered songs are in the shared cache. Cold: an empty song cache, so the songs are rendered first.
# Each run starts the program and stops it after its first menu frame (the boot scene's frame, then the menu's);
# "to exit" is the wall time from launch to the process ending; "menu frame" is the program's own stage timer
# (CHORDWAY_STARTUP_TIMES=1: milliseconds from process start to that frame on screen). Medians are printed.
set -euo pipefail
cd "$(dirname "$0")/.."

warm="${1:-7}"
cold="${2:-3}"
baseline="${3:-}"
export CHORDWAY_SONG_CACHE="${CHORDWAY_SONG_CACHE:-${TMPDIR:-/tmp}/chordway-test-song-cache}"
app=src/App/bin/Release/net10.0/Chordway.App.dll

if [ -z "${DISPLAY:-}" ]; then
  dotnet build src/App -c Release -v q -nologo >/dev/null
  # Every run on one virtual screen: this script again, inside it.
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$warm" "$cold" "$baseline"
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export CHORDWAY_STARTUP_TIMES=1

# One run: prints "<seconds to exit> <ms to the first menu frame, or - >".
run() {
  local dll=$1 data=$2; shift 2
  local begin end
  begin=$(date +%s%N)
  dotnet "$dll" --data-dir "$data" "$@" >"$work/out" 2>&1 || { echo "run failed: $dll $*" >&2; cat "$work/out" >&2; exit 1; }
  end=$(date +%s%N)
  local menu
  menu=$(sed -n 's/^startup: frame [0-9]* presented (Menu) at \([0-9]*\) ms.*/\1/p' "$work/out" | head -1)
  echo "$(( (end - begin) / 1000000 )) ${menu:--}"
}

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# Warm data folders: a first run of each leaves its store and log behind, so every measured run finds them.
mkdir -p "$work/data-game" "$work/data-empty" "$work/data-base"
run "$app" "$work/data-game" --frames 2 >/dev/null
run "$app" "$work/data-empty" --frame-baseline --frames 1 >/dev/null
if [ -n "$baseline" ]; then run "$baseline" "$work/data-base" --frames 2 >/dev/null; fi

: >"$work/empty"; : >"$work/game"; : >"$work/base"
for _ in $(seq "$warm"); do
  run "$app" "$work/data-empty" --frame-baseline --frames 1 >>"$work/empty"
  run "$app" "$work/data-game" --frames 2 >>"$work/game"
  if [ -n "$baseline" ]; then run "$baseline" "$work/data-base" --frames 2 >>"$work/base"; fi
done

: >"$work/cold"; : >"$work/coldbase"
for i in $(seq "$cold"); do
  CHORDWAY_SONG_CACHE="$work/cache-$i" run "$app" "$work/data-game" --frames 2 >>"$work/cold"
  rm -rf "$work/cache-$i"
  if [ -n "$baseline" ]; then
    CHORDWAY_SONG_CACHE="$work/cache-base-$i" run "$baseline" "$work/data-base" --frames 2 >>"$work/coldbase"
    rm -rf "$work/cache-base-$i"
  fi
done

report() {
  local label=$1 file=$2
  [ -s "$file" ] || return 0
  local exits menus
  exits=$(cut -d' ' -f1 "$file" | tr '\n' ' ')
  menus=$(cut -d' ' -f2 "$file" | grep -v -- - | tr '\n' ' ' || true)
  printf '%-44s to exit median %6s ms (%s)' "$label" "$(cut -d' ' -f1 "$file" | median)" "${exits% }"
  [ -n "$menus" ] && printf '; menu frame median %s ms (%s)' "$(cut -d' ' -f2 "$file" | grep -v -- - | median)" "${menus% }"
  printf '\n'
}
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
report "empty window, first frame (baseline)" "$work/empty"
report "warm start, first menu frame" "$work/game"
report "warm start, baseline build" "$work/base"
report "cold start, first menu frame" "$work/cold"
report "cold start, baseline build" "$work/coldbase"
echo "targets: warm start <= 1000 ms to the first menu frame; cold start <= 4000 ms to a usable menu"
