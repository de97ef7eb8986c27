#!/usr/bin/env bash
# Sets up, builds and plays. Arguments go to the game: see ./run.sh --help
set -euo pipefail
root=$(dirname "$0")

"$root/tools/setup.sh"
"$root/tools/build.sh" --game >&2
exec dotnet "$root/artifacts/publish/Grelvo.Desktop/release/grelvo.dll" "$@"
