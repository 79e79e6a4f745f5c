#!/bin/sh
# Fetches the recorded music the chart maker's bench runs on: soundtracks of free games that Debian
# ships, each under a free licence (see bench/README.md), and the encoders the format comparison uses.
# Usage: bench/music/fetch.sh DIR   (the songs land in DIR/<package>/...; nothing is installed system-wide but the encoders)
set -eu
dir=${1:?usage: fetch.sh DIR}
packages="asc-music extremetuxracer-data drascula-music"
mkdir -p "$dir/debs"
cd "$dir/debs"
for p in $packages; do
  ls "$p"_*.deb >/dev/null 2>&1 || apt-get download "$p"
done
for p in $packages; do
  [ -d "$dir/$p" ] || dpkg-deb -x "$p"_*.deb "$dir/$p"
done
# encoders for the same audio as FLAC, OGG and MP3
command -v flac >/dev/null && command -v lame >/dev/null && command -v oggenc >/dev/null || apt-get install -y -qq flac lame vorbis-tools >/dev/null
