#!/usr/bin/env bash
# Builds the release packages of the game: one self-contained folder per platform (the .NET runtime inside, a
# single executable where the platform allows it) with the game's data and its songs rendered ahead, packed as
# .tar.gz (Linux, macOS) or .zip (Windows) in artifacts/packages, and prints their sizes.
#   tools/package.sh [rid ...]      default: linux-x64 win-x64 osx-arm64
set -euo pipefail
cd "$(dirname "$0")/.."

out=artifacts/packages
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
mkdir -p "$out"
packages=$(dotnet nuget locals global-packages -l | sed 's/^global-packages: *//')

# The songs are rendered once for all packages, under the names the game's song cache looks for.
songs=$(mktemp -d)
trap 'rm -rf "$songs"' EXIT
echo "Rendering the songs ..."
dotnet run --project tools/songforge -c Release -v q -- cache "$songs/SongCache" >/dev/null

for rid in "${rids[@]}"; do
  dir="$out/chordway-$rid"
  rm -rf "$dir"
  echo "Publishing $rid ..."
  # The native drawing library must exist for the platform, else the package is skipped.
  dotnet restore src/App/App.csproj -r "$rid" -v q >/dev/null
  if ! ls "$packages"/raylib-cs/*/runtimes/"$rid"/native/* >/dev/null 2>&1; then
    echo "  $rid: no native drawing library for this platform; skipped" >&2
    continue
  fi
  if ! dotnet publish src/App/App.csproj -c Release -r "$rid" --self-contained -v q -nologo \
      -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:DebugType=none \
      -p:GenerateDocumentationFile=false -o "$dir" >"$out/publish-$rid.log" 2>&1; then
    echo "  $rid: publish failed, see $out/publish-$rid.log" >&2
    continue
  fi
  # The game looks for its data in an "assets" folder next to the executable (the publish may have put it there).
  mkdir -p "$dir/assets"
  cp -r assets/. "$dir/assets/"
  cp -r "$songs/SongCache" "$dir/assets/"
  case "$rid" in
    win-*) mv "$dir/Chordway.App.exe" "$dir/Chordway.exe" ;;
    *) mv "$dir/Chordway.App" "$dir/Chordway" ;;
  esac
  rm -f "$out/chordway-$rid.tar.gz" "$out/chordway-$rid.zip"
  case "$rid" in
    win-*) (cd "$out" && zip -qr "chordway-$rid.zip" "chordway-$rid") ;;
    *) tar -C "$out" -czf "$out/chordway-$rid.tar.gz" "chordway-$rid" ;;
  esac
done

echo "Packages:"
for f in "$out"/chordway-*.tar.gz "$out"/chordway-*.zip; do
  [ -e "$f" ] && printf '  %-40s %s\n' "$(basename "$f")" "$(du -h "$f" | cut -f1)"
done
exit 0
