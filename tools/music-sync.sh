#!/usr/bin/env bash
# Measures how far the ball stands from the music heard over a whole level the bot plays in a window with sound:
# prints the gap's p50, p99 and largest value over the frames played (the game logs it when the run ends).
# Usage: tools/music-sync.sh [song name] [game seconds]. Needs an audio device (run-tests.sh sets up a null sink).
set -euo pipefail
cd "$(dirname "$0")/.."

song="${1:-Static Bloom}"
seconds="${2:-175}"
export CHORDWAY_SONG_CACHE="${CHORDWAY_SONG_CACHE:-${TMPDIR:-/tmp}/chordway-test-song-cache}"
data=$(mktemp -d "${TMPDIR:-/tmp}/chordway-sync-XXXXXX")
trap 'rm -rf "$data"' EXIT

run() {
  if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi
}

dotnet build src/App -c Release -v q -nologo >/dev/null
run dotnet src/App/bin/Release/net10.0/Chordway.App.dll --data-dir "$data" --song "$song" --autoplay --seconds "$seconds" >/dev/null 2>&1
if grep -q "No audio device" "$data/chordway.log"; then echo "No audio device: nothing to measure." >&2; exit 1; fi
grep -o "Gap between the ball and the music heard.*" "$data/chordway.log"
