#!/usr/bin/env bash
# Headless autoplay speed (game seconds per wall second) of every shipped song, this build beside a baseline build,
# run alternately so that both see the same machine load.
#   tools/headless-speed.sh BASELINE_DIR [RUNS] [SEED]
# BASELINE_DIR holds a Chordway.App.dll (for example a Release build of main copied aside); RUNS defaults to 3.
set -euo pipefail
cd "$(dirname "$0")/.."
baseline=${1:?usage: tools/headless-speed.sh BASELINE_DIR [RUNS] [SEED]}
runs=${2:-3}
seed=${3:-1}
export CHORDWAY_SONG_CACHE=${CHORDWAY_SONG_CACHE:-/tmp/chordway-test-song-cache}
dotnet build src/App -c Release -v q -nologo >/dev/null
current=src/App/bin/Release/net10.0
data=$(mktemp -d /tmp/headless-speed-XXXXXX)
trap 'rm -rf "$data"' EXIT

ratio() {
  dotnet "$1/Chordway.App.dll" --headless --song "$2" --autoplay --seed "$seed" --data-dir "$data/$3" 2>/dev/null \
    | python3 -c "import json,sys; r=json.loads(sys.stdin.readline()); print(round(r[\"gameSeconds\"]/r[\"wallSeconds\"]), r[\"score\"], r[\"stars\"])"
}
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }

for song in "Aurora Engine" "Cobalt Run" "Static Bloom" "Velvet Lightyear"; do
  mine=(); base=(); outcome=""
  for _ in $(seq "$runs"); do
    read -r r score stars < <(ratio "$current" "$song" current); mine+=("$r"); outcome="score $score, $stars stars"
    read -r r _ _ < <(ratio "$baseline" "$song" baseline); base+=("$r")
  done
  echo "$song: $(median "${mine[@]}")x (runs ${mine[*]}; $outcome)  baseline $(median "${base[@]}")x (runs ${base[*]})"
done
