#!/usr/bin/env bash
# Runs the content tool; without arguments it lists its commands. Paths are relative to the repository's root.
set -euo pipefail
cd "$(dirname "$0")/.."

tools/build.sh --code
exec dotnet artifacts/bin/Grelvo.Content/release/Grelvo.Content.dll "$@"
