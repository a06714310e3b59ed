#!/usr/bin/env python3
"""Synthesizes every sound of the game into content/Voices (16-bit mono PCM WAV).

One-shots are written at 44100 Hz so their bright bells stay clean; the long loops at 22050 Hz keep the
files small.

Run from anywhere:  python3 tools/sounds/make_sounds.py  [output folder]

Only the standard library is used, and the noise comes from a fixed seed, so the same script always
writes the same files. Loops are rendered on a circular buffer (tails wrap to the start), so they repeat
without a seam; one-shots start and end at silence through soft envelopes, so nothing clicks.
"""

import math
import os
import random
import struct
import sys
import wave

ONE_SHOT_RATE = 44100
LOOP_RATE = 22050
RATE = ONE_SHOT_RATE  # the rate of the sound being made; set per sound by main()
TAU = 2.0 * math.pi


# ---------------------------------------------------------------- building blocks

def midi_hz(note):
    return 440.0 * 2.0 ** ((note - 69) / 12.0)


def silence(seconds):
    return [0.0] * int(round(seconds * RATE))


def envelope(i, n, attack, release):
    """Raised-cosine attack and release in samples, 1 in between."""
    if i < attack:
        return 0.5 - 0.5 * math.cos(math.pi * i / attack)
    if i >= n - release:
        k = n - i
        return 0.5 - 0.5 * math.cos(math.pi * k / release)
    return 1.0


def add(buf, start, samples, gain=1.0, wrap=False):
    """Mixes samples into buf at start; with wrap the tail continues at the buffer's beginning."""
    n = len(buf)
    for k, s in enumerate(samples):
        j = start + k
        if wrap:
            j %= n
        elif j >= n:
            break
        buf[j] += s * gain


def tone(freq, seconds, attack=0.005, decay=None, release=0.02, harmonics=((1, 1.0),),
         glide_to=None, vibrato=0.0, vibrato_rate=5.0, fm_ratio=0.0, fm_depth=0.0, fm_decay=8.0):
    """A note: additive harmonics, optional pitch glide, vibrato and a decaying FM bell shimmer."""
    n = max(1, int(seconds * RATE))
    a = max(1, int(attack * RATE))
    r = max(1, min(n - a, int(release * RATE)))
    out = [0.0] * n
    phase = 0.0
    mod_phase = 0.0
    norm = sum(abs(g) for _, g in harmonics)
    for i in range(n):
        t = i / RATE
        f = freq if glide_to is None else freq * (glide_to / freq) ** (i / n)
        if vibrato:
            f *= 1.0 + vibrato * math.sin(TAU * vibrato_rate * t) * min(1.0, t * 3.0)
        phase += TAU * f / RATE
        mod = 0.0
        if fm_depth:
            mod_phase += TAU * f * fm_ratio / RATE
            mod = fm_depth * math.exp(-fm_decay * t) * math.sin(mod_phase)
        s = 0.0
        for h, g in harmonics:
            s += g * math.sin(h * phase + mod)
        level = envelope(i, n, a, r)
        if decay:
            level *= math.exp(-t / decay)
        out[i] = s / norm * level
    return out


def noise(seconds, rng, attack=0.002, release=0.02, decay=None, lowpass=None, highpass=None):
    """White noise through optional one-pole filters (cutoffs in Hz, may be (start, end) sweeps)."""
    n = max(1, int(seconds * RATE))
    a = max(1, int(attack * RATE))
    r = max(1, min(n - a, int(release * RATE)))
    out = [0.0] * n
    lp = hp_in = hp_out = 0.0
    for i in range(n):
        x = rng.uniform(-1.0, 1.0)
        if lowpass is not None:
            fc = lowpass if not isinstance(lowpass, tuple) else lowpass[0] * (lowpass[1] / lowpass[0]) ** (i / n)
            k = 1.0 - math.exp(-TAU * fc / RATE)
            lp += k * (x - lp)
            x = lp
        if highpass is not None:
            rc = 1.0 / (TAU * highpass)
            alpha = rc / (rc + 1.0 / RATE)
            hp_out = alpha * (hp_out + x - hp_in)
            hp_in = x
            x = hp_out
        level = envelope(i, n, a, r)
        if decay:
            level *= math.exp(-(i / RATE) / decay)
        out[i] = x * level
    return out


def finish(buf, peak, loop=False):
    """Scales to the peak, rounds off with a gentle saturation, and fades the ends of a one-shot."""
    top = max(1e-9, max(abs(s) for s in buf))
    scale = peak / top
    out = [math.tanh(1.2 * s * scale) / math.tanh(1.2) for s in buf]
    if not loop:
        fade = min(len(out) // 4, int(0.004 * RATE))
        for i in range(fade):
            g = i / fade
            out[i] *= g
            out[-1 - i] *= g
    return out


def write(folder, name, samples):
    path = os.path.join(folder, name + ".wav")
    frames = bytearray()
    for s in samples:
        frames += struct.pack("<h", int(round(max(-1.0, min(1.0, s)) * 32767)))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(bytes(frames))
    return path, len(samples) / RATE


# ---------------------------------------------------------------- one-shots

def change_color(rng):
    buf = silence(0.26)
    add(buf, 0, tone(523.25, 0.16, attack=0.004, decay=0.09, glide_to=880.0, harmonics=((1, 1.0), (2, 0.25))))
    add(buf, int(0.05 * RATE), tone(1318.5, 0.2, attack=0.003, decay=0.06, fm_ratio=2.0, fm_depth=1.2), 0.35)
    return finish(buf, 0.62)


def jump(rng):
    buf = silence(0.3)
    add(buf, 0, tone(290.0, 0.26, attack=0.006, decay=0.12, glide_to=760.0,
                     harmonics=((1, 1.0), (3, 0.18), (5, 0.06))))
    add(buf, 0, noise(0.12, rng, decay=0.04, lowpass=(1800.0, 4000.0), highpass=600.0), 0.18)
    return finish(buf, 0.55)


def down_floor(rng):
    buf = silence(0.2)
    add(buf, 0, tone(150.0, 0.18, attack=0.003, decay=0.05, glide_to=62.0, harmonics=((1, 1.0), (2, 0.3))))
    add(buf, 0, noise(0.08, rng, attack=0.002, decay=0.02, lowpass=1400.0), 0.3)
    return finish(buf, 0.6)


def get_diamond(rng):
    buf = silence(0.5)
    add(buf, 0, tone(1318.5, 0.3, attack=0.003, decay=0.12, fm_ratio=3.0, fm_depth=1.5, fm_decay=14.0))
    add(buf, int(0.07 * RATE), tone(1975.5, 0.42, attack=0.003, decay=0.16, fm_ratio=3.0, fm_depth=1.2,
                                    fm_decay=12.0), 0.8)
    return finish(buf, 0.6)


def died(rng):
    buf = silence(0.95)
    add(buf, 0, tone(440.0, 0.85, attack=0.01, decay=0.45, release=0.15, glide_to=98.0, vibrato=0.04,
                     vibrato_rate=7.0, harmonics=((1, 1.0), (2, 0.35), (3, 0.15))))
    add(buf, 0, noise(0.5, rng, attack=0.004, decay=0.15, lowpass=(2200.0, 300.0)), 0.35)
    return finish(buf, 0.6)


def button(rng):
    buf = silence(0.1)
    add(buf, 0, tone(1046.5, 0.08, attack=0.002, decay=0.025, glide_to=784.0, harmonics=((1, 1.0), (2, 0.2))))
    return finish(buf, 0.5)


def diamond_eff(rng):
    buf = silence(0.6)
    for k, note in enumerate((88, 92, 95, 100)):
        add(buf, int(k * 0.055 * RATE), tone(midi_hz(note), 0.32, attack=0.003, decay=0.1, fm_ratio=2.0,
                                             fm_depth=1.0, fm_decay=16.0), 0.7 - 0.08 * k)
    return finish(buf, 0.55)


def show_ui(rng):
    buf = silence(0.42)
    add(buf, 0, noise(0.38, rng, attack=0.12, release=0.18, lowpass=(500.0, 5000.0), highpass=300.0), 0.7)
    add(buf, 0, tone(392.0, 0.36, attack=0.08, release=0.16, glide_to=784.0, harmonics=((1, 1.0), (2, 0.2))), 0.5)
    return finish(buf, 0.5)


def fire_bomb(rng):
    buf = silence(0.9)
    add(buf, 0, tone(120.0, 0.25, attack=0.003, decay=0.07, glide_to=55.0), 0.9)
    add(buf, 0, noise(0.3, rng, attack=0.002, decay=0.06, lowpass=(5000.0, 800.0)), 0.8)
    # The crackle: small sparks scattered after the pop.
    for _ in range(26):
        at = int(rng.uniform(0.06, 0.7) * RATE)
        spark = noise(0.025, rng, attack=0.001, release=0.012, decay=0.008, highpass=2500.0)
        add(buf, at, spark, rng.uniform(0.15, 0.4) * (1.0 - at / len(buf)))
    return finish(buf, 0.6)


# ---------------------------------------------------------------- loops

def run_loop(rng):
    """Two soft footsteps per loop, the second a touch lower, as the runner's stride."""
    buf = silence(0.56)
    for k, (at, pitch) in enumerate(((0.0, 1.0), (0.28, 0.9))):
        start = int(at * RATE)
        add(buf, start, tone(115.0 * pitch, 0.09, attack=0.003, decay=0.03, glide_to=70.0 * pitch), 0.8, wrap=True)
        add(buf, start, noise(0.07, rng, attack=0.003, decay=0.02, lowpass=2400.0, highpass=400.0), 0.35,
            wrap=True)
    return finish(buf, 0.42, loop=True)


def speed_loop(rng):
    """Wind rushing past: filtered noise whose brightness breathes twice per loop, over a low hum."""
    seconds, fade = 2.0, 0.3
    n, f = int(seconds * RATE), int(fade * RATE)
    total = n + f
    raw = [0.0] * total
    lp = lp2 = 0.0
    for i in range(total):
        t = i / RATE
        fc = 900.0 + 700.0 * math.sin(TAU * 2.0 * t / seconds)
        k = 1.0 - math.exp(-TAU * fc / RATE)
        lp += k * (rng.uniform(-1.0, 1.0) - lp)
        lp2 += k * (lp - lp2)
        raw[i] = lp2 * 2.5 + 0.12 * math.sin(TAU * 110.0 * t) + 0.06 * math.sin(TAU * 165.0 * t)
    # The extra tail fades into the head (equal power), so the end runs straight into the start.
    out = raw[:n]
    for i in range(f):
        g = i / f
        out[i] = raw[i] * math.sqrt(g) + raw[n + i] * math.sqrt(1.0 - g)
    return finish(out, 0.4, loop=True)


def render_song(bpm, bars, chords, melody, drums, pad_gain, arp, lead_voice, bass_pattern):
    beat = 60.0 / bpm
    n = int(round(bars * 4 * beat * RATE))
    buf = [0.0] * n

    def at(b):
        return int(round(b * beat * RATE))

    for bar in range(bars):
        root, tones = chords[bar % len(chords)]
        start = bar * 4
        # Pad: the chord held for the bar, a soft triangle-like stack with a slight detune.
        for note in tones:
            for detune in (0.998, 1.002):
                add(buf, at(start), tone(midi_hz(note) * detune, 4 * beat + 0.3, attack=0.25, release=0.45,
                                         harmonics=((1, 1.0), (3, 0.11), (5, 0.04))), pad_gain, wrap=True)
        # Bass.
        for b, length, octave in bass_pattern:
            add(buf, at(start + b), tone(midi_hz(root + octave), length * beat, attack=0.008, release=0.06,
                                         decay=length * beat * 1.2, harmonics=((1, 1.0), (2, 0.45), (3, 0.1))),
                0.5, wrap=True)
        # Arpeggio: chord tones an octave up, bell-like and quiet.
        if arp:
            steps, gain = arp
            for s in range(steps):
                note = tones[s % len(tones)] + 12
                add(buf, at(start + s * 4.0 / steps), tone(midi_hz(note), 0.45, attack=0.004, decay=0.18,
                                                            fm_ratio=2.0, fm_depth=0.8, fm_decay=10.0),
                    gain, wrap=True)

    for b, length, note in melody:
        add(buf, at(b), lead_voice(midi_hz(note), length * beat), 0.42, wrap=True)

    if drums:
        rng = random.Random(7)
        for bar in range(bars):
            for q in range(4):
                b = bar * 4 + q
                add(buf, at(b), tone(130.0, 0.22, attack=0.002, decay=0.06, glide_to=48.0), 0.75, wrap=True)
                if q in (1, 3):
                    add(buf, at(b), noise(0.16, rng, attack=0.002, decay=0.05, lowpass=5000.0, highpass=900.0),
                        0.3, wrap=True)
                    add(buf, at(b), tone(220.0, 0.1, attack=0.002, decay=0.03, glide_to=180.0), 0.15, wrap=True)
                add(buf, at(b + 0.5), noise(0.05, rng, attack=0.001, decay=0.012, highpass=6000.0), 0.16,
                    wrap=True)
    return buf


def soft_lead(freq, seconds):
    return tone(freq, seconds + 0.1, attack=0.03, release=0.18, decay=1.6, vibrato=0.006,
                harmonics=((1, 1.0), (2, 0.18), (3, 0.06)))


def pluck_lead(freq, seconds):
    return tone(freq, min(seconds, 0.45) + 0.05, attack=0.004, release=0.05, decay=0.16,
                harmonics=((1, 1.0), (2, 0.5), (3, 0.3), (4, 0.12), (5, 0.08)))


# C major, the menu's gentle I-vi-IV-V.
MAIN_CHORDS = [(36, (60, 64, 67)), (45, (57, 60, 64)), (41, (57, 60, 65)), (43, (55, 59, 62))]
MAIN_MELODY = [
    (0, 1, 76), (1, 1, 79), (2, 1.5, 84), (3.5, 0.5, 83),
    (4, 1, 81), (5, 1, 76), (6, 2, 72),
    (8, 1, 77), (9, 1, 81), (10, 1, 84), (11, 1, 81),
    (12, 1.5, 79), (13.5, 0.5, 77), (14, 1, 74), (15, 1, 71),
]

# A minor, the run's driving vi-IV-I-V, with a hook that answers itself in the second half.
GAMING_CHORDS = [(45, (57, 60, 64)), (41, (57, 60, 65)), (36, (55, 60, 64)), (43, (55, 59, 62))]
GAMING_HOOK = [
    (0, 0.5, 76), (0.5, 0.5, 76), (1.5, 0.5, 79), (2, 1, 81), (3, 0.5, 79), (3.5, 0.5, 76),
    (4, 0.5, 77), (4.5, 0.5, 77), (5.5, 0.5, 76), (6, 1, 72), (7, 1, 74),
    (8, 0.5, 76), (8.5, 0.5, 79), (9, 0.5, 84), (9.5, 0.5, 83), (10, 1, 79), (11, 1, 76),
    (12, 0.5, 74), (12.5, 0.5, 76), (13, 0.5, 79), (14, 1.5, 74), (15.5, 0.5, 71),
]
GAMING_MELODY = GAMING_HOOK + [(b + 16, length, note) for b, length, note in GAMING_HOOK if b < 8] + [
    (24, 0.5, 81), (24.5, 0.5, 79), (25, 0.5, 76), (25.5, 0.5, 79), (26, 1, 84), (27, 1, 83),
    (28, 0.5, 81), (28.5, 0.5, 79), (29, 0.5, 76), (30, 1, 74), (31, 1, 71),
]


def main_music(rng):
    buf = render_song(80, 4, MAIN_CHORDS, MAIN_MELODY, drums=False, pad_gain=0.11, arp=(8, 0.1),
                      lead_voice=soft_lead, bass_pattern=((0, 2, -12), (2, 2, -12)))
    return finish(buf, 0.5, loop=True)


def gaming_music(rng):
    buf = render_song(124, 8, GAMING_CHORDS, GAMING_MELODY, drums=True, pad_gain=0.07, arp=(16, 0.07),
                      lead_voice=pluck_lead,
                      bass_pattern=tuple((e * 0.5, 0.45, -12 if e % 2 == 0 else 0) for e in range(8)))
    return finish(buf, 0.5, loop=True)


LOOPS = {"run", "speed", "main", "gaming"}

SOUNDS = {
    "changeColor": change_color,
    "jump": jump,
    "downFloor": down_floor,
    "getDiamond": get_diamond,
    "died": died,
    "button": button,
    "diamondEff": diamond_eff,
    "ShowUi": show_ui,
    "fireBomb": fire_bomb,
    "run": run_loop,
    "speed": speed_loop,
    "main": main_music,
    "gaming": gaming_music,
}


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    folder = sys.argv[1] if len(sys.argv) > 1 else os.path.join(here, "..", "..", "content", "Voices")
    folder = os.path.normpath(folder)
    os.makedirs(folder, exist_ok=True)
    global RATE
    for name, make in SOUNDS.items():
        RATE = LOOP_RATE if name in LOOPS else ONE_SHOT_RATE
        path, seconds = write(folder, name, make(random.Random(name)))
        print(f"{name:12s} {seconds:6.2f} s  {os.path.getsize(path) // 1024:5d} KiB")


if __name__ == "__main__":
    main()
