#!/usr/bin/env bash
# Records the game's own sound output through a null PulseAudio sink while the greedy player plays a level in a
# window under Xvfb, then measures the recording (tools/SoundCheck/measure.py): full-scale samples, loudness of the
# opening and of the fight, true peak, and a spectrogram picture.
#
# usage: tools/SoundCheck/record.sh [-l LEVEL] [-s SEED] [-o OUTDIR] [REPO_DIR]
#   REPO_DIR is a Release-built tree (default: this one). Needs: pulseaudio sox ffmpeg python3-numpy xvfb
#   (apt-get install -y pulseaudio sox libsox-fmt-pulse ffmpeg python3-numpy xvfb). Runs as root on Debian/Ubuntu.
# Not part of CI: it plays the battle in real time.
set -euo pipefail
level=1 seed=1 out="" after=20
while getopts "l:s:o:" opt; do
    case $opt in
        l) level=$OPTARG ;;
        s) seed=$OPTARG ;;
        o) out=$OPTARG ;;
        *) echo "usage: $0 [-l LEVEL] [-s SEED] [-o OUTDIR] [REPO_DIR]" >&2; exit 2 ;;
    esac
done
shift $((OPTIND - 1))
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "${1:-$here/../..}" && pwd)"
out="${out:-$(mktemp -d)}"
mkdir -p "$out"
game="$repo/src/Desktop/bin/Release/net10.0/Hivefront.dll"
[ -f "$game" ] || { echo "no Release build at $game" >&2; exit 1; }
for tool in pulseaudio pactl parec ffmpeg sox xvfb-run; do
    command -v "$tool" >/dev/null || { echo "missing $tool (see the usage at the top of $0)" >&2; exit 1; }
done

# The battle's length, from the headless run of the same level and seed: the window plays it in real time.
line="$(dotnet "$game" --headless --level "$level" --autoplay greedy --seed "$seed" --data-dir "$(mktemp -d)" | grep '^result:')"
battle="$(sed -E 's/.* seconds=([0-9.]+) .*/\1/' <<<"$line")"
echo "$line"

# A private sound server with one null sink: several recordings can run side by side.
export XDG_RUNTIME_DIR="$(mktemp -d)"
chmod 700 "$XDG_RUNTIME_DIR"
pulseaudio -D --exit-idle-time=-1 --system=false -n --load=module-native-protocol-unix 2>/dev/null
pactl load-module module-null-sink sink_name=cap rate=48000 >/dev/null
pactl set-default-sink cap
wav="$out/level$level.wav"
parec -d cap.monitor --rate=48000 --channels=2 --format=s16le --file-format=wav "$wav" &
recorder=$!
cleanup() {
    kill "$recorder" 2>/dev/null || true
    wait "$recorder" 2>/dev/null || true
    pulseaudio -k 2>/dev/null || true
}
trap cleanup EXIT

# The battle in the window, in real time: the game says when it began and ended on its clock; some seconds of the
# result screen are recorded after the end, then the game is stopped (by its own process id).
log="$out/level$level.log"
limit="$(/usr/bin/env python3 -c "print(int(float('$battle') * 4 + 120))")"
xvfb-run -a -s "-screen 0 1280x720x24" sh -c 'echo $$ > "$0"; exec "$@"' "$out/game.pid" \
    dotnet "$game" --level "$level" --autoplay greedy --seed "$seed" --seconds "$limit" --data-dir "$(mktemp -d)" >"$log" 2>&1 &
runner=$!
until grep -q "^battle ended:" "$log" 2>/dev/null || ! kill -0 "$runner" 2>/dev/null; do sleep 1; done
if grep -q "^battle ended:" "$log"; then
    sleep "$after"
    kill "$(cat "$out/game.pid")" 2>/dev/null || true
fi
wait "$runner" 2>/dev/null || true
started="$(sed -nE 's/^battle started: ([0-9.]+) s.*/\1/p' "$log" | head -1)"
ended="$(sed -nE 's/^battle ended: ([0-9.]+) s.*/\1/p' "$log" | head -1)"
if [ -n "$started" ] && [ -n "$ended" ]; then
    battle="$(/usr/bin/env python3 -c "print(round($ended - $started, 1))")"
    echo "window: $(grep '^battle ended:' "$log"), $battle s of real time"
else
    echo "the window's battle did not report its times; timing the stretches by the headless battle" >&2
fi
cleanup
trap - EXIT

sox "$wav" -n remix - spectrogram -x 1600 -y 513 -z 90 -t "level $level, greedy, seed $seed" -o "$out/level$level-spectrogram.png"
/usr/bin/python3 "$here/measure.py" "$wav" --battle "$battle" | tee "$out/level$level.txt"
echo "recording, spectrogram and figures in $out"
