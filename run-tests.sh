#!/usr/bin/env bash
# Runs every test of the solution the way CI does: installs the window, audio and font packages when they are
# missing (Debian, as root), starts a PulseAudio null sink, and runs the tests on a virtual screen.
set -uo pipefail
cd "$(dirname "$0")"

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v pulseaudio >/dev/null 2>&1 || need+=(pulseaudio)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || ls /usr/lib/*/dri/*swrast* >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig)
fc-list 2>/dev/null | grep -qi dejavu || need+=(fonts-dejavu-core)
# Encoders for the song import tests' audio files.
command -v sox >/dev/null 2>&1 || need+=(sox)
command -v flac >/dev/null 2>&1 || need+=(flac)
command -v lame >/dev/null 2>&1 || need+=(lame)
command -v oggenc >/dev/null 2>&1 || need+=(vorbis-tools)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing ${need[*]} ..."
    apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  else
    echo "Missing packages: ${need[*]} (install them, then run again)" >&2
  fi
fi

# Audio: a null sink gives the game a real audio device without speakers.
if command -v pulseaudio >/dev/null 2>&1; then
  if ! pulseaudio --check 2>/dev/null; then
    pulseaudio -D --exit-idle-time=-1 >/dev/null 2>&1 || true
    # A daemon this script started is stopped again when the tests are done.
    trap 'pulseaudio --kill >/dev/null 2>&1 || true' EXIT
  fi
  for _ in 1 2 3 4 5; do pulseaudio --check 2>/dev/null && break; sleep 0.5; done
  if command -v pactl >/dev/null 2>&1 && ! pactl list short sinks 2>/dev/null | grep -q chordway_null; then
    pactl load-module module-null-sink sink_name=chordway_null >/dev/null 2>&1 || true
    pactl set-default-sink chordway_null >/dev/null 2>&1 || true
  fi
fi

dotnet build Chordway.slnx -c Debug -v q -nologo || exit 1

log=$(mktemp)
if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Chordway.slnx --no-build -v q -nologo "$@" 2>&1 | tee "$log"
else
  dotnet test Chordway.slnx --no-build -v q -nologo "$@" 2>&1 | tee "$log"
fi
status=${PIPESTATUS[0]}

# One closing line over all test assemblies.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
echo "Tests: $passed passed, $failed failed"
if [ "$status" -ne 0 ] || [ "$failed" -ne 0 ] || [ "$passed" -eq 0 ]; then exit 1; fi
exit 0
