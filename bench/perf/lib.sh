# Shared set-up for the perf scripts: `source lib.sh PROJECT_DIR`.
# Copies PROJECT_DIR (without .git, bin, obj) to $SCRATCH/brastow so nothing is written into the
# checkout, and builds what a script asks for there. SCRATCH defaults to a folder under /tmp named after
# the checkout's path; set SCRATCH to reuse or separate builds.
set -euo pipefail
PERF_DIR=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
PROJ_SRC=$(cd "${1:?give the project directory}" && pwd)
SCRATCH=${SCRATCH:-/tmp/brastow-perf-$(printf %s "$PROJ_SRC" | md5sum | cut -c1-8)}
PROJ=$SCRATCH/brastow
mkdir -p "$SCRATCH"

copy_project() {
  # FRESH=1 copies again once per script run, not at every build step (each would delete the builds before it).
  if [ ! -f "$PROJ/Brastow.slnx" ] || { [ "${FRESH:-0}" = 1 ] && [ -z "${COPIED_FRESH:-}" ]; }; then
    rm -rf "$PROJ"; mkdir -p "$PROJ"
    (cd "$PROJ_SRC" && tar --exclude=./.git --exclude='*/bin' --exclude='*/obj' -cf - .) | (cd "$PROJ" && tar -xf -)
    COPIED_FRESH=1
  fi
}

build_game() { # configuration (Release|Debug)
  copy_project
  dotnet build -c "$1" "$PROJ/src/Brastow" -nologo -v q >"$SCRATCH/build-game-$1.log" 2>&1 || { tail -20 "$SCRATCH/build-game-$1.log"; return 1; }
  GAME_BIN=$PROJ/src/Brastow/bin/$1/net10.0/brastow
}

build_harness() {
  copy_project
  mkdir -p "$SCRATCH/harness"
  cp "$PERF_DIR"/harness/*.cs "$PERF_DIR"/harness/*.csproj "$SCRATCH/harness/"
  dotnet build -c Release "$SCRATCH/harness" -p:BrastowDir="$PROJ" -nologo -v q >"$SCRATCH/build-harness.log" 2>&1 || { tail -20 "$SCRATCH/build-harness.log"; return 1; }
  HARNESS=$SCRATCH/harness/bin/Release/net10.0/perfharness
  # The callgrind control library sits beside the harness (P/Invoke "cgctl").
  cc -O2 -shared -fPIC -o "$SCRATCH/harness/bin/Release/net10.0/libcgctl.so" "$PERF_DIR/cgctl/cgctl.c"
}

build_small() { # name (gchook|barewindow); the bare window is the project's own bench/BareWindow
  mkdir -p "$SCRATCH/$1"
  if [ "$1" = barewindow ]; then
    copy_project
    dotnet build -c Release "$PROJ/bench/BareWindow" -o "$SCRATCH/$1/bin/Release/net10.0" -nologo -v q >"$SCRATCH/build-$1.log" 2>&1 || { tail -20 "$SCRATCH/build-$1.log"; return 1; }
    return
  fi
  cp "$PERF_DIR/$1"/*.cs "$PERF_DIR/$1"/*.csproj "$SCRATCH/$1/"
  dotnet build -c Release "$SCRATCH/$1" -nologo -v q >"$SCRATCH/build-$1.log" 2>&1 || { tail -20 "$SCRATCH/build-$1.log"; return 1; }
}

# A private X display: picks a free number in 100..199, starts Xvfb, sets DISPLAY; stop_xvfb ends it by PID.
start_xvfb() {
  local n
  for _ in $(seq 1 50); do
    n=$((100 + RANDOM % 100))
    [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] || break
  done
  Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp >"$SCRATCH/xvfb-$n.log" 2>&1 &
  XVFB_PID=$!
  for _ in $(seq 1 100); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.05; done
  export DISPLAY=":$n"
  unset WAYLAND_DISPLAY
}
stop_xvfb() { [ -n "${XVFB_PID:-}" ] && kill "$XVFB_PID" 2>/dev/null && wait "$XVFB_PID" 2>/dev/null; XVFB_PID=; }
