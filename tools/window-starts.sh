#!/usr/bin/env bash
# Starts the game in a window many times in a row under a virtual display and counts the crashes.
# Not a CI test: a tool to look for rare start-up crashes. A crash keeps its core file and prints
# the native backtrace (gdb), so its cause can be read rather than guessed.
#   tools/window-starts.sh [COUNT]      default 300; LEVEL (38) and DEMO_EVERY (10: every 10th is --demo)
set -u
cd "$(dirname "$0")/.."
COUNT="${1:-300}"
LEVEL="${LEVEL:-38}"
DEMO_EVERY="${DEMO_EVERY:-10}"
WORK="$(mktemp -d -t snackhouse-starts-XXXXXX)"
. tools/xvfb.sh
cleanup() { if [ -n "$XVFB_PID" ]; then kill "$XVFB_PID" 2>/dev/null; fi; }
trap cleanup EXIT

dotnet build src/App/App.csproj -c Release -nologo -clp:ErrorsOnly >/dev/null || { echo "build failed"; exit 1; }
APP="$PWD/src/App/bin/Release/net10.0/snackhouse.dll"

if [ -z "${DISPLAY:-}" ]; then start_xvfb || { echo "no virtual display"; exit 1; }; fi
# Sound goes nowhere, and the run never touches the user's ALSA settings.
silent_alsa "$WORK"

ulimit -c unlimited
crashes=0; failed=0
start=$(date +%s)
for i in $(seq "$COUNT"); do
    run="$WORK/run-$i"; mkdir -p "$run"
    args=(--level "$LEVEL" --frames 1)
    if [ "$DEMO_EVERY" -gt 0 ] && [ $((i % DEMO_EVERY)) -eq 0 ]; then args=(--demo --frames 1); fi
    (cd "$run" && exec dotnet "$APP" "${args[@]}" --data-dir "$run/data" >"$run/out.txt" 2>"$run/err.txt")
    rc=$?
    if [ "$rc" -ge 128 ]; then
        crashes=$((crashes + 1))
        echo "start $i (${args[*]}): killed by signal $((rc - 128)) after $(tail -1 "$run/err.txt" 2>/dev/null)"
        core="$(ls "$run"/core* 2>/dev/null | head -1)"
        if [ -n "$core" ]; then
            gdb -q -batch -ex "thread apply all bt 25" "$(command -v dotnet)" "$core" > "$run/backtrace.txt" 2>&1
            echo "  core: $core; backtrace: $run/backtrace.txt"
            grep -m 12 -E "^#[0-9]+ " "$run/backtrace.txt" | sed 's/^/    /'
        fi
    elif [ "$rc" -ne 0 ]; then
        failed=$((failed + 1))
        echo "start $i (${args[*]}): exit $rc: $(tail -2 "$run/err.txt" | tr '\n' ' ')"
    else
        rm -rf "$run"
    fi
done
echo "$COUNT window starts in $(( $(date +%s) - start )) s: $crashes crashed, $failed failed (work folder $WORK)"
[ "$crashes" -eq 0 ] && [ "$failed" -eq 0 ]
