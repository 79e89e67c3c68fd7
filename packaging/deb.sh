#!/usr/bin/env bash
# The Debian package, made with dpkg-deb from the native Linux build (publish.sh linux-x64):
#   packaging/deb.sh BUILD OUT     BUILD holds Voxiderm, libraylib.so and libSkiaSharp.so;
#                                  writes OUT/voxiderm_VERSION_amd64.deb
# The program and its two native libraries go to /usr/lib/voxiderm (where it looks for the
# libraries, beside itself), with /usr/bin/voxiderm a link to it. The desktop entry and the icons
# are written by the program itself (as --install-desktop writes them), the manual page is made
# from its --help, the version is what its --version says. Needs dpkg-dev, help2man and binutils.
# MAINTAINER names the package's maintainer ("Name <address>").
set -euo pipefail

build="$(cd "${1:?usage: deb.sh BUILD OUT}" && pwd)"
out="$(mkdir -p "${2:?usage: deb.sh BUILD OUT}" && cd "$2" && pwd)"
here="$(cd "$(dirname "$0")" && pwd)"
maintainer="${MAINTAINER:-Voxiderm developers <voxiderm@example.org>}"

fail() { echo "deb.sh: $*" >&2; exit 1; }
for tool in dpkg-deb dpkg-shlibdeps help2man objdump objcopy gzip md5sum; do
  command -v "$tool" >/dev/null 2>&1 || fail "$tool is missing (apt-get install dpkg-dev help2man binutils)"
done
for f in Voxiderm libraylib.so libSkiaSharp.so; do
  [ -f "$build/$f" ] || fail "$build/$f is missing: build it with ./publish.sh linux-x64"
done

version="$("$build/Voxiderm" --version | sed -n 's/^Voxiderm Version //p')"
[[ "$version" =~ ^[0-9]+(\.[0-9]+)*$ ]] || fail "the program's --version did not give a version: '$version'"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
root="$work/root"
lib="$root/usr/lib/voxiderm"
doc="$root/usr/share/doc/voxiderm"
mkdir -p "$lib" "$root/usr/bin" "$root/usr/share/man/man1" "$doc" "$root/usr/share/lintian/overrides" "$root/DEBIAN"

install -m 0755 "$build/Voxiderm" "$lib/Voxiderm"
install -m 0644 "$build/libraylib.so" "$build/libSkiaSharp.so" "$lib/"
# The compilers' notes go; libraylib.so stays as it is: the program reads its symbol table.
objcopy --remove-section=.comment "$lib/Voxiderm"
objcopy --remove-section=.comment "$lib/libSkiaSharp.so"
ln -s ../lib/voxiderm/Voxiderm "$root/usr/bin/voxiderm"

# The entry (Exec=voxiderm %f, MimeType=image/png;) and the icons, exactly as the program writes them for a user.
"$build/Voxiderm" --desktop-files "$root/usr/share" voxiderm >/dev/null \
  || fail "the program could not write its desktop entry and icons"
[ -f "$root/usr/share/applications/voxiderm.desktop" ] || fail "the program wrote no desktop entry"

# The manual page, from --help and --version of the program under the name it is installed as.
mkdir -p "$work/bin"
ln -s "$lib/Voxiderm" "$work/bin/voxiderm"
help2man --no-info --section=1 --source="Voxiderm $version" \
  --name="paint 64x64 player skins on a 3D character" \
  --version-string="$version" "$work/bin/voxiderm" > "$work/voxiderm.1" \
  || fail "help2man could not make the manual page"
gzip -9n < "$work/voxiderm.1" > "$root/usr/share/man/man1/voxiderm.1.gz"

# The changelog as Debian keeps it for a package made here (a native package, no Debian revision).
date="$(date -R -d "@${SOURCE_DATE_EPOCH:-$(git -C "$here" log -1 --format=%ct 2>/dev/null || date +%s)}")"
printf 'voxiderm (%s) unstable; urgency=medium\n\n  * Voxiderm %s.\n\n -- %s  %s\n' \
  "$version" "$version" "$maintainer" "$date" | gzip -9n > "$doc/changelog.gz"

# The copyright file, and the notices of the third-party code that .NET and SkiaSharp carry, which it names.
nuget="$(dotnet nuget locals global-packages -l 2>/dev/null | sed -n 's/^global-packages: //p')"
nuget="${nuget:-$HOME/.nuget/packages}"
skia_notices="$(ls "$nuget"/skiasharp.nativeassets.linux.nodependencies/*/THIRD-PARTY-NOTICES.txt 2>/dev/null | sort -V | tail -1)"
dotnet_notices="$(ls "$nuget"/runtime.linux-x64.microsoft.dotnet.ilcompiler/*/THIRD-PARTY-NOTICES.TXT 2>/dev/null | sort -V | tail -1)"
[ -n "$skia_notices" ] && [ -n "$dotnet_notices" ] || fail "the third-party notices of SkiaSharp and .NET were not found under $nuget"
install -m 0644 "$here/copyright" "$doc/copyright"
tr -d '\r' < "$skia_notices" | gzip -9n > "$doc/third-party-notices-skiasharp.gz"
tr -d '\r' < "$dotnet_notices" | gzip -9n > "$doc/third-party-notices-dotnet.gz"
install -m 0644 "$here/lintian-overrides" "$root/usr/share/lintian/overrides/voxiderm"

# Every folder 0755, every file 0644 but the program.
find "$root" -type d -exec chmod 0755 {} +
find "$root" -type f -exec chmod 0644 {} +
chmod 0755 "$lib/Voxiderm"

# Dependencies: the libraries the three files link (objdump -p's NEEDED, mapped to their packages
# through dpkg -S and the packages' symbols files by dpkg-shlibdeps) ...
mkdir -p "$work/src/debian"
printf 'Source: voxiderm\n\nPackage: voxiderm\nArchitecture: amd64\n' > "$work/src/debian/control"
linked="$(cd "$work/src" && dpkg-shlibdeps -O -e"$lib/Voxiderm" -e"$lib/libraylib.so" -e"$lib/libSkiaSharp.so" 2>"$work/shlibdeps.log" \
  | sed -n 's/^shlibs:Depends=//p')" || { cat "$work/shlibdeps.log" >&2; fail "dpkg-shlibdeps could not name the linked libraries"; }
[ -n "$linked" ] || fail "dpkg-shlibdeps named no linked library"
# ... and those raylib's window toolkit and our X11 calls open by name at run time, which no NEEDED names.
opened=()
for soname in libX11.so.6 libGL.so.1 libXrandr.so.2 libXcursor.so.1 libXi.so.6 libXinerama.so.1; do
  path="$(ldconfig -p | awk -v n="$soname" '$1 == n && /x86-64/ { print $NF; exit }')"
  [ -n "$path" ] || fail "$soname is not installed here, so its package cannot be named (apt-get install the package that has it)"
  pkg="$(dpkg -S "$(readlink -f "$path")" 2>/dev/null | head -1 | cut -d: -f1)"
  [ -n "$pkg" ] || pkg="$(dpkg -S "$path" 2>/dev/null | head -1 | cut -d: -f1)"
  [ -n "$pkg" ] || fail "no package holds $path"
  opened+=("$pkg")
done
depends="$linked, $(printf '%s\n' "${opened[@]}" | sort -u | paste -sd, | sed 's/,/, /g')"

cat > "$root/DEBIAN/control" <<EOF
Package: voxiderm
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $(du -sk --exclude=DEBIAN "$root" | cut -f1)
Depends: $depends
Recommends: libasound2, fontconfig, fonts-dejavu-core, xdg-utils, xdg-user-dirs, ffmpeg, zenity | kdialog, xclip | xsel | wl-clipboard
Section: graphics
Priority: optional
Description: 3D painter for 64x64 player skins
 Voxiderm paints the 64x64 player skins of the block-building game: every
 texel of the skin is a cell on a 3D character, with its inner layer and its
 clothing layer, painted with a pencil, a bucket, an eraser and a noise brush,
 seen from any side. Skins are opened and saved as PNG files (the old 64x32
 layout is converted), layered work as OpenRaster, and pictures of the model
 are drawn on the command line.
EOF

(cd "$root" && find usr -type f -exec md5sum {} + | sort -k2) > "$root/DEBIAN/md5sums"
chmod 0644 "$root/DEBIAN/md5sums"

deb="$out/voxiderm_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null || fail "dpkg-deb could not build the package"
echo "$deb"
