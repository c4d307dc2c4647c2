"""The mix rules: how loud each kind of sound is, measured with ffmpeg's EBU R128 filter.

    voices   integrated loudness  -16 LUFS +-1 LU
    effects  loudest 400 ms       -20 LUFS +-2 LU  (momentary maximum; the file is followed by
                                                    0.4 s of silence so the shortest click fills
                                                    one window)
    loops    integrated loudness  -22 LUFS +-2 LU  (the loop played twice)
    music    integrated loudness  -20 LUFS +-1 LU  (the game plays it at 0.6, so about -24.4)
    every file: true peak at most -1 dBTP

The scripts that make the sounds level them to these targets (`level`), and check.py holds every file
to them. Both measure the same way, with `measure`.
"""
import os
import re
import subprocess
import tempfile

CEILING = -1.0  # dBTP

# kind: (measure, target LUFS, tolerance LU)
RULES = {
    "voice": ("integrated", -16.0, 1.0),
    "effect": ("momentary", -20.0, 2.0),
    "loop": ("integrated", -22.0, 2.0),
    "music": ("integrated", -20.0, 1.0),
}

VOICE_FILES = re.compile(r"^(cheer\d\d|wohoo)\.wav$")
LOOPS = {"pouring.wav", "juicer.wav", "mixing.wav", "cooking.wav", "freezer.wav", "clock-ticking.wav",
         "footsteps.wav"}


def kind_of(name):
    """The rule a file of the game's audio folder falls under."""
    if name.endswith(".ogg"):
        return "music"
    if VOICE_FILES.match(name):
        return "voice"
    return "loop" if name in LOOPS else "effect"


def measure(path, loop=False):
    """(integrated LUFS, momentary maximum LUFS, true peak dBTP) of a sound file."""
    if loop:
        chain = "[0:a][0:a]concat=n=2:v=0:a=1,ebur128=peak=true:framelog=verbose"
        args = ["-i", path, "-i", path, "-filter_complex", chain]
    else:
        args = ["-i", path, "-af", "apad=pad_dur=0.4,ebur128=peak=true:framelog=verbose"]
    out = subprocess.run(["ffmpeg", "-nostdin", "-hide_banner", "-nostats", "-loglevel", "verbose", *args,
                          "-f", "null", "-"], capture_output=True, text=True, check=True).stderr
    summary = out[out.rindex("Summary:"):]
    integrated = float(re.search(r"I:\s+(-?[\d.]+) LUFS", summary).group(1))
    peak = float(re.search(r"Peak:\s+(-?[\d.inf]+) dBFS", summary).group(1))
    momentary = max((float(m) for m in re.findall(r"\sM:\s*(-?[\d.]+)", out[:out.rindex("Summary:")])),
                    default=-120.0)
    return integrated, momentary, peak


def loudness(kind, measured):
    """The figure the rule of `kind` looks at, from a `measure` result."""
    integrated, momentary, _ = measured
    return momentary if RULES[kind][0] == "momentary" else integrated


def verdict(kind, measured):
    """Empty when the sound keeps its rule, else why not."""
    _, target, tolerance = RULES[kind]
    value, peak = loudness(kind, measured), measured[2]
    faults = []
    if abs(value - target) > tolerance + 0.05:
        faults.append("%.1f LUFS, wants %.0f +-%.0f" % (value, target, tolerance))
    if peak > CEILING + 0.05:
        faults.append("true peak %.1f dBTP over %.0f" % (peak, CEILING))
    return "; ".join(faults)


def level(samples, kind, write_float_wav):
    """Gain (dB) that brings float samples to their kind's target, or as near as the true-peak
    ceiling allows (a click's peaks stand far above its loudness; the tolerance leaves room for it)."""
    with tempfile.TemporaryDirectory() as d:
        path = os.path.join(d, "probe.wav")
        write_float_wav(path, samples)
        measured = measure(path, kind == "loop")
    _, target, _ = RULES[kind]
    # a little under the ceiling, for the rounding to 16 bits
    return min(target - loudness(kind, measured), CEILING - 0.3 - measured[2])
