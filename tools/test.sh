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
times="$(pwd)/artifacts/test-times.tsv"
rm -rf "$results"
mkdir -p "$results"
dotnet build Tallygrid.sln -c Release -nologo -v q -clp:ErrorsOnly || { echo "0 passed, 1 failed"; exit 1; }

# Each window test starts the real game and mostly waits on it, one after another within its class. So the
# window test classes are dealt out to a few test processes of their own (each with its own X server and
# data folders), longest first by the last run's times, and run beside one process for everything else.
# Extra arguments (a --filter, say) run the plain way, in one process.
shards=${TALLYGRID_TEST_SHARDS:-4}
rc=0
if [ $# -gt 0 ] || [ "$shards" -lt 1 ]; then
  dotnet test Tallygrid.sln -c Release --no-build -nologo -v q \
    --logger "trx;LogFileName=results.trx" --results-directory "$results" "$@"
  rc=$?
else
  listing=$(dotnet test tests/Tallygrid.Tests -c Release --no-build -nologo --list-tests 2>/dev/null)
  # Class name and test count of every window test class, as "name count" lines.
  classes=$(sed -n 's/^    \([A-Za-z0-9_.]*\).*/\1/p' <<<"$listing" | sed 's/\.[^.]*$//' | grep -E '(Window|Process)Tests$' | sort | uniq -c | awk '{print $2, $1}')
  plan=$(awk -v shards="$shards" -v times="$times" -v base="tools/test-times.tsv" '
    BEGIN {
      while ((getline line < base) > 0) { split(line, f, "\t"); secs[f[1]] = f[2] }
      while ((getline line < times) > 0) { split(line, f, "\t"); secs[f[1]] = f[2] }
    }
    { n++; name[n] = $1; w[n] = ($1 in secs) ? secs[$1] : 5 * $2 }
    END {
      # Longest first, each to the least loaded process.
      for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (w[j] > w[i]) { t = w[i]; w[i] = w[j]; w[j] = t; t = name[i]; name[i] = name[j]; name[j] = t }
      for (i = 1; i <= n; i++) {
        best = 1
        for (k = 2; k <= shards; k++) if (load[k] < load[best]) best = k
        load[best] += w[i]
        group[best] = group[best] (group[best] == "" ? "" : "|") "FullyQualifiedName~" name[i] "."
      }
      for (k = 1; k <= shards; k++) if (group[k] != "") print group[k]
    }' <<<"$classes")
  rest=""
  while read -r c _; do
    [ -n "$c" ] && rest="${rest:+$rest&}FullyQualifiedName!~$c."
  done <<<"$classes"
  pids=()
  k=0
  while read -r filter; do
    [ -z "$filter" ] && continue
    k=$((k + 1))
    dotnet test tests/Tallygrid.Tests -c Release --no-build -nologo -v q --filter "$filter" \
      --logger "trx;LogFileName=results-window-$k.trx" --results-directory "$results" &
    pids+=($!)
  done <<<"$plan"
  dotnet test Tallygrid.sln -c Release --no-build -nologo -v q ${rest:+--filter "$rest"} \
    --logger "trx;LogFileName=results.trx" --results-directory "$results" &
  pids+=($!)
  for p in "${pids[@]}"; do
    wait "$p" || rc=1
  done
fi

# Each class's time, for dealing out the next run.
for f in "$results"/*.trx; do
  [ -f "$f" ] || continue
  grep -o '<UnitTestResult [^>]*>' "$f" | sed -n 's/.*testName="\([^"(]*\)[^"]*".*duration="\([0-9]*\):\([0-9]*\):\([0-9.]*\)".*/\1 \2 \3 \4/p'
done | awk '{ c = $1; sub(/\.[^.]*$/, "", c); t[c] += $2 * 3600 + $3 * 60 + $4 } END { for (c in t) printf "%s\t%.1f\n", c, t[c] }' | sort > "$times.new" && mv "$times.new" "$times"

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
# A test process that ended without its results (a crash) still counts as a failure.
if [ "$failed" -eq 0 ] && [ $rc -ne 0 ]; then failed=1; fi
echo "$skipped skipped${why:+: $why}"
echo "$passed passed, $failed failed"
[ $rc -eq 0 ] && [ "$failed" -eq 0 ]
