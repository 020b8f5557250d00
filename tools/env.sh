# Shared by ./run and ./test: installs what a fresh machine lacks and provides a display.
# Sourced, not executed.

SIDEWAYS_APT_PACKAGES="xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2 fontconfig fonts-dejavu-core"

sideways_missing_packages() {
  local missing=""
  for p in $SIDEWAYS_APT_PACKAGES; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing="$missing $p"
  done
  echo "$missing"
}

sideways_install_packages() {
  command -v dpkg-query >/dev/null 2>&1 || return 0
  local missing
  missing=$(sideways_missing_packages)
  [ -z "$missing" ] && return 0
  if [ "$(id -u)" = "0" ]; then
    echo "installing:$missing"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null || true
    # shellcheck disable=SC2086
    apt-get install -y -qq --no-install-recommends $missing >/dev/null || {
      echo "warning: could not install:$missing" >&2
    }
  else
    echo "warning: missing packages:$missing (run as root or install them yourself)" >&2
  fi
}

# Starts Xvfb on a free display when there is none; stops it when the calling script exits.
sideways_ensure_display() {
  if [ -n "${DISPLAY:-}" ] && xdpyinfo >/dev/null 2>&1; then return 0; fi
  if [ -n "${DISPLAY:-}" ] && ! command -v xdpyinfo >/dev/null 2>&1 && [ -z "${SIDEWAYS_FORCE_XVFB:-}" ]; then
    # Cannot check the display; trust it only if its socket exists.
    local n="${DISPLAY#*:}"; n="${n%%.*}"
    [ -S "/tmp/.X11-unix/X$n" ] && return 0
  fi
  command -v Xvfb >/dev/null 2>&1 || { echo "warning: no display and no Xvfb" >&2; return 0; }
  local d
  for d in $(seq 90 140); do
    [ -e "/tmp/.X$d-lock" ] || [ -S "/tmp/.X11-unix/X$d" ] && continue
    Xvfb ":$d" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
    SIDEWAYS_XVFB_PID=$!
    for _ in $(seq 1 50); do
      [ -S "/tmp/.X11-unix/X$d" ] && break
      sleep 0.1
    done
    if kill -0 "$SIDEWAYS_XVFB_PID" 2>/dev/null; then
      export DISPLAY=":$d"
      trap 'kill $SIDEWAYS_XVFB_PID 2>/dev/null || true' EXIT
      return 0
    fi
  done
  echo "warning: could not start Xvfb" >&2
}

# Without a sound card the audio layer falls back to silence; keep ALSA quiet about it.
export ALSA_CONFIG_PATH="${ALSA_CONFIG_PATH:-}"
export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1
export DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
