#!/usr/bin/env bash
# Installs the Electoral Map from this folder for the current user, in the XDG places: the program in
# PREFIX/lib/electoral-map, a link in PREFIX/bin, the menu entry, the icons and the AppStream entry in the data
# directory (PREFIX/share; with the default prefix, $XDG_DATA_HOME when it is set). --uninstall takes them out again;
# the user's own data (predictions, preferences, log) is never touched.
set -euo pipefail

usage() {
  cat <<'EOF'
Usage: install.sh [--prefix DIR] [--uninstall]
  --prefix DIR   where to install (default ~/.local: the program in ~/.local/lib/electoral-map, the command
                 ~/.local/bin/electoral-map, the menu entry and icons in ~/.local/share)
  --uninstall    remove what an install with the same prefix put there
EOF
}

prefix=""
uninstall=false
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix needs a directory" >&2; exit 2; }; prefix="$2"; shift 2 ;;
    --prefix=*) prefix="${1#--prefix=}"; shift ;;
    --uninstall) uninstall=true; shift ;;
    -h | --help) usage; exit 0 ;;
    *) echo "install.sh: unknown option $1" >&2; usage >&2; exit 2 ;;
  esac
done

if [ -z "$prefix" ]; then
  [ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set; give --prefix" >&2; exit 2; }
  prefix="$HOME/.local"
  datadir="${XDG_DATA_HOME:-$HOME/.local/share}"
else
  datadir="$prefix/share"
fi
case "$prefix" in
  /*) ;;
  *) prefix="$PWD/$prefix"; datadir="$PWD/$datadir" ;;
esac
if [[ "$prefix$datadir" == *[[:cntrl:]]* ]]; then
  echo "install.sh: the prefix must not hold control characters" >&2
  exit 2
fi

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
libdir="$prefix/lib/electoral-map"
bin="$prefix/bin/electoral-map"
desktop="$datadir/applications/electoral-map.desktop"
metainfo="$datadir/metainfo/electoral-map.metainfo.xml"
sizes=(16 24 32 48 64 128 256 512)

# The program's own folder is replaced whole; anything else by that name is left alone.
check_libdir() {
  if [ -e "$libdir" ] && [ ! -x "$libdir/electoral-map" ]; then
    echo "install.sh: $libdir exists and does not hold the Electoral Map; it is left alone" >&2
    exit 1
  fi
}

# One argument of a desktop entry's Exec key, quoted: inside the quotes " ` $ and \ take a backslash, % is
# doubled, and then every backslash is doubled once more because the key's value is itself an escaped string.
desktop_quote() {
  local s="$1" out="" c i
  for ((i = 0; i < ${#s}; i++)); do
    c="${s:i:1}"
    case "$c" in
      '"' | '`' | '$') out+='\\'"$c" ;;
      '\') out+='\\\\' ;;
      '%') out+='%%' ;;
      *) out+="$c" ;;
    esac
  done
  printf '"%s"' "$out"
}

refresh_menus() {
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$datadir/applications" || true; fi
  # A newer folder time tells the desktop to read the icons again.
  if [ -d "$datadir/icons/hicolor" ]; then touch "$datadir/icons/hicolor"; fi
}

if $uninstall; then
  check_libdir
  rm -rf "$libdir"
  if [ -L "$bin" ]; then rm -f "$bin"; fi
  rm -f "$desktop" "$metainfo" "$datadir/icons/hicolor/scalable/apps/electoral-map.svg"
  for n in "${sizes[@]}"; do rm -f "$datadir/icons/hicolor/${n}x${n}/apps/electoral-map.png"; done
  refresh_menus
  echo "Electoral Map removed from $prefix (your predictions and preferences are kept)."
  exit 0
fi

for f in electoral-map share/applications/electoral-map.desktop share/metainfo/electoral-map.metainfo.xml; do
  [ -e "$here/$f" ] || { echo "install.sh: $here/$f is missing: run this from an unpacked Electoral Map folder" >&2; exit 1; }
done
check_libdir
if [ -e "$bin" ] && [ ! -L "$bin" ]; then
  echo "install.sh: $bin exists and is not a link to the Electoral Map; it is left alone" >&2
  exit 1
fi

# The program: copied beside the old one, then swapped in, so a failed copy leaves the old one working.
mkdir -p "$prefix/lib" "$prefix/bin"
staging="$(mktemp -d "$prefix/lib/.electoral-map.XXXXXX")"
trap 'rm -rf "$staging"' EXIT
cp -R "$here/electoral-map" "$here/libraylib.so" "$here/Assets" "$staging/"
chmod 755 "$staging"
rm -rf "$libdir"
mv "$staging" "$libdir"
trap - EXIT
ln -sfn "$libdir/electoral-map" "$bin"

# The menu entry starts the installed program by its full path: ~/.local/bin is not on every desktop's PATH.
mkdir -p "$datadir/applications" "$datadir/metainfo"
exec_line="Exec=$(desktop_quote "$bin")"
while IFS= read -r line || [ -n "$line" ]; do
  if [ "$line" = "Exec=electoral-map" ]; then printf '%s\n' "$exec_line"; else printf '%s\n' "$line"; fi
done <"$here/share/applications/electoral-map.desktop" >"$desktop.tmp"
mv "$desktop.tmp" "$desktop"
cp "$here/share/metainfo/electoral-map.metainfo.xml" "$metainfo"
for n in "${sizes[@]}"; do
  mkdir -p "$datadir/icons/hicolor/${n}x${n}/apps"
  cp "$here/share/icons/hicolor/${n}x${n}/apps/electoral-map.png" "$datadir/icons/hicolor/${n}x${n}/apps/"
done
mkdir -p "$datadir/icons/hicolor/scalable/apps"
cp "$here/share/icons/hicolor/scalable/apps/electoral-map.svg" "$datadir/icons/hicolor/scalable/apps/"
refresh_menus

echo "Electoral Map installed: $libdir"
echo "  command:    $bin"
echo "  menu entry: $desktop"
case ":${PATH:-}:" in
  *":$prefix/bin:"*) ;;
  *) echo "  ($prefix/bin is not on your PATH: start it from the applications menu, or add it to PATH)" ;;
esac
