#!/usr/bin/env python3
"""Builds every sound of the game into Sounds/*.wav.

Voice lines come from espeak-ng (apt-get install espeak-ng); effects and the music loop come from
the small synthesizer below. Only the standard library is used and every noise source is seeded,
so running the script twice gives the same files.

    python3 make_sounds.py            # writes next to this script, into Sounds/
    python3 make_sounds.py OUT_DIR
"""

import math
import os
import random
import shutil
import struct
import subprocess
import sys
import tempfile
import wave

RATE = 44100          # effects and voices
MUSIC_RATE = 22050    # the loop is long; half the rate keeps the file near 1 MB
TAU = 2.0 * math.pi

TARGET_RMS_DB = -17.0  # loudness of the active part of each effect
PEAK_DB = -1.0


# ---------------------------------------------------------------- small helpers

def db(x):
    return 10.0 ** (x / 20.0)


def silence(seconds, rate=RATE):
    return [0.0] * int(seconds * rate)


def mix_into(dst, src, at=0, gain=1.0):
    """Adds src into dst starting at sample `at`, growing dst when needed."""
    end = at + len(src)
    if end > len(dst):
        dst.extend([0.0] * (end - len(dst)))
    for i, v in enumerate(src):
        dst[at + i] += v * gain
    return dst


def envelope(n, attack, release, rate=RATE, curve=1.0):
    """Linear attack then an exponential-ish release over the rest of n samples."""
    a = max(1, int(attack * rate))
    r = max(1, int(release * rate))
    out = []
    for i in range(n):
        if i < a:
            e = i / a
        else:
            t = (i - a) / r
            e = math.exp(-t * 4.0 * curve)
        out.append(e)
    return out


def one_pole_lowpass(xs, cutoff_hz, rate=RATE):
    out = []
    y = 0.0
    k = 1.0 - math.exp(-TAU * cutoff_hz / rate)
    for x in xs:
        y += k * (x - y)
        out.append(y)
    return out


def one_pole_highpass(xs, cutoff_hz, rate=RATE):
    low = one_pole_lowpass(xs, cutoff_hz, rate)
    return [x - l for x, l in zip(xs, low)]


def svf_bandpass(xs, freqs, q, rate=RATE):
    """State-variable band-pass whose centre follows freqs (one value per sample)."""
    low = band = 0.0
    out = []
    damp = 1.0 / q
    for x, f in zip(xs, freqs):
        g = 2.0 * math.sin(math.pi * min(f, rate * 0.45) / rate)
        high = x - low - damp * band
        band += g * high
        low += g * band
        out.append(band)
    return out


def soft_clip(xs, ceiling):
    return [ceiling * math.tanh(x / ceiling) for x in xs]


def rms(xs):
    if not xs:
        return 0.0
    return math.sqrt(sum(x * x for x in xs) / len(xs))


def active_rms(xs, rate):
    """RMS over the 20 ms windows that are not near-silent, so tails do not dilute the level."""
    win = max(1, int(0.02 * rate))
    levels = []
    for i in range(0, len(xs), win):
        levels.append(rms(xs[i:i + win]))
    if not levels:
        return 0.0
    top = max(levels)
    keep = [v for v in levels if v > top * 0.1]
    return math.sqrt(sum(v * v for v in keep) / len(keep))


def trim(xs, rate, threshold_db=-48.0, pad=0.004):
    """Cuts leading and trailing silence and puts 4 ms fades on the cut ends."""
    top = max((abs(x) for x in xs), default=0.0)
    if top == 0.0:
        return xs
    thr = top * db(threshold_db)
    first = next(i for i, x in enumerate(xs) if abs(x) > thr)
    last = len(xs) - 1 - next(i for i, x in enumerate(reversed(xs)) if abs(x) > thr)
    p = int(pad * rate)
    start = max(0, first - p)
    end = min(len(xs), last + p + 1)
    out = xs[start:end]
    fade = min(int(0.004 * rate), len(out) // 4)
    for i in range(fade):
        out[i] *= i / fade
        out[-1 - i] *= i / fade
    return out


def normalise(xs, rate, target_db=TARGET_RMS_DB):
    level = active_rms(xs, rate)
    if level == 0.0:
        return xs
    gain = db(target_db) / level
    out = [x * gain for x in xs]
    peak = max(abs(x) for x in out)
    if peak > db(PEAK_DB):
        out = soft_clip(out, db(PEAK_DB))
    return out


def write_wav(path, xs, rate):
    frames = bytearray()
    for x in xs:
        v = int(round(max(-1.0, min(1.0, x)) * 32767.0))
        frames += struct.pack('<h', v)
    with wave.open(path, 'wb') as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(bytes(frames))


def read_wav(path):
    with wave.open(path, 'rb') as w:
        rate = w.getframerate()
        n = w.getnframes()
        width = w.getsampwidth()
        channels = w.getnchannels()
        raw = w.readframes(n)
    if width != 2:
        raise ValueError('expected 16-bit audio from ' + path)
    count = len(raw) // 2
    data = struct.unpack('<%dh' % count, raw)
    xs = [v / 32768.0 for v in data[::channels]]
    return xs, rate


def resample(xs, src_rate, dst_rate):
    """Windowed-sinc resampling (8 taps each side), good enough for speech and effects."""
    if src_rate == dst_rate:
        return list(xs)
    ratio = src_rate / dst_rate
    n_out = int(len(xs) / ratio)
    cutoff = min(1.0, dst_rate / src_rate)
    taps = 8
    out = []
    n = len(xs)
    for j in range(n_out):
        pos = j * ratio
        centre = int(pos)
        acc = 0.0
        for k in range(centre - taps + 1, centre + taps + 1):
            if 0 <= k < n:
                d = pos - k
                x = d * cutoff
                s = cutoff if x == 0.0 else math.sin(math.pi * x) / (math.pi * x) * cutoff
                w = 0.5 + 0.5 * math.cos(math.pi * d / taps)
                acc += xs[k] * s * w
        out.append(acc)
    return out


# ---------------------------------------------------------------- oscillators

def tone(freq, seconds, shape='sine', rate=RATE, vibrato=0.0, vib_rate=5.5, glide_to=None, phase=0.0):
    n = int(seconds * rate)
    out = []
    ph = phase
    for i in range(n):
        t = i / rate
        f = freq if glide_to is None else freq + (glide_to - freq) * (i / max(1, n - 1))
        if vibrato:
            f *= 1.0 + vibrato * math.sin(TAU * vib_rate * t)
        ph += f / rate
        p = ph - math.floor(ph)
        if shape == 'sine':
            v = math.sin(TAU * p)
        elif shape == 'square':
            v = 1.0 if p < 0.5 else -1.0
        elif shape == 'pulse':
            v = 1.0 if p < 0.25 else -1.0
        elif shape == 'triangle':
            v = 4.0 * abs(p - 0.5) - 1.0
        elif shape == 'saw':
            v = 2.0 * p - 1.0
        else:
            raise ValueError(shape)
        out.append(v)
    return out


def bell(freq, seconds, rate=RATE, brightness=1.0):
    """A small FM bell: bright at the strike, mellow as it rings out."""
    n = int(seconds * rate)
    out = []
    for i in range(n):
        t = i / rate
        env = math.exp(-t * 7.0 / seconds)
        index = brightness * 2.2 * math.exp(-t * 12.0)
        mod = math.sin(TAU * freq * 3.5 * t) * index
        v = math.sin(TAU * freq * t + mod)
        a = min(1.0, i / (0.002 * rate))
        out.append(v * env * a)
    return out


def noise(seconds, rng, rate=RATE):
    return [rng.uniform(-1.0, 1.0) for _ in range(int(seconds * rate))]


def note_freq(midi):
    return 440.0 * 2.0 ** ((midi - 69) / 12.0)


def sparkle(notes, step, rng, rate=RATE, length=0.35, gain=0.35):
    """An arpeggio of tiny bells, for the happy voice lines."""
    out = []
    for k, m in enumerate(notes):
        b = bell(note_freq(m) * (1.0 + rng.uniform(-0.002, 0.002)), length, rate, brightness=0.8)
        mix_into(out, b, int(k * step * rate), gain)
    return out


# ---------------------------------------------------------------- effects

def make_click():
    # A short woody tick: a fast-decaying sine pair and a 3 ms noise transient.
    rng = random.Random(11)
    n = int(0.05 * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        body = math.sin(TAU * 1850.0 * t) * math.exp(-t * 160.0)
        body += 0.5 * math.sin(TAU * 3100.0 * t) * math.exp(-t * 240.0)
        out.append(body)
    tick = one_pole_highpass(noise(0.003, rng), 2500.0)
    mix_into(out, tick, 0, 0.6)
    return out


def make_x():
    # A buzzy two-note "wrong" sound: detuned squares falling a semitone, low-passed.
    out = []
    for k, (f, d) in enumerate(((196.0, 0.14), (185.0, 0.26))):
        a = tone(f, d, 'square')
        b = tone(f * 1.012, d, 'saw')
        env = envelope(len(a), 0.005, d * 0.9, curve=0.5)
        seg = [(x * 0.55 + y * 0.45) * e for x, y, e in zip(a, b, env)]
        mix_into(out, seg, int(k * 0.16 * RATE))
    return one_pole_lowpass(out, 2400.0)


def make_plus50():
    # Coin jingle: two quick bright square blips then a ringing chord with a shimmer.
    rng = random.Random(50)
    out = []
    for k, m in enumerate((83, 88)):  # B5 -> E6
        d = 0.09 if k == 0 else 0.38
        sq = tone(note_freq(m), d, 'pulse')
        env = envelope(len(sq), 0.002, d, curve=0.9 if k == 0 else 0.6)
        mix_into(out, [x * e for x, e in zip(sq, env)], int(k * 0.075 * RATE), 0.45)
    mix_into(out, sparkle([88, 91, 95, 100], 0.045, rng, length=0.4, gain=0.3), int(0.12 * RATE))
    return one_pole_lowpass(out, 9000.0)


def make_swish():
    # A throw whoosh: noise through a band-pass that sweeps up then down, with a swell.
    rng = random.Random(7)
    seconds = 0.32
    n = int(seconds * RATE)
    src = noise(seconds, rng)
    freqs = []
    amps = []
    for i in range(n):
        x = i / n
        freqs.append(450.0 + 2600.0 * math.sin(math.pi * min(1.0, x * 1.15)) ** 1.5)
        amps.append(math.sin(math.pi * x) ** 1.4)
    band = svf_bandpass(src, freqs, 1.6)
    return [b * a for b, a in zip(band, amps)]


# ---------------------------------------------------------------- voices

def espeak(text, voice, pitch, speed, gap=0, extra=()):
    exe = shutil.which('espeak-ng')
    if exe is None:
        sys.exit('espeak-ng is missing: apt-get install -y espeak-ng')
    with tempfile.TemporaryDirectory() as tmp:
        path = os.path.join(tmp, 'v.wav')
        cmd = [exe, '-v', voice, '-p', str(pitch), '-s', str(speed), '-g', str(gap), '-a', '160',
               '-w', path] + list(extra) + [text]
        subprocess.run(cmd, check=True)
        return read_wav(path)


def cartoon(xs, rate, lift):
    """Raises pitch and tempo together by `lift` (1.1 = 10 %), the classic bright cartoon voice."""
    return resample(xs, rate * lift, RATE)


def chorus(xs, rng, amount=0.35):
    """A second, slightly delayed and wobbling copy makes the synthetic voice fuller."""
    out = list(xs)
    base = int(0.011 * RATE)
    depth = 0.0015 * RATE
    rate_hz = 0.9 + rng.random() * 0.4
    for i in range(len(xs)):
        d = base + depth * math.sin(TAU * rate_hz * i / RATE)
        j = i - d
        k = int(j)
        if k >= 0 and k + 1 < len(xs):
            f = j - k
            out[i] += amount * (xs[k] * (1 - f) + xs[k + 1] * f)
    return out


def presence(xs):
    """Gentle high lift plus the removal of espeak's low rumble."""
    hp = one_pole_highpass(xs, 120.0)
    air = one_pole_highpass(hp, 2500.0)
    return [h + 0.35 * a for h, a in zip(hp, air)]


def voice_line(text, voice, pitch, speed, lift, seed, tail=None):
    rng = random.Random(seed)
    xs, rate = espeak(text, voice, pitch, speed)
    xs = trim(xs, rate, -45.0)
    xs = cartoon(xs, rate, lift)
    xs = presence(chorus(xs, rng))
    xs = normalise(xs, RATE)
    out = list(xs)
    if tail is not None:
        mix_into(out, tail(rng), max(0, len(xs) - int(0.12 * RATE)), 0.5)
    return out


def tick_pair(freq):
    def make(rng):
        b = bell(freq, 0.25, brightness=0.5)
        return [x * 0.8 for x in b]
    return make


def sad_slide(rng):
    a = tone(440.0, 0.45, 'triangle', glide_to=300.0, vibrato=0.02, vib_rate=7.0)
    env = envelope(len(a), 0.02, 0.45, curve=0.6)
    return one_pole_lowpass([x * e for x, e in zip(a, env)], 2000.0)


def make_voices():
    up = lambda notes, step=0.06: (lambda rng: sparkle(notes, step, rng))
    return {
        'ready': voice_line('Ready?', 'en-us+f3', 70, 150, 1.06, 21, tail=tick_pair(note_freq(79))),
        'set': voice_line('Set!', 'en-us+f3', 74, 150, 1.06, 22, tail=tick_pair(note_freq(84))),
        'catch': voice_line('Catch!', 'en-us+f3', 80, 160, 1.08, 23, tail=up([84, 88, 91, 96], 0.045)),
        'sweet': voice_line('Sweet!', 'en-us+f4', 78, 140, 1.1, 31, tail=up([88, 91, 96])),
        'perfect': voice_line('Perfect!', 'en-us+f4', 75, 150, 1.1, 32, tail=up([84, 88, 91, 96, 100], 0.05)),
        'nicework': voice_line('Nice work!', 'en-us+f3', 72, 145, 1.08, 33, tail=up([79, 84, 88, 91, 96], 0.06)),
        'oopsy': voice_line('Oopsy!', 'en-us+f4', 82, 150, 1.12, 41),
        'ohno': voice_line('Oh no!', 'en-us+f3', 60, 125, 1.04, 42, tail=sad_slide),
    }


# ---------------------------------------------------------------- music

BPM = 132.0
BEAT = 60.0 / BPM
BARS = 12  # 12 bars of 4/4 at 132 BPM = 21.8 s


def render_music():
    """A bouncy major-key loop: plucked chords, a walking bass, a whistle-like lead and light drums
    with a pan-lid 'clink' on the off-beats. Tails that run past the end wrap to the start, so the
    loop joins without a seam."""
    rate = MUSIC_RATE
    rng = random.Random(2024)
    length = int(round(BARS * 4 * BEAT * rate))
    buf = [0.0] * length

    def place(samples, at_seconds, gain):
        start = int(round(at_seconds * rate))
        for i, v in enumerate(samples):
            buf[(start + i) % length] += v * gain

    # chords per bar (root midi, quality)
    prog = [(60, 'M'), (57, 'm'), (65, 'M'), (67, 'M'),
            (60, 'M'), (57, 'm'), (62, 'm'), (67, 'M'),
            (65, 'M'), (67, 'M'), (64, 'm'), (57, 'm'),
            ]
    # last bar pair leads back into the first chord through F - G
    prog[10] = (65, 'M')
    prog[11] = (67, 'M')

    def chord(root, quality):
        third = 4 if quality == 'M' else 3
        return [root, root + third, root + 7]

    def pluck(freq, seconds, bright=0.5):
        n = int(seconds * rate)
        out = []
        ph = 0.0
        for i in range(n):
            t = i / rate
            ph += freq / rate
            p = ph - math.floor(ph)
            tri = 4.0 * abs(p - 0.5) - 1.0
            sq = 1.0 if p < 0.5 else -1.0
            env = math.exp(-t * 9.0) * min(1.0, i / (0.003 * rate))
            out.append((tri * (1 - bright) + sq * bright * 0.5) * env)
        return one_pole_lowpass(out, 3500.0, rate)

    def bass_note(freq, seconds):
        n = int(seconds * rate)
        out = []
        ph = 0.0
        for i in range(n):
            t = i / rate
            ph += freq / rate
            p = ph - math.floor(ph)
            v = 4.0 * abs(p - 0.5) - 1.0
            v += 0.3 * math.sin(TAU * ph * 2.0)
            env = min(1.0, i / (0.004 * rate)) * (math.exp(-t * 3.0) * 0.7 + 0.3)
            if i > n - int(0.02 * rate):
                env *= (n - i) / (0.02 * rate)
            out.append(v * env)
        return out

    def lead_note(freq, seconds):
        n = int(seconds * rate)
        out = []
        ph = 0.0
        for i in range(n):
            t = i / rate
            vib = 1.0 + 0.006 * math.sin(TAU * 5.5 * t) * min(1.0, t * 4.0)
            ph += freq * vib / rate
            p = ph - math.floor(ph)
            v = math.sin(TAU * p) * 0.8 + (1.0 if p < 0.5 else -1.0) * 0.12
            env = min(1.0, i / (0.01 * rate)) * math.exp(-t * 1.8)
            rel = int(0.04 * rate)
            if i > n - rel:
                env *= (n - i) / rel
            out.append(v * env)
        return out

    def kick():
        n = int(0.18 * rate)
        out = []
        ph = 0.0
        for i in range(n):
            t = i / rate
            f = 48.0 + 120.0 * math.exp(-t * 30.0)
            ph += f / rate
            out.append(math.sin(TAU * ph) * math.exp(-t * 16.0))
        return out

    def snare():
        nz = noise(0.14, rng, rate)
        body = tone(190.0, 0.14, 'triangle', rate)
        out = []
        for i, (a, b) in enumerate(zip(nz, body)):
            t = i / rate
            out.append(a * math.exp(-t * 28.0) * 0.8 + b * math.exp(-t * 40.0) * 0.5)
        return one_pole_highpass(out, 400.0, rate)

    def hat():
        nz = one_pole_highpass(noise(0.04, rng, rate), 6000.0, rate)
        return [x * math.exp(-i / rate * 90.0) for i, x in enumerate(nz)]

    def clink():
        # pan-lid tap: two inharmonic partials, short ring
        n = int(0.12 * rate)
        return [(math.sin(TAU * 2150.0 * i / rate) + 0.6 * math.sin(TAU * 3320.0 * i / rate))
                * math.exp(-i / rate * 38.0) for i in range(n)]

    k, s, h, c = kick(), snare(), hat(), clink()
    for bar, (root, quality) in enumerate(prog):
        t0 = bar * 4 * BEAT
        notes = chord(root, quality)
        # drums
        for beat in range(4):
            place(k if beat in (0, 2) else s, t0 + beat * BEAT, 0.55 if beat in (0, 2) else 0.32)
            place(h, t0 + beat * BEAT + BEAT / 2, 0.16)
            place(h, t0 + beat * BEAT, 0.08)
        if bar % 2 == 1:
            place(c, t0 + 3.5 * BEAT, 0.12)
        place(c, t0 + 1.5 * BEAT, 0.07)
        # bass: root, fifth, octave, fifth with a little pickup
        for j, off in enumerate((0, 7, 12, 7)):
            place(bass_note(note_freq(root - 24 + off), BEAT * 0.9), t0 + j * BEAT, 0.36)
        # off-beat chord plucks
        for beat in range(4):
            for m in notes:
                place(pluck(note_freq(m + 12) * (1 + rng.uniform(-0.001, 0.001)), BEAT * 0.45),
                      t0 + beat * BEAT + BEAT / 2, 0.075)

    # lead melody: (bar, beat offset, midi, beats); a cheerful tune that ends on the dominant
    tune = [
        (0, 0, 76, 1), (0, 1, 79, 0.5), (0, 1.5, 81, 0.5), (0, 2, 79, 1), (0, 3, 76, 1),
        (1, 0, 77, 1), (1, 1, 76, 0.5), (1, 1.5, 74, 0.5), (1, 2, 72, 2),
        (2, 0, 72, 0.5), (2, 0.5, 74, 0.5), (2, 1, 77, 1), (2, 2, 81, 1), (2, 3, 79, 1),
        (3, 0, 79, 1.5), (3, 1.5, 77, 0.5), (3, 2, 74, 2),
        (4, 0, 76, 1), (4, 1, 79, 0.5), (4, 1.5, 84, 0.5), (4, 2, 83, 1), (4, 3, 79, 1),
        (5, 0, 81, 1), (5, 1, 79, 0.5), (5, 1.5, 76, 0.5), (5, 2, 72, 2),
        (6, 0, 74, 0.5), (6, 0.5, 77, 0.5), (6, 1, 81, 1), (6, 2, 79, 0.5), (6, 2.5, 77, 0.5), (6, 3, 74, 1),
        (7, 0, 79, 2), (7, 2, 74, 0.5), (7, 2.5, 77, 0.5), (7, 3, 79, 1),
        (8, 0, 81, 1), (8, 1, 84, 1), (8, 2, 81, 0.5), (8, 2.5, 77, 0.5), (8, 3, 72, 1),
        (9, 0, 79, 1), (9, 1, 83, 1), (9, 2, 86, 1), (9, 3, 83, 1),
        (10, 0, 84, 0.5), (10, 0.5, 81, 0.5), (10, 1, 77, 1), (10, 2, 81, 1), (10, 3, 84, 1),
        (11, 0, 83, 1.5), (11, 1.5, 79, 0.5), (11, 2, 74, 1), (11, 3, 71, 1),
    ]
    for bar, beat, m, beats in tune:
        place(lead_note(note_freq(m), beats * BEAT * 0.95), bar * 4 * BEAT + beat * BEAT, 0.2)

    # gentle master: low cut, soft ceiling, level close to the effects but a little under them
    # filter two laps and keep the second, so the filter state at the join matches
    buf = one_pole_highpass(buf + buf, 35.0, rate)[length:]
    level = rms(buf)
    gain = db(TARGET_RMS_DB - 3.0) / level
    buf = soft_clip([x * gain for x in buf], db(PEAK_DB))
    return buf


# ---------------------------------------------------------------- main

def main():
    here = os.path.dirname(os.path.abspath(__file__))
    out_dir = sys.argv[1] if len(sys.argv) > 1 else os.path.join(here, 'Sounds')
    os.makedirs(out_dir, exist_ok=True)

    effects = {
        'Click': make_click(),
        'X': make_x(),
        'Plus50': make_plus50(),
        'Swish': make_swish(),
    }
    sounds = {}
    for name, xs in effects.items():
        sounds[name] = normalise(trim(xs, RATE), RATE)
    for name, xs in make_voices().items():
        sounds[name] = normalise(trim(xs, RATE), RATE)
    # the click is a UI tick, a touch quieter than the rest
    sounds['Click'] = [x * db(-4.0) for x in sounds['Click']]

    for name, xs in sounds.items():
        write_wav(os.path.join(out_dir, name + '.wav'), xs, RATE)
        print('%-9s %5.2f s' % (name, len(xs) / RATE))

    music = render_music()
    write_wav(os.path.join(out_dir, 'music.wav'), music, MUSIC_RATE)
    print('%-9s %5.2f s' % ('music', len(music) / MUSIC_RATE))


if __name__ == '__main__':
    main()
