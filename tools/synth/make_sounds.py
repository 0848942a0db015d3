#!/usr/bin/env python3
"""Makes every sound of the game from code: the battle's effects and its music loop.

Run it from anywhere (Python 3.8+, standard library only):

    python3 tools/synth/make_sounds.py [--out DIR] [--only NAME ...]

It writes 16-bit mono WAV files at 22,050 Hz into src/Kivo.Game/content/resources/Audio/ (the
game loads them as "Audio/<name>"). Every sound is a small function below; each draws its noise
from its own seeded generator, so the files come out the same on every run and a change to one
sound leaves the others as they were.
"""

import argparse
import array
import math
import os
import random
import sys
import wave

RATE = 22050
TAU = 2.0 * math.pi
HERE = os.path.dirname(os.path.abspath(__file__))
DEFAULT_OUT = os.path.normpath(os.path.join(HERE, "..", "..", "src", "Kivo.Game", "content", "resources", "Audio"))


# ---------------------------------------------------------------- building blocks

def silence(seconds):
    return [0.0] * int(seconds * RATE)


def mix(into, sound, at=0.0, gain=1.0):
    """Adds sound into the buffer from `at` seconds on, growing the buffer when needed."""
    start = int(at * RATE)
    end = start + len(sound)
    if end > len(into):
        into.extend([0.0] * (end - len(into)))
    for i, s in enumerate(sound):
        into[start + i] += s * gain
    return into


def envelope(n, attack, decay_rate, release=0.0):
    """Attack (linear, seconds), exponential decay (per second), optional linear release at the end."""
    a = max(1, int(attack * RATE))
    r = int(release * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        e = (i / a) if i < a else math.exp(-decay_rate * (t - attack))
        if r and i > n - r:
            e *= (n - i) / r
        out.append(e)
    return out


def tone(freq_at, seconds, shape="sine", phase=0.0):
    """A tone whose frequency may change: freq_at(t) in Hz. Shapes: sine, saw, square, triangle."""
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        phase += freq_at(i / RATE) / RATE
        p = phase % 1.0
        if shape == "sine":
            v = math.sin(TAU * p)
        elif shape == "saw":
            v = 2.0 * p - 1.0
        elif shape == "square":
            v = 1.0 if p < 0.5 else -1.0
        else:
            v = 4.0 * abs(p - 0.5) - 1.0
        out.append(v)
    return out


def noise(seconds, rng):
    return [rng.uniform(-1.0, 1.0) for _ in range(int(seconds * RATE))]


class Biquad:
    """Second-order filter (the common cookbook forms); its centre may move sample by sample."""

    def __init__(self, kind, freq, q=0.707):
        self.kind, self.q = kind, q
        self.x1 = self.x2 = self.y1 = self.y2 = 0.0
        self.set(freq)

    def set(self, freq):
        w = TAU * min(freq, RATE * 0.45) / RATE
        alpha = math.sin(w) / (2.0 * self.q)
        c = math.cos(w)
        if self.kind == "low":
            b0, b1, b2 = (1 - c) / 2, 1 - c, (1 - c) / 2
        elif self.kind == "high":
            b0, b1, b2 = (1 + c) / 2, -(1 + c), (1 + c) / 2
        else:  # band pass, 0 dB at the centre
            b0, b1, b2 = alpha, 0.0, -alpha
        a0, a1, a2 = 1 + alpha, -2 * c, 1 - alpha
        self.b0, self.b1, self.b2, self.a1, self.a2 = b0 / a0, b1 / a0, b2 / a0, a1 / a0, a2 / a0

    def step(self, x):
        y = self.b0 * x + self.b1 * self.x1 + self.b2 * self.x2 - self.a1 * self.y1 - self.a2 * self.y2
        self.x2, self.x1, self.y2, self.y1 = self.x1, x, self.y1, y
        return y


def filtered(samples, kind, freq_at, q=0.707):
    """Runs samples through a filter whose frequency is freq_at(t) (retuned every 32 samples)."""
    f = Biquad(kind, freq_at(0.0), q)
    out = []
    for i, x in enumerate(samples):
        if i % 32 == 0:
            f.set(freq_at(i / RATE))
        out.append(f.step(x))
    return out


def shaped(samples, env):
    return [s * e for s, e in zip(samples, env)]


def pluck(freq, seconds, rng, damping=0.996):
    """A plucked string (a delay line of noise, averaged as it goes round)."""
    period = max(2, int(RATE / freq))
    line = [rng.uniform(-1.0, 1.0) for _ in range(period)]
    out = []
    for i in range(int(seconds * RATE)):
        j = i % period
        v = line[j]
        line[j] = damping * 0.5 * (v + line[(j + 1) % period])
        out.append(v)
    return out


def voice(pitch_at, seconds, formants, rng, breath=0.15):
    """A throaty vowel: a buzzing saw with some breath through resonances at the formants (Hz, gain)."""
    src = tone(pitch_at, seconds, "saw")
    air = noise(seconds, rng)
    src = [s + breath * a for s, a in zip(src, air)]
    out = [0.0] * len(src)
    for freq, gain in formants:
        band = filtered(src, "band", lambda t, f=freq: f, q=5.0)
        for i, b in enumerate(band):
            out[i] += b * gain
    return out


def normalised(samples, peak):
    top = max((abs(s) for s in samples), default=0.0)
    if top == 0.0:
        return samples
    k = peak / top
    return [s * k for s in samples]


def faded(samples, fade_in=0.002, fade_out=0.01):
    """Short fades at both ends so no sound starts or stops with a click."""
    n = len(samples)
    a, b = max(1, int(fade_in * RATE)), max(1, int(fade_out * RATE))
    out = list(samples)
    for i in range(min(a, n)):
        out[i] *= i / a
    for i in range(min(b, n)):
        out[n - 1 - i] *= i / b
    return out


# ---------------------------------------------------------------- the effects

def meteor_launch(rng):
    n = 0.9
    whoosh = filtered(noise(n, rng), "band", lambda t: 300 + 2200 * math.sin(math.pi * min(t / n, 1.0)) ** 2, q=1.2)
    rumble = shaped(tone(lambda t: 55 + 20 * t, n, "triangle"), envelope(int(n * RATE), 0.15, 3.0))
    out = shaped(whoosh, envelope(int(n * RATE), 0.25, 2.5, release=0.2))
    return mix(out, rumble, gain=0.5)


def meteor_impact(rng):
    n = 1.1
    boom = shaped(tone(lambda t: 40 + 90 * math.exp(-t * 9), n, "sine"), envelope(int(n * RATE), 0.004, 4.0))
    blast = shaped(filtered(noise(n, rng), "low", lambda t: 200 + 3000 * math.exp(-t * 6)), envelope(int(n * RATE), 0.002, 5.5))
    out = mix(boom, blast, gain=0.9)
    for k in range(6):
        at = 0.08 + 0.09 * k + rng.uniform(0, 0.04)
        mix(out, debris_click(rng, 0.06, 900 + rng.uniform(-300, 600)), at, 0.25 * (1 - k / 6))
    return out


def debris_click(rng, seconds, freq):
    return shaped(filtered(noise(seconds, rng), "band", lambda t: freq, q=3.0), envelope(int(seconds * RATE), 0.001, 60.0))


def building_break(rng):
    out = silence(0.75)
    crack = shaped(filtered(noise(0.12, rng), "high", lambda t: 1500), envelope(int(0.12 * RATE), 0.001, 35.0))
    mix(out, crack, 0.0, 1.0)
    thud = shaped(tone(lambda t: 70 + 40 * math.exp(-t * 12), 0.4, "sine"), envelope(int(0.4 * RATE), 0.003, 9.0))
    mix(out, thud, 0.01, 0.9)
    for k in range(14):
        at = 0.05 + rng.uniform(0, 0.55)
        mix(out, debris_click(rng, 0.05, rng.uniform(500, 2200)), at, rng.uniform(0.15, 0.45))
    return out


def debris_land(rng):
    out = silence(0.4)
    thud = shaped(tone(lambda t: 95 + 30 * math.exp(-t * 20), 0.2, "sine"), envelope(int(0.2 * RATE), 0.002, 18.0))
    mix(out, thud, 0.0, 0.8)
    for k in range(6):
        mix(out, debris_click(rng, 0.04, rng.uniform(700, 2600)), rng.uniform(0.0, 0.3), rng.uniform(0.2, 0.5))
    return out


def catapult_release(rng):
    out = silence(0.6)
    creak = shaped(filtered(tone(lambda t: 180 + 60 * math.sin(t * 40), 0.18, "saw"), "band", lambda t: 900, q=4.0),
                   envelope(int(0.18 * RATE), 0.03, 8.0))
    mix(out, creak, 0.0, 0.5)
    thunk = shaped(tone(lambda t: 120 * math.exp(-t * 6) + 60, 0.3, "triangle"), envelope(int(0.3 * RATE), 0.002, 14.0))
    mix(out, thunk, 0.16, 1.0)
    swish = shaped(filtered(noise(0.35, rng), "band", lambda t: 500 + 1800 * t / 0.35, q=1.5), envelope(int(0.35 * RATE), 0.08, 6.0))
    mix(out, swish, 0.2, 0.6)
    return out


def swoosh(rng, seconds, low, high, q=1.4, wobble=0.0):
    n = int(seconds * RATE)
    body = filtered(noise(seconds, rng), "band", lambda t: low + (high - low) * math.sin(math.pi * t / seconds), q=q)
    env = envelope(n, seconds * 0.35, 7.0 / seconds, release=seconds * 0.2)
    if wobble:
        env = [e * (0.55 + 0.45 * math.sin(TAU * wobble * i / RATE)) for i, e in enumerate(env)]
    return shaped(body, env)


def throw_stone(rng):
    return swoosh(rng, 0.25, 250, 900, q=1.2)


def throw_arrow(rng):
    out = shaped(pluck(196, 0.35, rng, damping=0.993), envelope(int(0.35 * RATE), 0.001, 9.0))
    return mix(out, swoosh(rng, 0.22, 1200, 3200, q=2.0), 0.03, 0.5)


def throw_spear(rng):
    return swoosh(rng, 0.3, 500, 1800, q=1.6)


def throw_axe(rng):
    return swoosh(rng, 0.42, 400, 1400, q=1.8, wobble=14.0)


def throw_ufo(rng):
    n = 0.32
    zap = tone(lambda t: 1500 * math.exp(-t * 6) + 250, n, "square")
    zap = filtered(zap, "low", lambda t: 3000)
    return shaped(zap, envelope(int(n * RATE), 0.003, 8.0))


def weapon_hit(rng):
    out = shaped(filtered(noise(0.12, rng), "band", lambda t: 1100, q=1.0), envelope(int(0.12 * RATE), 0.001, 40.0))
    knock = shaped(tone(lambda t: 150 * math.exp(-t * 15) + 80, 0.18, "sine"), envelope(int(0.18 * RATE), 0.001, 22.0))
    return mix(out, knock, 0.0, 0.9)


ZOMBIE_VOWEL = [(450, 1.0), (900, 0.6), (2400, 0.15)]


def zombie_groan(rng):
    n = 1.1
    pitch = lambda t: 88 + 10 * math.sin(TAU * 5.5 * t) + 14 * math.sin(math.pi * t / n)
    out = voice(pitch, n, [(420 + 0, 1.0), (820, 0.7), (2300, 0.12)], rng, breath=0.3)
    return shaped(out, envelope(int(n * RATE), 0.18, 1.4, release=0.3))


def zombie_hurt(rng):
    n = 0.3
    pitch = lambda t: 170 - 120 * t
    return shaped(voice(pitch, n, [(600, 1.0), (1100, 0.6), (2500, 0.15)], rng, breath=0.4), envelope(int(n * RATE), 0.01, 9.0))


def zombie_death(rng):
    n = 0.95
    pitch = lambda t: 125 * math.exp(-t * 1.1) + 6 * math.sin(TAU * 7 * t)
    out = voice(pitch, n, ZOMBIE_VOWEL, rng, breath=0.35)
    return shaped(out, envelope(int(n * RATE), 0.02, 2.6, release=0.25))


def ping(freq, seconds, decay):
    n = int(seconds * RATE)
    a = tone(lambda t: freq, seconds)
    b = tone(lambda t: freq * 2.76, seconds)
    return shaped([x + 0.4 * y for x, y in zip(a, b)], envelope(n, 0.001, decay))


def coin_drop(rng):
    out = silence(0.45)
    for k, (at, gain) in enumerate([(0.0, 1.0), (0.12, 0.55), (0.21, 0.3), (0.27, 0.15)]):
        mix(out, ping(2093 + 40 * k, 0.16, 28.0), at, gain)
    return out


def coin_bank(rng):
    out = silence(0.4)
    mix(out, ping(1318.5, 0.25, 14.0), 0.0, 0.8)
    mix(out, ping(1975.5, 0.3, 12.0), 0.08, 1.0)
    return out


def button_click(rng):
    n = 0.05
    tick = shaped(tone(lambda t: 1800, n, "sine"), envelope(int(n * RATE), 0.0005, 120.0))
    snap = shaped(filtered(noise(n, rng), "high", lambda t: 3000), envelope(int(n * RATE), 0.0005, 200.0))
    return mix(tick, snap, 0.0, 0.5)


def popup_open(rng):
    n = 0.18
    return shaped(tone(lambda t: 420 + 600 * t / n, n, "triangle"), envelope(int(n * RATE), 0.005, 8.0, release=0.05))


def popup_close(rng):
    n = 0.16
    return shaped(tone(lambda t: 900 - 520 * t / n, n, "triangle"), envelope(int(n * RATE), 0.005, 9.0, release=0.05))


def advert_start(rng):
    out = silence(0.7)
    for k, f in enumerate([523.25, 659.25, 783.99]):
        note = shaped(tone(lambda t, f=f: f, 0.3, "square"), envelope(int(0.3 * RATE), 0.005, 10.0))
        mix(out, filtered(note, "low", lambda t: 2500), 0.12 * k, 0.6)
    return out


# ---------------------------------------------------------------- the battle music

BPM = 120
BEAT = 60.0 / BPM


def note_hz(n):
    """MIDI note number to Hz (69 = A4 = 440 Hz)."""
    return 440.0 * 2 ** ((n - 69) / 12.0)


def kick(rng):
    n = 0.3
    return shaped(tone(lambda t: 45 + 110 * math.exp(-t * 30), n), envelope(int(n * RATE), 0.002, 14.0))


def snare(rng):
    n = 0.2
    body = shaped(tone(lambda t: 190, n, "triangle"), envelope(int(n * RATE), 0.001, 30.0))
    rattle = shaped(filtered(noise(n, rng), "high", lambda t: 1800), envelope(int(n * RATE), 0.001, 18.0))
    return mix(body, rattle, 0.0, 0.8)


def hat(rng):
    n = 0.05
    return shaped(filtered(noise(n, rng), "high", lambda t: 7000), envelope(int(n * RATE), 0.0005, 70.0))


def bass_note(freq, seconds):
    n = int(seconds * RATE)
    s = filtered(tone(lambda t: freq, seconds, "saw"), "low", lambda t: 300 + 900 * math.exp(-t * 8), q=2.0)
    return shaped(s, envelope(n, 0.005, 3.0, release=0.03))


def lead_note(freq, seconds):
    n = int(seconds * RATE)
    vib = lambda t: freq * (1 + 0.004 * math.sin(TAU * 5 * t))
    s = [0.6 * a + 0.4 * b for a, b in zip(tone(vib, seconds, "square"), tone(vib, seconds, "triangle"))]
    s = filtered(s, "low", lambda t: 2400)
    return shaped(s, envelope(n, 0.01, 2.2, release=0.04))


def battle_music(rng):
    bars = 8
    length = bars * 4 * BEAT
    out = silence(length)
    # A driving minor-key pattern: A minor, F, C, G, twice, the second time with a higher lead.
    roots = [45, 41, 48, 43, 45, 41, 48, 43]
    chords = [[0, 3, 7], [0, 4, 7], [0, 4, 7], [0, 4, 7]] * 2
    k, s, h = kick(rng), snare(rng), hat(rng)
    for bar in range(bars):
        t0 = bar * 4 * BEAT
        for beat in range(4):
            mix(out, k, t0 + beat * BEAT, 0.9 if beat in (0, 2) else 0.5)
            if beat in (1, 3):
                mix(out, s, t0 + beat * BEAT, 0.55)
            for half in range(2):
                mix(out, h, t0 + (beat + half * 0.5) * BEAT, 0.25 if half else 0.18)
        root = roots[bar]
        for eighth in range(8):
            step = [0, 0, 12, 0, 7, 0, 12, 10][eighth]
            mix(out, bass_note(note_hz(root + step), BEAT * 0.45), t0 + eighth * BEAT / 2, 0.32)
        chord = chords[bar]
        lift = 12 if bar >= 4 else 0
        pattern = [0, 1, 2, 1, 0, 2, 1, 2]
        for eighth in range(8):
            degree = chord[pattern[eighth]]
            mix(out, lead_note(note_hz(root + 24 + lift + degree), BEAT * 0.42), t0 + eighth * BEAT / 2, 0.14)
    # What rings on past the end belongs at the start, so the loop has no seam.
    n = int(length * RATE)
    tail = out[n:]
    del out[n:]
    for i, v in enumerate(tail):
        out[i % n] += v
    return out


# ---------------------------------------------------------------- output

# name → (maker, peak level); effects are loud and short, the music sits under them.
SOUNDS = {
    "meteor_launch": (meteor_launch, 0.7),
    "meteor_impact": (meteor_impact, 0.9),
    "building_break": (building_break, 0.8),
    "debris_land": (debris_land, 0.55),
    "catapult_release": (catapult_release, 0.75),
    "throw_stone": (throw_stone, 0.5),
    "throw_arrow": (throw_arrow, 0.5),
    "throw_spear": (throw_spear, 0.5),
    "throw_axe": (throw_axe, 0.5),
    "throw_ufo": (throw_ufo, 0.45),
    "weapon_hit": (weapon_hit, 0.6),
    "zombie_groan": (zombie_groan, 0.6),
    "zombie_hurt": (zombie_hurt, 0.55),
    "zombie_death": (zombie_death, 0.65),
    "coin_drop": (coin_drop, 0.45),
    "coin_bank": (coin_bank, 0.5),
    "button_click": (button_click, 0.6),
    "popup_open": (popup_open, 0.5),
    "popup_close": (popup_close, 0.5),
    "advert_start": (advert_start, 0.6),
    "battle_music": (battle_music, 0.5),
}


def write_wav(path, samples):
    pcm = array.array("h", (max(-32767, min(32767, int(round(s * 32767)))) for s in samples))
    if sys.byteorder == "big":
        pcm.byteswap()
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(pcm.tobytes())


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--out", default=DEFAULT_OUT, help="folder for the WAV files (default: the game's Audio resources)")
    parser.add_argument("--only", nargs="*", metavar="NAME", help="make only these sounds")
    args = parser.parse_args()
    unknown = [n for n in args.only or [] if n not in SOUNDS]
    if unknown:
        parser.error(f"unknown sound(s): {', '.join(unknown)}; known: {', '.join(SOUNDS)}")
    os.makedirs(args.out, exist_ok=True)
    total = 0
    for name, (make, peak) in SOUNDS.items():
        if args.only and name not in args.only:
            continue
        rng = random.Random(name)
        samples = normalised(make(rng), peak)
        if name != "battle_music":
            samples = faded(samples)
        path = os.path.join(args.out, name + ".wav")
        write_wav(path, samples)
        size = os.path.getsize(path)
        total += size
        print(f"{name:18s} {len(samples) / RATE:6.2f} s {size / 1024:8.1f} KiB")
    print(f"{'total':18s} {'':8s} {total / 1024:8.1f} KiB -> {args.out}")


if __name__ == "__main__":
    main()
