#!/bin/bash
# The render table: for every scene of the build list, the game's --bench-render and the render baseline drawing
# the same frame, run alternately (ROUNDS pairs, the order swapped each round), with smooth edges off and on. Each
# figure is the median over the rounds: processor time per frame (all threads) and frames per second at the median
# frame; the load average is read before each scene.
#   bash bench/render-table.sh [FRAMES [ROUNDS [SCENES...]]]
set -u
frames=${1:-120}; rounds=${2:-2}; shift 2 2>/dev/null || shift $#
scenes=${@:-$(seq 0 16)}
root=$(cd "$(dirname "$0")/.." && pwd)
game="$root/src/Lowlight.Desktop/bin/Release/net10.0/Lowlight.Desktop.dll"
base="$root/bench/Lowlight.RenderBaseline/bin/Release/net10.0/Lowlight.RenderBaseline.dll"
window() { xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$@" 2>/dev/null; }
figure() { sed -n "s/.*median [0-9.]* ms (\([0-9]*\) fps).*processor time \([0-9.]*\) ms per frame.*/\2 \1/p" | tail -1; }
median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%.1f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
printf "%-5s %-3s %5s | %9s %4s | %9s %4s | %5s\n" scene aa load "game cpu" fps "base cpu" fps ratio
for aa in off on; do
  for s in $scenes; do
    load=$(cut -d' ' -f1 /proc/loadavg)
    g=(); b=()
    for r in $(seq 1 "$rounds"); do
      if (( r % 2 )); then
        g+=("$(window "$game" --bench-render --frames "$frames" --scene "$s" --antialias $aa | figure)")
        b+=("$(window "$base" --scene "$s" --frames "$frames" --antialias $aa | figure)")
      else
        b+=("$(window "$base" --scene "$s" --frames "$frames" --antialias $aa | figure)")
        g+=("$(window "$game" --bench-render --frames "$frames" --scene "$s" --antialias $aa | figure)")
      fi
    done
    gc=$(printf "%s\n" "${g[@]}" | cut -d' ' -f1 | grep . | median); gf=$(printf "%s\n" "${g[@]}" | cut -d' ' -f2 | grep . | median)
    bc=$(printf "%s\n" "${b[@]}" | cut -d' ' -f1 | grep . | median); bf=$(printf "%s\n" "${b[@]}" | cut -d' ' -f2 | grep . | median)
    ratio=$(awk -v g="$gc" -v b="$bc" 'BEGIN { if (b + 0 > 0) printf "%.2f", g / b; else print "-" }')
    printf "%-5s %-3s %5s | %6s ms %4s | %6s ms %4s | %5s\n" "$s" $aa "$load" "$gc" "$gf" "$bc" "$bf" "$ratio"
  done
done
