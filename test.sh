#!/usr/bin/env bash
# Builds the solution once, runs every test project headless and ends with "N passed, N failed".
# Exits non-zero when the build fails or any test fails. Window tests get a virtual display
# (Xvfb, started here when there is no DISPLAY) and sound goes to an ALSA null device, given to
# the test processes only through ALSA_CONFIG_PATH (nothing in the user's home changes).
set -uo pipefail
cd "$(dirname "$0")"

CONFIG="${CONFIG:-Release}"
RESULTS="TestResults/run-$$"
. tools/xvfb.sh
ALSA_TMP=""

cleanup() {
    if [ -n "$XVFB_PID" ]; then kill "$XVFB_PID" 2>/dev/null; fi
    if [ -n "$ALSA_TMP" ]; then rm -rf "$ALSA_TMP"; fi
}
trap cleanup EXIT

# ---- virtual display -------------------------------------------------------------------------
if [ -z "${DISPLAY:-}" ]; then
    if ! command -v Xvfb >/dev/null 2>&1 && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
        echo "test.sh: installing xvfb"
        (apt-get install -y -qq xvfb >/dev/null 2>&1 || { apt-get update -qq >/dev/null 2>&1 && apt-get install -y -qq xvfb >/dev/null 2>&1; }) \
            || echo "test.sh: could not install xvfb"
    fi
    if command -v Xvfb >/dev/null 2>&1; then
        if start_xvfb; then
            echo "test.sh: started Xvfb on $DISPLAY"
        else
            echo "test.sh: Xvfb did not start; window tests will skip"
        fi
    else
        echo "test.sh: no DISPLAY and no Xvfb; window tests will skip"
    fi
fi

# ---- silent sound device ---------------------------------------------------------------------
ALSA_TMP="$(mktemp -d)"
silent_alsa "$ALSA_TMP"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

# ---- build once ------------------------------------------------------------------------------
echo "test.sh: building ($CONFIG)"
if ! dotnet build Snackhouse.slnx -c "$CONFIG" -nologo -clp:ErrorsOnly; then
    echo "build failed"
    echo "0 passed, 1 failed"
    exit 1
fi

# ---- run each test project -------------------------------------------------------------------
passed=0
failed=0
mkdir -p "$RESULTS"
for proj in $(grep -l '<IsTestProject>true</IsTestProject>' tests/*/*.csproj | sort); do
    name="$(basename "$proj" .csproj)"
    trx="$name.trx"
    echo "test.sh: testing $name"
    dotnet test "$proj" -c "$CONFIG" --no-build -nologo \
        --logger "trx;LogFileName=$trx" --logger "console;verbosity=minimal" \
        --results-directory "$RESULTS" --blame-hang-timeout 10m
    rc=$?
    file="$RESULTS/$trx"
    if [ -f "$file" ]; then
        counters="$(grep -o '<Counters [^>]*>' "$file" | head -1)"
        p="$(printf '%s' "$counters" | grep -o ' passed="[0-9]*"' | grep -o '[0-9]*')"
        f=0
        for c in failed error timeout aborted; do
            v="$(printf '%s' "$counters" | grep -o " $c=\"[0-9]*\"" | grep -o '[0-9]*')"
            f=$(( f + ${v:-0} ))
        done
        # Tests that never finished (a crashed or hung host) count as failed.
        t="$(printf '%s' "$counters" | grep -o ' total="[0-9]*"' | grep -o '[0-9]*')"
        e="$(printf '%s' "$counters" | grep -o ' executed="[0-9]*"' | grep -o '[0-9]*')"
        s="$(grep -c 'outcome="NotExecuted"' "$file")"
        p=${p:-0}; f=${f:-0}; t=${t:-0}; e=${e:-0}
        lost=$(( t - e - s )); [ "$lost" -lt 0 ] && lost=0
        # A crashed test host leaves a failed run with nothing counted: count the run itself.
        if [ "$rc" -ne 0 ] && [ "$f" = 0 ] && [ "$lost" = 0 ]; then
            echo "test.sh: $name: test run aborted"
            lost=1
        fi
        passed=$((passed + p))
        failed=$((failed + f + lost))
    else
        echo "test.sh: $name produced no results"
        failed=$((failed + 1))
    fi
done

echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
