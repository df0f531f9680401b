#!/usr/bin/env python3
"""Synthesises the game's sounds as 16-bit mono WAV files: the background music and the effects.

Pure Python (no libraries beyond the standard ones) so that any machine with python3 can remake them;
make-sounds.sh encodes the WAV files to MP3. Every sound is made from a fixed recipe, so a rerun gives
the same samples.
"""
import math
import os
import random
import struct
import sys
import wave

RATE = 22050


def write_wav(path, samples):
    peak = max(1e-9, max(abs(s) for s in samples))
    gain = 0.89 / peak if peak > 0.89 else 1.0
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s * gain)) * 32767)) for s in samples))


def freq(midi):
    return 440.0 * 2 ** ((midi - 69) / 12)


def env_pluck(t, decay):
    attack = 0.004
    return (t / attack) if t < attack else math.exp(-(t - attack) / decay)


def add_note(buf, start, midi, length, decay, amp, timbre, wrap):
    """Adds a note at sample `start`; with `wrap`, what rings past the end comes in at the start, so
    the buffer loops without a seam."""
    f = freq(midi)
    n = int(length * RATE)
    size = len(buf)
    for i in range(n):
        t = i / RATE
        e = env_pluck(t, decay) * amp
        if e < 1e-4 and t > 0.05:
            break
        ph = 2 * math.pi * f * t
        v = timbre(ph, t) * e
        j = start + i
        if j >= size:
            if not wrap:
                break
            j %= size
        buf[j] += v


def marimba(ph, t):
    return math.sin(ph) + 0.25 * math.sin(4 * ph) * math.exp(-t * 30)


def soft_square(ph, t):
    return math.sin(ph) + 0.3 * math.sin(3 * ph) + 0.12 * math.sin(5 * ph)


def bass(ph, t):
    return math.sin(ph) + 0.4 * math.sin(2 * ph)


def bgm():
    bpm = 120.0
    beat = 60.0 / bpm
    bars = 16
    size = int(round(bars * 4 * beat * RATE))  # 32 s
    buf = [0.0] * size
    # C major, a light island tune: I vi IV V, twice with a variation.
    chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]]
    roots = [36, 33, 29, 31]
    melody_a = [72, 74, 76, 79, 76, 74, 72, 69, 72, 74, 76, 72, 74, 71, 67, 71]
    melody_b = [79, 81, 79, 76, 77, 76, 74, 72, 74, 76, 77, 79, 76, 74, 72, 72]
    for bar in range(bars):
        c = bar % 4
        t0 = bar * 4 * beat
        for b in range(4):  # bass on every beat, root and fifth
            note = roots[c] + (7 if b % 2 else 0)
            add_note(buf, int((t0 + b * beat) * RATE), note, 0.6, 0.22, 0.32, bass, True)
        for k in range(8):  # arpeggio in eighths
            note = chords[c][k % 3] + (12 if k >= 4 else 0)
            add_note(buf, int((t0 + k * beat / 2) * RATE), note, 0.5, 0.12, 0.11, soft_square, True)
        mel = melody_a if (bar // 4) % 2 == 0 else melody_b
        for k in range(4):  # melody in quarter notes
            note = mel[(bar % 4) * 4 + k]
            if (bar + k) % 7 == 6:
                continue
            add_note(buf, int((t0 + k * beat) * RATE), note, 1.0, 0.35, 0.22, marimba, True)
    rnd = random.Random(7)
    for q in range(bars * 8):  # a soft shaker on the off-beats
        start = int((q * beat / 2 + beat / 4) * RATE)
        for i in range(int(0.04 * RATE)):
            buf[(start + i) % size] += (rnd.random() * 2 - 1) * 0.035 * math.exp(-i / (0.008 * RATE))
    return buf


def tone(length, f0, f1, decay, amp=0.8, timbre=math.sin):
    n = int(length * RATE)
    out = []
    ph = 0.0
    for i in range(n):
        t = i / RATE
        f = f0 + (f1 - f0) * (t / length)
        ph += 2 * math.pi * f / RATE
        out.append(timbre(ph) * env_pluck(t, decay) * amp)
    return out


def noise(length, decay, amp, seed, lowpass=0.5):
    rnd = random.Random(seed)
    out = []
    y = 0.0
    for i in range(int(length * RATE)):
        t = i / RATE
        y += lowpass * ((rnd.random() * 2 - 1) - y)
        out.append(y * env_pluck(t, decay) * amp)
    return out


def mix(*parts):
    n = max(len(p) for p in parts)
    out = [0.0] * n
    for p in parts:
        for i, v in enumerate(p):
            out[i] += v
    return out


def delay(samples, seconds):
    return [0.0] * int(seconds * RATE) + samples


def arpeggio(notes, step, decay, amp):
    return mix(*[delay(tone(decay * 4, freq(n), freq(n), decay, amp, lambda p: math.sin(p) + 0.3 * math.sin(2 * p)), i * step)
                 for i, n in enumerate(notes)])


EFFECTS = {
    "SE_Click": lambda: tone(0.06, 1400, 900, 0.012, 0.7),
    "SE_Throw": lambda: mix(noise(0.35, 0.12, 0.6, 1, 0.15), tone(0.35, 300, 900, 0.15, 0.25)),
    "SE_DiceLand": lambda: mix(noise(0.12, 0.02, 0.9, 2, 0.6), tone(0.12, 220, 160, 0.03, 0.6)),
    "SE_DiceSettle": lambda: mix(delay(noise(0.08, 0.015, 0.5, 3, 0.7), 0.0), delay(noise(0.08, 0.015, 0.35, 4, 0.7), 0.09),
                                 delay(noise(0.08, 0.015, 0.2, 5, 0.7), 0.16)),
    "SE_CubeAppear": lambda: mix(tone(0.25, 500, 1300, 0.06, 0.5), delay(tone(0.2, 900, 1800, 0.05, 0.3), 0.05)),
    "SE_Tick": lambda: tone(0.08, 1000, 1000, 0.02, 0.6),
    "SE_Win": lambda: arpeggio([72, 76, 79, 84, 88], 0.11, 0.25, 0.45),
    "SE_Lose": lambda: arpeggio([67, 63, 60, 55], 0.2, 0.3, 0.45),
    "SE_Bite": lambda: mix(noise(0.25, 0.05, 0.9, 6, 0.35), tone(0.25, 140, 60, 0.08, 0.8),
                           delay(noise(0.15, 0.03, 0.7, 7, 0.5), 0.12)),
    "SE_Splash": lambda: mix(noise(0.7, 0.25, 0.8, 8, 0.25), delay(noise(0.4, 0.1, 0.4, 9, 0.6), 0.05)),
    # The throw is ready again: a bright rising pair of notes.
    "SE_Ready": lambda: mix(tone(0.12, freq(79), freq(79), 0.04, 0.45), delay(tone(0.16, freq(86), freq(86), 0.05, 0.45), 0.07)),
    # A throw refused during the cool-down: a short low buzz.
    "SE_Refused": lambda: tone(0.14, 150, 120, 0.05, 0.6, lambda p: 0.6 * math.sin(p) + 0.4 * (1.0 if math.sin(p) > 0 else -1.0)),
}


def main():
    out = sys.argv[1]
    os.makedirs(out, exist_ok=True)
    write_wav(os.path.join(out, "BGM.wav"), bgm())
    for name, make in EFFECTS.items():
        write_wav(os.path.join(out, name + ".wav"), make())


if __name__ == "__main__":
    main()
