#!/usr/bin/env bash
# Builds the code and then the content, each only when something that it is made from has changed.
#   --code   stops after the code
#   --game   builds only what playing needs, and compiles it ahead of time into artifacts/publish
#   --bench  does the same for the game and the benchmarks
set -euo pipefail
cd "$(dirname "$0")/.."

mkdir -p artifacts
exec 8>artifacts/build.lock
flock 8

# What each step makes. A stamp counts only while that is still there, so a deleted output folder is made again.
declare -A made=(
  [code]=artifacts/bin/Grelvo.Tests/release/Grelvo.Tests.dll
  [game]=artifacts/publish/Grelvo.Desktop/release/grelvo.dll
  [bench]=artifacts/publish/Grelvo.Bench/release/Grelvo.Bench.dll
  [content]=artifacts/content/base.apk
)

# What each step tells the user that it is building.
declare -A building=(
  [code]="the code and the tests"
  [game]="the game, compiled ahead of time"
  [bench]="the benchmarks, compiled ahead of time"
  [content]="the content: pictures, sounds, scripts and levels"
)

# step NAME INPUT...: runs build_NAME unless what it makes is there and its stamp is newer than every input. Folders
# count as inputs, which catches deleted files. The stamp dates from before the step, which catches files saved while
# it ran.
step() {
  local name=$1 stamp=artifacts/$1.stamp
  shift
  [[ -e $stamp && -e ${made[$name]} && -z $(find "$@" -newer "$stamp" -print -quit) ]] && return
  # A step can take a minute without a word from the compiler, which would look like a hang.
  local note=""
  if [[ ! -e ${made[$name]} ]] && ! $first_told; then
    note=" (the first build takes a minute or two)"
    first_told=true
  fi
  echo "Building ${building[$name]}$note..." >&2
  built=true
  rm -f "$stamp"
  touch "$stamp.new"
  # The compiler's servers outlive the build and must not inherit the lock.
  "build_$name" 8>&-
  mv "$stamp.new" "$stamp"
}
first_told=false
built=false

# The projects build on one another, so more build processes would cost more to start than they save. The summary
# after the first empty line is left out: it repeats the errors and warnings, and its time is only that run's, which
# reads as the time of the whole build.
compile() {
  dotnet "$@" --configuration Release --verbosity quiet -maxCpuCount:1 -terminalLogger:off -nologo \
    | awk '/^ *$/ { summary = 1 } !summary'
}

settings=(Directory.*.props .editorconfig)
content_tool=artifacts/bin/Grelvo.Content/release

build_code() { compile build Grelvo.slnx; }
build_bench() { compile publish tools/bench "${ahead_of_time[@]}" --output artifacts/publish/Grelvo.Bench/release; }
build_content() { dotnet "$content_tool/Grelvo.Content.dll" build; }

# The game, and the bench that measures it, are compiled ahead of time alike, into one image together with the
# runtime, so that the runtime's generic code over the game's own types is ready too. They have folders of their own,
# as the tests' build of the same projects differs. The image takes the x86-64 level with AVX2, BMI and FMA that
# desktop processors have had for a decade, as the runtime's span and vector paths use them. A processor without them
# still runs the game, but the runtime then sets aside much of the image and compiles what it runs: some 12,000
# methods by the lobby instead of 700, and the lobby twice as late.
ahead_of_time=(-p:SelfContained=true -p:PublishReadyToRunComposite=true -p:ArtifactsPivots=composite)
[[ $(uname -m) != x86_64 ]] || ahead_of_time+=(-p:PublishReadyToRunCrossgen2ExtraArgs=--instruction-set:x86-64-v3)

build_game() {
  compile publish src/desktop "${ahead_of_time[@]}" --output artifacts/publish/Grelvo.Desktop/release
  compile build tools/content
}

case ${1:-} in
  --game | --bench) step game src tools/content tools/build.sh "${settings[@]}" ;;&
  --bench) step bench src tools/bench tools/playtest tools/build.sh "${settings[@]}" ;;
  --code | "") step code src tests tools/*/ Grelvo.slnx "${settings[@]}" ;;
esac
[[ ${1:-} == --code ]] || step content content "$content_tool"/*.dll
! $built || echo "Built in $SECONDS s." >&2
[[ ${1:-} != --code ]] || exit 0

# Every program looks for the archive beside itself.
shopt -s nullglob
for folder in artifacts/{bin,publish}/*/release; do
  [[ -L $folder/base.apk ]] || ln -s ../../../content/base.apk "$folder/base.apk"
done
