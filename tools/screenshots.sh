#!/usr/bin/env bash
# Saves pictures of the game's screens to artifacts/screenshots: the game's UI probe saves the menu, then an
# autoplayed level's loading overlay, tap-to-play hint, HUD and won panel as they appear (in real time, a few
# minutes); the framework's UI demo scene is added. Runs on a virtual screen when there is no display (needs xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."

export CHORDWAY_SONG_CACHE="${CHORDWAY_SONG_CACHE:-${TMPDIR:-/tmp}/chordway-test-song-cache}"
out=artifacts/screenshots
mkdir -p "$out"

run() {
  if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi
}

dotnet build Chordway.slnx -c Debug -v q -nologo

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
app=src/App/bin/Debug/net10.0/Chordway.App.dll
CHORDWAY_UI_PROBE=1 CHORDWAY_UI_SHOTS="$out" run dotnet "$app" --data-dir "$data/menu" --seconds 6
CHORDWAY_UI_PROBE=1 CHORDWAY_UI_SHOTS="$out" run dotnet "$app" --data-dir "$data/level" --song "Static Bloom" --autoplay --seconds 170
run dotnet "$app" --demo ui --data-dir "$data" --screenshot "$out/framework-ui-demo.png" --at 2.5

echo "Screenshots in $out:"
ls -1 "$out"
