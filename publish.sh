#!/usr/bin/env bash
# Release builds: one self-contained program file per platform, which runs without .NET installed.
#   ./publish.sh                 linux-x64, win-x64 and osx-arm64
#   ./publish.sh linux-x64       the named platforms only
# Each lands in $DIST/PLATFORM/ (DIST defaults to dist/ beside this script): Voxiderm, or
# Voxiderm.exe on Windows.
set -euo pipefail
cd "$(dirname "$0")"

dist="${DIST:-dist}"
platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-arm64)

for rid in "${platforms[@]}"; do
  echo "== $rid"
  rm -rf "${dist:?}/$rid"
  dotnet publish src/Voxiderm/Voxiderm.csproj -c Release -r "$rid" -o "$dist/$rid" -nologo
done
ls -l "${platforms[@]/#/$dist/}"
