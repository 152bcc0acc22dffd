#!/usr/bin/env bash
# Mutation testing of the rule code with Stryker.NET (the local tool in dotnet-tools.json); not part of
# ./test.sh or CI, since a whole pass takes a long while. Each part mutates one project:
#   game    data/, services/ and gameplay/Level/ (the data tables' row classes and the looks left out)
#   engine  the engine's settings store, file and database code
# Usage: scripts/mutation-test.sh [game|engine|all] [more Stryker options, e.g. -m "**/SaveLoad.cs" or -c 4]
# Reports: out/mutation/PART/reports/mutation-report.html (and .json).
set -euo pipefail
cd "$(dirname "$0")/.."
part="${1:-all}"
[ $# -gt 0 ] && shift
case "$part" in
  all) parts=(game engine) ;;
  game|engine) parts=("$part") ;;
  *) echo "usage: $0 [game|engine|all] [Stryker options]" >&2; exit 2 ;;
esac
dotnet tool restore >/dev/null
# the crash test kills a saving game 120 times by default: a few kills find a mutant that loses progress
export SHARDCUP_CRASH_KILLS="${SHARDCUP_CRASH_KILLS:-12}"
# tests that need a window or the release archives skip themselves; they do not reach the rule code
unset DISPLAY SHARDCUP_DIST SHARDCUP_PUBLISHED_GAME
for p in "${parts[@]}"; do
  rm -rf "out/mutation/$p"
  (cd tests/Shardcup.Tests && dotnet stryker -f "../../tools/mutation/$p.json" --output "../../out/mutation/$p" "$@")
done
