"""Children's cheers (cheer01..13.wav) and the gift pick-up "woo!" (wohoo.wav).

Each cheer is two or three espeak-ng takes in child-like voices (the variants
below raise pitch and formants the way a child's shorter vocal tract does),
shaped with sox and layered a few milliseconds apart so they read as a small
group of happy kids rather than one synthetic voice.

    python3 tools/sound/cheers.py          # needs espeak-ng and sox
"""
import os
import shutil
import subprocess
import tempfile

from dsp import RATE, silence, mix_into, read_float_wav, sox, finish
import sfx

DATA = "/usr/lib/x86_64-linux-gnu/espeak-ng-data"

# formant lines: number, frequency %, strength %, width %
VARIANTS = {
    "kidgirl": ("pitch 250 420", [(0, 125, 100, 120), (1, 125, 100, 120), (2, 122, 90, 120),
                                  (3, 120, 65, 120), (4, 118, 60, 120)]),
    "kidboy": ("pitch 215 360", [(0, 118, 100, 120), (1, 118, 100, 120), (2, 116, 90, 120),
                                 (3, 115, 65, 120), (4, 112, 60, 120)]),
    "kidtiny": ("pitch 280 470", [(0, 132, 100, 130), (1, 132, 100, 130), (2, 128, 90, 130),
                                  (3, 125, 65, 120), (4, 122, 60, 120)]),
}
COMMON = """gender female
klatt 3
breath 0 2 4 4 4 4 0 4
breathw 150 150 200 200 400 400
voicing 90
consonants 110 110
"""

# (file, [(text, variant, espeak pitch 0-99, words per minute, sox pitch cents, delay s, gain)])
CHEERS = [
    ("cheer01", [("Yay!", "kidgirl", 55, 100, 0, 0.0, 1.0), ("Yay!", "kidboy", 50, 100, -80, 0.025, 0.6),
                 ("Yay!", "kidtiny", 60, 105, 120, 0.045, 0.5)]),
    ("cheer02", [("Hurray!", "kidboy", 56, 140, 0, 0.0, 1.0), ("Hurray!", "kidgirl", 56, 140, -60, 0.03, 0.6),
                 ("Hurray!", "kidtiny", 62, 140, 100, 0.05, 0.5)]),
    ("cheer03", [("Well done!", "kidgirl", 55, 135, 0, 0.0, 1.0), ("Well done!", "kidtiny", 58, 140, 80, 0.02, 0.45)]),
    ("cheer04", [("Yummee!", "kidgirl", 56, 125, 0, 0.0, 1.0), ("Yummee!", "kidboy", 52, 125, -50, 0.02, 0.45)]),
    ("cheer05", [("Great job!", "kidboy", 55, 135, 0, 0.0, 1.0), ("Great job!", "kidgirl", 58, 140, 60, 0.025, 0.55)]),
    ("cheer06", [("Super!", "kidgirl", 62, 130, 0, 0.0, 1.0), ("Super!", "kidgirl", 55, 130, -40, 0.015, 0.35)]),
    ("cheer07", [("Wow!", "kidtiny", 58, 95, 0, 0.0, 1.0), ("Wow!", "kidboy", 52, 95, -70, 0.03, 0.55)]),
    ("cheer08", [("Awesome!", "kidboy", 56, 130, 0, 0.0, 1.0), ("Awesome!", "kidtiny", 60, 135, 90, 0.02, 0.5)]),
    ("cheer09", [("You did it!", "kidgirl", 58, 140, 0, 0.0, 1.0), ("You did it!", "kidboy", 52, 135, -60, 0.025, 0.6),
                 ("You did it!", "kidtiny", 62, 145, 100, 0.04, 0.45)]),
    ("cheer10", [("Fantastic!", "kidgirl", 60, 140, 0, 0.0, 1.0), ("Fantastic!", "kidgirl", 54, 140, -30, 0.012, 0.3)]),
    ("cheer11", [("Nice one!", "kidboy", 56, 140, 0, 0.0, 1.0), ("Nice one!", "kidtiny", 58, 140, 60, 0.015, 0.4)]),
    ("cheer12", [("Brilliant!", "kidboy", 58, 135, 0, 0.0, 1.0), ("Brilliant!", "kidgirl", 60, 140, 70, 0.02, 0.5)]),
    ("cheer13", [("Woohoo!", "kidgirl", 60, 130, 0, 0.0, 1.0), ("Woohoo!", "kidboy", 54, 125, -70, 0.03, 0.6),
                 ("Woohoo!", "kidtiny", 64, 130, 110, 0.05, 0.5)]),
]


def voice_data(tmp):
    """A private copy of espeak-ng's data with the child variants added."""
    data = os.path.join(tmp, "espeak-ng-data")
    shutil.copytree(DATA, data)
    for name, (pitch, formants) in VARIANTS.items():
        lines = ["name " + name, "language variant", pitch, COMMON]
        lines += ["formant %d %d %d %d" % f for f in formants]
        with open(os.path.join(data, "voices", "!v", name), "w") as f:
            f.write("\n".join(lines) + "\n")
    return tmp


def take(tmp, text, variant, pitch, wpm, cents):
    raw = os.path.join(tmp, "take.wav")
    subprocess.run(["espeak-ng", "--path=" + tmp, "-v", "en-us+" + variant, "-p", str(pitch),
                    "-s", str(wpm), "-a", "150", "-w", raw, text], check=True)
    x = read_float_wav_44k(raw, tmp)
    # softer lows, a warmer middle, and the synthetic fizz on top taken off
    return sox(x, "pitch", str(cents), "highpass", "140", "equalizer", "350", "1q", "-2",
               "equalizer", "1200", "1q", "+2", "equalizer", "3900", "0.8q", "-4", "sinc", "-7500")


def read_float_wav_44k(path, tmp):
    up = os.path.join(tmp, "take44.wav")
    subprocess.run(["sox", "-q", path, "-e", "floating-point", "-b", "32", up, "gain", "-6", "rate", str(RATE)], check=True)
    return read_float_wav(up)


# a lift in pitch where an excited child would lift it: (delay s, cents, duration s)
BENDS = {"cheer02": "0.2,200,0.15", "cheer07": "0.05,350,0.3",
         "cheer13": "0.25,300,0.12"}


def cheer(tmp, takes, bend=None):
    parts = [(take(tmp, *t[:5]), t[5], t[6]) for t in takes]
    if bend:
        parts = [(sox(x, "bend", bend), d, g) for x, d, g in parts]
    length = max(len(x) / RATE + d for x, d, g in parts) + 0.3
    out = silence(length)
    for x, d, g in parts:
        mix_into(out, x, d, g)
    # the chorus's delay sweep leaves faint ticks up high, so cut above the voice again
    return sox(out, "chorus", "0.8", "0.9", "40", "0.25", "0.4", "2", "-s", "sinc", "-8000",
               "reverb", "18", "50", "30", "100", "5")


def wohoo(tmp):
    """The gift pick-up: a bright sparkle and a tiny "woo!"."""
    x = silence(0.9)
    for k, f in enumerate((1568, 2093, 2637, 3136, 4186)):
        mix_into(x, sfx.bell(f, 0.5, sfx.GLOCK[:2]), 0.03 * k, 0.35 - 0.03 * k)
    voice = take(tmp, "woo!", "kidtiny", 70, 130, 150)
    voice = sox(voice, "bend", "0.05,300,0.15")
    mix_into(x, voice, 0.06, 1.6 / max(abs(v) for v in voice) * max(abs(v) for v in x))
    return sox(x, "reverb", "20", "50", "30")


def main():
    with tempfile.TemporaryDirectory() as tmp:
        voice_data(tmp)
        for name, takes in CHEERS:
            finish(sfx.path(name + ".wav"), cheer(tmp, takes, BENDS.get(name)), fout=0.06)
        finish(sfx.path("wohoo.wav"), wohoo(tmp), length=0.72, fout=0.12)


if __name__ == "__main__":
    main()
