#!/usr/bin/env bash
# Runs every test project under a virtual display and prints the totals as the last line.
set -uo pipefail
cd "$(dirname "$0")/.."
results=$(mktemp -d)
# One sound server with a null sink for the whole run, so that the sound tests of different test
# projects share it instead of starting and stopping their own.
started_pulse=0
if command -v pulseaudio >/dev/null 2>&1 && ! pulseaudio --check 2>/dev/null; then
  if pulseaudio -n --daemonize=yes --exit-idle-time=-1 --load="module-null-sink sink_name=null" \
      --load=module-native-protocol-unix >/dev/null 2>&1; then
    started_pulse=1
  fi
fi
# A test that stops making progress for ten minutes ends its test host, so a hang cannot hold CI to its limit.
run=(dotnet test Halvora.sln -c Release --logger "trx" --results-directory "$results" --blame-hang-timeout 10m --blame-hang-dump-type none)
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}"
else
  "${run[@]}"
fi
status=$?
if [ "$started_pulse" = 1 ]; then
  pulseaudio --kill >/dev/null 2>&1
fi
passed=0; failed=0
for f in "$results"/*.trx; do
  [ -f "$f" ] || continue
  line=$(grep -o '<Counters [^>]*>' "$f" | head -n 1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$line")
  fl=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$line")
  passed=$((passed + ${p:-0})); failed=$((failed + ${fl:-0}))
done
rm -rf "$results"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  # the build or a test host failed before any result was written
  failed=1
fi
echo "$passed passed, $failed failed"
exit "$status"
