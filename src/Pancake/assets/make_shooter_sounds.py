#!/usr/bin/env python3
"""Builds the shooter sample's effects into Sounds/: shot.wav, empty.wav and hit.wav.

Uses the synthesizer helpers of make_sounds.py; every noise source is seeded, so the files come
out the same on every run.

    python3 make_shooter_sounds.py            # writes next to this script, into Sounds/
    python3 make_shooter_sounds.py OUT_DIR
"""

import math
import os
import random
import sys

from make_sounds import (RATE, TAU, envelope, mix_into, noise, normalise, one_pole_highpass,
                         one_pole_lowpass, svf_bandpass, trim, write_wav)


def make_shot():
    # A cartoon pop: a noise burst swept down through a band-pass, and a low thump under it.
    rng = random.Random(7)
    n = int(0.22 * RATE)
    burst = noise(0.22, rng)
    sweep = [2600.0 * math.exp(-i / RATE * 18.0) + 300.0 for i in range(n)]
    body = svf_bandpass(burst, sweep, 1.6)
    env = envelope(n, 0.001, 0.16, curve=1.4)
    out = [x * e for x, e in zip(body, env)]
    thump = [math.sin(TAU * (140.0 - 60.0 * i / n) * i / RATE) * math.exp(-i / RATE * 30.0) for i in range(n)]
    mix_into(out, thump, 0, 0.7)
    return one_pole_lowpass(out, 7000.0)


def make_empty():
    # The dry click of an empty gun: two tiny metallic ticks.
    rng = random.Random(8)
    out = []
    for k, f in enumerate((3200.0, 2500.0)):
        m = int(0.03 * RATE)
        tick = [math.sin(TAU * f * i / RATE) * math.exp(-i / RATE * 260.0) for i in range(m)]
        mix_into(tick, one_pole_highpass(noise(0.004, rng), 3000.0), 0, 0.5)
        mix_into(out, tick, int(k * 0.055 * RATE), 0.8)
    return out


def make_hit():
    # A soft splat and a falling "bonk", so a counted hit is heard on both devices.
    rng = random.Random(9)
    n = int(0.3 * RATE)
    splat = one_pole_lowpass(noise(0.3, rng), 1400.0)
    env = envelope(n, 0.002, 0.12, curve=1.2)
    out = [x * e * 0.8 for x, e in zip(splat, env)]
    bonk = [math.sin(TAU * (520.0 * math.exp(-i / RATE * 6.0)) * i / RATE) * math.exp(-i / RATE * 9.0) for i in range(n)]
    mix_into(out, bonk, 0, 0.9)
    return out


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    out_dir = sys.argv[1] if len(sys.argv) > 1 else os.path.join(here, 'Sounds')
    os.makedirs(out_dir, exist_ok=True)
    for name, make in (('shot', make_shot), ('empty', make_empty), ('hit', make_hit)):
        xs = normalise(trim(make(), RATE), RATE)
        write_wav(os.path.join(out_dir, name + '.wav'), xs, RATE)
        print(name + '.wav', len(xs), 'samples')


if __name__ == '__main__':
    main()
