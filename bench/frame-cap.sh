#!/usr/bin/env bash
# The display settings' frame-rate cap, measured: the Showcase in a real window with vsync off and
# the cap stored, run for 120 and for 480 frames; the rate is the extra 360 frames over the extra time.
# Usage: bench/frame-cap.sh [caps...]   (default 30 60 120)
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Kerbside -c Release -v q >/dev/null
caps=("${@:-30 60 120}")
[ $# -eq 0 ] && caps=(30 60 120)
for cap in "${caps[@]}"; do
  dir=$(mktemp -d)
  cat > "$dir/prefs.json" <<JSON
{"version":1,"entries":[
 {"key":"WindowMode","type":"int","value":0},{"key":"WindowWidth","type":"int","value":1280},
 {"key":"WindowHeight","type":"int","value":720},{"key":"Vsync","type":"int","value":0},
 {"key":"FrameRateCap","type":"int","value":$cap},{"key":"UiScale","type":"int","value":100}]}
JSON
  t() {
    local s e
    s=$(date +%s.%N)
    LP_NUM_THREADS=${LP_NUM_THREADS:-8} xvfb-run -a -s "-screen 0 1280x720x24" \
      dotnet run --project src/Kerbside -c Release --no-build -- --scene Showcase --prefs "$dir" --frames "$1" >/dev/null 2>&1
    e=$(date +%s.%N)
    echo "$e - $s" | bc -l
  }
  short=$(t 120); long=$(t 480)
  printf 'cap=%s fps=%.1f\n' "$cap" "$(echo "360 / ($long - $short)" | bc -l)"
  rm -rf "$dir"
done
