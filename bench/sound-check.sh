#!/usr/bin/env bash
# Records the game's sound through a virtual sink during a scripted round and looks for clicks: jumps from
# one sample to the next above a share of full scale (default 2%) that stand out from the jumps around them. Needs pulseaudio, pulseaudio-utils and a
# display (Xvfb). Exit code: 0 clean, 1 clicks found, 77 when something it needs is missing.
#   bash bench/sound-check.sh [threshold] [runs]   e.g. bash bench/sound-check.sh 0.02 10 (clean only if every run is)
#   keep=/tmp/round.wav bash bench/sound-check.sh  also keeps the recording (run N as round.wav.N) and the game's log (.log)
set -euo pipefail
cd "$(dirname "$0")/.."
threshold=${1:-0.02}
runs=${2:-1}
for tool in pulseaudio pactl parec; do
    command -v "$tool" >/dev/null || { echo "sound check skipped: $tool is not installed"; exit 77; }
done
[ -n "${DISPLAY:-}" ] || { echo "sound check skipped: no DISPLAY"; exit 77; }

dotnet build -c Release bench/HotDice.Bench >/dev/null
bin=bench/HotDice.Bench/bin/Release/net10.0

# One recorded round, each with a sound server of its own, so no other program's sound is mixed into the
# recording and nobody else's default output changes. Its exit code is the analysis's: 0 clean.
record_round() {
    local run=$1 out
    out=$(mktemp -d)
    export PULSE_RUNTIME_PATH="$out/pulse" PULSE_SERVER="unix:$out/pulse/native"
    mkdir -p "$PULSE_RUNTIME_PATH"
    pulseaudio --daemonize=yes -n --exit-idle-time=-1 --use-pid-file=yes --log-target=file:"$out/pulse.log" \
        --load="module-native-protocol-unix socket=$out/pulse/native" --load="module-null-sink sink_name=hotdice_check" 2>/dev/null
    trap "pactl exit 2>/dev/null || true; rm -rf '$out'" RETURN
    for _ in $(seq 1 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
    pactl set-default-sink hotdice_check

    parec -d hotdice_check.monitor --file-format=wav --format=s16le --rate=44100 --channels=1 "$out/round.wav" &
    local rec=$!
    sleep 0.5
    # A round on scripted dice: throw, set three ones aside one by one, turn the music off and on and the
    # effects off and on while the dice sound, throw again, bank, next round; then quiet until the end.
    local status=0
    dotnet "$bin/HotDice.Desktop.dll" --prefs "$out/prefs.json" --scene GameScene --faces 111234,555 \
        --click 280,1750@20 --click 245,457@100 --click 540,457@110 --click 835,457@120 \
        --click 855,180@140 --click 855,180@170 --click 280,1750@190 --click 985,180@200 --click 985,180@215 \
        --click 245,457@300 --click 800,1750@330 --click 540,945@400 --click 855,180@430 --click 855,180@460 \
        --quit-after-frames 540 2>"$out/host.log" || status=$?
    sleep 0.3
    kill -INT "$rec"; wait "$rec" 2>/dev/null || true
    if [ -n "${keep:-}" ]; then
        local name=$keep
        [ "$runs" -gt 1 ] && name="$keep.$run"
        cp "$out/round.wav" "$name"; cp "$out/host.log" "$name.log"
    fi
    if [ "$status" -ne 0 ]; then cat "$out/host.log"; return 2; fi
    dotnet "$bin/HotDice.Bench.dll" wavsteps "$out/round.wav" "$threshold"
}

clean=0
for run in $(seq 1 "$runs"); do
    [ "$runs" -gt 1 ] && echo "run $run of $runs"
    set +e
    record_round "$run"
    found=$?
    set -e
    [ "$found" -eq 0 ] && clean=$((clean + 1))
done
if [ "$runs" -gt 1 ]; then echo "clean in $clean of $runs runs"; fi
[ "$clean" -eq "$runs" ] && { echo "clean"; exit 0; }
exit 1
