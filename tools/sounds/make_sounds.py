#!/usr/bin/env python3
"""Synthesises the game's sound effects into src/Plumora/assets/sounds/.

Standard library only; the random source has a fixed seed, so every run writes the same files.
Usage: python3 tools/sounds/make_sounds.py [output folder]
"""

import math
import os
import random
import struct
import sys
import wave

RATE = 44100
MAIN_PEAK_DB = -3.0   # the main sounds
TICK_PEAK_DB = -12.0  # the reel tick repeats many times a second, so it sits well below them


def silence(seconds):
    return [0.0] * int(round(seconds * RATE))


def mix(into, sound, at_seconds, gain=1.0):
    start = int(round(at_seconds * RATE))
    need = start + len(sound)
    if need > len(into):
        into.extend([0.0] * (need - len(into)))
    for i, s in enumerate(sound):
        into[start + i] += s * gain
    return into


def envelope(n, attack, decay, release=0.01):
    """A smooth rise over `attack` seconds, an exponential decay with time constant `decay`,
    and a raised-cosine fade over the last `release` seconds, so a sound starts and ends at 0."""
    a = max(1, int(attack * RATE))
    r = max(1, int(release * RATE))
    out = []
    for i in range(n):
        t = i / RATE
        g = math.exp(-t / decay) if decay > 0 else 1.0
        if i < a:
            g *= 0.5 - 0.5 * math.cos(math.pi * i / a)
        if i >= n - r:
            g *= 0.5 - 0.5 * math.cos(math.pi * (n - 1 - i) / r)
        out.append(g)
    return out


def tone(freq, seconds, partials, attack=0.004, decay=0.3, vibrato=0.0, glide_to=None):
    """Additive tone. `partials` is a list of (frequency ratio, amplitude, decay factor):
    higher partials fade sooner, which is what makes a struck tone sound warm rather than buzzy."""
    n = int(seconds * RATE)
    env = envelope(n, attack, 0)
    out = [0.0] * n
    for ratio, amp, decay_factor in partials:
        phase = 0.0
        tau = decay * decay_factor
        for i in range(n):
            t = i / RATE
            f = freq
            if glide_to is not None:
                # an eased glide: quick at first, settling on the target
                k = 1 - (1 - t / seconds) ** 2
                f = freq + (glide_to - freq) * k
            if vibrato:
                f *= 1 + vibrato * math.sin(2 * math.pi * 6.0 * t)
            phase += 2 * math.pi * f * ratio / RATE
            out[i] += amp * math.sin(phase) * math.exp(-t / tau)
    return [s * e for s, e in zip(out, env)]


BELL = [(1.0, 1.0, 1.0), (2.0, 0.35, 0.55), (3.0, 0.12, 0.35), (4.16, 0.08, 0.25), (5.43, 0.04, 0.18)]
WARM = [(1.0, 1.0, 1.0), (2.0, 0.45, 0.6), (3.0, 0.2, 0.45), (4.0, 0.08, 0.3)]
PURE = [(1.0, 1.0, 1.0), (2.0, 0.12, 0.5)]


class Biquad:
    """An RBJ band-pass filter (constant peak gain) whose centre can move while it runs."""

    def __init__(self):
        self.x1 = self.x2 = self.y1 = self.y2 = 0.0

    def band(self, x, centre, q):
        w = 2 * math.pi * centre / RATE
        alpha = math.sin(w) / (2 * q)
        b0, b1, b2 = alpha, 0.0, -alpha
        a0, a1, a2 = 1 + alpha, -2 * math.cos(w), 1 - alpha
        y = (b0 * x + b1 * self.x1 + b2 * self.x2 - a1 * self.y1 - a2 * self.y2) / a0
        self.x2, self.x1 = self.x1, x
        self.y2, self.y1 = self.y1, y
        return y


def sparkle(rng, count, start, spread, level):
    """Tiny high glints, scattered: the coin-like shimmer."""
    out = []
    for _ in range(count):
        f = rng.uniform(2600, 4600)
        glint = tone(f, 0.06, [(1.0, 1.0, 1.0), (2.76, 0.12, 0.5)], attack=0.0015, decay=0.015)
        mix(out, glint, start + rng.uniform(0, spread), level * rng.uniform(0.5, 1.0))
    return out


def collect(rng):
    s = silence(0.45)
    mix(s, tone(1046.50, 0.30, BELL, attack=0.002, decay=0.09), 0.0, 0.8)   # C6
    mix(s, tone(1567.98, 0.36, BELL, attack=0.002, decay=0.11), 0.085, 0.9)  # G6
    mix(s, sparkle(rng, 7, 0.03, 0.22, 0.22), 0.0)
    return s[:int(0.45 * RATE)]


def upgrade(rng):
    s = silence(0.7)
    notes = [(523.25, 0.0), (659.25, 0.11), (783.99, 0.22)]  # C5 E5 G5, a major arpeggio
    for k, (f, at) in enumerate(notes):
        length = 0.7 - at
        # a slightly detuned twin makes the tone round and warm
        body = tone(f, length, WARM, attack=0.006, decay=0.16 + 0.08 * k)
        twin = tone(f * 1.003, length, WARM, attack=0.006, decay=0.16 + 0.08 * k)
        mix(s, body, at, 0.6)
        mix(s, twin, at, 0.4)
    mix(s, tone(1046.50, 0.44, PURE, attack=0.02, decay=0.15), 0.24, 0.15)  # a soft octave glow on top
    return s[:int(0.7 * RATE)]


def arrival(rng):
    s = silence(0.5)
    # the whoosh: noise through a band that sweeps up and back, like a wing beat
    n = int(0.34 * RATE)
    env = envelope(n, 0.12, 0, release=0.16)
    # two band-passes in a row: a soft air sound with no hiss on top
    first, second = Biquad(), Biquad()
    whoosh = []
    for i in range(n):
        t = i / n
        centre = 450 + 1600 * math.sin(math.pi * t) ** 1.5
        x = first.band(rng.uniform(-1, 1), centre, 1.0)
        whoosh.append(second.band(x, centre, 1.0) * env[i])
    mix(s, whoosh, 0.0, 0.8)
    # the chirp: two short rising notes
    mix(s, tone(2600, 0.075, PURE, attack=0.006, decay=0.05, vibrato=0.01, glide_to=3100), 0.24, 0.55)
    mix(s, tone(3000, 0.09, PURE, attack=0.006, decay=0.06, vibrato=0.01, glide_to=3700), 0.33, 0.6)
    return s[:int(0.5 * RATE)]


def tick(rng):
    n = int(0.04 * RATE)
    # a wooden knock: two damped body modes and a breath of filtered noise at the strike
    body = [0.0] * n
    for f, amp, tau in [(1150, 1.0, 0.0045), (2350, 0.3, 0.002), (620, 0.4, 0.007)]:
        for i in range(n):
            t = i / RATE
            body[i] += amp * math.sin(2 * math.pi * f * t) * math.exp(-t / tau)
    first, second = Biquad(), Biquad()
    for i in range(n):
        t = i / RATE
        x = first.band(rng.uniform(-1, 1), 1400, 1.5)
        body[i] += 0.5 * second.band(x, 1400, 1.5) * math.exp(-t / 0.0015)
    # a strike softened over 1.5 ms keeps it a knock rather than a click
    env = envelope(n, 0.0015, 0, release=0.012)
    return [b * e for b, e in zip(body, env)]


def finish(rng):
    s = silence(0.9)
    run = [(783.99, 0.0), (1046.50, 0.07), (1318.51, 0.14)]  # G5 C6 E6 leading up
    for f, at in run:
        mix(s, tone(f, 0.2, BELL, attack=0.003, decay=0.07), at, 0.45)
    # the prize: a ringing C major chord
    for f, gain in [(1046.50, 0.42), (1318.51, 0.34), (1567.98, 0.34), (2093.00, 0.16)]:
        mix(s, tone(f, 0.9 - 0.22, BELL, attack=0.004, decay=0.26), 0.22, gain)
    mix(s, sparkle(rng, 9, 0.24, 0.4, 0.14), 0.0)
    return s[:int(0.9 * RATE)]


def finalise(samples, peak_db):
    mean = sum(samples) / len(samples)
    samples = [x - mean for x in samples]
    # the fade applied last keeps the first and last samples at exactly 0 after the DC shift
    fade = envelope(len(samples), 0.001, 0, release=0.004)
    samples = [x * g for x, g in zip(samples, fade)]
    peak = max(abs(x) for x in samples)
    target = 10 ** (peak_db / 20)
    return [x * target / peak for x in samples]


def write(path, samples):
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(round(max(-1.0, min(1.0, x)) * 32767))) for x in samples))


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(here, "..", "..", "src", "Plumora", "assets", "sounds")
    os.makedirs(out, exist_ok=True)
    sounds = [
        ("collect", collect, MAIN_PEAK_DB),
        ("upgrade", upgrade, MAIN_PEAK_DB),
        ("arrival", arrival, MAIN_PEAK_DB),
        ("tick", tick, TICK_PEAK_DB),
        ("finish", finish, MAIN_PEAK_DB),
    ]
    for name, make, peak_db in sounds:
        rng = random.Random("plumora-" + name)
        samples = finalise(make(rng), peak_db)
        write(os.path.join(out, name + ".wav"), samples)
        rms = math.sqrt(sum(x * x for x in samples) / len(samples))
        print(f"{name}.wav  {len(samples) / RATE:.3f} s  peak {20 * math.log10(max(abs(x) for x in samples)):.1f} dBFS"
              f"  rms {20 * math.log10(rms):.1f} dBFS")


if __name__ == "__main__":
    main()
