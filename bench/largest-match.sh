#!/usr/bin/env bash
# One round of the largest-match figures: the host's tick (in memory and over UDP on 127.0.0.1, Team
# Deathmatch and Free For All, beside the solo host as a yardstick), the traffic table by match size, and
# a joined phone's frame drawn with the software renderer beside the 4-player window bench. Everything
# runs on the first 8 cores. Usage: bench/largest-match.sh [ticks] > round.txt
set -euo pipefail
cd "$(dirname "$0")/.."
ticks="${1:-3000}"
pin=(taskset -c 0-7)
game=(dotnet run -c Release --no-build --project bench/Game.Bench --)
desk=(dotnet run -c Release --no-build --project bench/Desktop.Bench --)
window=(xvfb-run -a -s "-screen 0 1280x720x24")

dotnet build -c Release bench/Game.Bench -v q -nologo | tail -n 2
dotnet build -c Release bench/Desktop.Bench -v q -nologo | tail -n 2

run() {
    echo "== $(date -u +%H:%M:%S) load $(cut -d' ' -f1-3 /proc/loadavg): $*"
    "$@" 2> >(grep -v '^\[' >&2)
}

run "${pin[@]}" "${game[@]}" largest "$ticks"
run "${pin[@]}" "${game[@]}" largest "$ticks" tdm udp
run "${pin[@]}" "${game[@]}" largest "$ticks" ffa udp
run "${pin[@]}" "${game[@]}" growth "$ticks"
run env LIBGL_ALWAYS_SOFTWARE=1 "${pin[@]}" "${window[@]}" "${desk[@]}" largest 1800
run env LIBGL_ALWAYS_SOFTWARE=1 "${pin[@]}" "${window[@]}" "${desk[@]}" 1800
echo "== $(date -u +%H:%M:%S) load $(cut -d' ' -f1-3 /proc/loadavg): done"
