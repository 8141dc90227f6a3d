#!/bin/sh
# The game on a tiny data folder that fills up: a window run of the bot at 16 times speed on a tmpfs of
# SIZE (default 300k), whatever room is left taken by a filler after a few seconds, then the filler
# removed and the game started again. The state at the end of the first run and the state after the
# restart must be the same. Needs root (for the tmpfs) and xvfb-run.
#   tools/disk-full-soak.sh [SIZE] [FRAMES]
set -eu
SIZE=${1:-300k}
FRAMES=${2:-28800}
ROOT=$(cd "$(dirname "$0")/.." && pwd)
GAME="$ROOT/src/Tidecrest.Desktop/bin/Release/net10.0/Tidecrest.Desktop.dll"
WORK=$(mktemp -d)
DATA="$WORK/data"
mkdir -p "$DATA"
mount -t tmpfs -o size="$SIZE" tmpfs "$DATA"
trap 'umount "$DATA" 2>/dev/null || true' EXIT
dotnet build "$ROOT/src/Tidecrest.Desktop" -c Release -v q -nologo >/dev/null
run() { xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$GAME" --data-dir "$DATA" --no-audio --seed 1 "$@"; }
( sleep 10; dd if=/dev/zero of="$DATA/filler" bs=1k count=100000 2>/dev/null || true; echo "filled: $(df -k "$DATA" | tail -1)" ) &
set +e
run --frames "$FRAMES" --autoplay --speed 16 --dump-state "$WORK/end.json" --screenshot "$WORK/end.png" >"$WORK/run.txt" 2>&1
echo "first run: exit $?"
set -e
wait
rm -f "$DATA/filler"
run --frames 40 --dump-state "$WORK/restart.json" --screenshot "$WORK/restart.png" >"$WORK/restart.txt" 2>&1
grep -E '\[(Warning|Error|Fatal)\]' "$WORK/run.txt" | head -20 || true
python3 - "$WORK/end.json" "$WORK/restart.json" <<'PY'
import json, sys
end, again = (json.load(open(p)) for p in sys.argv[1:3])
same = True
for key in ("level", "coins", "diamonds", "level_score", "deck", "guide", "shop"):
    ok = end.get(key) == again.get(key)
    same &= ok
    print(f"{key:12} {'same' if ok else 'DIFFERS'}  {end.get(key)}  |  {again.get(key)}")
sys.exit(0 if same else 1)
PY
echo "pictures and logs in $WORK"
