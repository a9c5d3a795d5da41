#!/usr/bin/env bash
# Ten headless solo matches of 3 minutes at 20 times speed. Each must end with a result, its log must
# hold no error, and the bots must have killed and died. Usage: bench/soak-solo.sh [matches] [minutes]
set -u
matches=${1:-10}
minutes=${2:-3}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d /tmp/dunmarrow-soak.XXXXXX)
dotnet build "$root/src/Desktop" -c Release -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
failed=0
for i in $(seq 1 "$matches"); do
  log="$work/match-$i.log"
  dotnet run --no-build -c Release --project "$root/src/Desktop" -- --headless --solo --minutes "$minutes" \
    --time-scale 20 --quit-after-match --data-dir "$work/data-$i" >"$log" 2>&1
  code=$?
  result=$(grep -m1 '^Match over: ' "$log" | sed 's/^Match over: //')
  kills=$(grep -c ' Kill ' "$log")
  errors=$(grep -Eic 'exception|localshoot@|error|failed' "$log")
  status=ok
  if [ "$code" -ne 0 ] || [ -z "$result" ] || [ "$kills" -eq 0 ] || [ "$errors" -ne 0 ]; then status=FAILED; failed=$((failed + 1)); fi
  printf 'match %2d: exit %d, result "%s", %d kill lines, %d error lines: %s\n' "$i" "$code" "$result" "$kills" "$errors" "$status"
done
echo "logs in $work"
[ "$failed" -eq 0 ] && echo "all $matches matches ended with a result" || echo "$failed of $matches matches failed"
exit "$failed"
