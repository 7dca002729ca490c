#!/usr/bin/env bash
# Runs every test: installs what the window tests need when it can (Debian, as root or with sudo),
# builds, runs the suite and prints the skipped tests with their reasons, then one closing line
# "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
ls /usr/lib/*/libEGL.so.1 >/dev/null 2>&1 || need+=(libegl1)
ls /usr/lib/*/libEGL_mesa.so.0 >/dev/null 2>&1 || need+=(libegl-mesa0)
ls /usr/lib/*/dri/swrast_dri.so >/dev/null 2>&1 || ls /usr/lib/*/dri/llvmpipe_dri.so >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
[ -e /usr/lib/x86_64-linux-gnu/libGL.so.1 ] || [ -e /usr/lib/aarch64-linux-gnu/libGL.so.1 ] || need+=(libgl1)
if [ ${#need[@]} -gt 0 ] && command -v apt-get >/dev/null 2>&1; then
  sudo=""
  [ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null 2>&1 && sudo="sudo -n"
  if [ "$(id -u)" -eq 0 ] || [ -n "$sudo" ]; then
    echo "installing: ${need[*]}"
    export DEBIAN_FRONTEND=noninteractive
    $sudo apt-get update -qq >/dev/null 2>&1 || true
    $sudo apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null 2>&1 || echo "warning: could not install ${need[*]}"
  else
    echo "warning: missing ${need[*]}; window tests will say why they cannot run"
  fi
fi

results="$(pwd)/artifacts/test-results"
rm -rf "$results"
mkdir -p "$results"
dotnet build Tallygrid.sln -c Release -nologo -v q -clp:ErrorsOnly || { echo "0 passed, 1 failed"; exit 1; }
dotnet test Tallygrid.sln -c Release --no-build -nologo -v q \
  --logger "trx;LogFileName=results.trx" --results-directory "$results" "$@"
rc=$?

passed=0; failed=0; skipped=0; why=""
for f in "$results"/*.trx; do
  [ -f "$f" ] || continue
  line=$(grep -o '<Counters [^>]*>' "$f" | head -n 1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$line")
  q=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$line")
  # The counters leave skipped tests out; the results mark them NotExecuted.
  s=$(grep -c '<UnitTestResult [^>]*outcome="NotExecuted"' "$f")
  passed=$((passed + ${p:-0})); failed=$((failed + ${q:-0})); skipped=$((skipped + ${s:-0}))
  # Each skipped test as Class.Method (its reason), from the result and the message that follows it.
  reasons=$(awk '
    /outcome="NotExecuted"/ { n = $0; sub(/.*testName="/, "", n); sub(/".*/, "", n); sub(/\(.*/, "", n); k = split(n, parts, "."); name = parts[k - 1] "." parts[k]; want = 1; next }
    want && /<Message>/ { m = $0; sub(/.*<Message>/, "", m); sub(/<\/Message>.*/, "", m); printf "%s%s (%s)", sep, name, m; sep = "; "; want = 0 }
    want && /<\/UnitTestResult>/ { printf "%s%s", sep, name; sep = "; "; want = 0 }
  ' "$f" | sed -e 's/&quot;/"/g' -e "s/&apos;/'/g" -e 's/&lt;/</g' -e 's/&gt;/>/g' -e 's/&amp;/\&/g')
  [ -n "$reasons" ] && why="${why:+$why; }$reasons"
done
if [ "$passed" -eq 0 ] && [ "$failed" -eq 0 ] && [ $rc -ne 0 ]; then failed=1; fi
echo "$skipped skipped${why:+: $why}"
echo "$passed passed, $failed failed"
[ $rc -eq 0 ] && [ "$failed" -eq 0 ]
