#!/usr/bin/env bash
# Prints the performance table, or only the rows that are named; --help lists them.
set -euo pipefail
root=$(dirname "$0")/..

bench=(dotnet "$root/artifacts/publish/Grelvo.Bench/release/Grelvo.Bench.dll" "$@")
if [[ -z ${DISPLAY:-}${WAYLAND_DISPLAY:-} ]]; then
  "$root/tools/setup.sh" --tests
  export SDL_VIDEO_DRIVER=x11 SDL_AUDIO_DRIVER=dummy
  bench=(xvfb-run --auto-servernum --server-args "-screen 0 1280x1024x24 -noreset" "${bench[@]}")
fi

"$root/tools/build.sh" --bench >&2
exec "${bench[@]}"
