#!/usr/bin/env bash
# Plays the real game with no window and a stepped clock; without arguments it lists its commands.
set -euo pipefail
root=$(dirname "$0")/..

"$root/tools/build.sh" >&2
exec dotnet "$root/artifacts/bin/Grelvo.Playtest/release/Grelvo.Playtest.dll" "$@"
