#!/bin/sh
# Remakes every file in src/Game/audio from scratch (about a minute), then checks them all.
# Needs: apt-get install -y sox libsox-fmt-all vorbis-tools ffmpeg festival festvox-us-slt-hts \
#            htsengine sptk pocketsphinx pocketsphinx-en-us
set -e
cd "$(dirname "$0")"
python3 sfx.py
python3 cheers.py
python3 music.py
python3 check.py
