#!/usr/bin/env bash
# Makes the chapter-1 song (src/App/Content/Audio/Songs/cap1.ogg) and the timing of its lyrics
# (src/App/Content/Resources/Songs/cap1_lyrics.json). The output is committed; run this only to change it.
# Needs: python3, espeak-ng with the Romanian voice, sox, ffmpeg with libvorbis.
# Debian/Ubuntu: apt-get install python3 espeak-ng sox ffmpeg
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
# shellcheck source=tools/deps.sh
. "$root/tools/deps.sh"
ensure_packages python3:python3 espeak-ng:espeak-ng sox:sox ffmpeg:ffmpeg
exec python3 "$root/tools/make_song.py" "$@"
