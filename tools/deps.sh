# Shared by ./run and ./test: checks for what a fresh machine lacks and installs it when it can.
# shellcheck shell=bash

is_root() { [ "$(id -u)" = 0 ]; }

apt_updated=0

# ensure_packages CMD:PACKAGE ... — installs the Debian packages whose command is missing.
ensure_packages() {
  local missing=()
  local pair cmd pkg
  for pair in "$@"; do
    cmd=${pair%%:*}
    pkg=${pair#*:}
    if ! command -v "$cmd" >/dev/null 2>&1 && ! dpkg -s "$pkg" >/dev/null 2>&1; then
      missing+=("$pkg")
    fi
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  if is_root && command -v apt-get >/dev/null 2>&1; then
    echo "Installing: ${missing[*]}" >&2
    if [ $apt_updated = 0 ]; then
      DEBIAN_FRONTEND=noninteractive apt-get update -qq >&2
      apt_updated=1
    fi
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >&2
  else
    echo "This machine lacks: ${missing[*]}" >&2
    echo "Install them with:  sudo apt-get install ${missing[*]}" >&2
    return 1
  fi
}

# The font packages have no command to look for.
ensure_fonts() {
  if ! fc-list 2>/dev/null | grep -qi 'liberation'; then
    ensure_packages fontconfig:fontconfig
    local pkgs=(fonts-liberation2 fonts-dejavu-core)
    if is_root && command -v apt-get >/dev/null 2>&1; then
      [ $apt_updated = 0 ] && { DEBIAN_FRONTEND=noninteractive apt-get update -qq >&2; apt_updated=1; }
      DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${pkgs[@]}" >&2
    else
      echo "Fonts with the Romanian letters are missing. Install them with:  sudo apt-get install ${pkgs[*]}" >&2
      return 1
    fi
  fi
}

ensure_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "The .NET SDK (version 10) is not installed. Install it from Microsoft's .NET download page" >&2
    echo "(or your distribution's dotnet-sdk-10.0 package) and run this again." >&2
    return 1
  fi
  local major
  major=$(dotnet --version 2>/dev/null | cut -d. -f1)
  if [ -z "$major" ] || [ "$major" -lt 10 ]; then
    echo "The .NET SDK 10 or newer is needed; found $(dotnet --version 2>/dev/null || echo none)." >&2
    return 1
  fi
  export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
}

# The native window needs these shared libraries (Raylib's GLFW on X11, and OpenGL).
ensure_desktop_libs() {
  ensure_packages libGL.so.1:libgl1 libX11.so.6:libx11-6 libXrandr.so.2:libxrandr2 libXi.so.6:libxi6 libXcursor.so.1:libxcursor1 libXinerama.so.1:libxinerama1
}
