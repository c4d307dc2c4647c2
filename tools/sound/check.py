"""Prints length, peak and RMS (dBFS) of each sound, and for loops how big the
jump from the last sample back to the first is compared with the sound's own
sample-to-sample movement (well under 1 means no click at the seam). Also draws
spectrograms into /tmp/spectro/ to look at.

    python3 tools/sound/check.py [files...]
"""
import glob
import math
import os
import subprocess
import sys

from dsp import read_float_wav

AUDIO = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "Game", "audio")
OUT = "/tmp/spectro"


def dbfs(v):
    return 20 * math.log10(v) if v > 0 else -999


def main(files):
    os.makedirs(OUT, exist_ok=True)
    print("%-20s %7s %8s %8s %6s" % ("file", "seconds", "peak_dB", "rms_dB", "seam"))
    for f in files:
        x = read_float_wav(f)  # mono mix
        pk = max(abs(v) for v in x)
        rms = math.sqrt(sum(v * v for v in x) / len(x))
        steps = sorted(abs(x[i + 1] - x[i]) for i in range(len(x) - 1))
        typical = steps[int(len(steps) * 0.9)] or 1e-9
        seam = abs(x[0] - x[-1]) / typical
        head = next(i for i, v in enumerate(x) if abs(v) > pk * 0.03)
        print("%-20s %7.3f %8.2f %8.2f %6.2f  onset %.1f ms" % (
            os.path.basename(f), len(x) / 44100, dbfs(pk), dbfs(rms), seam, head / 44.1))
        name = os.path.splitext(os.path.basename(f))[0]
        subprocess.run(["sox", f, "-n", "remix", "-", "spectrogram", "-x", "600", "-y", "257", "-z", "90",
                        "-t", os.path.basename(f), "-o", os.path.join(OUT, name + ".png")], check=True)


if __name__ == "__main__":
    main(sys.argv[1:] or sorted(glob.glob(os.path.join(AUDIO, "*.wav")) + glob.glob(os.path.join(AUDIO, "*.ogg"))))
