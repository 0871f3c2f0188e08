#!/usr/bin/env python3
"""Makes the sample sounds: music loops (Bgm), sound effects (Se) and alarm sounds.

Everything is synthesised here from sine, triangle and noise voices; sox adds room and encodes.
Run from this folder:  python3 synth.py [track ...]   (needs sox with Ogg Vorbis support; tracks named: only those)
"""
import math, os, random, struct, subprocess, tempfile, wave

RATE = 22050
HERE = os.path.dirname(os.path.abspath(__file__))
NOTE = {n: i for i, n in enumerate(["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"])}


def hz(name):
    """'A4' -> 440.0"""
    pitch, octave = name[:-1], int(name[-1])
    return 440.0 * 2 ** ((NOTE[pitch] + 12 * (octave - 4) - 9) / 12)


def buf(seconds):
    return [0.0] * int(seconds * RATE)


def add(out, start, samples, gain=1.0, wrap=False):
    i0 = int(start * RATE)
    n = len(out)
    for i, s in enumerate(samples):
        j = i0 + i
        if j >= n:
            if not wrap:
                break
            j %= n
        out[j] += s * gain


def tone(freq, seconds, kind="sine", attack=0.01, release=None, vibrato=0.0, bright=0.0):
    """One note with an attack and an exponential decay."""
    n = int(seconds * RATE)
    release = seconds if release is None else release
    res, ph = [], 0.0
    for i in range(n):
        t = i / RATE
        f = freq * (1 + vibrato * math.sin(2 * math.pi * 5.5 * t))
        ph += 2 * math.pi * f / RATE
        if kind == "sine":
            v = math.sin(ph) + bright * math.sin(2 * ph) * 0.5 + bright * math.sin(3 * ph) * 0.25
        elif kind == "tri":
            v = 2 / math.pi * math.asin(math.sin(ph))
        elif kind == "bell":
            v = math.sin(ph) + 0.5 * math.sin(2.76 * ph) * math.exp(-t * 6) + 0.25 * math.sin(5.4 * ph) * math.exp(-t * 9)
        elif kind == "square":
            v = 0.6 if math.sin(ph) >= 0 else -0.6
        else:
            v = math.sin(ph)
        env = min(1.0, t / attack) if attack > 0 else 1.0
        env *= math.exp(-3.0 * t / release)
        env *= min(1.0, (seconds - t) / 0.02)  # no click at the end
        res.append(v * env)
    return res


def noise(seconds, decay=8.0, seed=1, lowpass=0.0):
    rnd = random.Random(seed)
    res, prev = [], 0.0
    for i in range(int(seconds * RATE)):
        t = i / RATE
        v = rnd.uniform(-1, 1)
        prev = prev * lowpass + v * (1 - lowpass)
        res.append(prev * math.exp(-decay * t))
    return res


def sweep(f0, f1, seconds, kind="sine"):
    res, ph = [], 0.0
    n = int(seconds * RATE)
    for i in range(n):
        f = f0 * (f1 / f0) ** (i / n)
        ph += 2 * math.pi * f / RATE
        v = math.sin(ph) if kind == "sine" else 2 / math.pi * math.asin(math.sin(ph))
        res.append(v * min(1.0, i / 200) * min(1.0, (n - i) / 400))
    return res


def write(samples, path, fx=(), ogg=False):
    peak = max(1e-9, max(abs(s) for s in samples))
    scale = 0.85 / peak
    fd, tmp = tempfile.mkstemp(suffix=".wav")
    os.close(fd)
    with wave.open(tmp, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, s * scale)) * 32767)) for s in samples))
    os.makedirs(os.path.dirname(path), exist_ok=True)
    cmd = ["sox", tmp]
    if ogg:
        cmd += ["-C", "0"]
    cmd += [path] + (["gain", "-6"] + list(fx) if fx else []) + ["norm", "-1"]
    subprocess.run(cmd, check=True)
    os.remove(tmp)


# ---- music: eight-bar loops, each its own key, tempo, progression and voice ----

SCALES = {"major": [0, 2, 4, 5, 7, 9, 11], "minor": [0, 2, 3, 5, 7, 8, 10]}


def chord_notes(root_midi, scale, degree):
    s = SCALES[scale]
    return [root_midi + s[(degree + k) % 7] + 12 * ((degree + k) // 7) for k in (0, 2, 4)]


def midi_hz(m):
    return 440.0 * 2 ** ((m - 69) / 12)


def music(seed, key, scale, bpm, progression, lead, pad="sine", pattern=(0, 1, 2, 1), bars=8, melody=True):
    beat = 60 / bpm
    length = bars * 4 * beat
    out = buf(length)
    rnd = random.Random(seed)
    root = 48 + NOTE[key]
    for bar in range(bars):
        degree = progression[bar % len(progression)]
        notes = chord_notes(root, scale, degree)
        t0 = bar * 4 * beat
        for m in notes:  # the held chord, slightly detuned for warmth
            add(out, t0, tone(midi_hz(m + 12), 4 * beat, pad, attack=0.3, release=8 * beat), 0.12, wrap=True)
            add(out, t0, tone(midi_hz(m + 12) * 1.003, 4 * beat, pad, attack=0.3, release=8 * beat), 0.08, wrap=True)
        add(out, t0, tone(midi_hz(notes[0] - 12), 4 * beat, "tri", attack=0.02, release=3 * beat), 0.25, wrap=True)
        steps = 8
        for k in range(steps):  # an arpeggio in eighths
            m = notes[pattern[k % len(pattern)]] + 24
            add(out, t0 + k * beat / 2, tone(midi_hz(m), beat * 1.5, lead, attack=0.005, release=beat), 0.16, wrap=True)
        if melody:
            scale_steps = SCALES[scale]
            for k in range(4):
                if rnd.random() < 0.35:
                    continue
                deg = degree + rnd.choice([0, 2, 4, 7])
                m = root + 24 + scale_steps[deg % 7] + 12 * (deg // 7)
                add(out, t0 + k * beat, tone(midi_hz(m), beat * 1.8, "sine", attack=0.03, release=beat * 1.5, vibrato=0.004, bright=0.3), 0.2, wrap=True)
    return out


BGM = [
    # file, key, scale, bpm, progression, lead, pad, pattern
    ("Cadenz_of_sensory_organ", "C", "major", 96, [0, 5, 3, 4], "bell", "sine", (0, 1, 2, 1)),
    ("Roraro_ruroduri", "G", "major", 112, [0, 3, 4, 0], "tri", "sine", (0, 2, 1, 2)),
    ("Breath", "F", "major", 60, [0, 3], "sine", "sine", (0, 1, 2, 1)),          # breathing: slow and calm
    ("Good_night_see_you_tomorrow", "D", "major", 58, [0, 4, 5, 3], "bell", "sine", (2, 1, 0, 1)),    # good night
    ("Electricity_falling_day", "A", "minor", 88, [0, 5, 2, 6], "tri", "sine", (0, 1, 2, 1)),
    ("Scars_of_Empathy", "E", "minor", 76, [0, 3, 5, 4], "bell", "tri", (0, 2, 1, 2)),
    ("Cadenz_of_sensory_organ_arrange", "C", "major", 120, [0, 5, 3, 4], "tri", "sine", (0, 1, 2, 0)),
    ("Your_warmth", "A#", "major", 84, [0, 2, 3, 4], "bell", "sine", (0, 1, 2, 1)),
    ("Eden_Serenade", "E", "major", 72, [0, 3, 5, 4], "sine", "sine", (0, 2, 1, 2)),
    ("Universe_FarAndNear", "B", "minor", 66, [0, 5, 3, 6], "bell", "sine", (2, 1, 0, 1)),
    ("Surface_Of_Love", "F", "major", 100, [0, 5, 1, 4], "tri", "sine", (0, 1, 2, 1)),
    ("Rain_Velmo_Rainbow", "D", "minor", 92, [0, 6, 5, 4], "bell", "tri", (0, 2, 1, 2)),
    ("Summer_memories", "G", "major", 128, [0, 4, 5, 3], "tri", "sine", (0, 1, 2, 1)),
    ("Between_shelves", "A", "major", 80, [0, 1, 3, 4], "sine", "sine", (0, 2, 1, 2)),
    ("With_you_in_the_dark", "C", "minor", 64, [0, 5, 6, 4], "bell", "sine", (2, 1, 0, 1)),
    ("MerryXmas_Kuon", "F", "major", 116, [0, 3, 4, 0], "bell", "sine", (0, 1, 2, 1)),   # winter bells
    ("The_whole_universe_no_clouds", "D", "major", 104, [0, 4, 5, 3], "tri", "sine", (0, 1, 2, 0)),
    ("Breath_6", "G", "major", 56, [0, 3], "sine", "sine", (0, 1, 2, 1)),          # breathing variants
    ("Breath_7", "E", "major", 54, [0, 4], "sine", "sine", (0, 2, 1, 2)),
    ("Breath_8", "C", "major", 52, [0, 5], "sine", "sine", (2, 1, 0, 1)),
    ("Anniversary", "D", "major", 92, [0, 3, 4, 5], "bell", "sine", (0, 1, 2, 1)),
]


def make_music(only=None):
    for i, (name, key, scale, bpm, prog, lead, pad, pattern) in enumerate(BGM):
        if only and name not in only:
            continue
        out = music(i + 1, key, scale, bpm, prog, lead, pad, pattern, melody=bpm > 60)
        write(out, os.path.join(HERE, "Bgm", name + ".ogg"), fx=["reverb", "35"], ogg=True)


# ---- sound effects ----

def seq(notes, step, kind="sine", length=0.25, gain=1.0, total=None):
    out = buf(total or step * len(notes) + length)
    for k, n in enumerate(notes):
        add(out, k * step, tone(hz(n), length, kind, attack=0.003, release=length * 0.7), gain)
    return out


def mix(*parts):
    n = max(len(p) for p in parts)
    out = [0.0] * n
    for p in parts:
        for i, s in enumerate(p):
            out[i] += s
    return out


def at(seconds, samples):
    """The samples, starting later."""
    return [0.0] * int(seconds * RATE) + samples


def make_effects():
    d = os.path.join(HERE, "Se")
    se = {
        "Decision": seq(["E6", "B6"], 0.06, "sine", 0.18),
        "GetItem": seq(["C6", "E6", "G6", "C7", "E7"], 0.05, "bell", 0.4),
        "Touch": tone(hz("A5"), 0.12, "sine", attack=0.002, release=0.06),
        "TouchLoop": mix(*[[s * 0.5 for s in tone(hz(n), 1.0, "sine", attack=0.2, release=2.0, vibrato=0.01)] for n in ("C6", "E6", "G6")]),
        "HighTouch": mix(noise(0.15, decay=30, seed=2), seq(["G5", "D6", "G6"], 0.04, "bell", 0.5)),
        "HighTouchWait": seq(["D6", "A5"], 0.3, "sine", 0.2, total=0.6),
        "Popup": sweep(400, 1200, 0.12),
        "MenuSelect": tone(hz("E6"), 0.06, "square", attack=0.001, release=0.03),
        "MenuCancel": seq(["B5", "E5"], 0.07, "sine", 0.15),
        "Scroll": [s * 0.6 for s in noise(0.03, decay=120, seed=3, lowpass=0.3)],
        "Put": mix(tone(hz("C3"), 0.2, "sine", attack=0.001, release=0.06), [s * 0.3 for s in noise(0.05, decay=60, seed=4, lowpass=0.8)]),
        "Jamming": [s * (0.6 + 0.4 * math.sin(i / 40)) for i, s in enumerate(noise(1.2, decay=0.5, seed=5, lowpass=0.2))],
        "ElectronicEpic": mix(sweep(200, 2400, 0.9, "tri"), seq(["C5", "G5", "C6", "G6"], 0.2, "square", 0.2)),
        "HighTouchServantEX": mix(noise(0.12, decay=30, seed=6), seq(["C6", "E6", "G6", "C7"], 0.06, "bell", 0.6)),
        "HighTouchYandereEX": mix(noise(0.12, decay=30, seed=7), seq(["A5", "C6", "D#6", "A6"], 0.07, "bell", 0.6)),
        "HighTouchBokutotuEX": mix(noise(0.12, decay=30, seed=8), seq(["D5", "A5", "D6"], 0.09, "tri", 0.5)),
    }
    for name, samples in se.items():
        write(samples, os.path.join(d, name + ".wav"), fx=["reverb", "15"] if name not in ("Scroll", "MenuSelect") else [])


# ---- alarm sounds (played in a loop until stopped) ----

def make_alarms():
    d = os.path.join(HERE, "..", "StreamingAssets", "Alarm")
    alarms = {
        "alarm_default": seq(["E5", "C5", "D5", "G4", "G4", "D5", "E5", "C5"], 0.4, "bell", 1.0, total=3.6),  # chime
        "alarm_bell": seq(["C6", "E6", "G6", "E6", "C6", "E6", "G6", "C7"], 0.25, "bell", 0.6, total=2.4),  # bells
        "alarm_bird": mix(*[at(k * 0.35, sweep(2200 + 300 * (k % 2), 3400, 0.12)) for k in range(5)], buf(2.4)),  # chirps
        "alarm_kuon": mix(seq(["C5", "E5", "G5", "B5", "A5", "G5"], 0.5, "sine", 0.9, total=3.2),
                          *[[s * 0.3 for s in tone(hz(n), 3.2, "sine", attack=0.8, release=4.0, vibrato=0.004)] for n in ("F4", "A4", "C5")]),  # soft
        "alarm_march": seq(["G5", "G5", "G5", "D6", "B5", "G5", "D5", "G5"], 0.2, "tri", 0.18, total=1.6),  # marching beat
    }
    for name, samples in alarms.items():
        write(samples, os.path.join(d, name + ".wav"))


if __name__ == "__main__":
    import sys
    # named tracks only (python3 synth.py Anniversary): the others stay as they are
    if len(sys.argv) > 1:
        make_music(sys.argv[1:])
        sys.exit(0)
    make_music()
    make_effects()
    make_alarms()
