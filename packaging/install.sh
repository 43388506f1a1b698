#!/usr/bin/env bash
# Installs the game for the current user, without root, into ~/.local (or $PREFIX):
#
#   packaging/install.sh --user [--deb FILE]     install (builds the package first if there is none)
#   packaging/install.sh --user --uninstall      remove what the install put there
#
# The game lands in PREFIX/lib/quiltora with PREFIX/bin/quiltora, its menu entry, icons and
# metainfo under PREFIX/share. Uninstalling removes exactly the files the install wrote (it keeps a
# list of them) and never the player's data folder ($XDG_DATA_HOME/quiltora or ~/.local/share/quiltora).
set -euo pipefail

ROOT="$(cd "$(dirname "$0")/.." && pwd)"
APP_ID=io.github.quiltora.Quiltora
PREFIX="${PREFIX:-$HOME/.local}"
user=0 uninstall=0 deb=""
while [ $# -gt 0 ]; do
  case "$1" in
    --user) user=1; shift ;;
    --uninstall) uninstall=1; shift ;;
    --deb) deb="$(realpath "$2")"; shift 2 ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install.sh: unknown argument '$1' (see --help)" >&2; exit 2 ;;
  esac
done
if [ "$user" != 1 ]; then
  echo "install.sh: only a user install is offered (--user); for the whole machine install the .deb with apt" >&2
  exit 2
fi
MANIFEST="$PREFIX/lib/quiltora/.installed-files"

refresh_menus() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$PREFIX/share/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$PREFIX/share/icons/hicolor" 2>/dev/null || true
}

if [ "$uninstall" = 1 ]; then
  if [ ! -f "$MANIFEST" ]; then
    echo "install.sh: no user install found in $PREFIX"
    exit 0
  fi
  while IFS= read -r rel; do
    rm -f -- "$PREFIX/$rel"
    # Then the folders this file leaves empty, up to (not including) PREFIX's own bin, lib, share.
    dir="$(dirname "$rel")"
    while [ "$dir" != . ] && [ "$(dirname "$dir")" != . ]; do
      rmdir -- "$PREFIX/$dir" 2>/dev/null || break
      dir="$(dirname "$dir")"
    done
  done <"$MANIFEST"
  rm -f -- "$MANIFEST"
  rmdir -- "$PREFIX/lib/quiltora" 2>/dev/null || true
  refresh_menus
  echo "Quiltora removed from $PREFIX (your progress in ${XDG_DATA_HOME:-$HOME/.local/share}/quiltora is kept)"
  exit 0
fi

if [ -z "$deb" ]; then
  deb="$(ls -t "$ROOT"/packaging/out/quiltora_*_amd64.deb 2>/dev/null | head -1 || true)"
  if [ -z "$deb" ]; then
    "$ROOT/packaging/build-deb.sh"
    deb="$(ls -t "$ROOT"/packaging/out/quiltora_*_amd64.deb | head -1)"
  fi
fi
[ -f "$deb" ] || { echo "install.sh: no package at $deb" >&2; exit 1; }

unpack="$(mktemp -d)"
trap 'rm -rf "$unpack"' EXIT
dpkg-deb -x "$deb" "$unpack"

# An earlier install's files go first, so a file dropped from the game does not linger.
if [ -f "$MANIFEST" ]; then
  while IFS= read -r rel; do rm -f -- "$PREFIX/$rel"; done <"$MANIFEST"
fi
mkdir -p "$PREFIX/lib" "$PREFIX/bin" "$PREFIX/share"
cp -a "$unpack/usr/lib/quiltora" "$PREFIX/lib/"
cp -a "$unpack/usr/share/." "$PREFIX/share/"
ln -sfn "../lib/quiltora/Quiltora" "$PREFIX/bin/quiltora"
# The menu may not have PREFIX/bin on its PATH: the entry names the program by its full path.
desktop="$PREFIX/share/applications/$APP_ID.desktop"
sed -i -e "s|^Exec=quiltora |Exec=$PREFIX/bin/quiltora |" -e "s|^TryExec=quiltora\$|TryExec=$PREFIX/bin/quiltora|" "$desktop"

(cd "$unpack/usr" && find lib/quiltora share -type f -o -type l) | sort >"$MANIFEST.new"
echo bin/quiltora >>"$MANIFEST.new"
mv "$MANIFEST.new" "$MANIFEST"
refresh_menus

echo "Quiltora $(basename "$deb" | sed -E 's/quiltora_([^_]+)_.*/\1/') installed in $PREFIX"
case ":$PATH:" in
  *":$PREFIX/bin:"*) ;;
  *) echo "note: $PREFIX/bin is not on your PATH; the menu entry works, or run $PREFIX/bin/quiltora" ;;
esac
