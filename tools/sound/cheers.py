"""Children's cheers (cheer01..13.wav) and the gift pick-up "woo-hoo!" (wohoo.wav).

Each cheer is spoken by the most natural offline English voice Debian ships (festival with the HTS
voice of festvox-us-slt-hts), reshaped into children by voice.py: pitch raised and swinging wider,
formants lifted, breathier highs. Some cheers are a small group: two or three kids a few
hundredths of a second apart, the first one clearly in front so the words stay plain.

    python3 tools/sound/cheers.py    # needs festival festvox-us-slt-hts htsengine sptk sox ffmpeg
"""
import tempfile

import sfx
import voice
from dsp import RATE, silence, mix_into, sox, finish

# A kid of the group: pitch lift (semitones), formant lift (ratio), pitch swing (x the voice's own),
# speaking rate.
KIDS = {
    "lead": (7, 1.10, 1.5, 1.0),
    "low": (4, 1.06, 1.3, 0.96),
    "high": (10, 1.13, 1.6, 1.04),
}

# Pitch shapes over the voiced part of a cheer, in semitones: where an excited child lifts.
SHAPES = {
    "peak": ((0, -1), (0.45, 3), (1, 0)),  # one long syllable that swells and lands
    "last": ((0, -1), (0.45, -1), (0.75, 4), (1, 2)),  # the lift on the last syllable
    "first": ((0, 3), (0.35, 2), (1, -2)),  # high start falling away, like "well done!"
}

# (file, catalog phrase, text festival reads, shape, formant scale, [(kid, delay s, gain)])
# Round "oo" lips keep formants low, so the cheers made of them lift theirs less.
CHEERS = [
    ("cheer01", "Yay!", "Yay!", "peak", 1.0, [("lead", 0.0, 1.0), ("low", 0.03, 0.5), ("high", 0.05, 0.4)]),
    ("cheer02", "Hooray!", "Hooray!", "last", 1.0, [("lead", 0.0, 1.0), ("low", 0.03, 0.5), ("high", 0.05, 0.4)]),
    ("cheer03", "Well done!", "Well done!", "first", 1.0, [("lead", 0.0, 1.0), ("high", 0.025, 0.35)]),
    ("cheer04", "Yummy!", "Yummy!", "first", 1.0, [("high", 0.0, 1.0), ("lead", 0.02, 0.35)]),
    ("cheer05", "Great job!", "Great job!", "first", 1.0, [("low", 0.0, 1.0), ("lead", 0.025, 0.4)]),
    ("cheer06", "Super!", "Super!", "first", 1.0, [("lead", 0.0, 1.0)]),
    ("cheer07", "Wow!", "Wow!", "peak", 0.95, [("high", 0.0, 1.0), ("low", 0.03, 0.45)]),
    ("cheer08", "Awesome!", "Awesome!", "peak", 1.0, [("low", 0.0, 1.0), ("high", 0.02, 0.35)]),
    ("cheer09", "You did it!", "You did it!", "last", 1.0, [("lead", 0.0, 1.0), ("low", 0.02, 0.3)]),
    ("cheer10", "Fantastic!", "Fantastic!", "first", 1.0, [("lead", 0.0, 1.0)]),
    ("cheer11", "Nice one!", "Nice one!", "first", 1.0, [("low", 0.0, 1.0), ("high", 0.02, 0.35)]),
    ("cheer12", "Brilliant!", "Brilliant!", "first", 1.0, [("high", 0.0, 1.0)]),
    ("cheer13", "Woo-hoo!", "Woo-hoo!", "last", 0.0, [("lead", 0.0, 1.0), ("low", 0.03, 0.5), ("high", 0.05, 0.4)]),
]
# cheers said slower than the kids' own pace: a quick "woo-hoo" is gone before it is heard
TEMPO = {"cheer13": 0.75}
# the gift's voice: the smallest kid over a sparkle (a lone "woo!" is heard as "wow")
WOO = ("wohoo", "Woo-hoo!", "Woo-hoo!", "peak", 0.0)


def take(label, folder, kid, shape, formant_scale, seed, tempo=1.0):
    """One kid saying the phrase, at RATE, shaped brighter: no rumble, less box, more presence,
    and the vocoder's fizz above the voice taken off."""
    semitones, formants, spread, rate = KIDS[kid]
    x = voice.speak(label, folder, semitones=semitones, formants=1 + (formants - 1) * formant_scale,
                    spread=spread, rate=rate * tempo, contour=SHAPES[shape], seed=seed)
    return sox(voice.at_rate(x, RATE), "highpass", "130", "equalizer", "320", "1q", "-2",
               "equalizer", "3000", "1.2q", "+3", "lowpass", "11000")


def group(label, folder, shape, formant_scale, takes, seed, tempo=1.0):
    parts = [(take(label, folder, kid, shape, formant_scale, seed + k, tempo), delay, g)
             for k, (kid, delay, g) in enumerate(takes)]
    # dry: even a small room's tail blurs short words like "woo-hoo" into others
    out = silence(max(len(x) / RATE + d for x, d, g in parts) + 0.05)
    for x, d, g in parts:
        mix_into(out, x, d, g)
    return even(out)


def even(x):
    """A pulse-driven voice has sharp peaks over little loudness: a quick compressor with a few ms
    of look-ahead evens them, so a cheer reaches its loudness under the peak ceiling. (sox() hands
    the sound over with its peak at -12 dBFS: the curve presses everything above -36 about 2.4:1.)"""
    x = sox(x, "compand", "0.002,0.08", "6:-60,-60,-36,-30,-12,-20", "0", "-40", "0.003")
    # and the last few peaks held down by a limiter over the top 4 dB
    return sox(x, "compand", "0.0005,0.04", "1:-16,-16,-12,-14.5", "0", "-40", "0.0015")


def wohoo(label, folder):
    """The gift pick-up: a bright sparkle and a small "woo-hoo!" over it."""
    x = silence(1.0)
    for k, f in enumerate((1568, 2093, 2637, 3136, 4186)):
        mix_into(x, sfx.bell(f, 0.5, sfx.GLOCK[:2]), 0.03 * k, 0.35 - 0.03 * k)
    _, _, _, shape, scale = WOO
    kid = take(label, folder, "high", shape, scale, 99)
    mix_into(x, even(kid), 0.05, 2.5 / max(abs(v) for v in kid) * max(abs(v) for v in x))
    return x


def main():
    with tempfile.TemporaryDirectory() as tmp:
        labels = voice.labels([c[2] for c in CHEERS] + [WOO[2]], tmp)
        for k, (name, _, _, shape, scale, takes) in enumerate(CHEERS):
            x = group(labels[k], tmp, shape, scale, takes, 10 * k, TEMPO.get(name, 1.0))
            finish(sfx.path(name + ".wav"), x, fout=0.06)
        finish(sfx.path("wohoo.wav"), wohoo(labels[-1], tmp), length=0.9, fout=0.12)


if __name__ == "__main__":
    main()
