#!/usr/bin/env bash
# The full fault run behind the small one in ./test: 200 kills of a process winning games on a small disk
# that fills and empties; every written score must survive. Needs root (it mounts a tmpfs).
# usage: tools/full_disk_kills.sh [KILLS]
set -euo pipefail
cd "$(dirname "$0")/.."
ZELK_FULL_DISK_KILLS=${1:-200} dotnet test tests/ZelkUtils.Tests -c Release --nologo -v quiet \
  --filter "FullyQualifiedName~FullDiskKillTests" --logger "console;verbosity=detailed"
