#!/usr/bin/env bash
# Plays one move in a real window with X input events (xdotool) and saves four screenshots: the pick-up,
# the preview with the completed row lit up, the clearing wave and the board after it.
# Needs a display (run under: xvfb-run -a -s "-screen 0 1280x1024x24" tools/window-drag-demo.sh OUTDIR),
# xdotool, ImageMagick's import and python3. Builds nothing: run `dotnet build` first.
set -eu
out=${1:-/tmp/tessera-demo}
top=$(cd "$(dirname "$0")/.." && pwd)
data=$(mktemp -d)
mkdir -p "$out"

# A saved classic game: the bottom row full but for its last cell, a single square in tray slot 0.
python3 - "$data/prefs.txt" <<'PY'
import json, sys
cells = [{"i": 0, "j": j, "idSprite": (j % 5) + 1, "status": 1, "count": 0, "addTime": 0} for j in range(7)]
cells += [{"i": i, "j": 3, "idSprite": 2, "status": 1, "count": 0, "addTime": 0} for i in range(1, 7)]
blocks = [{"id": 28, "idPosInBot": 0, "idTypeJewel": 4}, {"id": 0, "idPosInBot": 1, "idTypeJewel": 3}, {"id": 1, "idPosInBot": 2, "idTypeJewel": 0}]
record = json.dumps({"score": 120, "countStep": 0, "countTimeLeft": 0.0, "cells": cells, "blocks": blocks}, indent=4)
escaped = record.replace("\\", "\\\\").replace(";", "\\;").replace(":", "\\:")
open(sys.argv[1], "w").write("MapData0808 : " + escaped + " : System.String")
PY

"$top/src/Tessera.Desktop/bin/Debug/net10.0/tessera" --data-dir "$data" --size 540x960 >"$out/game.log" 2>&1 &
game=$!
for _ in $(seq 1 50); do wid=$(xdotool search --name '^Tessera$' 2>/dev/null | head -1 || true); [ -n "$wid" ] && break; sleep 0.2; done
sleep 2.5
eval "$(xdotool getwindowgeometry --shell "$wid")"
shot() { import -window root -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" "$out/$1.png"; }
at() { xdotool mousemove $((X + $1)) $((Y + $2)); }
glide() { for k in $(seq 1 10); do at $(($1 + ($3 - $1) * k / 10)) $(($2 + ($4 - $2) * k / 10)); sleep 0.03; done; }

at 270 465; xdotool click 1          # the Classic button
sleep 5
at 105 783; xdotool mousedown 1; sleep 0.06; at 112 775; sleep 0.15; shot 1-pickup
glide 112 775 490 836; sleep 0.25; shot 2-preview-line   # anchor over cell (0, 7)
xdotool mouseup 1; sleep 0.2; shot 3-clearing-wave
sleep 1.6; shot 4-after-clear
kill -TERM "$game"; wait "$game" || true
rm -rf "$data"
echo "screenshots in $out"
