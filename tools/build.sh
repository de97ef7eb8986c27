#!/usr/bin/env bash
# Builds the code and then the content, each only when something that it is made from has changed.
# With --code, stops after the code.
set -euo pipefail
cd "$(dirname "$0")/.."

mkdir -p artifacts
exec 8>artifacts/build.lock
flock 8

# step NAME INPUT...: runs build_NAME unless its stamp is newer than every input. Folders count as inputs, which
# catches deleted files. The stamp dates from before the step, which catches files saved while it ran.
step() {
  local name=$1 stamp=artifacts/$1.stamp
  shift
  [[ -e $stamp && -z $(find "$@" -newer "$stamp" -print -quit) ]] && return
  rm -f "$stamp"
  touch "$stamp.new"
  # The compiler's servers outlive the build and must not inherit the lock.
  "build_$name" 8>&-
  mv "$stamp.new" "$stamp"
}

build_code() {
  # The projects build on one another, so more build processes would cost more to start than they save.
  dotnet build Grelvo.slnx --configuration Release --verbosity quiet -maxCpuCount:1 -terminalLogger:off
}

build_content() {
  dotnet artifacts/bin/Grelvo.Content/release/Grelvo.Content.dll build
  # Every program looks for the archive beside itself.
  for folder in artifacts/bin/*/release; do
    ln -sf ../../../content/base.apk "$folder/base.apk"
  done
}

step code src tests tools/*/ Grelvo.slnx Directory.*.props .editorconfig
[[ ${1:-} == --code ]] || step content content artifacts/code.stamp
