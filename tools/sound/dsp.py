"""Small pure-Python toolkit for the game's synthesised sounds.

Signals are plain lists of floats at RATE Hz, roughly in -1..1. Everything is
seeded so that a remake gives the same files.
"""
import array
import math
import os
import struct
import subprocess
import sys
import tempfile
import wave

import loudness

RATE = 44100
TAU = 2 * math.pi


def n(seconds):
    return int(round(seconds * RATE))


def silence(seconds):
    return [0.0] * n(seconds)


# --- sources -----------------------------------------------------------------

def tone(freq, seconds, partials=((1, 1, None),), phase=0.0, attack=0.0015, release=0.005):
    """Additive tone. freq is a number or a function of time (s).
    partials: (ratio, amplitude, decay time constant in s or None).
    The short attack and release keep high partials from clicking."""
    count = n(seconds)
    out = [0.0] * count
    fconst = not callable(freq)
    top = freq if fconst else max(freq(0), freq(seconds))
    for ratio, amp, tau in partials:
        if ratio * top > 0.45 * RATE:
            continue  # would alias

        ph = phase
        k = math.exp(-1.0 / (tau * RATE)) if tau else 1.0
        env = amp
        step = TAU * ratio / RATE
        for i in range(count):
            f = freq if fconst else freq(i / RATE)
            out[i] += env * math.sin(ph)
            ph += step * f
            env *= k
    a, r = max(1, n(attack)), max(1, n(release))
    for i in range(min(a, count)):
        out[i] *= i / a
    for i in range(min(r, count)):
        out[-1 - i] *= i / r
    return out


def noise(seconds, rng):
    return [rng.uniform(-1, 1) for _ in range(n(seconds))]


def bubble(f0, rng, amp=1.0, rise=0.1, damp=1.0):
    """A resonating air bubble: a decaying sine whose pitch rises as it
    reaches the surface. This is what makes water sound like water."""
    d = (0.043 * f0 + 0.0014 * f0 ** 1.5) * damp
    length = min(5.0 / d, 0.6)
    count = n(length)
    out = [0.0] * count
    ph = rng.uniform(0, TAU)
    for i in range(count):
        t = i / RATE
        f = f0 * (1 + rise * d * t)
        out[i] = amp * math.sin(ph) * math.exp(-d * t)
        ph += TAU * f / RATE
    # soft onset so bubbles never click
    for i in range(min(40, count)):
        out[i] *= i / 40
    return out


# --- envelopes ---------------------------------------------------------------

def env_ad(seconds, attack, decay_tau, curve_end=True):
    count = n(seconds)
    a = max(1, n(attack))
    out = [0.0] * count
    for i in range(count):
        if i < a:
            out[i] = math.sin(0.5 * math.pi * i / a)
        else:
            out[i] = math.exp(-(i - a) / (decay_tau * RATE))
    return out


def env_points(seconds, points):
    """Piecewise-linear envelope from (time, level) pairs."""
    count = n(seconds)
    out = [0.0] * count
    pts = sorted(points)
    j = 0
    for i in range(count):
        t = i / RATE
        while j < len(pts) - 2 and t > pts[j + 1][0]:
            j += 1
        (t0, v0), (t1, v1) = pts[j], pts[j + 1]
        if t <= t0:
            out[i] = v0
        elif t >= t1:
            out[i] = v1
        else:
            out[i] = v0 + (v1 - v0) * (t - t0) / (t1 - t0)
    return out


def mul(a, b):
    m = min(len(a), len(b))
    return [a[i] * b[i] for i in range(m)]


def gain(a, g):
    return [x * g for x in a]


def db(x):
    return 10 ** (x / 20)


# --- filters -----------------------------------------------------------------

def _biquad_coefs(kind, f, q, gain_db=0.0):
    f = min(max(f, 10.0), RATE * 0.45)
    w = TAU * f / RATE
    cw, sw = math.cos(w), math.sin(w)
    al = sw / (2 * q)
    if kind == "lp":
        b = ((1 - cw) / 2, 1 - cw, (1 - cw) / 2)
        a = (1 + al, -2 * cw, 1 - al)
    elif kind == "hp":
        b = ((1 + cw) / 2, -(1 + cw), (1 + cw) / 2)
        a = (1 + al, -2 * cw, 1 - al)
    elif kind == "bp":
        b = (al, 0.0, -al)
        a = (1 + al, -2 * cw, 1 - al)
    elif kind == "peak":
        A = 10 ** (gain_db / 40)
        b = (1 + al * A, -2 * cw, 1 - al * A)
        a = (1 + al / A, -2 * cw, 1 - al / A)
    else:
        raise ValueError(kind)
    return (b[0] / a[0], b[1] / a[0], b[2] / a[0], a[1] / a[0], a[2] / a[0])


def biquad(x, kind, freq, q=0.707, gain_db=0.0, block=32):
    """RBJ biquad. freq may be a function of time (s) for sweeps."""
    sweep = callable(freq)
    c = _biquad_coefs(kind, freq(0) if sweep else freq, q, gain_db)
    b0, b1, b2, a1, a2 = c
    x1 = x2 = y1 = y2 = 0.0
    out = [0.0] * len(x)
    for i, xi in enumerate(x):
        if sweep and i % block == 0:
            b0, b1, b2, a1, a2 = _biquad_coefs(kind, freq(i / RATE), q, gain_db)
        y = b0 * xi + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
        x2, x1, y2, y1 = x1, xi, y1, y
        out[i] = y
    return out


def lp1(x, freq):
    """Gentle one-pole low-pass."""
    k = 1 - math.exp(-TAU * freq / RATE)
    y = 0.0
    out = [0.0] * len(x)
    for i, xi in enumerate(x):
        y += k * (xi - y)
        out[i] = y
    return out


def hp1(x, freq):
    low = lp1(x, freq)
    return [a - b for a, b in zip(x, low)]


def circular(fn, x):
    """Run a filter as if the signal repeated forever, so a loop made from
    it has no seam: filter two copies and keep the second."""
    y = fn(x + x)
    return y[len(x):]


# --- mixing ------------------------------------------------------------------

def mix_into(buf, sig, at, g=1.0, wrap=False):
    """Add sig into buf at time `at` (s). With wrap the overhang comes back
    in at the start, which is how loops are built without a seam."""
    start = n(at)
    size = len(buf)
    for i, v in enumerate(sig):
        j = start + i
        if j >= size:
            if not wrap:
                break
            j %= size
        buf[j] += v * g
    return buf


def concat(*parts):
    out = []
    for p in parts:
        out.extend(p)
    return out


def crossfade_loop(x, fade):
    """Fold the tail of x over its head with an equal-power fade; the
    result is len(x) - fade long and loops without a seam."""
    f = n(fade)
    body = x[:len(x) - f]
    tail = x[len(x) - f:]
    for i in range(f):
        t = i / f
        body[i] = body[i] * math.sin(0.5 * math.pi * t) + tail[i] * math.cos(0.5 * math.pi * t)
    return body


# --- finishing ---------------------------------------------------------------

def peak(x):
    return max((abs(v) for v in x), default=0.0)


def normalize(x, peak_db=-3.0):
    p = peak(x)
    return x if p == 0 else [v * db(peak_db) / p for v in x]


def trim_start(x, threshold_db=-50.0):
    th = db(threshold_db) * peak(x)
    for i, v in enumerate(x):
        if abs(v) > th:
            return x[max(0, i - 8):]
    return x


def trim_end(x, threshold_db=-55.0):
    th = db(threshold_db) * peak(x)
    for i in range(len(x) - 1, 0, -1):
        if abs(x[i]) > th:
            return x[:i + 1]
    return x


def fade_ends(x, fin=0.002, fout=0.01):
    x = list(x)
    a, b = n(fin), n(fout)
    for i in range(min(a, len(x))):
        x[i] *= i / a
    for i in range(min(b, len(x))):
        x[-1 - i] *= i / b
    return x


def dc_block(x):
    return hp1(x, 20.0)


def write_wav(path, x, channels=1):
    """16-bit PCM. For stereo pass interleaved samples."""
    os.makedirs(os.path.dirname(path) or ".", exist_ok=True)
    frames = array.array("h", (int(round(max(-1.0, min(1.0, v)) * 32767)) for v in x))
    if sys.byteorder != "little":
        frames.byteswap()
    with wave.open(path, "wb") as w:
        w.setnchannels(channels)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(frames.tobytes())


def read_wav(path):
    with wave.open(path, "rb") as w:
        assert w.getsampwidth() == 2
        ch = w.getnchannels()
        data = w.readframes(w.getnframes())
    vals = struct.unpack("<%dh" % (len(data) // 2), data)
    if ch == 1:
        return [v / 32768 for v in vals]
    return [sum(vals[i:i + ch]) / (ch * 32768) for i in range(0, len(vals), ch)]


def sox(x, *effects):
    """Run a mono signal through sox effects (reverb, eq, ...)."""
    # sox clips at full scale even in float, so give it headroom and undo after
    scale = (peak(x) or 1.0) / 0.25
    with tempfile.TemporaryDirectory() as d:
        src, dst = os.path.join(d, "in.wav"), os.path.join(d, "out.wav")
        write_floats(src, [v / scale for v in x])
        subprocess.run(["sox", "-q", src, "-b", "32", "-e", "floating-point", dst, *effects], check=True)
        return [v * scale for v in read_float_wav(dst)]


def write_floats(path, x):
    """32-bit float WAV via sox so headroom survives between stages."""
    raw = path + ".f32"
    with open(raw, "wb") as f:
        f.write(struct.pack("<%df" % len(x), *x))
    subprocess.run(["sox", "-q", "-t", "f32", "-r", str(RATE), "-c", "1", raw,
                    "-b", "32", "-e", "floating-point", path], check=True)
    os.remove(raw)


def read_float_wav(path):
    raw = path + ".f32"
    subprocess.run(["sox", "-q", path, "-t", "f32", "-c", "1", raw], check=True)
    with open(raw, "rb") as f:
        data = f.read()
    os.remove(raw)
    return list(struct.unpack("<%df" % (len(data) // 4), data))


def sox_loop(x, *effects):
    """sox effects on a loop, with tails (reverb) wrapped round to the start."""
    return sox(x + x, *effects)[len(x):2 * len(x)]


def finish(path, x, loop=False, length=None, fout=0.01):
    """Last stage for every effect and voice: DC off, trimmed start, faded ends,
    levelled to its kind's loudness (loudness.py), 16-bit mono 44.1 kHz."""
    kind = loudness.kind_of(os.path.basename(path))
    assert loop == (kind == "loop"), "%s: loops are listed in loudness.LOOPS" % path
    if loop:
        x = circular(dc_block, x)
    else:
        x = trim_end(trim_start(dc_block(x)))
        if length:
            x = x[:n(length)]
        x = fade_ends(x, fout=fout)
    x = normalize(x)
    x = gain(x, db(loudness.level(x, kind, write_floats)))
    write_wav(path, x)
    print("%-22s %5.2f s%s" % (os.path.basename(path), len(x) / RATE, "  loop" if loop else ""))
