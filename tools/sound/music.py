"""The background tune (music.ogg): a marimba / glockenspiel / music-box song
over a soft pad and bass, 100 BPM in C major, 64 bars (about 2.5 minutes):

    intro - A - A' - B - A - bridge - B - A' - outro  (then round to the intro)

Everything is mixed into a circular buffer and the reverb runs over two copies,
so tails from the end land at the start and the file loops without a seam.

    python3 tools/sound/music.py       # needs sox and oggenc (vorbis-tools)
"""
import math
import os
import random
import subprocess
import tempfile

from dsp import RATE, TAU, n, write_wav
import loudness
import sfx

BPM = 100
BEAT = 60 / BPM
BAR = 4 * BEAT
rng = random.Random(2024)


def midi(name):
    """'C5' -> 72, 'F#4' -> 66."""
    steps = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}
    sharp = 1 if "#" in name else 0
    return 12 * (int(name[-1]) + 1) + steps[name[0]] + sharp


def hz(m):
    return 440 * 2 ** ((m - 69) / 12)


# --- instruments: each renders one note (mono list) --------------------------

def struck(f, seconds, modes, attack=0.002):
    out = [0.0] * n(seconds)
    a = n(attack)
    for ratio, amp, tau in modes:
        if f * ratio > 0.45 * RATE:
            continue
        w = TAU * f * ratio / RATE
        k = math.exp(-1 / (tau * RATE))
        e = amp
        for i in range(len(out)):
            out[i] += e * math.sin(w * i)
            e *= k
    for i in range(a):
        out[i] *= i / a
    for i in range(400):  # end of the render
        out[-1 - i] *= i / 400
    return out


def marimba(f):
    ring = 0.7 * (440 / f) ** 0.4  # low bars ring longer
    return struck(f, 1.6, ((1, 1.0, ring), (3.99, 0.22, 0.06), (9.9, 0.05, 0.015), (2.0, 0.05, ring * 0.5)))


def glock(f):
    return struck(f, 2.0, ((1, 1.0, 0.9), (2.76, 0.22, 0.22), (5.40, 0.08, 0.08), (8.93, 0.03, 0.04)), 0.001)


def musicbox(f):
    return struck(f, 2.0, ((1, 1.0, 1.1), (2.0, 0.1, 0.35), (4.2, 0.09, 0.12), (1.003, 0.3, 1.0)), 0.001)


def pad(f, detune):
    """One bar of a soft pad note with a slow swell; overlapping bars blend."""
    seconds = BAR + 1.0
    count = n(seconds)
    out = [0.0] * count
    for h, amp in ((1, 1.0), (2, 0.22), (3, 0.07), (4, 0.025)):
        w = TAU * f * h * 2 ** (detune / 1200) / RATE
        ph = rng.uniform(0, TAU)
        for i in range(count):
            out[i] += amp * math.sin(ph + w * i)
    att, rel = n(0.45), n(1.0)
    hold = n(BAR)
    for i in range(count):
        if i < att:
            g = math.sin(0.5 * math.pi * i / att) ** 2
        elif i < hold:
            g = 1.0
        else:
            g = math.cos(0.5 * math.pi * min(1.0, (i - hold) / rel)) ** 2
        out[i] *= g
    return out


def bass(f):
    seconds = 1.2
    out = struck(f, seconds, ((1, 1.0, 0.5), (2, 0.3, 0.25), (3, 0.08, 0.12)), 0.006)
    return out


def kick():
    return sfx.tone(lambda t: 45 + 40 * math.exp(-t / 0.03), 0.35, partials=((1, 1, 0.1),), attack=0.003)


def shaker(seed):
    r = random.Random(seed)
    x = sfx.burst(r, 0.06, "hp", 6500, 0.7, 0.004, 0.012)
    return x


_cache = {}


def note(inst, m, extra=0):
    key = (inst.__name__, m, extra)
    if key not in _cache:
        _cache[key] = inst(hz(m), extra) if inst is pad else inst(hz(m))
    return _cache[key]


# --- the score -----------------------------------------------------------------

CHORDS = {  # pad voicing, bass root
    "C": (["C4", "E4", "G4"], "C3"), "G": (["B3", "D4", "G4"], "G2"), "Am": (["A3", "C4", "E4"], "A2"),
    "F": (["A3", "C4", "F4"], "F2"), "Dm": (["A3", "D4", "F4"], "D3"), "Em": (["B3", "E4", "G4"], "E2"),
}

A_CHORDS = ["C", "G", "Am", "F", "C", "F", "G", "C"]
B_CHORDS = ["F", "G", "Em", "Am", "Dm", "G", "C", "G"]
BRIDGE_CHORDS = ["Am", "F", "C", "G", "Am", "F", "Dm", "G"]
INTRO_CHORDS = ["C", "Am", "F", "G"]

A_TUNE = """E5:1 G5:1 C6:1 G5:1 | A5:.5 G5:.5 F5:.5 E5:.5 D5:2 | C5:1 E5:1 A5:1 G5:1 | F5:.5 E5:.5 D5:.5 E5:.5 C5:2 |
            E5:1 G5:1 C6:1 D6:1 | E6:1.5 D6:.5 C6:1 A5:1 | G5:1 A5:.5 G5:.5 F5:1 D5:1 | C5:3 r:1"""
A2_END = "B5:1 C6:.5 D6:.5 G5:1 B5:1 | C6:3 r:1"
B_TUNE = """A5:.5 A5:.5 A5:.5 G5:.5 F5:1 A5:1 | G5:.5 G5:.5 G5:.5 F5:.5 D5:1 G5:1 | E5:.5 G5:.5 B5:1 A5:.5 G5:.5 E5:1 |
            A5:1 C6:1 B5:.5 A5:.5 E5:1 | F5:.5 F5:.5 A5:.5 F5:.5 D6:1 C6:1 | B5:.5 A5:.5 G5:.5 A5:.5 B5:2 |
            C6:1 G5:1 E5:1 G5:1 | D5:1 E5:.5 F5:.5 G5:2"""
BRIDGE_TUNE = """E5:2 A5:2 | A5:1 G5:1 F5:2 | E5:2 G5:2 | G5:1 F5:1 D5:2 | C5:1 E5:1 A5:2 | C6:2 A5:2 |
                 D6:1 C6:1 A5:1 F5:1 | G5:2 B5:1 D6:1"""


def parse(tune):
    """'E5:1 r:1 | ...' -> [(beat, midi or None, beats)]"""
    out, beat = [], 0.0
    for tok in tune.replace("|", " ").split():
        name, length = tok.split(":")
        out.append((beat, None if name == "r" else midi(name), float(length)))
        beat += float(length)
    return out


def a_variant():
    """A' keeps the first six bars of A and lifts the ending up an octave."""
    first_six = " | ".join(A_TUNE.split("|")[:6])
    return first_six + " | " + A2_END


class Mix:
    def __init__(self, bars):
        self.size = n(bars * BAR)
        self.left = [0.0] * self.size
        self.right = [0.0] * self.size

    def add(self, sig, at, g, pan=0.0):
        """Equal-power pan; anything past the end wraps to the start."""
        gl, gr = g * math.cos((pan + 1) * math.pi / 4), g * math.sin((pan + 1) * math.pi / 4)
        start = n(at) % self.size
        pos = 0
        while pos < len(sig):
            a = start if pos == 0 else 0
            take = min(len(sig) - pos, self.size - a)
            chunk = sig[pos:pos + take]
            self.left[a:a + take] = [x + gl * v for x, v in zip(self.left[a:a + take], chunk)]
            self.right[a:a + take] = [x + gr * v for x, v in zip(self.right[a:a + take], chunk)]
            pos += take


def play_tune(mix, bar0, tune, inst, g, pan, octave=0, swing=0.004):
    for beat, m, length in parse(tune):
        if m is None:
            continue
        at = bar0 * BAR + beat * BEAT + rng.uniform(-swing, swing)
        accent = 1.0 if beat % 1 == 0 else 0.85
        mix.add(note(inst, m + 12 * octave), at, g * accent * rng.uniform(0.9, 1.0), pan)


def play_chords(mix, bar0, chords, pad_g=0.0, bass_g=0.0, bass_style="whole", stabs_g=0.0, arps=None):
    for k, name in enumerate(chords):
        t = (bar0 + k) * BAR
        voicing, root = CHORDS[name]
        if pad_g:
            for v in voicing:
                mix.add(note(pad, midi(v), -5), t, pad_g, -0.5)
                mix.add(note(pad, midi(v), 5), t, pad_g, 0.5)
        r = midi(root)
        if bass_g:
            hits = [(0, r)] if bass_style == "whole" else [(0, r), (2, r + 7), (3, r)]
            for beat, m in hits:
                mix.add(note(bass, m), t + beat * BEAT, bass_g, 0.0)
        if stabs_g:  # off-beat marimba chords
            for beat in (0.5, 1.5, 2.5, 3.5):
                for v in voicing[1:]:
                    mix.add(note(marimba, midi(v) + 12), t + beat * BEAT, stabs_g, 0.3)
        if arps:
            inst, g, octave, step = arps
            tones = [midi(v) + 12 * octave for v in voicing]
            pattern = [tones[0], tones[1], tones[2], tones[0] + 12, tones[2], tones[1], tones[2], tones[1]]
            for j in range(int(4 / step)):
                mix.add(note(inst, pattern[j % 8]), t + j * step * BEAT, g * (1.0 if j % 2 == 0 else 0.8), -0.35)


def play_drums(mix, bar0, bars, kick_g, shaker_g):
    for b in range(bars):
        t = (bar0 + b) * BAR
        for e in range(8):
            accent = 1.0 if e % 2 else 0.6
            mix.add(note_shaker(e), t + e * BEAT / 2, shaker_g * accent, 0.4)
        if kick_g:
            for beat in (0, 2):
                mix.add(note_kick(), t + beat * BEAT, kick_g, 0.0)


def note_shaker(e):
    key = ("shaker", e % 4)
    if key not in _cache:
        _cache[key] = shaker(e % 4)
    return _cache[key]


def note_kick():
    if "kick" not in _cache:
        _cache["kick"] = kick()
    return _cache["kick"]


def compose():
    mix = Mix(64)
    bar = 0
    # intro: music box alone over the pad
    play_chords(mix, bar, INTRO_CHORDS, pad_g=0.032, bass_g=0.25, arps=(musicbox, 0.16, 1, 0.5))
    bar += 4
    # A: marimba tune
    play_chords(mix, bar, A_CHORDS, pad_g=0.032, bass_g=0.3)
    play_tune(mix, bar, A_TUNE, marimba, 0.32, -0.1)
    play_drums(mix, bar, 8, 0.0, 0.05)
    bar += 8
    # A': glockenspiel doubles an octave up, bass walks
    play_chords(mix, bar, A_CHORDS, pad_g=0.032, bass_g=0.3, bass_style="walk")
    play_tune(mix, bar, a_variant(), marimba, 0.32, -0.1)
    play_tune(mix, bar, a_variant(), glock, 0.07, 0.3, octave=1)
    play_drums(mix, bar, 8, 0.22, 0.06)
    bar += 8
    # B: glockenspiel lead, marimba off-beats
    play_chords(mix, bar, B_CHORDS, pad_g=0.032, bass_g=0.3, bass_style="walk", stabs_g=0.06)
    play_tune(mix, bar, B_TUNE, glock, 0.15, 0.15)
    play_tune(mix, bar, B_TUNE, marimba, 0.12, -0.2, octave=-1)
    play_drums(mix, bar, 8, 0.22, 0.06)
    bar += 8
    # A again, with a music-box sparkle on top
    play_chords(mix, bar, A_CHORDS, pad_g=0.032, bass_g=0.3, bass_style="walk", arps=(musicbox, 0.06, 2, 1))
    play_tune(mix, bar, A_TUNE, marimba, 0.32, -0.1)
    play_drums(mix, bar, 8, 0.22, 0.06)
    bar += 8
    # bridge: quieter, music box sings, marimba rolls chords
    play_chords(mix, bar, BRIDGE_CHORDS, pad_g=0.045, bass_g=0.25, arps=(marimba, 0.09, 0, 1))
    play_tune(mix, bar, BRIDGE_TUNE, musicbox, 0.2, 0.1)
    play_drums(mix, bar, 8, 0.0, 0.035)
    bar += 8
    # B: marimba lead with the glockenspiel
    play_chords(mix, bar, B_CHORDS, pad_g=0.032, bass_g=0.3, bass_style="walk", stabs_g=0.05)
    play_tune(mix, bar, B_TUNE, marimba, 0.3, -0.1)
    play_tune(mix, bar, B_TUNE, glock, 0.07, 0.3, octave=1)
    play_drums(mix, bar, 8, 0.22, 0.06)
    bar += 8
    # A' to finish the round
    play_chords(mix, bar, A_CHORDS, pad_g=0.032, bass_g=0.3, bass_style="walk")
    play_tune(mix, bar, a_variant(), marimba, 0.32, -0.1)
    play_tune(mix, bar, a_variant(), glock, 0.08, 0.3, octave=1)
    play_drums(mix, bar, 8, 0.22, 0.06)
    bar += 8
    # outro: glockenspiel chimes the intro's chords slowly; its G leads back into the intro's C
    play_chords(mix, bar, INTRO_CHORDS, pad_g=0.032, bass_g=0.25, arps=(glock, 0.1, 1, 1))
    play_drums(mix, bar, 2, 0.0, 0.03)
    bar += 4
    assert bar == 64
    return mix


def main():
    mix = compose()
    out = os.path.join(sfx.OUT, "music.ogg")
    with tempfile.TemporaryDirectory() as d:
        dry, wet = os.path.join(d, "dry.wav"), os.path.join(d, "wet.wav")
        # two rounds through the reverb; keep the second so its start has the end's tail
        inter = []
        peak = max(max(abs(v) for v in mix.left), max(abs(v) for v in mix.right))
        for _ in range(2):
            for l, r in zip(mix.left, mix.right):
                inter += [0.25 * l / peak, 0.25 * r / peak]
        write_wav(dry, inter, channels=2)
        subprocess.run(["sox", "-q", dry, "-e", "floating-point", "-b", "32", wet,
                        "reverb", "45", "50", "70", "100", "15", "-4",
                        "trim", "%ds" % mix.size, "%ds" % mix.size], check=True)
        # level: the music's loudness rule (loudness.py), with the peaks kept under the ceiling
        measured = loudness.measure(wet)
        g = min(loudness.RULES["music"][1] - measured[0], loudness.CEILING - 1.0 - measured[2])
        final = os.path.join(d, "final.wav")
        subprocess.run(["sox", "-q", "-R", wet, "-b", "16", final, "gain", "%.2f" % g], check=True)
        subprocess.run(["oggenc", "-Q", "-q", "4", "--serial", "1", "-o", out, final], check=True)
    print("music.ogg %.1f s, gain %.1f dB" % (mix.size / RATE, g))


if __name__ == "__main__":
    main()
