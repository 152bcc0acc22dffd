#!/usr/bin/env bash
# Sets up a fresh machine and runs every test; window tests run under a virtual screen when there is
# no display, with sound going to a null device.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh

export ALSA_CONFIG_PATH="$PWD/scripts/alsa-null.conf"
dotnet build Shardcup.slnx -c Release -nologo -v quiet
# the release archives; the Linux one's program (ahead-of-time where the toolchain is) is compared with this build
./package.sh
export SHARDCUP_DIST="$PWD/dist"
rm -rf out/test-game && mkdir -p out/test-game
tar -xzf dist/Shardcup-*-linux-x64.tar.gz -C out/test-game
export SHARDCUP_PUBLISHED_GAME="$PWD/out/test-game/Shardcup/Shardcup"
log="$(mktemp)"
# a test host that dies or hangs still names the tests it was running (and leaves a small dump in out/test-results)
rm -rf out/test-results
run() {
  dotnet test tests/Shardcup.Tests/Shardcup.Tests.csproj -c Release --no-build -nologo \
    --blame-crash --blame-crash-dump-type mini --blame-hang --blame-hang-timeout 20m --results-directory out/test-results "$@"
}
status=0
if [ -n "${DISPLAY:-}" ]; then
  run "$@" 2>&1 | tee "$log" || status=$?
else
  xvfb-run -a -s "-noreset -screen 0 1280x2000x24" bash -c "$(declare -f run); run $*" 2>&1 | tee "$log" || status=$?
fi
# one plain closing line with the counts
summary="$(grep -Eo 'Failed: +[0-9]+, Passed: +[0-9]+, Skipped: +[0-9]+' "$log" | tail -1 || true)"
if [ -n "$summary" ]; then
  counts=($(echo "$summary" | grep -Eo '[0-9]+'))
  echo "${counts[1]} passed, ${counts[0]} failed, ${counts[2]} skipped"
fi
if grep -q "The active test run was aborted" "$log"; then
  echo "the test run was aborted: its test host died while running:"
  sed -n '/The test running when the crash occurred/,/^$/p' "$log" | sed '1d;/^$/d;s/^/  /'
  [ $status -ne 0 ] || status=1
fi
rm -f "$log"
exit $status
