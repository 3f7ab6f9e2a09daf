# Shared by the whole-process benchmarks under a virtual display.
# shellcheck shell=bash

# bench_needs SCRIPT TOOL... : stops, saying how to get them, when tools are missing.
bench_needs() {
  local script=$1 tool
  shift
  for tool in "$@"; do
    command -v "$tool" >/dev/null 2>&1 || { echo "$script needs $tool (apt-get install xvfb xauth time)" >&2; exit 1; }
  done
}

# bench_build_windows OUT : builds (Release) the bare raylib window into OUT/bare and the product into OUT/app.
bench_build_windows() {
  echo "Building (Release) ..." >&2
  dotnet build bench/BareWindow/BareWindow.csproj -c Release -v quiet --nologo -clp:NoSummary -p:ZELK_ARTIFACTS= -o "$1/bare" >&2
  dotnet build src/App/App.csproj -c Release -v quiet --nologo -clp:NoSummary -p:ZELK_ARTIFACTS= -o "$1/app" >&2
}

# bench_publish_windows OUT : both as the packages ship the product, self-contained and compiled ahead of time
# (ReadyToRun): OUT/bare/BareWindow and OUT/app/Zelk.
bench_publish_windows() {
  echo "Publishing (Release, self-contained, ReadyToRun) ..." >&2
  local project out
  for project in bench/BareWindow/BareWindow.csproj:bare src/App/App.csproj:app; do
    out=$1/${project#*:}
    dotnet publish "${project%:*}" -c Release -r linux-x64 --self-contained true -p:PublishReadyToRun=true -p:ZELK_ARTIFACTS= \
      -o "$out" -v quiet --nologo -clp:NoSummary >&2
  done
}
