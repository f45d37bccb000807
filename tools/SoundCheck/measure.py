#!/usr/bin/env python3
"""Figures of a recording of the game's sound (16-bit stereo WAV).

usage: measure.py REC.wav [--battle SECONDS] [--opening SECONDS] [--fight-from SECONDS] [--margin SECONDS]

The battle starts where the sound starts (the battle music). Stretches, in seconds from there:
  opening   0 .. --opening (12): music and the first fighters, before the armies meet
  fight     --fight-from (20) .. --battle less --margin (4): the armies fighting (the window's battle may end
            a few seconds before the headless one it is timed by)
  result    --battle .. end: the result screen
For the whole recording and each stretch: full-scale samples (|s| >= 32767) and the bursts they come in,
the sample peak, and from ffmpeg's EBU R128 meter the integrated loudness (LUFS) and the true peak (dBTP).
"""
import argparse
import re
import subprocess
import sys
import wave

import numpy as np


def ebur128(path, start, duration):
    cmd = ["ffmpeg", "-hide_banner", "-nostats", "-ss", f"{start:.3f}"]
    if duration is not None:
        cmd += ["-t", f"{duration:.3f}"]
    cmd += ["-i", path, "-af", "ebur128=peak=true", "-f", "null", "-"]
    err = subprocess.run(cmd, capture_output=True, text=True).stderr
    summary = err[err.rfind("Summary:"):]
    i = re.search(r"I:\s+(-?[\d.]+|-inf) LUFS", summary)
    tp = re.search(r"True peak:\s+Peak:\s+(-?[\d.]+|-inf) dBFS", summary)
    return (float(i.group(1)) if i else float("nan"), float(tp.group(1)) if tp else float("nan"))


def bursts(frames_clipped, rate):
    """Groups of clipped frames less than 50 ms apart."""
    if len(frames_clipped) == 0:
        return 0
    gaps = np.diff(frames_clipped) > rate * 0.05
    return int(gaps.sum()) + 1


def main():
    p = argparse.ArgumentParser()
    p.add_argument("wav")
    p.add_argument("--battle", type=float, default=None, help="battle length in seconds")
    p.add_argument("--opening", type=float, default=12.0)
    p.add_argument("--fight-from", type=float, default=20.0)
    p.add_argument("--margin", type=float, default=4.0)
    a = p.parse_args()

    w = wave.open(a.wav)
    rate, n = w.getframerate(), w.getnframes()
    if w.getsampwidth() != 2 or w.getnchannels() != 2:
        sys.exit("expects 16-bit stereo")
    s = np.frombuffer(w.readframes(n), dtype="<i2").reshape(-1, 2).astype(np.int32)
    loud = np.nonzero(np.abs(s).max(axis=1) > 64)[0]
    if len(loud) == 0:
        sys.exit("the recording is silent")
    t0 = loud[0] / rate
    total = n / rate
    battle = a.battle if a.battle is not None else total - t0
    stretches = [
        ("whole", 0.0, None),
        ("opening", t0, a.opening),
        ("fight", t0 + a.fight_from, max(0.0, battle - a.margin - a.fight_from)),
        ("result", t0 + battle, None),
    ]
    print(f"recording {total:.1f} s at {rate} Hz, sound from {t0:.2f} s, battle {battle:.1f} s")
    print(f"{'stretch':8} {'from':>6} {'length':>7} {'clipped':>8} {'bursts':>7} {'peak':>6} {'LUFS':>7} {'dBTP':>6}")
    figures = {}
    for name, start, dur in stretches:
        a0 = int(start * rate)
        a1 = n if dur is None else min(n, int((start + dur) * rate))
        if a1 - a0 < rate * 0.5:
            continue
        part = s[a0:a1]
        clipped = np.abs(part) >= 32767
        frames = np.nonzero(clipped.any(axis=1))[0]
        lufs, tp = ebur128(a.wav, start, None if dur is None else dur)
        peak = np.abs(part).max() / 32768.0
        figures[name] = lufs
        print(f"{name:8} {start:6.1f} {(a1 - a0) / rate:7.1f} {int(clipped.sum()):8d} {bursts(frames, rate):7d} "
              f"{peak:6.3f} {lufs:7.1f} {tp:6.1f}")
    if "opening" in figures and "fight" in figures:
        print(f"fight - opening: {figures['fight'] - figures['opening']:+.1f} LU")


if __name__ == "__main__":
    main()
