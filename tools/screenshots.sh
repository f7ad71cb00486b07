#!/usr/bin/env bash
# Saves pictures of the game's screens to artifacts/screenshots: the whole-game mouse tests play the game in a
# window and save the menu, loading overlay, tap-to-play hint, HUD, lost panel and won panel as they appear; the
# framework's UI demo scene is added. Runs on a virtual screen when there is no display (needs xvfb and xdotool).
set -euo pipefail
cd "$(dirname "$0")/.."

export CHORDWAY_SONG_CACHE="${CHORDWAY_SONG_CACHE:-${TMPDIR:-/tmp}/chordway-test-song-cache}"
out=artifacts/screenshots
mkdir -p "$out"

run() {
  if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi
}

dotnet build Chordway.slnx -c Debug -v q -nologo
run dotnet test tests/App.Tests --no-build -v q -nologo --filter "FullyQualifiedName~Game.UI.MouseFlowTests"

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
run dotnet src/App/bin/Debug/net10.0/Chordway.App.dll --demo ui --data-dir "$data" --screenshot "$out/framework-ui-demo.png" --at 2.5

echo "Screenshots in $out:"
ls -1 "$out"
