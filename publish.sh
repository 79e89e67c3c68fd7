#!/usr/bin/env bash
# Release builds, which run without .NET installed.
#   ./publish.sh                 linux-x64, win-x64 and osx-arm64
#   ./publish.sh linux-x64       the named platforms only
#   ./publish.sh deb             linux-x64, then the Debian package made from it (packaging/deb.sh)
# Each lands in $DIST/PLATFORM/ (DIST defaults to dist/ beside this script). linux-x64 is compiled
# ahead of time into native code (it needs clang and zlib1g-dev): Voxiderm, with libraylib.so and
# libSkiaSharp.so beside it, and the same three files in $DIST/voxiderm-VERSION-linux-x64.tar.gz.
# The others are one self-contained program file each: Voxiderm.exe on Windows, Voxiderm on macOS.
set -euo pipefail
cd "$(dirname "$0")"

dist="${DIST:-dist}"
platforms=()
deb=false
for a in "$@"; do
  if [ "$a" = deb ]; then deb=true; platforms+=(linux-x64); else platforms+=("$a"); fi
done
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-arm64)
mapfile -t platforms < <(printf '%s\n' "${platforms[@]}" | awk '!seen[$0]++')

for rid in "${platforms[@]}"; do
  echo "== $rid"
  if [ "$rid" = linux-x64 ]; then
    missing=()
    command -v clang >/dev/null 2>&1 || missing+=(clang)
    [ -e /usr/include/zlib.h ] || missing+=(zlib1g-dev)
    if [ ${#missing[@]} -gt 0 ]; then
      echo "publish.sh: the native build needs ${missing[*]}: apt-get install ${missing[*]}" >&2
      exit 1
    fi
  fi
  rm -rf "${dist:?}/$rid"
  log="$(mktemp)"
  if ! dotnet publish src/Voxiderm/Voxiderm.csproj -c Release -r "$rid" -o "$dist/$rid" -nologo 2>&1 | tee "$log"; then
    rm -f "$log"
    echo "publish.sh: the build for $rid failed" >&2
    exit 1
  fi
  # Trimming and native compilation warn where something may be missing at run time: none may stay.
  if grep -E 'warning IL[0-9]+' "$log" >/dev/null; then
    echo "publish.sh: the build for $rid warned of code that trimming or native compilation may break:" >&2
    grep -E 'warning IL[0-9]+' "$log" | sort -u >&2
    rm -f "$log"
    exit 1
  fi
  rm -f "$log"
  if [ "$rid" = linux-x64 ]; then
    version="$("$dist/$rid/Voxiderm" --version | sed -n 's/^Voxiderm Version //p')"
    [ -n "$version" ] || { echo "publish.sh: the native program did not tell its version" >&2; exit 1; }
    tar -C "$dist" --transform "s|^$rid|voxiderm-$version|" --owner=0 --group=0 \
      -czf "$dist/voxiderm-$version-linux-x64.tar.gz" "$rid/Voxiderm" "$rid/libraylib.so" "$rid/libSkiaSharp.so"
  fi
done
ls -l "${platforms[@]/#/$dist/}"
if $deb; then packaging/deb.sh "$dist/linux-x64" "$dist"; fi
