#!/usr/bin/env bash
# Online play end to end on loopback: one service, game copies without windows, every copy printing its
# result. Two runs:
#   lobby   one copy creates a custom lobby, one joins it from the list, two quick-join it (4 copies)
#   battle  two copies start the waiting-room quick battle; bots fill the match up to six soldiers
# Each match lasts one minute at a raised time scale; the run passes when every copy ends its match and
# prints the same "Match over:" line.
# Usage: bench/online-e2e.sh [lobby|battle|all] [time-scale]
set -euo pipefail
cd "$(dirname "$0")/.."
which=${1:-all}
scale=${2:-10}
work=$(mktemp -d /tmp/dunmarrow-e2e.XXXXXX)
dotnet build src/Desktop -v q -nologo >/dev/null
dotnet build src/Services -v q -nologo >/dev/null

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }

pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; }
trap cleanup EXIT

port=$(free_port)
url="http://127.0.0.1:$port"
dotnet artifacts/bin/Services/debug/Services.dll --urls "$url" --Service:DataDir "$work/service" --Relay:Port 0 \
  --Logging:LogLevel:Default=Warning >"$work/service.log" 2>&1 &
pids+=($!)
for _ in $(seq 100); do curl -sf "$url/health" >/dev/null && break; sleep 0.1; done

copy() { # name, then the game's options
  local name=$1; shift
  dotnet artifacts/bin/Desktop/debug/Dunmarrow.dll --headless --services "$url" --data-dir "$work/$name" \
    --time-scale "$scale" --name "$name" --quit-after-match "$@" >"$work/$name.out" 2>&1 &
  pids+=($!)
  copies+=($!)
}

check() { # names of the copies of one run
  local first="" ok=0
  for name in "$@"; do
    line=$(grep -a '^Match over:' "$work/$name.out" || true)
    printf '  %-8s %s\n' "$name" "${line:-(no result; see $work/$name.out)}"
    [[ -n "$line" ]] || ok=1
    [[ -z "$first" ]] && first=$line
    [[ "$line" == "$first" ]] || ok=1
  done
  return $ok
}

status=0
if [[ $which == lobby || $which == all ]]; then
  echo "lobby: Anvil creates \"Friday Night\", Bishop joins it from the list, Castle and Delta quick-join"
  copies=()
  copy Anvil --create-lobby "Friday Night" --minutes 1 --bots 2 --mode 0
  sleep 3
  copy Bishop --join-lobby "Friday Night"
  copy Castle --quick-join
  copy Delta --quick-join
  for p in "${copies[@]}"; do wait "$p" || true; done
  check Anvil Bishop Castle Delta || status=1
fi
if [[ $which == battle || $which == all ]]; then
  echo "battle: Echo opens a waiting room, Foxtrot finds it; Echo hosts after its 20 s and bots fill up to six"
  copies=()
  copy Echo --online-battle
  # Echo's search of 15 s of game time ends after 1.5 s at the default time scale; its room waits 20 s more.
  sleep $(python3 -c "print(20 / $scale)")
  copy Foxtrot --online-battle
  for p in "${copies[@]}"; do wait "$p" || true; done
  check Echo Foxtrot || status=1
fi
echo "outputs in $work"
[[ $status == 0 ]] && echo "every copy printed the same result" || echo "RESULTS DIFFER OR MISSING"
exit $status
