#!/bin/bash
# The render table: for every scene of the build list, the game's --bench-render and the render baseline drawing
# the same frame, run alternately, with smooth edges off and on; processor time per frame and median fps, and the
# load average before each pair.   bash bench/render-table.sh [FRAMES] [SCENES...]
set -u
frames=${1:-200}; shift || true
scenes=${@:-$(seq 0 16)}
root=$(cd "$(dirname "$0")/.." && pwd)
game="$root/src/Lowlight.Desktop/bin/Release/net10.0/Lowlight.Desktop.dll"
base="$root/bench/Lowlight.RenderBaseline/bin/Release/net10.0/Lowlight.RenderBaseline.dll"
figure() { sed -n "s/.*median [0-9.]* ms (\([0-9]*\) fps).*processor time \([0-9.]*\) ms per frame.*/\2 \1/p" | tail -1; }
printf "%-6s %-4s %6s | %10s %5s | %10s %5s | %6s\n" scene aa load "game cpu" fps "base cpu" fps ratio
for aa in off on; do
  for s in $scenes; do
    load=$(cut -d' ' -f1 /proc/loadavg)
    g=$(xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --bench-render --frames "$frames" --scene "$s" --antialias $aa 2>/dev/null | figure)
    b=$(xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$base" --scene "$s" --frames "$frames" --antialias $aa 2>/dev/null | figure)
    read gc gf <<< "${g:-0 0}"; read bc bf <<< "${b:-0 0}"
    ratio=$(awk -v g="$gc" -v b="$bc" 'BEGIN { if (b > 0) printf "%.2f", g / b; else print "-" }')
    printf "%-6s %-4s %6s | %10s %5s | %10s %5s | %6s\n" "$s" $aa "$load" "$gc ms" "$gf" "$bc ms" "$bf" "$ratio"
  done
done
