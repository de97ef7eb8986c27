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
  [fonts-droid-fallback]="Japanese and Chinese lettering"
  [libssl3]="checksums, signatures and HTTPS"
  [ca-certificates]="checks the servers of NuGet packages and updates"
  [libgl1]="draws the window"
  [libx11-6]="opens the window"
  [libxext6]="opens the window"
  [libxrandr2]="tells the display's size and rate"
  [libxi6]="touch screens"
  [libasound2]="sound through ALSA"
  [libpulse0]="sound through PulseAudio or PipeWire"
  [xdg-utils]="opens links in the browser"
)
if [[ ${1:-} == --tests ]]; then
  needed+=(
    [xvfb]="a display for the window tests"
    [xdotool]="clicks in the window tests"
    [x11-apps]="screenshots in the window tests"
    [x11-utils]="reads the window's class and icon in the window tests"
    [openbox]="a window manager for the window tests, which grabs clicks as desktops do"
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

# Nothing can be checked or installed there, so the list is shown once and then taken as done.
if ! command -v dpkg-query >/dev/null; then
  shown=$(dirname "$0")/../artifacts/setup${1:-}.shown
  [[ $(cat "$shown" 2>/dev/null) != "$(describe "${!needed[@]}")" ]] || exit 0
  mkdir -p "${shown%/*}"
  echo "This is not a Debian system. Install your system's counterparts of these packages:" >&2
  describe "${!needed[@]}" | tee "$shown" >&2
  echo "Set GRELVO_LUA_FLAGS to gcc's flags for Lua 5.1, cjson and socket.core, then run this again." >&2
  exit 1
fi

# Systems later than Debian 12 call some libraries NAMEt64.
names=("${!needed[@]}")
states=$(dpkg-query --show --showformat=' ${db:Status-Status}:${Package} ' "${names[@]}" "${names[@]/%/t64}" \
  2>/dev/null || true)
missing=()
for package in "${names[@]}"; do
  [[ $states == *" installed:$package "* || $states == *" installed:${package}t64 "* ]] || missing+=("$package")
done
((${#missing[@]})) || exit 0

as_root=()
((EUID == 0)) || as_root=(sudo)
if ((EUID != 0)) && ! command -v sudo >/dev/null; then
  echo "There is no sudo. Install these packages as root, then run this again:" >&2
  describe "${missing[@]}" >&2
  exit 1
fi

echo "Installing:" >&2
describe "${missing[@]}" >&2
"${as_root[@]}" apt-get update -qq >&2
for i in "${!missing[@]}"; do
  [[ -z $(apt-cache pkgnames "${missing[i]}t64") ]] || missing[i]+=t64
done
[[ -e /usr/sbin/nginx ]] && had_nginx=true || had_nginx=false
"${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >&2

# The tests start a server of their own; the one that the package starts would stay open to the network.
if ! $had_nginx && [[ -e /usr/sbin/nginx && -d /run/systemd/system ]]; then
  "${as_root[@]}" systemctl disable --now --quiet nginx
fi
