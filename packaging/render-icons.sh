#!/usr/bin/env bash
# Renders the program's icon, electoral-map.svg, to the PNGs in icons/ (rsvg-convert: Debian's librsvg2-bin).
set -euo pipefail
cd "$(dirname "$0")"
command -v rsvg-convert >/dev/null 2>&1 || { echo "render-icons.sh needs rsvg-convert (apt-get install librsvg2-bin)" >&2; exit 1; }
for n in 16 24 32 48 64 128 256 512; do
  mkdir -p "icons/${n}x${n}"
  rsvg-convert -w "$n" -h "$n" electoral-map.svg -o "icons/${n}x${n}/electoral-map.png"
done
