#!/bin/sh
# Takes the four pictures with a built game into a folder: take.sh OUT [path/to/Kerbside.dll]
set -e
out=$1
dll=${2:-src/Kerbside/bin/Release/net10.0/Kerbside.dll}
here=$(dirname "$0")
work=$(mktemp -d)
mkdir -p "$out"
for s in level1-start junction showcase traffic20; do
  LP_NUM_THREADS=8 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --seed 3 --width 1280 --height 720 \
    --prefs "$work/$s" --run "$here/$s.kbs" --quiet >/dev/null 2>&1
  cp "$work/$s/screenshots/$s.png" "$out/"
done
rm -rf "$work"
