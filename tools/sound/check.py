"""Holds every file of the game's audio folder to the mix rules, and says what failed.

- loudness: ffmpeg's EBU R128 filter, by the rules of loudness.py (voices, effects, loops, music),
  and the true-peak ceiling;
- words: pocketsphinx, choosing among the catalog's phrases, must hear each cheer as its own phrase;
- seams: every loop and the music run from their last sample into their first with no click (the
  jump there is no bigger than the sound's own movement, and no burst of high frequencies) and no
  gap (nothing by the seam much quieter than the sound's own quiet moments); the music lasts at
  least two minutes.

    python3 tools/sound/check.py [--folder DIR] [--spectrograms DIR]   # exit 1 when any file fails
Needs sox, ffmpeg, pocketsphinx and pocketsphinx-en-us.
"""
import concurrent.futures
import glob
import math
import os
import struct
import subprocess
import sys
import tempfile

import listen
import loudness

AUDIO = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "Game", "audio")
RATE = 44100
MUSIC_SECONDS = 120.0
EDGE = RATE  # samples looked at on each side of a seam


def decode_ends(path):
    """(the last and first second of every channel, joined end to start; the length in samples),
    decoded by ffmpeg (Ogg Vorbis like the game). Only the ends are read: the whole tune as Python
    floats would be hundreds of megabytes."""
    info = subprocess.run(["ffprobe", "-v", "error", "-select_streams", "a:0", "-show_entries",
                           "stream=channels", "-of", "csv=p=0", path], capture_output=True, text=True, check=True)
    channels = int(info.stdout.strip())
    with tempfile.TemporaryDirectory() as d:
        raw = os.path.join(d, "all.f32")
        subprocess.run(["ffmpeg", "-nostdin", "-v", "error", "-i", path, "-f", "f32le", "-ar", str(RATE), raw],
                       check=True)
        frame = 4 * channels
        count = os.path.getsize(raw) // frame
        edge = min(EDGE, count)
        with open(raw, "rb") as f:
            head = f.read(edge * frame)
            f.seek((count - edge) * frame)
            tail = f.read(edge * frame)
    values = struct.unpack("<%df" % (len(tail + head) // 4), tail + head)
    return [list(values[c::channels]) for c in range(channels)], count


def _rms_db(x):
    if not x:
        return -120.0
    r = math.sqrt(sum(v * v for v in x) / len(x))
    return 20 * math.log10(r) if r > 0 else -120.0


def seam(ends):
    """Why the sound does not loop cleanly, or empty: `ends` holds each channel's last and first
    stretch, joined at their middle as the loop plays them."""
    faults = []
    for c, joined in enumerate(ends):
        at = len(joined) // 2
        steps = sorted(abs(joined[i + 1] - joined[i]) for i in range(len(joined) - 1))
        typical = steps[int(len(steps) * 0.99)] or 1e-9
        jump = abs(joined[at] - joined[at - 1]) / typical
        if jump > 1.0:
            faults.append("channel %d jumps %.1fx its largest usual step at the seam" % (c, jump))
        # a click is a burst of highs: the sample-to-sample movement of the 2 ms around the seam
        # against that of every other 2 ms nearby
        w = 88
        diff = [joined[i + 1] - joined[i] for i in range(len(joined) - 1)]
        energy = [_rms_db(diff[i:i + w]) for i in range(0, len(diff) - w, w)]
        here = _rms_db(diff[at - w // 2:at + w // 2])
        ordered = sorted(energy)
        if here > ordered[int(len(ordered) * 0.98)] + 1.0:
            faults.append("channel %d: a burst of highs at the seam (%.1f dB)" % (c, here))
        # a gap: the quietest 10 ms by the seam far under the quiet moments of the rest (a loop of
        # steps or ticks is silent between them, and may be so at the seam too)
        tens = [_rms_db(joined[i:i + 441]) for i in range(0, len(joined) - 441, 441)]
        quiet = sorted(tens)[len(tens) // 20]
        by_seam = min(tens[at // 441 - 5:at // 441 + 5])
        if by_seam < quiet - 10:
            faults.append("channel %d: a gap at the seam (%.0f dB against %.0f)" % (c, by_seam, quiet))
    return "; ".join(faults)


def check(path, heard):
    name = os.path.basename(path)
    kind = loudness.kind_of(name)
    measured = loudness.measure(path, kind == "loop")
    faults = [loudness.verdict(kind, measured)]
    seconds = None
    if kind in ("loop", "music"):
        ends, count = decode_ends(path)
        seconds = count / RATE
        faults.append(seam(ends))
        if kind == "music" and seconds < MUSIC_SECONDS:
            faults.append("%.1f s long, wants at least %.0f" % (seconds, MUSIC_SECONDS))
    if name in listen.PHRASES:
        want = listen.words(listen.PHRASES[name])
        if heard.get(path) != want:
            faults.append('heard "%s", not "%s"' % (heard.get(path) or "nothing", want))
    return name, kind, measured, seconds, "; ".join(f for f in faults if f)


def main(argv):
    folder = argv[argv.index("--folder") + 1] if "--folder" in argv else AUDIO
    files = sorted(glob.glob(os.path.join(folder, "*.wav")) + glob.glob(os.path.join(folder, "*.ogg")))
    voices = [f for f in files if os.path.basename(f) in listen.PHRASES]
    # the game's own folder must hold every cheer; another folder (a test's) may hold a few
    missing = sorted(set(listen.PHRASES) - {os.path.basename(f) for f in files}) if folder == AUDIO else []
    with concurrent.futures.ThreadPoolExecutor(max_workers=os.cpu_count() or 4) as pool:
        hearing = pool.map(lambda f: listen.hear([f]), voices)
        heard = {k: v for h in hearing for k, v in h.items()}
        results = list(pool.map(lambda f: check(f, heard), files))

    print("%-20s %-6s %-10s %7s %7s %7s  %s" % ("file", "kind", "measure", "LUFS", "target", "dBTP", "heard / fault"))
    failed = len(missing)
    for name, kind, measured, seconds, fault in results:
        how, target, tol = loudness.RULES[kind]
        said = heard.get(os.path.join(folder, name), "")
        note = ('"%s"' % said if name in listen.PHRASES else "") + ("  %.1f s" % seconds if seconds else "")
        if fault:
            failed += 1
            note += "  FAULT: " + fault
        print("%-20s %-6s %-10s %7.1f %4.0f+-%.0f %7.1f  %s" % (
            name, kind, how, loudness.loudness(kind, measured), target, tol, measured[2], note.strip()))
    for name in missing:
        print("%-20s missing" % name)
    if "--spectrograms" in argv:
        out = argv[argv.index("--spectrograms") + 1]
        os.makedirs(out, exist_ok=True)
        for f in files:
            subprocess.run(["sox", f, "-n", "remix", "-", "spectrogram", "-x", "600", "-y", "257", "-z", "90", "-t",
                            os.path.basename(f), "-o", os.path.join(out, os.path.splitext(os.path.basename(f))[0] + ".png")],
                           check=True)
    print("%d files, %d with faults" % (len(files), failed))
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
