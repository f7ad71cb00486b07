#!/usr/bin/env bash
# Frame cost of a level played by the bot in the window, set against empty frames in the same window (same size,
# flags and 60 fps cap), both under one virtual screen in one go. Prints each run's figures and the ratio of the
# level's median frame work to the empty frame's. With PASSES=1, a third run of the level waits for the GPU after each
# part of the frame and prints where the time went (the waits slow it down: read the shares, not the total).
#   [PASSES=1] tools/framereport.sh ["Song Name"] [seconds]      (Release build; reports in artifacts/frame-report)
set -euo pipefail
cd "$(dirname "$0")/.."

song="${1:-Cobalt Run}"
seconds="${2:-40}"
export CHORDWAY_SONG_CACHE="${CHORDWAY_SONG_CACHE:-${TMPDIR:-/tmp}/chordway-test-song-cache}"
out=artifacts/frame-report
mkdir -p "$out"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

dotnet build src/App -c Release -v q -nologo >/dev/null
app=src/App/bin/Release/net10.0/Chordway.App.dll

runs() {
  dotnet "$app" --frame-baseline --seconds "$seconds" --frame-report "$out/empty.json" --data-dir "$data" 2>/dev/null
  dotnet "$app" --song "$song" --autoplay --seconds "$seconds" --frame-report "$out/level.json" --data-dir "$data" 2>/dev/null
  if [ "${PASSES:-}" = 1 ]; then
    CHORDWAY_FRAME_PASSES=1 dotnet "$app" --song "$song" --autoplay --seconds "$seconds" --frame-report "$out/passes.json" --data-dir "$data" 2>/dev/null
  fi
}
if [ -n "${DISPLAY:-}" ]; then
  runs
else
  # Both runs on one virtual screen: this script again, inside it.
  xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$song" "$seconds"
  exit
fi

for f in empty level; do
  jq -r --arg n "$f" '"\($n): \(.steadyFrames) frames; work p50 \(.workMs.p50) ms, p99 \(.workMs.p99) ms; interval p50 \(.intervalMs.p50) ms, p99 \(.intervalMs.p99) ms, \(.intervalsOver17_5ms) over 17.5 ms; allocated \(.allocatedBytesPerFrame.mean | floor) B a frame; GC \(.gcCollections.gen0)/\(.gcCollections.gen1)/\(.gcCollections.gen2); ball to music p99 \(.driftMs.p99) ms"' "$out/$f.json"
done
jq -rn --slurpfile e "$out/empty.json" --slurpfile l "$out/level.json" \
  '"level frame work / empty frame work (p50): \(($l[0].workMs.p50 / $e[0].workMs.p50) * 100 | floor / 100)x (target <= 3x); level interval p99 \($l[0].intervalMs.p99) ms (target <= 17.5 ms)"'
if [ "${PASSES:-}" = 1 ]; then
  jq -r '"level parts (GPU waited for after each; p50 / p99 ms): " + ([.passesMs | to_entries[] | "\(.key) \(.value.p50) / \(.value.p99)"] | join(", "))' "$out/passes.json"
fi
