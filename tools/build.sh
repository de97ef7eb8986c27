#!/usr/bin/env bash
# Builds everything, incrementally.
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet build Grelvo.slnx --configuration Release --verbosity quiet -consoleLoggerParameters:NoSummary
