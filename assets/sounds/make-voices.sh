#!/bin/sh
# Count-in voices: "three", "two", "one", "go" spoken by espeak-ng and shaped with sox.
# Needs: apt-get install -y espeak-ng sox. Run from anywhere; writes next to this script.
# The trimmed end is faded while the sound is reversed (a fade-in needs no length) so it ends without a click.
set -eu
cd "$(dirname "$0")"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
say() { # name text pitch
    espeak-ng -v en-us+m3 -s 135 -p "$3" -a 180 -w "$tmp/$1.raw.wav" "$2"
    sox "$tmp/$1.raw.wav" -r 44100 -c 1 -b 16 "$tmp/$1.shaped.wav" \
        gain -10 silence 1 0.01 1% reverse silence 1 0.01 1% fade t 0.03 reverse \
        highpass 90 lowpass 9000 equalizer 2500 1q 4 \
        compand 0.005,0.12 -60,-60,-30,-14,-10,-6,0,-3 \
        pad 0 0.15 reverb 18 50 40
    # second pass: the length is known now, so the tail can fade out
    sox "$tmp/$1.shaped.wav" -b 16 "$1.wav" fade t 0.005 0 0.08 norm -1
}
say three "three" 52
say two "two" 54
say one "one" 56
say go "go!" 66
