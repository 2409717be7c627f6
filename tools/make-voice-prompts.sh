#!/usr/bin/env bash
# Makes the spoken navigation prompts in assets/voice with espeak-ng. The game only loads the WAV files
# (they are committed); run this again only to change a prompt's words or voice.
#   tools/make-voice-prompts.sh   (needs espeak-ng; uses sox when present: apt-get install espeak-ng sox)
set -euo pipefail
cd "$(dirname "$0")/.."
command -v espeak-ng >/dev/null || { echo "espeak-ng is missing (apt-get install espeak-ng)"; exit 1; }

out=assets/voice
mkdir -p "$out"
voice="${VOICE:-en-gb+f3}"   # a clear, slightly higher voice carries over engine noise
speed=150                     # words per minute
pitch=55
amplitude=100                 # espeak-ng's own scale; above ~120 it clips

# file name (as the game loads them) | words, in the order of the prompts
prompts=(
  "turn_left|Turn left"
  "turn_right|Turn right"
  "continue_straight|Continue straight"
  "exit_left|Take the exit on the left"
  "exit_right|Take the exit on the right"
  "perfect_parking|Perfect parking"
  "doors_opening|Doors opening"
)
for entry in "${prompts[@]}"; do
  name="${entry%%|*}"; words="${entry#*|}"
  if command -v sox >/dev/null; then
    # With sox: the game's rate (44.1 kHz) and every prompt peaking at -3 dBFS, so they match in level.
    espeak-ng -v "$voice" -s "$speed" -p "$pitch" -a "$amplitude" -w "$out/$name.raw.wav" "$words"
    sox "$out/$name.raw.wav" -b 16 "$out/$name.wav" rate -v 44100 gain -n -3
    rm "$out/$name.raw.wav"
  else
    espeak-ng -v "$voice" -s "$speed" -p "$pitch" -a "$amplitude" -w "$out/$name.wav" "$words"
  fi
  echo "$out/$name.wav: $words"
done
