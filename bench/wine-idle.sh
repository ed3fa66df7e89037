#!/usr/bin/env bash
# The idle menu of Windows builds under Wine, side by side: each build in turn is started in a Wine
# prefix of this run's own, the grown-ups' note is answered and the puzzle tab pressed (held
# presses, as a hand does), and then the CPU share of one core is read over SPAN seconds for the
# game's process and for the prefix's wineserver (which passes the game's window messages). Prints
# each reading, then the medians and their ratio to the first build named.
#
#   DISPLAY=:N LIBGL_ALWAYS_SOFTWARE=1 bench/wine-idle.sh [SPAN [ROUNDS]] NAME=PATH/Playroom.exe ...
#
# For example the Windows build of two commits, each published many-files with
#   dotnet publish src/Playroom.Desktop -c Release -r win-x64 --self-contained -p:PublishTrimmed=true \
#       -p:PublishReadyToRun=true -o OUT
set -euo pipefail
span=60 rounds=3
[[ "${1:-}" =~ ^[0-9]+$ ]] && { span=$1; shift; }
[[ "${1:-}" =~ ^[0-9]+$ ]] && { rounds=$1; shift; }
[ $# -gt 0 ] && [ -n "${DISPLAY:-}" ] || { sed -n 2,13p "$0" >&2; exit 2; }
wine=$(command -v wine64 || command -v wine || echo /usr/lib/wine/wine64)
wineserver=$(command -v wineserver || echo /usr/lib/wine/wineserver)
work=$(mktemp -d /tmp/playroom-wine-idle.XXXXXX)
export WINEPREFIX="$work/prefix" WINEDEBUG=-all WINEDLLOVERRIDES="mscoree=;mshtml="
game=""
trap '[ -n "$game" ] && kill "$game" 2>/dev/null; timeout 30 "$wineserver" -k 2>/dev/null; rm -rf "$work"' EXIT
timeout 120 "$wine" wineboot --init >/dev/null 2>&1
hz=$(getconf CLK_TCK)
ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
share() { echo "scale=2; ($2 - $1) * 100 / $hz / $span" | bc; }
median() { sort -n | awk '{v[NR] = $1} END {print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2}'; }
press() { xdotool mousemove --window "$1" "$2" "$3" sleep 0.05 mousedown 1 sleep 0.2 mouseup 1; }
mkfifo "$work/control"
for round in $(seq 1 "$rounds"); do
    for build in "$@"; do
        name=${build%%=*} exe=${build#*=} log="$work/$name.log"
        rm -rf "$WINEPREFIX/drive_c/users/"*/AppData/Roaming/Playroom
        exec 7<>"$work/control"
        "$wine" "$exe" --trace --control <"$work/control" 2>"$log" &
        game=$!
        for _ in $(seq 1 600); do grep -q 'scene 1 "Main menu" presented' "$log" && break; sleep 0.1; done
        grep -q 'scene 1 "Main menu" presented' "$log" || { cat "$log" >&2; echo "$name: no menu within a minute" >&2; exit 1; }
        sleep 2
        window=$(xdotool search --name '^Playroom$' | head -1)
        press "$window" 789 417
        sleep 1
        press "$window" 447 74
        sleep 3
        # This prefix's wineserver: the one whose environment names it.
        server=$(for p in /proc/[0-9]*; do
            { tr '\0' ' ' <"$p/cmdline" | grep -q "wineserver" \
                && tr '\0' '\n' <"$p/environ" | grep -qx "WINEPREFIX=$WINEPREFIX" && echo "${p#/proc/}"; } 2>/dev/null || true
        done | head -1)
        a=$(ticks "$game") b=$(ticks "$server")
        sleep "$span"
        c=$(ticks "$game") d=$(ticks "$server")
        echo "$name $(share "$a" "$c") $(share "$b" "$d")" >>"$work/readings"
        echo "$name, round $round: game $(share "$a" "$c") %, wineserver $(share "$b" "$d") % ($(grep -o 'waiting for events [a-z ]*' "$log"))"
        echo quit >&7
        for _ in $(seq 1 100); do kill -0 "$game" 2>/dev/null || break; sleep 0.1; done
        kill "$game" 2>/dev/null || true
        game=""
        exec 7>&-
        timeout 30 "$wineserver" -w || true
    done
done
first=""
for build in "$@"; do
    name=${build%%=*}
    g=$(awk -v n="$name" '$1 == n {print $2}' "$work/readings" | median)
    s=$(awk -v n="$name" '$1 == n {print $3}' "$work/readings" | median)
    total=$(echo "$g + $s" | bc)
    [ -z "$first" ] && first=$total
    echo "$name: median game $g %, wineserver $s %, together $total % of a core ($(echo "scale=2; $total / $first" | bc)x the first)"
done
