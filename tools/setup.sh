#!/usr/bin/env bash
# Installs the Debian packages that are missing. With --tests, also those that only the tests need.
set -euo pipefail

declare -A needed=(
  [gcc]="compiles the Lua bridge"
  [libc6-dev]="compiles the Lua bridge"
  [liblua5.1-0-dev]="runs the game's scripts"
  [lua-cjson]="JSON for the scripts"
  [lua-socket]="sockets for the scripts"
  [fonts-dosis]="the game's lettering"
  [libgl1]="draws the window"
  [libx11-6]="opens the window"
  [libxext6]="opens the window"
)
if [[ ${1:-} == --tests ]]; then
  needed+=(
    [xvfb]="a display for the window tests"
    [xdotool]="clicks in the window tests"
    [x11-apps]="screenshots in the window tests"
    [libgl1-mesa-dri]="OpenGL without a graphics card"
    [nginx-light]="serves updates in the updater tests"
    [unzip]="checks that packages are ordinary ZIP files"
  )
fi

describe() {
  for package in "$@"; do
    printf '  %-18s %s\n' "$package" "${needed[$package]}"
  done | sort
}

if ! command -v dotnet >/dev/null; then
  echo "Grelvo needs the .NET 10 SDK; install it and run this again." >&2
  exit 1
fi

if ! command -v dpkg-query >/dev/null; then
  echo "This is not a Debian system. Install your system's counterparts of these packages:" >&2
  describe "${!needed[@]}" >&2
  exit 1
fi

installed=$(dpkg-query --show --showformat='${db:Status-Status} ${Package}\n' "${!needed[@]}" 2>/dev/null || true)
missing=()
for package in "${!needed[@]}"; do
  grep -qxF "installed $package" <<<"$installed" || missing+=("$package")
done
((${#missing[@]})) || exit 0

echo "Installing:" >&2
describe "${missing[@]}" >&2
as_root=()
((EUID == 0)) || as_root=(sudo)
"${as_root[@]}" apt-get update -qq >&2
"${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >&2
