#!/usr/bin/env bash
# Builds the Debian package: packaging/out/quiltora_VERSION_amd64.deb
#
#   packaging/build-deb.sh [--out DIR]
#
# Needs the .NET 10 SDK, dpkg-dev (dpkg-shlibdeps) and, to learn which libraries the game opens at
# run time, a display or xvfb-run (apt: xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri); libgtk-3-0,
# which the photo import's OpenCV library is linked against, must be installed for dpkg-shlibdeps.
set -euo pipefail

ROOT="$(cd "$(dirname "$0")/.." && pwd)"
OUT="$ROOT/packaging/out"
while [ $# -gt 0 ]; do
  case "$1" in
    --out) OUT="$(realpath -m "$2")"; shift 2 ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "build-deb.sh: unknown argument '$1' (see --help)" >&2; exit 2 ;;
  esac
done

say() { echo "build-deb: $*"; }
die() { echo "build-deb: $*" >&2; exit 1; }
for tool in dotnet dpkg-deb dpkg-shlibdeps od; do
  command -v "$tool" >/dev/null 2>&1 || die "$tool is missing (apt: dpkg-dev; the .NET 10 SDK for dotnet)"
done

APP_ID=io.github.quiltora.Quiltora
PROJECT="$ROOT/src/Quiltora/Quiltora.csproj"
# The version is set once, in Directory.Build.props.
VERSION="$(dotnet msbuild "$PROJECT" -nologo -getProperty:Version)"
[ -n "$VERSION" ] || die "no Version in the build"
# The release date is the date of the commit being packaged, so a rebuild gives the same files.
DATE="$(git -C "$ROOT" log -1 --format=%cs 2>/dev/null || date -u +%F)"

STAGE="$OUT/stage"
PUBLISH="$OUT/publish"
PKGROOT="$STAGE/root"
LIB="$PKGROOT/usr/lib/quiltora"
rm -rf "$STAGE" "$PUBLISH"
mkdir -p "$OUT" "$LIB" "$PKGROOT/usr/bin" "$PKGROOT/DEBIAN"

say "publishing $VERSION for linux-x64 (self-contained, ReadyToRun, framework trimmed)"
dotnet publish "$PROJECT" -c Release -r linux-x64 --self-contained true -o "$PUBLISH" -nologo -v quiet

# The runtime's LTTng tracing provider needs liblttng-ust, which a player does not have; the runtime
# runs without it.
rm -f "$PUBLISH/libcoreclrtraceptprovider.so" "$PUBLISH"/*.xml
# Only this platform's natives may ship.
[ ! -d "$PUBLISH/runtimes" ] || die "the publish holds a runtimes/ folder: natives of other platforms"
# An x86-64 ELF file: the magic, 64-bit class, little-endian, machine 0x3e.
is_linux_x64() {
  [ "$(od -An -tx1 -N6 "$1" | tr -d ' \n')" = 7f454c460201 ] && [ "$(od -An -tx1 -j18 -N2 "$1" | tr -d ' \n')" = 3e00 ]
}
while IFS= read -r -d '' f; do
  is_linux_x64 "$f" || die "not a linux-x64 native library: ${f#"$PUBLISH/"}"
done < <(find "$PUBLISH" \( -name '*.so' -o -name '*.so.*' -o -name '*.dylib' -o -name '*.a' \) -print0)
cp -a "$PUBLISH/." "$LIB/"
ln -s ../lib/quiltora/Quiltora "$PKGROOT/usr/bin/quiltora"

install -Dm644 "$ROOT/packaging/$APP_ID.desktop" "$PKGROOT/usr/share/applications/$APP_ID.desktop"
sed -e "s/@VERSION@/$VERSION/g" -e "s/@DATE@/$DATE/g" "$ROOT/packaging/$APP_ID.metainfo.xml.in" \
  | install -Dm644 /dev/stdin "$PKGROOT/usr/share/metainfo/$APP_ID.metainfo.xml"
ICONS="$PKGROOT/usr/share/icons/hicolor"
install -Dm644 "$ROOT/packaging/icons/$APP_ID.svg" "$ICONS/scalable/apps/$APP_ID.svg"
say "rendering the icon"
dotnet run --project "$ROOT/packaging/IconRender" -c Release -v quiet -- \
  "$ROOT/packaging/icons/$APP_ID.svg" "$ICONS" 16 24 32 48 64 128 256 512 >/dev/null
find "$PKGROOT" -type d -exec chmod 755 {} +
find "$PKGROOT/usr/share" -type f -exec chmod 644 {} +

# Depends, part 1: what the native libraries and the executable are linked against (ldd's view,
# with the minimum versions their symbols need).
say "computing dependencies"
SHLIB="$STAGE/shlibdeps"
mkdir -p "$SHLIB/debian"
printf 'Source: quiltora\n\nPackage: quiltora\nArchitecture: amd64\n' >"$SHLIB/debian/control"
mapfile -t elves < <(find "$LIB" -type f \( -name '*.so' -o -name Quiltora \) | sort)
linked="$(cd "$SHLIB" && dpkg-shlibdeps -O -l"$LIB" --ignore-missing-info "${elves[@]}" 2>/dev/null | sed -n 's/^shlibs:Depends=//p')"

# Depends, part 2: what the game opens itself at run time (the window system's libraries, OpenGL,
# ICU, OpenSSL), traced from a short run of the staged game: every library that one of our own
# files asked for and that loaded.
trace="$STAGE/ld-trace.txt"
# The same run leaves the game's own screenshot of its gallery in OUT/screenshots.
mkdir -p "$OUT/screenshots"
run_game=("$LIB/Quiltora" --frames 20 --data-dir "$STAGE/trace-data" --screenshot "$OUT/screenshots/gallery.png")
if command -v xvfb-run >/dev/null 2>&1; then
  LD_DEBUG=files xvfb-run -a -s "-screen 0 1080x1920x24" "${run_game[@]}" >/dev/null 2>"$trace" \
    || die "the staged game did not run under xvfb-run (see $trace)"
elif [ -n "${DISPLAY:-}" ]; then
  LD_DEBUG=files "${run_game[@]}" >/dev/null 2>"$trace" || die "the staged game did not run (see $trace)"
else
  die "need xvfb-run or a display to trace the libraries the game opens (apt: xvfb xauth)"
fi
opened=()
while IFS= read -r name; do
  path="$(grep -F "calling init: " "$trace" | awk '{print $NF}' | grep -E "/${name//./\\.}\$" | head -1 || true)"
  [ -n "$path" ] || continue
  case "$path" in "$LIB"/*) continue ;; esac
  pkg="$(dpkg -S "$path" 2>/dev/null || dpkg -S "$(realpath "$path")" 2>/dev/null || dpkg -S "/usr$path" 2>/dev/null || true)"
  pkg="${pkg%%:*}"
  [ -n "$pkg" ] || die "no installed package holds $path"
  opened+=("$pkg")
done < <(grep -E "file=[^ ]+ \[0\];  (dynamically loaded|needed) by $LIB/" "$trace" \
           | sed -E 's/.*file=([^ ]+) \[0\].*/\1/' | xargs -r -n1 basename | sort -u)
[ "${#opened[@]}" -gt 0 ] || die "the trace shows no library opened by the game (see $trace)"
# A second screenshot mid-game, from the built-in player, for the store pages that show two.
if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1080x1920x24" "$LIB/Quiltora" --autoplay --fixed-dt 0.0166 --frames 420 \
    --data-dir "$STAGE/shot-data" --screenshot "$OUT/screenshots/playing.png" >/dev/null 2>&1 || true
fi

# The text is drawn with DejaVu Sans, read as a file rather than linked. OpenCV's library, loaded
# only when a photo is imported, needs GTK 3: the short run above never opens it, so it is named here.
depends="$(printf '%s\n' "${linked//, /$'\n'}" "${opened[@]}" fonts-dejavu-core libgtk-3-0 | sed '/^$/d' \
  | awk -F' ' '{name=$1; if (!(name in seen) || length($0) > length(seen[name])) seen[name]=$0} END {for (n in seen) print seen[n]}' \
  | sort | paste -sd, | sed 's/,/, /g')"
say "Depends: $depends"

size_kb="$(du -sk --exclude=DEBIAN "$PKGROOT" | cut -f1)"
cat >"$PKGROOT/DEBIAN/control" <<EOF
Package: quiltora
Version: $VERSION
Architecture: amd64
Installed-Size: $size_kb
Depends: $depends
Recommends: libasound2 | libpulse0
Section: games
Priority: optional
Description: calm picture-puzzle game
 Pick an artwork in the gallery; its pieces wait as cards in a tray at the
 bottom of the window. Pull a card up, the piece snaps onto its place, and the
 picture is painted layer by layer. A finished artwork raises your level and
 can be saved as a PNG.
EOF
(cd "$PKGROOT" && find usr -type f -exec md5sum {} + | sort -k2) >"$PKGROOT/DEBIAN/md5sums"

DEB="$OUT/quiltora_${VERSION}_amd64.deb"
rm -f "$DEB"
dpkg-deb --root-owner-group -Zxz --build "$PKGROOT" "$DEB" >/dev/null
say "$DEB ($(du -h "$DEB" | cut -f1))"
