#!/usr/bin/env python3
"""Synthesises the weapon sounds of content/sounds (16-bit mono WAV, 22.05 kHz) from noise and decaying tones.

Run from the repository root: python3 tools/synth_weapon_sounds.py
The output is deterministic (fixed random seed), so re-running reproduces the committed files.
"""
import math
import random
import struct
import wave
from pathlib import Path

RATE = 22050
OUT = Path(__file__).resolve().parent.parent / "content" / "sounds"
rng = random.Random(18)


def silence(seconds):
    return [0.0] * int(seconds * RATE)


def noise_burst(seconds, decay, lowpass=0.0):
    """White noise with an exponential fade (decay: seconds to 1/e); lowpass 0..1 smooths it (one-pole)."""
    out, y = [], 0.0
    for i in range(int(seconds * RATE)):
        t = i / RATE
        x = rng.uniform(-1.0, 1.0) * math.exp(-t / decay)
        y = lowpass * y + (1.0 - lowpass) * x
        out.append(y)
    return out


def tone(seconds, freq, decay, harmonics=(1.0,), sweep=0.0):
    """A decaying tone with the given harmonic weights; sweep multiplies the frequency by (1 + sweep*t)."""
    out, phase = [], 0.0
    for i in range(int(seconds * RATE)):
        t = i / RATE
        phase += 2 * math.pi * freq * (1.0 + sweep * t) / RATE
        v = sum(w * math.sin(phase * (k + 1)) for k, w in enumerate(harmonics))
        out.append(v * math.exp(-t / decay))
    return out


def mix(*parts):
    n = max(len(p) for p in parts)
    return [sum(p[i] for p in parts if i < len(p)) for i in range(n)]


def write(name, samples, peak=0.9):
    top = max(1e-9, max(abs(s) for s in samples))
    data = b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s / top * peak)) * 32767)) for s in samples)
    with wave.open(str(OUT / f"{name}.wav"), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(data)
    print(f"{name}.wav  {len(samples) / RATE:.2f} s")


def at(offset, samples, total):
    """Places samples at offset seconds inside a clip of total seconds."""
    clip = silence(total)
    start = int(offset * RATE)
    for i, s in enumerate(samples):
        if start + i < len(clip):
            clip[start + i] += s
    return clip


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    # Gunshot: a sharp noise crack over a low thump.
    write("shot", mix(noise_burst(0.35, 0.05, 0.2), [0.8 * s for s in tone(0.3, 70, 0.06, (1.0, 0.4))]))
    # Dry-fire click, also the magazine and slide clacks: a very short tick.
    write("dryfire", mix(noise_burst(0.03, 0.004, 0.0), [0.5 * s for s in tone(0.03, 2400, 0.006)]))
    # Casing: a bright metallic ring that bounces three times.
    ring = tone(0.12, 3100, 0.03, (1.0, 0.0, 0.5, 0.0, 0.3))
    casing = silence(0.6)
    for k, (t0, g) in enumerate(((0.0, 1.0), (0.18, 0.55), (0.31, 0.3))):
        start = int(t0 * RATE)
        for i, s in enumerate(ring):
            casing[start + i] += g * s
    write("casing", casing)
    # Bow: the draw creak (0..1.66 s, filtered noise swelling) then the release twang (1.67..2.2 s).
    creak = [s * min(1.0, i / (1.5 * RATE)) * 0.35 for i, s in enumerate(noise_burst(1.6, 10.0, 0.93))]
    twang = mix(tone(0.5, 110, 0.12, (1.0, 0.5, 0.3, 0.2), sweep=-0.3), noise_burst(0.05, 0.01, 0.5))
    write("bow", mix(at(0.02, creak, 2.2), at(1.67, twang, 2.2)))
    # Arrow: its impact thud sits at 2.462..2.68 s of the clip.
    thud_sound = mix(tone(0.2, 90, 0.05, (1.0, 0.3)), noise_burst(0.06, 0.015, 0.6))
    write("arrow", at(2.462, thud_sound, 2.7))
    # Thud: a body or crate hitting something.
    write("thud", thud_sound)
    # Explosion: long low rumble of filtered noise with a crack on top.
    write("explosion", mix(noise_burst(2.0, 0.45, 0.97), [0.4 * s for s in noise_burst(0.2, 0.03, 0.1)]))


if __name__ == "__main__":
    main()
