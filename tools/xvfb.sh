# Sourced by test.sh, bench/run.sh and tools/window-starts.sh: a virtual display and a silent sound
# device for the processes they start, and nothing changed in the user's settings.
#   start_xvfb      starts Xvfb on a free display it picks itself, exports DISPLAY and XVFB_PID;
#                   returns non-zero when Xvfb is missing or did not come up
#   silent_alsa DIR writes a configuration whose default device is a null one into DIR and
#                   exports ALSA_CONFIG_PATH to it (for these processes only)
XVFB_PID=""

start_xvfb() {
    command -v Xvfb >/dev/null 2>&1 || return 1
    local numfile; numfile="$(mktemp)"
    # -displayfd: the server takes the first free display and writes its number to the descriptor.
    Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$numfile" >/dev/null 2>&1 &
    XVFB_PID=$!
    local n=""
    for _ in $(seq 50); do
        n="$(tr -dc '0-9' <"$numfile")"
        [ -n "$n" ] && break
        kill -0 "$XVFB_PID" 2>/dev/null || break
        sleep 0.1
    done
    rm -f "$numfile"
    if [ -z "$n" ] || ! kill -0 "$XVFB_PID" 2>/dev/null; then
        kill "$XVFB_PID" 2>/dev/null
        XVFB_PID=""
        return 1
    fi
    export DISPLAY=":$n"
}

silent_alsa() {
    printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' >"$1/asound.conf"
    export ALSA_CONFIG_PATH="$1/asound.conf"
}
