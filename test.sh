#!/usr/bin/env bash
# Runs Brigade's whole test suite. On a fresh machine it first installs what the suite needs
# and the machine lacks (a virtual X display for the window tests, fonts, PostgreSQL),
# starts what must be running, and stops it again afterwards.
set -uo pipefail
cd "$(dirname "$0")"

log() { echo "test.sh: $*"; }

as_root() { if [ "$(id -u)" = 0 ]; then "$@"; else sudo "$@"; fi; }

missing=()
command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb xauth)
command -v fc-list >/dev/null 2>&1 || missing+=(fontconfig)
if ! { command -v fc-list >/dev/null 2>&1 && fc-list | grep -i 'DejaVuSans' >/dev/null; }; then missing+=(fonts-dejavu-core); fi
# The window needs OpenGL 3.3 from Mesa's software renderer under Xvfb.
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || missing+=(libgl1-mesa-dri)
# The game's look is drawn with Noto where it is installed; DejaVu is the fallback.
fc-list 2>/dev/null | grep -i 'NotoSans-Regular' >/dev/null || missing+=(fonts-noto-core)
if ! ls /usr/lib/postgresql/*/bin/postgres >/dev/null 2>&1; then missing+=(postgresql); fi
if [ ${#missing[@]} -gt 0 ]; then
    log "installing ${missing[*]}"
    as_root apt-get update -q >/dev/null
    DEBIAN_FRONTEND=noninteractive as_root apt-get install -y -q --no-install-recommends "${missing[@]}" >/dev/null || {
        log "could not install ${missing[*]}"; exit 1; }
fi

cleanup=()
# Undone in reverse order of set-up.
finish() { local i; for ((i = ${#cleanup[@]} - 1; i >= 0; i--)); do eval "${cleanup[i]}"; done; }
trap finish EXIT

# The window tests draw on a virtual screen when there is no display.
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
    for n in $(seq 90 120); do [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] || break; done
    Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    cleanup+=("kill $xvfb_pid 2>/dev/null")
    for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
    export DISPLAY=":$n"
    log "virtual display $DISPLAY"
fi

if [ -x tools/postgres.sh ]; then
    # This run's own cluster, apart from any other run's on the same machine.
    pg_state=$(mktemp -d)
    export BRIGADE_POSTGRES_STATE="$pg_state"
    cleanup+=("rm -rf $pg_state")
    # Prints the connection string of a private, throw-away PostgreSQL cluster.
    if pg=$(tools/postgres.sh start); then
        export BRIGADE_TEST_POSTGRES="$pg"
        cleanup+=("tools/postgres.sh stop >/dev/null 2>&1")
    else
        log "PostgreSQL could not be started; its tests will fail"
    fi
fi

out=$(mktemp -d)
cleanup+=("rm -rf $out")

# The code's layout and style rules (.editorconfig) hold everywhere; `dotnet format Brigade.slnx` mends them.
dotnet format Brigade.slnx --verify-no-changes 2>&1 | tee "$out/format"
format_rc=${PIPESTATUS[0]}
[ "$format_rc" = 0 ] || log "the code's format differs from .editorconfig; run: dotnet format Brigade.slnx"

dotnet test Brigade.slnx -c Release 2>&1 | tee "$out/log"
rc=${PIPESTATUS[0]}
[ "$rc" = 0 ] && rc=$format_rc

# One closing line over every test assembly.
awk '/(Passed|Failed)! +- +Failed:/ {
        gsub(",", ""); for (i = 1; i <= NF; i++) {
            if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) } }
     END { printf "Tests: %d passed, %d failed, %d skipped\n", p, f, s }' "$out/log"
exit "$rc"
