#!/usr/bin/env bash
# Generates the product's sounds under src/App/Content/Audio and their index
# src/App/Content/Resources/soundIndex.json. The output is committed; run this only to change it.
# Needs: python3, espeak-ng (with the Romanian voice, "-v ro"), sox, ffmpeg (with libvorbis), bc.
# Debian/Ubuntu: apt-get install python3 espeak-ng sox ffmpeg bc
set -euo pipefail

for tool in python3 espeak-ng sox ffmpeg bc; do
    command -v "$tool" >/dev/null || { echo "make_sounds: $tool is missing (apt-get install python3 espeak-ng sox ffmpeg bc)" >&2; exit 1; }
done

root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/src/App/Content/Audio"
index="$root/src/App/Content/Resources/soundIndex.json"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out/Sfx" "$out/Voice" "$(dirname "$index")"
rm -f "$out"/Sfx/*.ogg "$out"/Voice/*.ogg

# Mono 22.05 kHz Vorbis at a low quality: small files, plenty for effects and speech.
# The bit-exact flags keep repeated runs byte-identical.
to_ogg() { ffmpeg -nostdin -v error -y -i "$1" -ac 1 -ar 22050 -c:a libvorbis -q:a 2 -fflags +bitexact -flags:a +bitexact -map_metadata -1 "$2"; }

entries=()
add_entry() { entries+=("    {\"path\": \"$1\", \"layer\": \"$2\", \"text\": \"$3\"}"); }

# Effects, synthesised note by note and joined. Soft attacks and fades: nothing harsh for small ears.
# note NAME SECONDS FREQUENCY... writes one faded tone (several frequencies make a chord).
note() {
    local file="$1" len="$2"; shift 2
    local tones=()
    for f in "$@"; do tones+=(sine "$f"); done
    sox -n -r 22050 -c 1 "$file" synth "$len" "${tones[@]}" remix - fade q 0.008 "$len" "$(echo "$len * 0.6" | bc -l)"
}
# sfx NAME DESCRIPTION VOLUME "SECONDS FREQ..." ...
sfx() {
    local name="$1" description="$2" volume="$3"; shift 3
    local parts=() i=0
    for spec in "$@"; do
        # shellcheck disable=SC2086
        note "$tmp/$name.$i.wav" $spec
        parts+=("$tmp/$name.$i.wav"); i=$((i + 1))
    done
    sox "${parts[@]}" "$tmp/$name.wav" vol "$volume"
    to_ogg "$tmp/$name.wav" "$out/Sfx/$name.ogg"
    add_entry "Sfx/$name" "SFX" "$description"
}
# A rising major third and fifth, bright and short.
sfx good_answer "good answer" 0.6 "0.12 659.25" "0.12 830.61" "0.35 987.77 1318.51"
# Two low, round notes falling a little: "try again", never a buzzer.
sfx bad_answer "bad answer" 0.5 "0.22 392" "0.4 329.63"
sfx click "click" 0.7 "0.04 1400"
sfx hover "hover" 0.3 "0.07 880"
# An arpeggio up to the octave and a bright chord at the end.
sfx celebration "celebration" 0.5 "0.11 523.25" "0.11 659.25" "0.11 783.99" "0.8 1046.5 1318.51 1567.98"

# Spoken clips, named by what they say.
voice() {
    local name="$1" text="$2"
    espeak-ng -v ro -s 140 -p 55 -w "$tmp/$name.wav" "$text"
    sox "$tmp/$name.wav" "$tmp/$name.trim.wav" silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse norm -3
    to_ogg "$tmp/$name.trim.wav" "$out/Voice/$name.ogg"
    add_entry "Voice/$name" "VOICE" "$text"
}
# Every spoken clip the content plan names: the chapters, their titles, the games, their goals, the lessons,
# the intro, the song, the book and the words of the screens.
plan="$root/src/App/Content/Resources/contentPlan.json"
while IFS=$'\t' read -r name text; do
    voice "$name" "$text"
done < <(python3 "$root/tools/content_plan.py" voices "$plan")

{
    echo "{"
    echo "  \"clips\": ["
    for i in "${!entries[@]}"; do
        if (( i + 1 < ${#entries[@]} )); then echo "${entries[$i]},"; else echo "${entries[$i]}"; fi
    done
    echo "  ]"
    echo "}"
} > "$index"
echo "make_sounds: wrote ${#entries[@]} clips to $out and the index $index"
