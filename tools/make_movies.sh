#!/usr/bin/env bash
# Makes the product's movies into src/App/Content/StreamingAssets (the output is committed;
# run this only to change it). Arguments: movie names without ".mp4" (none: all of them).
# Needs: python3, ffmpeg (libx264, aac, drawtext), espeak-ng with the Romanian voice, sox,
# rsvg-convert and fontconfig with a bold Liberation Sans or DejaVu Sans font.
# Debian/Ubuntu: apt-get install python3 ffmpeg espeak-ng sox librsvg2-bin fontconfig fonts-liberation2
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
# shellcheck source=tools/deps.sh
. "$root/tools/deps.sh"
ensure_packages python3:python3 ffmpeg:ffmpeg espeak-ng:espeak-ng sox:sox rsvg-convert:librsvg2-bin fc-match:fontconfig
ensure_fonts
exec python3 "$root/tools/movies/make_movies.py" "$@"
