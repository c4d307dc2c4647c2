"""Synthesises the game's sound effects (everything but the voices and music).

    python3 tools/sound/sfx.py            # all of them
    python3 tools/sound/sfx.py click bite # just these
"""
import math
import os
import random
import sys

from dsp import (RATE, TAU, n, silence, tone, noise, bubble, env_ad, env_points, mul, gain,
                 biquad, lp1, circular, mix_into, finish, sox, sox_loop)

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Game", "audio")
SOUNDS = {}


def sound(name):
    def register(fn):
        SOUNDS[name] = fn
        return fn
    return register


def path(name):
    return os.path.join(OUT, name)


# --- building blocks ---------------------------------------------------------

def ping(freq, tau, amp=1.0, attack=0.0008):
    """A damped sine: one mode of something small being struck."""
    length = min(tau * 7, 2.0)
    out = [0.0] * n(length)
    a = max(1, n(attack))
    k = math.exp(-1 / (tau * RATE))
    e = amp
    w = TAU * freq / RATE
    for i in range(len(out)):
        out[i] = e * math.sin(w * i) * (min(1.0, i / a))
        e *= k
    return out


def bell(freq, seconds, modes, amp=1.0, attack=0.0015):
    """Struck metal: inharmonic modes as (ratio, level, decay s)."""
    return gain(tone(freq, seconds, partials=modes, attack=attack), amp)


GLOCK = ((1, 1.0, 0.45), (2.76, 0.30, 0.12), (5.40, 0.12, 0.05), (8.93, 0.05, 0.025))


def burst(rng, seconds, kind, freq, q, attack, tau):
    """Filtered noise with an attack/decay envelope."""
    x = biquad(noise(seconds, rng), kind, freq, q)
    return mul(x, env_ad(seconds, attack, tau))


def gloop(f0, seconds=0.16, amp=1.0):
    """A cartoon liquid "bloop": a round tone whose pitch rises as it pops."""
    x = tone(lambda t: f0 * (1 + 1.4 * min(1.0, t / seconds) ** 1.5), seconds,
             partials=((1, 1, None), (2, 0.25, None)), attack=0.012)
    return gain(mul(x, env_points(seconds, [(0, 0), (0.25 * seconds, 1), (0.6 * seconds, 0.7), (seconds, 0)])), amp)


def grains(rng, buf, start, end, count, fmin, fmax, amp, tau=(0.0008, 0.003), density=None, wrap=False):
    """Scatter tiny struck grains: crunches, sprinkles, sugar."""
    for _ in range(count):
        t = start + (end - start) * (density(rng) if density else rng.random())
        f = math.exp(rng.uniform(math.log(fmin), math.log(fmax)))
        mix_into(buf, ping(f, rng.uniform(*tau), attack=0.0002), t, amp * rng.uniform(0.3, 1.0), wrap=wrap)


def bubbles(rng, buf, start, end, rate, fmin, fmax, amp, wrap=False, **kw):
    """Poisson stream of bubbles between start and end (s)."""
    t = start + rng.expovariate(rate)
    while t < end:
        f = math.exp(rng.uniform(math.log(fmin), math.log(fmax)))
        mix_into(buf, bubble(f, rng, amp * rng.uniform(0.25, 1.0), **kw), t, wrap=wrap)
        t += rng.expovariate(rate)


def slow_wobble(seconds, rates, depth, rng):
    """Smooth level movement from a few sines that all fit the length whole,
    so it also loops."""
    count = n(seconds)
    phases = [rng.uniform(0, TAU) for _ in rates]
    out = [1.0] * count
    for i in range(count):
        t = i / RATE
        out[i] = 1 + depth * sum(math.sin(TAU * r * t + p) for r, p in zip(rates, phases)) / len(rates)
    return out


# --- interface ---------------------------------------------------------------

@sound("click")
def click():
    rng = random.Random(1)
    dur = 0.08
    # a rising "plip": pitch leaps up fast, like a bubble popping
    body = tone(lambda t: 480 + 820 * (1 - math.exp(-t / 0.010)), dur,
                partials=((1, 1.0, 0.020), (2.0, 0.18, 0.010)))
    snap = burst(rng, 0.01, "bp", 3200, 1.5, 0.0003, 0.0015)
    x = mix_into(body, snap, 0, 0.35)
    x = biquad(x, "lp", 7000)
    finish(path("click.wav"), x, fout=0.015)


@sound("drag")
def drag():
    rng = random.Random(2)
    dur = 0.26
    x = silence(dur)
    pop = tone(lambda t: 330 + 500 * (1 - math.exp(-t / 0.02)), 0.09,
               partials=((1, 1.0, 0.03), (2, 0.15, 0.015)))
    mix_into(x, pop, 0, 0.8)
    whoosh = biquad(noise(dur, rng), "bp", lambda t: 500 + 4000 * t * t / dur, 2.2)
    whoosh = mul(whoosh, env_points(dur, [(0, 0.3), (0.13, 1.0), (0.26, 0.0)]))
    mix_into(x, whoosh, 0, 0.9)
    x = biquad(x, "lp", 9000)
    finish(path("drag.wav"), x, fout=0.03)


@sound("task")
def task():
    rng = random.Random(3)
    dur = 0.85
    x = silence(dur + 0.3)
    notes = [(0.00, 1046.5, 0.8), (0.09, 1318.5, 0.85), (0.18, 1568.0, 1.0)]
    for at, f, a in notes:
        ring = 0.9 if at == 0.18 else 0.25
        modes = ((1, 1.0, ring), (2.0, 0.25, ring * 0.5), (2.76, 0.2, 0.08), (5.4, 0.08, 0.03), (0.5, 0.15, ring))
        mix_into(x, bell(f, dur, modes), at, a)
    for k in range(6):  # sparkle on top of the last note
        f = 1568 * rng.choice((3, 4, 5, 6))
        mix_into(x, ping(f * rng.uniform(0.99, 1.01), 0.05), 0.2 + 0.06 * k, 0.12 * (1 - k / 7))
    x = sox(x, "reverb", "35", "50", "40", "100", "10")
    finish(path("task.wav"), x, length=dur, fout=0.2)


# --- kitchen -----------------------------------------------------------------

@sound("pouring")
def pouring():
    rng = random.Random(4)
    L = 4.0
    stream = circular(lambda s: biquad(biquad(s, "bp", 900, 0.6), "lp", 3500), noise(L, rng))
    stream = mul(stream, slow_wobble(L, (1.25, 2.75, 4.5), 0.5, rng))
    splash = circular(lambda s: biquad(s, "bp", 4200, 1.0), noise(L, rng))
    x = [0.5 * a + 0.12 * b for a, b in zip(stream, splash)]
    bubbles(rng, x, 0, L, 70, 600, 2600, 0.25, wrap=True)
    bubbles(rng, x, 0, L, 7, 220, 520, 0.5, wrap=True)
    x = sox_loop(x, "lowpass", "7000", "reverb", "25", "50", "30")
    finish(path("pouring.wav"), x, loop=True)


@sound("juicer")
def juicer():
    rng = random.Random(5)
    L = 3.0
    f0 = 110.0  # 330 whole cycles in the loop
    count = n(L)
    motor = [0.0] * count
    for h in range(1, 36):
        amp = 1 / h ** 1.1
        ph = rng.uniform(0, TAU)
        for i in range(count):
            t = i / RATE
            # the wobble integrates to zero over the loop, so the phase meets itself
            motor[i] += amp * math.sin(ph + TAU * h * (f0 * t - 1.2 / (TAU * (2 / 3)) * math.cos(TAU * (2 / 3) * t)))
    motor = circular(lambda s: biquad(biquad(s, "lp", 2200, 0.7), "peak", 800, 2.0, 6), motor)
    rattle = [1 + 0.25 * math.sin(TAU * 22 * i / RATE) for i in range(count)]
    motor = mul(motor, rattle)
    peak_motor = max(abs(v) for v in motor)
    x = [0.45 * v / peak_motor for v in motor]
    # the spinning cone: a narrow whirr that flutters at the rotation rate
    whirr = circular(lambda s: biquad(s, "bp", 1300, 6.0), noise(L, rng))
    spin = [0.6 + 0.4 * math.sin(TAU * 25 * i / RATE) for i in range(count)]
    air = circular(lambda s: biquad(s, "bp", 3000, 0.8), noise(L, rng))
    x = [a + 0.35 * w * s + 0.04 * b for a, w, s, b in zip(x, whirr, spin, air)]
    for at in (0.15, 0.95, 1.55, 2.35):  # fruit squished in the press
        squish = lp1(burst(rng, 0.25, "bp", lambda t: 1500 - 3600 * t, 3.0, 0.02, 0.07), 2500)
        mix_into(x, squish, at, 1.3, wrap=True)
        bubbles(rng, x, at, at + 0.2, 40, 500, 1400, 0.35, wrap=True)
    bubbles(rng, x, 0, L, 14, 900, 2500, 0.15, wrap=True)  # juice dripping
    finish(path("juicer.wav"), x, loop=True)


@sound("mixing")
def mixing():
    rng = random.Random(6)
    L = 3.0
    x = silence(L)
    period = 0.75  # four stirs in the loop
    for k in range(4):
        at = k * period
        swish = biquad(lp1(noise(period * 1.2, rng), 3000), "bp",
                       lambda t: 500 + 900 * math.sin(math.pi * min(1, t / (period * 1.2))), 1.6)
        swish = mul(swish, env_points(period * 1.2, [(0, 0), (0.35, 1), (0.6, 0.7), (0.9, 0)]))
        mix_into(x, swish, at, 0.6, wrap=True)
        bubbles(rng, x, at + 0.2, at + 0.6, 10, 400, 1200, 0.25, wrap=True)
        if k in (0, 2, 3):  # spoon touches the bowl
            f = rng.choice((2650, 2900, 3150)) if k else 2800
            modes = ((1, 1, 0.09), (2.41, 0.45, 0.05), (4.1, 0.2, 0.025))
            mix_into(x, bell(f, 0.4, modes), at + 0.5 + 0.04 * k, 0.28 if k else 0.35, wrap=True)
    x = sox_loop(x, "reverb", "20", "50", "25")
    finish(path("mixing.wav"), x, loop=True)


@sound("cooking")
def cooking():
    rng = random.Random(7)
    L = 4.0
    hiss = circular(lambda s: biquad(biquad(s, "hp", 2500, 0.7), "lp", 8000), noise(L, rng))
    hiss = mul(hiss, slow_wobble(L, (0.5, 1.75, 3.25), 0.3, rng))
    rumble = circular(lambda s: biquad(s, "lp", 250), noise(L, rng))
    x = [0.06 * a + 0.25 * b for a, b in zip(hiss, rumble)]
    bubbles(rng, x, 0, L, 11, 140, 420, 0.55, wrap=True, rise=0.25)  # blops
    bubbles(rng, x, 0, L, 35, 700, 2200, 0.12, wrap=True)           # fizz
    for _ in range(12):  # bubbles bursting at the surface
        mix_into(x, burst(rng, 0.02, "bp", rng.uniform(1200, 3000), 2.0, 0.0005, 0.004),
                 rng.uniform(0, L), 0.25, wrap=True)
    x = sox_loop(x, "reverb", "25", "50", "35")
    finish(path("cooking.wav"), x, loop=True)


@sound("vege-cut")
def vege_cut():
    rng = random.Random(8)
    dur = 0.32
    x = silence(dur)
    swish = biquad(noise(0.09, rng), "bp", lambda t: 1800 + 50000 * t, 2.0)
    mix_into(x, mul(swish, env_points(0.09, [(0, 0.4), (0.05, 1), (0.09, 0)])), 0, 0.5)
    chop = tone(lambda t: 95 + 90 * math.exp(-t / 0.02), 0.12, partials=((1, 1, 0.035), (2.3, 0.3, 0.015)))
    mix_into(x, chop, 0.065, 0.7)
    grains(rng, x, 0.065, 0.09, 40, 1500, 6000, 0.35)
    squish = burst(rng, 0.24, "bp", lambda t: 1900 - 5500 * t, 3.5, 0.005, 0.06)
    mix_into(x, squish, 0.07, 2.2)
    for k in range(4):
        mix_into(x, bubble(rng.uniform(700, 1600), rng, 0.3), 0.08 + 0.035 * k + rng.uniform(0, 0.02))
    finish(path("vege-cut.wav"), x, length=dur, fout=0.05)


@sound("ice-pick")
def ice_pick():
    rng = random.Random(9)
    dur = 0.42
    x = silence(dur + 0.2)
    mix_into(x, burst(rng, 0.03, "hp", 900, 0.7, 0.0002, 0.004), 0, 1.0)
    mix_into(x, ping(760, 0.015), 0, 0.5)
    grains(rng, x, 0, 0.12, 90, 2000, 9000, 0.5, density=lambda r: r.random() ** 2.5)
    notes = [2093, 2349, 2637, 3136, 3520, 4186]  # high pentatonic tinkles
    for k in range(6):
        f = rng.choice(notes)
        mix_into(x, bell(f, 0.3, ((1, 1, 0.07), (2.76, 0.3, 0.025))), 0.07 + 0.05 * k + rng.uniform(0, 0.02),
                 0.22 * (1 - k / 8))
    x = sox(x, "highpass", "180", "reverb", "20", "50", "30")
    finish(path("ice-pick.wav"), x, length=dur, fout=0.1)


def sfx_bell(f):
    return bell(f, 0.6, ((1, 1, 0.12), (2.76, 0.25, 0.04)), attack=0.004)


@sound("freezer")
def freezer():
    rng = random.Random(10)
    L = 4.0
    count = n(L)
    hum = [0.0] * count
    for h, a in ((1, 1.0), (2, 0.45), (3, 0.25), (4, 0.12), (6, 0.05)):
        ph = rng.uniform(0, TAU)
        for i in range(count):
            hum[i] += a * math.sin(ph + TAU * 100 * h * i / RATE)
    hum = mul(hum, slow_wobble(L, (0.5, 1.25), 0.15, rng))
    rumble = circular(lambda s: biquad(s, "lp", 180), noise(L, rng))
    air = circular(lambda s: biquad(biquad(s, "hp", 7000), "lp", 12000), noise(L, rng))
    air = mul(air, slow_wobble(L, (0.25, 0.75), 0.6, rng))
    x = [0.12 * a + 0.3 * b + 0.015 * c for a, b, c in zip(hum, rumble, air)]
    shimmer = [0.0] * count
    for f, r in ((5274, 0.25), (6272, 0.5), (7040, 0.75), (7902, 1.0)):
        ph = rng.uniform(0, TAU)
        for i in range(count):
            t = i / RATE
            shimmer[i] += math.sin(TAU * f * t) * max(0.0, math.sin(TAU * r * t + ph)) ** 3
    x = [a + 0.02 * b for a, b in zip(x, shimmer)]
    for _ in range(10):  # frost crystals settling now and then
        f = rng.choice((2637, 3136, 3520, 4186, 5274))
        mix_into(x, sfx_bell(f), rng.uniform(0, L), rng.uniform(0.04, 0.09), wrap=True)
    finish(path("freezer.wav"), x, loop=True)


@sound("oven-ding")
def oven_ding():
    rng = random.Random(11)
    dur = 1.0
    f = 1568.0
    modes = ((1, 1.0, 0.6), (1.003, 0.5, 0.7), (2.71, 0.35, 0.2), (5.12, 0.15, 0.08), (8.3, 0.06, 0.03))
    x = bell(f, dur, modes)
    mix_into(x, burst(rng, 0.01, "hp", 4000, 0.7, 0.0002, 0.0015), 0, 0.4)
    x = sox(x, "reverb", "25", "50", "40")
    finish(path("oven-ding.wav"), x, length=dur, fout=0.25)


@sound("door-open")
def door_open():
    rng = random.Random(12)
    dur = 0.5
    x = silence(dur)
    pop = tone(lambda t: 110 + 300 * (1 - math.exp(-t / 0.025)), 0.12, partials=((1, 1, 0.035),))
    mix_into(x, pop, 0, 0.8)
    mix_into(x, burst(rng, 0.08, "lp", 900, 0.7, 0.001, 0.02), 0, 0.5)
    air = lp1(burst(rng, 0.3, "bp", lambda t: 700 + 1500 * t, 1.0, 0.03, 0.08), 3000)
    mix_into(x, air, 0.02, 0.25)
    # creak: a hinge sticking and slipping
    t = 0.09
    while t < 0.47:
        rate = 38 + 30 * math.sin(math.pi * (t - 0.09) / 0.38)
        level = math.sin(math.pi * (t - 0.09) / 0.38)
        mix_into(x, ping(880 * rng.uniform(0.97, 1.03), 0.004), t, 0.22 * level)
        mix_into(x, ping(1750, 0.003), t, 0.1 * level)
        t += 1 / rate * rng.uniform(0.85, 1.15)
    mix_into(x, bell(3900, 0.15, ((1, 1, 0.03), (2.4, 0.4, 0.015))), 0.05, 0.08)
    finish(path("door-open.wav"), x, length=dur, fout=0.06)


@sound("door-close")
def door_close():
    rng = random.Random(13)
    dur = 0.5
    x = silence(dur + 0.1)
    mix_into(x, tone(lambda t: 50 + 45 * math.exp(-t / 0.03), 0.5, partials=((1, 1, 0.1),)), 0, 1.0)
    mix_into(x, ping(125, 0.09), 0.004, 0.25)  # the cabinet booms softly
    mix_into(x, burst(rng, 0.15, "lp", 450, 0.7, 0.001, 0.035), 0, 0.7)
    mix_into(x, ping(240, 0.025), 0, 0.3)
    mix_into(x, burst(rng, 0.06, "lp", 1200, 0.7, 0.002, 0.015), 0.012, 0.25)  # seal
    for at, f in ((0.05, 4200), (0.09, 3700), (0.14, 4500), (0.2, 3900), (0.27, 4300)):  # jars in the door
        mix_into(x, bell(f, 0.25, ((1, 1, 0.05), (2.5, 0.3, 0.02))), at, 0.05 if at < 0.15 else 0.03)
    finish(path("door-close.wav"), x, length=dur, fout=0.08)


@sound("toppings")
def toppings():
    rng = random.Random(14)
    dur = 1.05
    x = silence(dur + 0.05)
    # density rises as the shaker tips, then thins out
    t = 0.0
    while t < dur - 0.03:
        rate = 40 + 170 * math.sin(math.pi * min(1.0, t / 0.95)) ** 0.6
        f = math.exp(rng.uniform(math.log(2500), math.log(8000)))
        mix_into(x, ping(f, rng.uniform(0.003, 0.012), attack=0.0003), t, rng.uniform(0.1, 0.5))
        if rng.random() < 0.08:  # a bigger piece that rings a little
            mix_into(x, ping(rng.uniform(1800, 3000), 0.02), t, 0.25)
        t += rng.expovariate(rate)
    hush = biquad(noise(dur, rng), "bp", 6000, 0.8)  # the faint rush of the whole shower
    mix_into(x, mul(hush, env_points(dur, [(0, 0), (0.4, 1), (1.0, 0)])), 0, 0.03)
    x = sox(x, "reverb", "15", "50", "20")
    finish(path("toppings.wav"), x, length=dur, fout=0.1)


@sound("bite")
def bite():
    rng = random.Random(15)
    dur = 0.3
    x = silence(dur)
    mix_into(x, ping(3300, 0.004), 0, 0.6)  # teeth meet ice
    chomp = tone(lambda t: 105 + 130 * math.exp(-t / 0.025), 0.15, partials=((1, 1, 0.04), (2, 0.2, 0.02)))
    mix_into(x, chomp, 0.005, 0.7)
    grains(rng, x, 0.0, 0.13, 160, 1200, 7000, 0.45, tau=(0.001, 0.004), density=lambda r: r.random() ** 1.5)
    mix_into(x, burst(rng, 0.14, "bp", 2500, 0.9, 0.002, 0.04), 0, 0.6)
    grains(rng, x, 0.15, 0.26, 45, 1500, 6000, 0.25, tau=(0.001, 0.003))  # crumbs
    finish(path("bite.wav"), x, length=dur, fout=0.04)


@sound("shutter")
def shutter():
    """The camera taking the popsicle's picture: click-clack, the film winds on, a twinkle."""
    rng = random.Random(26)
    dur = 0.45
    x = silence(dur + 0.05)
    # the shutter opens: a sharp tick with a small thunk behind it
    mix_into(x, burst(rng, 0.02, "bp", 3600, 2.0, 0.0003, 0.004), 0, 0.8)
    mix_into(x, ping(2100, 0.006), 0, 0.5)
    mix_into(x, ping(180, 0.02), 0.001, 0.5)
    grains(rng, x, 0.006, 0.07, 14, 2500, 6000, 0.08, tau=(0.0006, 0.002))  # the spring
    # ... and closes, a little brighter
    mix_into(x, burst(rng, 0.03, "bp", 2600, 1.5, 0.0003, 0.006), 0.075, 0.9)
    mix_into(x, ping(1600, 0.01), 0.075, 0.45)
    mix_into(x, ping(140, 0.03), 0.076, 0.55)
    # the film winds on: a gear whirr with ratchet ticks
    wind = 0.2
    whirr = biquad(noise(wind, rng), "bp", lambda t: 900 + 500 * t / wind, 2.5)
    whirr = mul(whirr, [0.6 + 0.4 * math.sin(TAU * 70 * i / RATE) for i in range(n(wind))])
    whirr = mul(whirr, env_points(wind, [(0, 0), (0.04, 1), (0.15, 0.8), (wind, 0)]))
    mix_into(x, whirr, 0.14, 0.22)
    t = 0.145
    while t < 0.33:
        mix_into(x, ping(rng.uniform(3000, 3800), 0.0015, attack=0.0002), t, 0.12)
        t += 0.018
    # a twinkle: the picture is kept
    mix_into(x, bell(2093, 0.3, GLOCK), 0.12, 0.16)
    mix_into(x, bell(3136, 0.25, GLOCK), 0.2, 0.11)
    x = biquad(x, "lp", 9000)
    finish(path("shutter.wav"), x, length=dur, fout=0.08)


# --- mini-games --------------------------------------------------------------

@sound("clock-ticking")
def clock_ticking():
    rng = random.Random(16)
    L = 2.0  # two tick-tocks: exactly one second for each pair
    sizzle = circular(lambda s: biquad(s, "hp", 3500, 0.7), noise(L, rng))
    sizzle = mul(sizzle, slow_wobble(L, (1.5, 3.5, 6), 0.5, rng))
    x = [0.03 * v for v in sizzle]
    grains(rng, x, 0, L, 60, 2500, 7000, 0.12, wrap=True)  # fuse spitting sparks
    for k in range(4):
        tick = k % 2 == 0
        f = 2100 if tick else 1400
        wood = ((1, 1, 0.012), (2.7, 0.4, 0.006), (4.6, 0.15, 0.003))
        mix_into(x, bell(f, 0.08, wood), 0.5 * k, 1.0 if tick else 0.9, wrap=True)
        mix_into(x, ping(f * 0.5, 0.01), 0.5 * k, 0.35, wrap=True)
    finish(path("clock-ticking.wav"), x, loop=True)


@sound("explosion")
def explosion():
    rng = random.Random(17)
    dur = 0.8
    x = silence(dur + 0.4)
    puff = biquad(noise(0.7, rng), "lp", lambda t: 300 + 5000 * math.exp(-t / 0.08), 0.9)
    mix_into(x, mul(puff, env_ad(0.7, 0.006, 0.14)), 0, 1.0)
    mix_into(x, burst(rng, 0.4, "bp", 520, 2.0, 0.01, 0.1), 0, 0.9)  # "pfff"
    boom = tone(lambda t: 42 + 80 * math.exp(-t / 0.06), 0.5, partials=((1, 1, 0.12),))
    mix_into(x, boom, 0, 0.45)
    pop = tone(lambda t: 260 + 500 * (1 - math.exp(-t / 0.015)), 0.08, partials=((1, 1, 0.025),))
    mix_into(x, pop, 0, 0.35)
    for k, f in enumerate((2093, 2637, 3136, 4186)):  # friendly twinkles as the smoke clears
        mix_into(x, bell(f, 0.5, GLOCK[:2]), 0.22 + 0.07 * k, 0.06)
    x = sox(x, "reverb", "30", "50", "50")
    finish(path("explosion.wav"), x, length=dur, fout=0.2)


@sound("player-death")
def player_death():
    rng = random.Random(18)
    dur = 0.85

    def pitch(t):
        if t < 0.58:
            u = t / 0.58
            return (1500 * (1 - u) ** 1.4 + 330 * u) * (1 + 0.025 * math.sin(TAU * 7 * t))
        return 330
    whistle = tone(pitch, 0.6, partials=((1, 1, None), (2, 0.08, None)))
    whistle = mul(whistle, env_points(0.6, [(0, 0), (0.02, 0.8), (0.3, 1), (0.5, 0.8), (0.6, 0)]))
    breath = biquad(noise(0.6, rng), "bp", pitch, 8.0)
    x = silence(dur)
    mix_into(x, whistle, 0, 0.8)
    mix_into(x, mul(breath, env_points(0.6, [(0, 0), (0.05, 1), (0.6, 0)])), 0, 0.25)
    boing = tone(lambda t: 190 * (1 + 0.3 * math.sin(TAU * 14 * t) * math.exp(-t / 0.12)), 0.3,
                 partials=((1, 1, 0.1), (2, 0.2, 0.05)), attack=0.01)
    mix_into(x, boing, 0.55, 0.7)
    finish(path("player-death.wav"), x, length=dur, fout=0.08)


@sound("footsteps")
def footsteps():
    rng = random.Random(19)
    L = 2.0
    x = silence(L)
    for k in range(4):
        at = 0.5 * k
        left = k % 2 == 0
        mix_into(x, tone(lambda t: 80 + 60 * math.exp(-t / 0.015), 0.12, partials=((1, 1, 0.03),)), at, 0.55, wrap=True)
        mix_into(x, ping(330 if left else 290, 0.02), at, 0.22, wrap=True)  # a soft cartoon "pat"
        mix_into(x, burst(rng, 0.12, "lp", 1200, 0.7, 0.003, 0.03), at, 0.25, wrap=True)
        for part, start in ((0, 0.0), (1, 0.035)):  # heel, then toe, crunching snow
            grains(rng, x, at + start, at + start + 0.07, 45, 900, 4500, 0.3 if part == 0 else 0.22,
                   tau=(0.001, 0.004), density=lambda r: r.random() ** 1.7, wrap=True)
    finish(path("footsteps.wav"), x, loop=True)


@sound("pour-water")
def pour_water():
    rng = random.Random(20)
    dur = 2.0
    x = silence(dur + 0.3)
    stream = biquad(biquad(noise(dur, rng), "bp", 1300, 0.7), "lp", 4000)
    mix_into(x, mul(stream, env_points(dur, [(0, 0), (0.06, 0.8), (0.3, 1), (1.6, 1), (2.0, 0)])), 0, 0.22)
    t, k = 0.05, 0
    while t < 1.75:  # air gulping back into the bottle
        f = 520 - 60 * t + rng.uniform(-25, 25)
        mix_into(x, bubble(f, rng, rng.uniform(0.6, 1.0), rise=0.15, damp=0.6), t)
        t += 1 / 7.5 * rng.uniform(0.8, 1.2)
        k += 1
    bubbles(rng, x, 0.03, 1.85, 60, 700, 3000, 0.25)  # splashing in the bowl
    x = sox(x, "reverb", "30", "50", "40")
    finish(path("pour-water.wav"), x, length=dur, fout=0.25)


@sound("pour-sugar")
def pour_sugar():
    rng = random.Random(21)
    dur = 2.0
    x = silence(dur + 0.1)
    flow = env_points(dur, [(0, 0), (0.08, 1), (0.5, 0.8), (1.0, 1), (1.5, 0.85), (1.75, 0.6), (1.95, 0)])
    t = 0.0
    while t < 1.95:
        level = flow[n(t)]
        f = math.exp(rng.uniform(math.log(2500), math.log(8500)))
        mix_into(x, ping(f, rng.uniform(0.0006, 0.002), attack=0.0001), t, rng.uniform(0.2, 1) * level)
        t += rng.expovariate(2500)
    hiss = biquad(noise(dur, rng), "bp", 6500, 0.8)
    x = [a * 0.4 + 0.12 * b * e for a, b, e in zip(x, hiss, flow)] + x[len(flow):]
    bowl = [0.0] * len(x)
    grains(rng, bowl, 0.05, 1.9, 60, 1800, 3500, 0.3, tau=(0.004, 0.01))  # bigger grains on the bowl
    x = [a + b for a, b in zip(x, bowl)]
    x = sox(x, "lowpass", "9000", "reverb", "20", "50", "30")
    finish(path("pour-sugar.wav"), x, length=dur, fout=0.15)


def thick_pour(rng, dur, glugs, ooze_freq, smacks):
    """Shared body of the thick pours: a low ooze, slow glugs, sticky smacks."""
    x = silence(dur + 0.4)
    ooze = biquad(noise(dur, rng), "lp", ooze_freq, 1.2)
    ooze = mul(ooze, slow_wobble(dur, (1.5, 2.5, 4), 0.6, rng))
    ooze = mul(ooze, env_points(dur, [(0, 0), (0.1, 1), (1.6, 1), (2.0, 0)]))
    mix_into(x, ooze, 0, 0.5)
    for at, f, a, length in glugs:
        mix_into(x, gloop(f, length, a), at)
        mix_into(x, burst(rng, 0.15, "lp", 700, 0.7, 0.01, 0.04), at, 0.35 * a)
    for _ in range(smacks):
        at = rng.uniform(0.1, 1.8)
        mix_into(x, burst(rng, 0.03, "bp", rng.uniform(500, 1100), 2.0, 0.003, 0.006), at, 0.25)
    return lp1(x, 2500)  # thick liquids sound dull


@sound("pour-honey")
def pour_honey():
    rng = random.Random(22)
    glugs = [(0.02, 150, 1.0, 0.22), (0.68, 135, 0.9, 0.25), (1.3, 160, 0.85, 0.22), (1.72, 125, 0.6, 0.26)]
    x = thick_pour(rng, 2.0, glugs, 350, 10)
    x = sox(x, "reverb", "20", "50", "30")
    finish(path("pour-honey.wav"), x, length=2.0, fout=0.2)


@sound("pour-milk")
def pour_milk():
    rng = random.Random(23)
    dur = 2.0
    x = silence(dur + 0.3)
    stream = biquad(noise(dur, rng), "bp", 850, 0.7)
    mix_into(x, mul(stream, env_points(dur, [(0, 0), (0.06, 0.8), (0.3, 1), (1.6, 1), (2.0, 0)])), 0, 0.25)
    t = 0.03
    while t < 1.75:  # a carton glugs lower and softer than a bottle
        mix_into(x, bubble(330 + rng.uniform(-30, 30), rng, rng.uniform(0.6, 1.0), rise=0.12, damp=1.1), t)
        t += 1 / 5.5 * rng.uniform(0.8, 1.2)
    bubbles(rng, x, 0.03, 1.85, 35, 500, 1800, 0.2)
    x = biquad(x, "lp", 3000)
    x = sox(x, "reverb", "30", "50", "40")
    finish(path("pour-milk.wav"), x, length=dur, fout=0.25)


@sound("pour-cream")
def pour_cream():
    rng = random.Random(24)
    glugs = [(0.05, 230, 0.5, 0.14), (0.55, 210, 0.4, 0.14), (0.95, 250, 0.45, 0.13), (1.45, 220, 0.4, 0.14)]
    x = thick_pour(rng, 2.0, glugs, 600, 4)
    fold = mul(lp1(biquad(noise(2.0, rng), "bp", 380, 3.0), 1500), [0.6 + 0.4 * math.sin(TAU * 3 * i / RATE) for i in range(n(2.0))])
    fold = mul(fold, env_points(2.0, [(0, 0), (0.15, 1), (1.6, 1), (2.0, 0)]))
    mix_into(x, fold, 0, 0.9)
    x = sox(x, "reverb", "25", "50", "30")
    finish(path("pour-cream.wav"), x, length=2.0, fout=0.2)


@sound("pour-condensed")
def pour_condensed():
    rng = random.Random(25)
    glugs = [(0.03, 190, 0.45, 0.3), (1.55, 110, 0.9, 0.3)]  # a stretch, then one heavy plop
    x = thick_pour(rng, 2.0, glugs, 420, 26)
    stretch = biquad(noise(1.5, rng), "bp", lambda t: 250 + 300 * t, 4.0)
    mix_into(x, mul(stretch, env_points(1.5, [(0, 0), (0.3, 1), (1.3, 0.8), (1.5, 0)])), 0.1, 0.8)
    x = sox(x, "reverb", "20", "50", "30")
    finish(path("pour-condensed.wav"), x, length=2.0, fout=0.2)


if __name__ == "__main__":
    names = sys.argv[1:] or list(SOUNDS)
    for name in names:
        SOUNDS[name]()
