# Sourced by ./run, ./test and ./dev: installs what Tolvo needs from the system, when it is missing.
# Debian and its derivatives get the packages through apt-get; elsewhere a missing piece is named.

tolvo_need() {
  local missing=()
  local pkg
  for pkg in "$@"; do
    dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "ok installed" || missing+=("$pkg")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  echo "Installing ${missing[*]}" >&2
  local sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  $sudo apt-get update -qq >&2
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >&2
}

# $1: "window" for a real window, "offscreen" for GL without a display, "screen" for both and a virtual screen.
tolvo_setup() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "The .NET SDK is needed: see https://dotnet.microsoft.com/download" >&2
    exit 1
  fi
  if command -v dpkg-query >/dev/null 2>&1 && command -v apt-get >/dev/null 2>&1; then
    # GL through EGL and Mesa, the Chinese font the app asks for by name, and colour emoji.
    tolvo_need fonts-noto-cjk fonts-noto-color-emoji fontconfig libegl1 libegl-mesa0 libgl1 libgl1-mesa-dri libgbm1
    if [ "${1:-}" = "window" ] || [ "${1:-}" = "screen" ]; then
      tolvo_need libx11-6 libxext6 libxcursor1 libxi6 libxfixes3 libxrandr2 libxss1 libxkbcommon0 \
        libwayland-client0 libwayland-cursor0 libwayland-egl1 libdecor-0-0
    fi
    # The tests open the real window on a virtual screen, find it and take its picture; without these they skip it.
    if [ "${1:-}" = "screen" ]; then
      tolvo_need xvfb xdotool x11-apps || echo "Note: no virtual screen could be installed; the window test is skipped." >&2
    fi
  elif ! fc-list 2>/dev/null | grep -qiE "Noto Sans CJK SC|PingFang SC|Microsoft YaHei"; then
    echo "Note: no Chinese font was found; install Noto Sans CJK SC." >&2
  fi
  export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
}

# Publishes a project unless it was published after the last change to the sources, the content and the build
# files: with nothing changed, publishing still takes seconds before the program starts.
# $1: the project file; $2: the published folder it leaves.
tolvo_publish() {
  local stamp="$2/.published"
  if [ -f "$stamp" ] && [ -z "$(find src content tools Directory.Build.props Directory.Packages.props global.json \
      -newer "$stamp" -not -path '*/artifacts/*' -print -quit 2>/dev/null)" ]; then
    return 0
  fi
  local started="$2/.publishing" build_log
  mkdir -p "$2" && : > "$started"
  build_log=$(dotnet publish "$1" -nologo -v quiet 2>&1) || { rm -f "$started"; echo "$build_log" >&2; return 1; }
  # The stamp is as old as the publish's start, so a change made while it ran publishes again next time.
  mv "$started" "$stamp"
}
