#!/usr/bin/env python3
"""Synthesises the game's sounds into Assets/Resources/Audio as 16-bit mono WAV files.

Standard library only; the output is the same on every run (the noise comes from a seeded
generator). Run from the repository root:
    python3 tools/sounds/make_sounds.py

Effects are short and peak at about -2 dBFS; the two music loops are quiet and loop without a
seam (a note that rings past the end of the loop is folded back onto its start).
"""
import math
import os
import random
import struct
import wave

RATE = 16000
OUT = os.path.join("Assets", "Resources", "Audio")
TAU = 2 * math.pi


def note(name):
    """Frequency of a note such as "A4" or "F#3"."""
    names = {"C": -9, "C#": -8, "D": -7, "D#": -6, "E": -5, "F": -4, "F#": -3, "G": -2, "G#": -1, "A": 0, "A#": 1, "B": 2}
    pitch, octave = name[:-1], int(name[-1])
    return 440.0 * 2 ** ((names[pitch] + 12 * (octave - 4)) / 12)


def silence(seconds):
    return [0.0] * int(seconds * RATE)


def add(buf, start, samples, gain=1.0, wrap=False):
    """Mixes samples into buf from start (seconds); wrap folds the overhang onto the start (loops)."""
    i0 = int(start * RATE)
    n = len(buf)
    for i, s in enumerate(samples):
        j = i0 + i
        if j >= n:
            if not wrap:
                break
            j %= n
        buf[j] += s * gain


def envelope(n, attack, decay):
    """Attack in seconds, then an exponential decay with the given time constant."""
    a = max(1, int(attack * RATE))
    return [(i / a) if i < a else math.exp(-(i - a) / (decay * RATE)) for i in range(n)]


def tone(freq, seconds, attack=0.005, decay=0.2, harmonics=((1, 1.0),), vibrato=0.0, glide_to=None):
    n = int(seconds * RATE)
    env = envelope(n, attack, decay)
    out = []
    phase = 0.0
    for i in range(n):
        t = i / RATE
        f = freq if glide_to is None else freq + (glide_to - freq) * (i / n)
        f *= 1 + vibrato * math.sin(TAU * 5.5 * t)
        phase += TAU * f / RATE
        out.append(env[i] * sum(a * math.sin(phase * h) for h, a in harmonics))
    return out


def noise(seconds, rng, attack=0.002, decay=0.05, smooth=0.0):
    """White noise through a one-pole low-pass (smooth 0..1: higher is duller)."""
    n = int(seconds * RATE)
    env = envelope(n, attack, decay)
    out, y = [], 0.0
    for i in range(n):
        y = smooth * y + (1 - smooth) * rng.uniform(-1, 1)
        out.append(env[i] * y)
    return out


def normalise(buf, peak):
    top = max(abs(s) for s in buf) or 1.0
    return [s * peak / top for s in buf]


def fade_out(buf, seconds):
    n = min(len(buf), int(seconds * RATE))
    for i in range(n):
        buf[len(buf) - n + i] *= 1 - i / n
    return buf


BELL = ((1, 1.0), (2, 0.35), (3, 0.12), (4.2, 0.06))
SOFT = ((1, 1.0), (2, 0.2), (3, 0.05))
REED = ((1, 1.0), (2, 0.5), (3, 0.3), (4, 0.15), (5, 0.08))


def footstep(rng, pitch):
    buf = silence(0.14)
    add(buf, 0, noise(0.14, rng, 0.001, 0.025, smooth=0.85))
    add(buf, 0, tone(pitch, 0.14, 0.002, 0.03), 0.8)
    return normalise(buf, 0.55)


def pick_up():
    buf = silence(0.45)
    add(buf, 0.0, tone(note("E6"), 0.3, 0.002, 0.08, BELL))
    add(buf, 0.08, tone(note("B6"), 0.37, 0.002, 0.12, BELL))
    return normalise(buf, 0.8)


def door_open(rng):
    buf = silence(0.7)
    add(buf, 0.0, noise(0.03, rng, 0.001, 0.01, smooth=0.3), 0.6)  # the latch
    creak = tone(170, 0.5, 0.05, 0.3, REED, vibrato=0.04, glide_to=240)
    add(buf, 0.06, creak, 0.5)
    add(buf, 0.06, noise(0.5, rng, 0.05, 0.3, smooth=0.95), 0.4)
    add(buf, 0.6, noise(0.05, rng, 0.001, 0.015, smooth=0.5), 0.5)  # and it stops
    return fade_out(normalise(buf, 0.7), 0.05)


def tv_on(rng):
    buf = silence(0.6)
    add(buf, 0.0, noise(0.02, rng, 0.001, 0.006, smooth=0.2), 0.8)  # the switch
    add(buf, 0.03, noise(0.55, rng, 0.01, 0.18, smooth=0.1), 0.5)   # static
    add(buf, 0.03, tone(120, 0.55, 0.02, 0.3, SOFT), 0.3)             # the tube hum
    add(buf, 0.1, tone(note("E5"), 0.45, 0.05, 0.2, SOFT), 0.25)      # the picture comes up
    return fade_out(normalise(buf, 0.7), 0.1)


def robot_call():
    buf = silence(0.75)
    for i, n in enumerate(["A5", "E5", "B5"]):
        add(buf, i * 0.2, tone(note(n), 0.18, 0.004, 0.08, ((1, 1.0), (3, 0.3), (5, 0.12))))
    return normalise(buf, 0.7)


def alarm():
    buf = silence(1.3)
    for i in range(6):
        f = note("A5") if i % 2 == 0 else note("E5")
        add(buf, i * 0.2, tone(f, 0.2, 0.01, 0.5, ((1, 1.0), (2, 0.4), (3, 0.2))), 0.8)
    return fade_out(normalise(buf, 0.75), 0.15)


def win():
    buf = silence(1.6)
    for i, n in enumerate(["C5", "E5", "G5", "C6"]):
        add(buf, i * 0.11, tone(note(n), 0.6, 0.003, 0.25, BELL))
    for n in ["C5", "E5", "G5", "C6"]:
        add(buf, 0.5, tone(note(n), 1.1, 0.01, 0.45, BELL), 0.5)
    return fade_out(normalise(buf, 0.8), 0.2)


def lose():
    buf = silence(1.6)
    for i, n in enumerate(["G4", "F#4", "F4"]):
        add(buf, i * 0.28, tone(note(n), 0.32, 0.02, 0.25, REED))
    add(buf, 0.84, tone(note("E4"), 0.75, 0.02, 0.5, REED, vibrato=0.012))
    return fade_out(normalise(buf, 0.75), 0.2)


def music_lobby():
    """A lullaby in C: bells over soft pad chords, 72 beats a minute, 8 beats."""
    beat = 60 / 72
    buf = silence(8 * beat)
    for chord, at in [(["C4", "E4", "G4"], 0), (["A3", "C4", "E4"], 2), (["F3", "A3", "C4"], 4), (["G3", "B3", "D4"], 6)]:
        for n in chord:
            add(buf, at * beat, tone(note(n), 2.4 * beat, 0.25, 0.9, SOFT), 0.22, wrap=True)
    melody = [("E5", 0), ("G5", 1), ("C6", 1.5), ("B5", 2), ("A5", 3), ("G5", 4), ("F5", 5), ("E5", 5.5), ("D5", 6), ("G4", 7)]
    for n, at in melody:
        add(buf, at * beat, tone(note(n), 1.5 * beat, 0.004, 0.35, BELL), 0.35, wrap=True)
    return normalise(buf, 0.5)


def music_play(rng):
    """A sneaking tune in A minor: plucked bass, a soft tick on the off-beats, 120 beats a minute, 16 beats."""
    beat = 0.5
    buf = silence(16 * beat)
    bass = ["A2", "E3", "A2", "C3", "D3", "A2", "D3", "E3", "F2", "C3", "F2", "A2", "E2", "B2", "E3", "G#2"]
    for i, n in enumerate(bass):
        add(buf, i * beat, tone(note(n), 0.45, 0.003, 0.09, ((1, 1.0), (2, 0.5), (3, 0.25))), 0.7, wrap=True)
    for i in range(16):
        add(buf, i * beat + beat / 2, noise(0.05, rng, 0.001, 0.012, smooth=0.0), 0.12, wrap=True)
    tiptoe = [("E4", 2.5), ("F4", 3), ("E4", 3.5), ("C5", 6.5), ("B4", 7), ("A4", 7.5), ("E4", 10.5), ("F4", 11), ("E4", 11.5), ("B4", 14.5), ("G#4", 15)]
    for n, at in tiptoe:
        add(buf, at * beat, tone(note(n), 0.3, 0.003, 0.07, BELL), 0.3, wrap=True)
    return normalise(buf, 0.5)


def write(name, samples):
    path = os.path.join(OUT, name + ".wav")
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", max(-32768, min(32767, round(s * 32767)))) for s in samples))
    print(f"{path}: {len(samples) / RATE:.2f} s, {os.path.getsize(path)} bytes")


def main():
    os.makedirs(OUT, exist_ok=True)
    rng = random.Random(11)
    write("FootstepLeft", footstep(rng, 95))
    write("FootstepRight", footstep(rng, 82))
    write("PickUp", pick_up())
    write("DoorOpen", door_open(rng))
    write("TvOn", tv_on(rng))
    write("RobotCall", robot_call())
    write("Alarm", alarm())
    write("Win", win())
    write("Lose", lose())
    write("MusicLobby", music_lobby())
    write("MusicPlay", music_play(rng))


if __name__ == "__main__":
    main()
