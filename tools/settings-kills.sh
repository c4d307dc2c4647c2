#!/usr/bin/env bash
# Kills the settings writer (tests/SettingsWriter) N times at random moments while it writes. After each
# kill the settings file must be whole JSON with matching values; the temporary file of a write cut short
# must be gone once the next writer has started. Usage: tools/settings-kills.sh [N]
set -euo pipefail
cd "$(dirname "$0")/.."
n=${1:-1000}
dotnet build -v q --nologo tests/SettingsWriter >/dev/null
writer=tests/SettingsWriter/bin/Debug/net10.0/SettingsWriter.dll
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
unreadable=0 cut_short=0 not_removed=0 left=()
for i in $(seq 1 "$n"); do
    coproc W { exec dotnet "$writer" "$dir"; }
    read -r _ <&"${W[0]}"
    # The writer has started (and tidied up) and written: what the last kill left must be gone.
    for f in "${left[@]}"; do [ -e "$f" ] && not_removed=$((not_removed + 1)); done
    sleep "0.$(printf '%03d' $((RANDOM % 200)))"
    kill -9 "$W_PID"
    wait "$W_PID" 2>/dev/null || true
    if ! python3 -c '
import json, sys
d = json.load(open(sys.argv[1]))
c = d["ints"]["Counter"]
assert d["strings"]["Padding"].endswith(str(c))
' "$dir/settings.json" 2>/dev/null; then unreadable=$((unreadable + 1)); fi
    mapfile -t left < <(find "$dir" -name 'settings.json.*.tmp')
    cut_short=$((cut_short + ${#left[@]}))
done
bad=$(find "$dir" -name '*.bad' | wc -l)
echo "$n kills: $unreadable unreadable settings files, $bad kept aside as damaged;" \
     "$cut_short writes cut short, $not_removed of their temporary files still there after the next start"
