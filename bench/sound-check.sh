#!/usr/bin/env bash
# Records the game's sound through a virtual sink during a scripted round and looks for clicks: jumps from
# one sample to the next above a share of full scale (default 2%) that stand out from the jumps around them. Needs pulseaudio, pulseaudio-utils and a
# display (Xvfb). Exit code: 0 clean, 1 clicks found, 77 when something it needs is missing.
#   bash bench/sound-check.sh [threshold]         e.g. bash bench/sound-check.sh 0.02
#   keep=/tmp/round.wav bash bench/sound-check.sh  also keeps the recording
set -euo pipefail
cd "$(dirname "$0")/.."
threshold=${1:-0.02}
for tool in pulseaudio pactl parec; do
    command -v "$tool" >/dev/null || { echo "sound check skipped: $tool is not installed"; exit 77; }
done
[ -n "${DISPLAY:-}" ] || { echo "sound check skipped: no DISPLAY"; exit 77; }

out=$(mktemp -d)
# A sound server of its own, so no other program's sound is mixed into the recording and nobody else's
# default output changes.
export PULSE_RUNTIME_PATH="$out/pulse" PULSE_SERVER="unix:$out/pulse/native"
mkdir -p "$PULSE_RUNTIME_PATH"
pulseaudio --daemonize=yes -n --exit-idle-time=-1 --use-pid-file=yes --log-target=file:"$out/pulse.log" \
    --load="module-native-protocol-unix socket=$out/pulse/native" --load="module-null-sink sink_name=hotdice_check" 2>/dev/null
trap 'pactl exit 2>/dev/null || true; [ -n "${keep:-}" ] && cp "$out/round.wav" "$keep"; rm -rf "$out"' EXIT
for _ in $(seq 1 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl set-default-sink hotdice_check

dotnet build -c Release bench/HotDice.Bench >/dev/null
bin=bench/HotDice.Bench/bin/Release/net10.0

parec -d hotdice_check.monitor --file-format=wav --format=s16le --rate=44100 --channels=1 "$out/round.wav" &
rec=$!
sleep 0.5
# A round on scripted dice: throw, set three ones aside one by one, turn the music off and on and the
# effects off and on while the dice sound, throw again, bank, next round; then quiet until the end.
dotnet "$bin/HotDice.Desktop.dll" --prefs "$out/prefs.json" --scene GameScene --faces 111234,555 \
    --click 280,1750@20 --click 245,457@100 --click 540,457@110 --click 835,457@120 \
    --click 855,180@140 --click 855,180@170 --click 280,1750@190 --click 985,180@200 --click 985,180@215 \
    --click 245,457@300 --click 800,1750@330 --click 540,945@400 --click 855,180@430 --click 855,180@460 \
    --quit-after-frames 540 2>"$out/host.log" || { cat "$out/host.log"; exit 1; }
sleep 0.3
kill -INT "$rec"; wait "$rec" 2>/dev/null || true

set +e
dotnet "$bin/HotDice.Bench.dll" wavsteps "$out/round.wav" "$threshold"
found=$?
set -e
[ "$found" -eq 0 ] && { echo "clean"; exit 0; }
exit 1
