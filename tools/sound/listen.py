"""Which cheer does a listener hear? pocketsphinx (pocketsphinx, pocketsphinx-en-us) with its US
English model, held to a grammar of the cheer phrases, picks the one a file says.

    python3 tools/sound/listen.py file.wav...
"""
import os
import re
import subprocess
import sys
import tempfile

MODEL = "/usr/share/pocketsphinx/model/en-us"

# file: the phrase it says, as in the catalog of src/Game/audio/README.md
PHRASES = {
    "cheer01.wav": "Yay!",
    "cheer02.wav": "Hooray!",
    "cheer03.wav": "Well done!",
    "cheer04.wav": "Yummy!",
    "cheer05.wav": "Great job!",
    "cheer06.wav": "Super!",
    "cheer07.wav": "Wow!",
    "cheer08.wav": "Awesome!",
    "cheer09.wav": "You did it!",
    "cheer10.wav": "Fantastic!",
    "cheer11.wav": "Nice one!",
    "cheer12.wav": "Brilliant!",
    "cheer13.wav": "Woo-hoo!",
    "wohoo.wav": "Woo-hoo!",
}


def words(phrase):
    """'Woo-hoo!' -> 'woo hoo': the phrase as the recogniser spells it."""
    return " ".join(re.findall(r"[a-z]+", phrase.lower()))


def _dictionary(choices):
    wanted = {w for c in choices for w in c.split()}
    found = set()
    lines = []
    with open(os.path.join(MODEL, "cmudict-en-us.dict")) as f:
        for line in f:
            word = line.split(" ", 1)[0]
            base = word.split("(", 1)[0]
            if base in wanted:
                lines.append(line)
                found.add(base)
    missing = wanted - found
    if missing:
        raise ValueError("not in the recogniser's dictionary: " + ", ".join(sorted(missing)))
    return "".join(lines)


def hear(paths, choices=None):
    """{path: the phrase (in recogniser words) heard in it, '' for none}."""
    choices = sorted({words(p) for p in (choices or PHRASES.values())})
    heard = {}
    with tempfile.TemporaryDirectory() as d:
        gram, dic = os.path.join(d, "cheers.gram"), os.path.join(d, "cheers.dict")
        with open(gram, "w") as f:
            f.write("#JSGF V1.0;\ngrammar cheers;\npublic <cheer> = %s;\n" % " | ".join(choices))
        with open(dic, "w") as f:
            f.write(_dictionary(choices))
        for k, path in enumerate(paths):
            # the model listens at 16 kHz, mono, 16 bit; no dither, so the same file is heard the same way
            pcm = os.path.join(d, "in%d.wav" % k)
            subprocess.run(["sox", "-q", "-D", path, "-r", "16000", "-c", "1", "-b", "16", pcm], check=True)
            out = subprocess.run(["pocketsphinx_continuous", "-hmm", os.path.join(MODEL, "en-us"), "-dict", dic,
                                  "-jsgf", gram, "-infile", pcm, "-logfn", os.devnull],
                                 capture_output=True, text=True, check=True).stdout
            heard[path] = " ".join(out.split())
    return heard


if __name__ == "__main__":
    for path, phrase in hear(sys.argv[1:]).items():
        print("%-24s %s" % (os.path.basename(path), phrase or "(nothing)"))
