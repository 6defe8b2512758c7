#!/usr/bin/env python3
"""Synthesizes the game's sound clips (win, fail, and the drop of a block into the hole) as 16-bit mono WAV files.

Run from the repository root:  python3 tools/sounds/make_sounds.py
The output is deterministic (no randomness), so regenerating gives byte-identical files.
"""
import math
import struct
import wave
from pathlib import Path

RATE = 44100
OUT = Path(__file__).resolve().parents[2] / "src" / "Sinkhole" / "Resources" / "Sounds"


def envelope(t, length, attack=0.005, release=0.08):
    if t < attack:
        return t / attack
    if t > length - release:
        return max(0.0, (length - t) / release)
    return 1.0


def bell(freq, t, length):
    # A soft bell: fundamental plus two decaying partials.
    decay = math.exp(-4.0 * t / length)
    s = math.sin(2 * math.pi * freq * t)
    s += 0.35 * math.sin(2 * math.pi * freq * 2.0 * t) * math.exp(-7.0 * t / length)
    s += 0.15 * math.sin(2 * math.pi * freq * 3.01 * t) * math.exp(-10.0 * t / length)
    return s * decay


def win_clip():
    # A bright rising arpeggio, C major, ending on a held chord.
    notes = [(523.25, 0.00), (659.25, 0.09), (783.99, 0.18), (1046.50, 0.27)]
    length = 1.1
    samples = []
    for i in range(int(RATE * length)):
        t = i / RATE
        v = 0.0
        for freq, start in notes:
            if t >= start:
                v += bell(freq, t - start, length - start)
        samples.append(0.28 * v * envelope(t, length))
    return samples


def fail_clip():
    # A short falling "bwomp": a detuned square-ish tone sliding down an octave.
    length = 0.6
    samples = []
    phase = 0.0
    for i in range(int(RATE * length)):
        t = i / RATE
        freq = 330.0 * (0.5 ** (t / length))
        phase += 2 * math.pi * freq / RATE
        tone = math.tanh(3.0 * math.sin(phase)) + 0.4 * math.sin(phase * 0.5)
        samples.append(0.3 * tone * envelope(t, length, release=0.15) * math.exp(-1.5 * t))
    return samples


def drop_clip():
    # A soft, round "plop": a sine whose pitch falls quickly, over a low thump, gone in a quarter of a second.
    # The game plays it a little higher or lower each time, so it stays short and plain here.
    length = 0.25
    samples = []
    phase = 0.0
    for i in range(int(RATE * length)):
        t = i / RATE
        freq = 190.0 + 330.0 * math.exp(-t / 0.035)
        phase += 2 * math.pi * freq / RATE
        body = math.sin(phase) * math.exp(-t / 0.06)
        thump = 0.5 * math.sin(2 * math.pi * 105.0 * t) * math.exp(-t / 0.05)
        samples.append(0.42 * (body + thump) * envelope(t, length, attack=0.002, release=0.06))
    return samples


def write(name, samples):
    OUT.mkdir(parents=True, exist_ok=True)
    path = OUT / name
    with wave.open(str(path), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        frames = b"".join(struct.pack("<h", max(-32767, min(32767, int(s * 32767)))) for s in samples)
        w.writeframes(frames)
    print(f"wrote {path} ({len(samples) / RATE:.2f} s)")


if __name__ == "__main__":
    write("win.wav", win_clip())
    write("fail.wav", fail_clip())
    write("drop.wav", drop_clip())
