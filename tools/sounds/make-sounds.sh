#!/usr/bin/env bash
# Makes the game's sounds: synth.py draws them as WAV, LAME encodes them to the MP3 files below
# assets/Sources/Sound that the sound table (assets/Sources/Config/SoundConfig.json) names.
# Needs python3 and lame (apt-get install lame). The output is committed; run this only to change it.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=assets/Sources/Sound
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
python3 tools/sounds/synth.py "$tmp"
mkdir -p "$out"
for wav in "$tmp"/*.wav; do
    name=$(basename "$wav" .wav)
    # Variable bit rate, mono 22 kHz: small files; the LAME header records the encoder delay and
    # padding, which the decoder trims so that the music loops without a gap.
    lame --quiet -V 5 -m m --resample 22.05 --noreplaygain "$wav" "$out/$name.mp3"
done
echo "sounds written to $out"
