#!/usr/bin/env bash
# Sets up, builds and runs every test. Arguments go to `dotnet test`, as in: ./test.sh --filter Tween
set -euo pipefail
cd "$(dirname "$0")"

tools/setup.sh --tests
tools/build.sh

results=artifacts/test-results
rm -rf "$results"
status=0
dotnet test artifacts/bin/Grelvo.Tests/release/Grelvo.Tests.dll \
  --results-directory "$results" --logger "trx;LogFileName=tests.trx" "$@" || status=$?

count() { grep -oP "<Counters .*\b$1=\"\K[0-9]+" "$results/tests.trx" 2>/dev/null || echo 0; }
failed=$(count failed)
# A test process that died has failed, whatever it had counted by then.
((status == 0 || failed > 0)) || failed=1
echo "$(count passed) passed, $failed failed"
exit "$status"
