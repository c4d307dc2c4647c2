"""A natural synthetic voice, reshaped into a child's.

Festival (with the HTS voice of festvox-us-slt-hts) turns each phrase into full-context labels;
hts_engine (htsengine) turns those into a spectral envelope (mel-cepstrum) and a pitch track, 5 ms a
frame. We then rebuild the sound ourselves with SPTK's MLSA filter (sptk):

- the pitch is raised and its movement widened, with a contour that lifts where an excited child
  would lift it;
- the formants move up (a child's vocal tract is shorter) by reading the envelope with a smaller
  all-pass constant than it was made with;
- the buzz of a plain pulse train is softened: voiced sound is pulses below a few kHz and breath
  noise above, with a little jitter, the way a real voice is.

Everything is seeded, so the same settings give the same samples.
"""
import math
import os
import random
import struct
import subprocess
import tempfile

VOICE = "/usr/share/festival/voices/us/cmu_us_slt_arctic_hts/hts/cmu_us_slt_arctic_hts.htsvoice"
SPTK = "/usr/libexec/sptk/bin"
VOICE_RATE = 32000
FRAME = 160  # samples a frame at VOICE_RATE (5 ms)
ORDER = 44  # mel-cepstral order of the voice
ALPHA = 0.45  # all-pass constant the voice was trained with
PACKAGES = "festival festvox-us-slt-hts htsengine sptk sox"

_LABELS_SCM = """(voice_cmu_us_slt_arctic_hts)
;; Utterance does not evaluate its text, so build the call
(define (write-labels phrase file)
  (let ((utt (eval (list 'Utterance 'Text phrase))) (fd nil))
    (utt.synth utt)
    (set! fd (fopen file "w"))
    (mapcar (lambda (s) (format fd "%s\\n" s)) (hts_dump_feats_string_list utt hts_feats_list))
    (fclose fd)))
"""


def labels(texts, folder):
    """Full-context labels of each text, one file each, from a single festival run."""
    paths = [os.path.join(folder, "phrase%02d.lab" % i) for i in range(len(texts))]
    script = os.path.join(folder, "labels.scm")
    with open(script, "w") as f:
        f.write(_LABELS_SCM)
        for text, path in zip(texts, paths):
            f.write('(write-labels "%s" "%s.raw")\n' % (text.replace('"', ''), path))
    subprocess.run(["festival", "-b", script], check=True)
    for path in paths:
        with open(path + ".raw") as a, open(path, "w") as b:
            b.writelines(line for line in a if line.strip())
        os.remove(path + ".raw")
    return paths


def formant_alpha(ratio):
    """The all-pass constant that, read against the voice's own, moves formants up by `ratio`
    (measured at 1.5 kHz; the shift is nearly even over the speech band)."""
    def warp(w, a):
        return w + 2 * math.atan(a * math.sin(w) / (1 - a * math.cos(w)))
    w = 2 * math.pi * 1500 / VOICE_RATE
    target = warp(w, ALPHA)
    lo, hi = 0.0, ALPHA
    for _ in range(60):
        mid = (lo + hi) / 2
        # a smaller constant warps less, so the same warped point lies higher up
        if warp(w * ratio, mid) < target:
            lo = mid
        else:
            hi = mid
    return (lo + hi) / 2


def _floats(path):
    with open(path, "rb") as f:
        data = f.read()
    return list(struct.unpack("<%df" % (len(data) // 4), data))


def _write_floats(path, values):
    with open(path, "wb") as f:
        f.write(struct.pack("<%df" % len(values), *values))


def _contour(points, u):
    """Semitones at u (0..1 through the voiced part) from (u, semitones) points."""
    if u <= points[0][0]:
        return points[0][1]
    for (u0, s0), (u1, s1) in zip(points, points[1:]):
        if u <= u1:
            return s0 + (s1 - s0) * (u - u0) / (u1 - u0)
    return points[-1][1]


def pitch_track(lf0, semitones, spread, contour):
    """Hz a frame (0 where unvoiced): raised by `semitones`, its swings around the mean widened by
    `spread`, and bent by `contour` over the voiced frames."""
    voiced = [i for i, v in enumerate(lf0) if v > -1e9]
    if not voiced:
        return [0.0] * len(lf0)
    mean = sum(lf0[i] for i in voiced) / len(voiced)
    first, last = voiced[0], voiced[-1]
    out = []
    for i, v in enumerate(lf0):
        if v <= -1e9:
            out.append(0.0)
            continue
        u = (i - first) / max(1, last - first)
        st = semitones + _contour(contour, u)
        out.append(math.exp(mean + spread * (v - mean)) * 2 ** (st / 12))
    return out


def excitation(f0, seed, breath=0.8, jitter=0.006, split=4500):
    """Mixed excitation at VOICE_RATE: pulses (power-normalised) below ~4 kHz, noise above, in voiced
    frames; plain noise in unvoiced ones.
    `breath` is the noise above the split against the pulses below it."""
    rng = random.Random(seed)
    count = len(f0) * FRAME
    pulses = [0.0] * count
    noise = [rng.gauss(0, 1) for _ in range(count)]
    voicing = [0.0] * count
    phase = 0.0
    for i in range(count):
        hz = f0[i // FRAME]
        if hz <= 0:
            phase = 0.0
            continue
        voicing[i] = 1.0
        phase += hz / VOICE_RATE * (1 + jitter * rng.uniform(-1, 1))
        if phase >= 1.0:
            phase -= 1.0
            pulses[i] = math.sqrt(VOICE_RATE / hz)
    # smooth the voicing edges over 5 ms so vowels do not start with a tick
    k = 1 - math.exp(-1 / (0.005 * VOICE_RATE))
    v = 0.0
    for i in range(count):
        v += k * (voicing[i] - v)
        voicing[i] = v
    # complementary split: what the low-pass keeps of the pulses, the noise fills in above it
    low = _disperse(_one_pole(pulses, split))
    noise_low = _one_pole(noise, split)
    out = [0.0] * count
    for i in range(count):
        vo = voicing[i]
        voiced = low[i] + breath * (noise[i] - noise_low[i])
        out[i] = vo * voiced + (1 - vo) * noise[i]
    return out


def _disperse(x):
    """All-pass sections smear each pulse over a couple of milliseconds, as a real glottal pulse
    is: the spectrum stays, the spikes (and some of the buzz) go."""
    for hz, q in DISPERSION:
        w = 2 * math.pi * hz / VOICE_RATE
        alpha = math.sin(w) / (2 * q)
        c = -2 * math.cos(w)
        b0, b1, b2 = (1 - alpha) / (1 + alpha), c / (1 + alpha), 1.0
        a1, a2 = b1, b0
        x1 = x2 = y1 = y2 = 0.0
        out = [0.0] * len(x)
        for i, v in enumerate(x):
            y = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
            x2, x1, y2, y1 = x1, v, y1, y
            out[i] = y
        x = out
    return x


DISPERSION = ((500, 0.7), (1100, 0.7), (1900, 0.8), (2900, 0.8))


def _one_pole(x, hz):
    k = 1 - math.exp(-2 * math.pi * hz / VOICE_RATE)
    y = 0.0
    out = [0.0] * len(x)
    for i, v in enumerate(x):
        y += k * (v - y)
        out[i] = y
    return out


def speak(label, folder, semitones=0.0, formants=1.0, rate=1.0, spread=1.0,
          contour=((0, 0), (1, 0)), breath=0.8, seed=1):
    """One take of a phrase as floats at VOICE_RATE (about -1..1)."""
    mc, lf0, exc, raw = (os.path.join(folder, n) for n in ("mc.bin", "lf0.bin", "exc.bin", "out.bin"))
    subprocess.run(["hts_engine", "-m", VOICE, "-r", "%.3f" % rate, "-om", mc, "-of", lf0, label],
                   check=True)
    f0 = pitch_track(_floats(lf0), semitones, spread, contour)
    _write_floats(exc, excitation(f0, seed, breath))
    with open(exc, "rb") as src, open(raw, "wb") as dst:
        # Pade order 5, as hts_engine uses: order 4 rings up on some sharp envelopes
        subprocess.run([os.path.join(SPTK, "mlsadf"), "-P", "5", "-m", str(ORDER), "-a", "%.4f" % formant_alpha(formants),
                        "-p", str(FRAME), mc], stdin=src, stdout=dst, check=True)
    x = [v / 32768 for v in _floats(raw)]
    if max(abs(v) for v in x) > 4:
        raise RuntimeError("the voice filter rang up on %s: try other settings" % label)
    return x


def at_rate(x, rate):
    """Float samples at VOICE_RATE resampled to `rate`. sox clips at full scale even in float, so
    they go through it at a quarter of full scale and come back to their own level."""
    scale = max(max((abs(v) for v in x), default=0.0), 1e-9) / 0.25
    with tempfile.TemporaryDirectory() as d:
        src, dst = os.path.join(d, "in.f32"), os.path.join(d, "out.f32")
        _write_floats(src, [v / scale for v in x])
        subprocess.run(["sox", "-q", "-t", "f32", "-r", str(VOICE_RATE), "-c", "1", src, "-t", "f32", dst,
                        "rate", str(rate)], check=True)
        return [v * scale for v in _floats(dst)]


if __name__ == "__main__":
    import sys
    from dsp import RATE, write_wav
    text, out = sys.argv[1], sys.argv[2]
    opts = {k: float(v) for k, v in (a.split("=") for a in sys.argv[3:])}
    with tempfile.TemporaryDirectory() as d:
        lab = labels([text], d)[0]
        x = speak(lab, d, **opts)
    top = max(abs(v) for v in x)
    write_wav(out, [v * 0.7 / top for v in at_rate(x, RATE)])
