#!/bin/sh
# Remakes every file in src/Game/audio from scratch (about a minute).
# Needs: apt-get install -y espeak-ng sox libsox-fmt-all vorbis-tools
set -e
cd "$(dirname "$0")"
python3 sfx.py
python3 cheers.py
python3 music.py
python3 check.py
