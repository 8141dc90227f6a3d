#!/usr/bin/env bash
# Kills the game with SIGKILL again and again while it writes backups of its save, and checks after each
# kill that the save and every backup already written are whole: they open, pass SQLite's integrity
# check, hold their values, and a backup written before the kill is byte for byte what it was.
#
# The game is the headless simulation (the same game code and save as the window), backing up every
# second of play instead of every thirty minutes, on a save padded with a large row that the game keeps
# as it is, so that a backup takes long enough for the kills to land inside one.
#
# usage: tools/backup-kill.sh [KILLS] [DIR]     (needs sqlite3; default 30 kills in a new temporary folder)
set -euo pipefail
cd "$(dirname "$0")/.."
KILLS=${1:-30}
DIR=${2:-$(mktemp -d /tmp/tidecrest-backup-kill-XXXXXX)}
PAD_MB=${PAD_MB:-24}

dotnet build tools/Simulate -c Release -v quiet -nologo >/dev/null
SIM=(dotnet tools/Simulate/bin/Release/net10.0/Simulate.dll --assets assets --seed 1 --data-dir "$DIR")

echo "Data folder: $DIR"
"${SIM[@]}" --minutes 5 >/dev/null
# A padding row of PAD_MB megabytes: no key of the game, so the save keeps it and every backup copies it.
sqlite3 "$DIR/save.db" "INSERT INTO kv(key, kind, value) VALUES('Soak.Padding', 2, printf('%.*c', $PAD_MB * 1048576, 'x'));" >/dev/null
# Every backup from here on holds the padding.
rm -rf "$DIR/backups"
coins_before=$(sqlite3 "$DIR/save.db" "SELECT value FROM kv WHERE key = 'Fish_CoinCount'")
echo "Save padded to $(du -h "$DIR/save.db" | cut -f1); coins $coins_before."

whole() { # FILE: the file opens, passes its integrity check, and holds the coins and the whole padding
  [ "$(sqlite3 "file:$1?mode=ro" "PRAGMA integrity_check" 2>&1)" = "ok" ] || return 1
  [ "$(sqlite3 "file:$1?mode=ro" "SELECT length(value) FROM kv WHERE key = 'Soak.Padding'" 2>&1)" = "$((PAD_MB * 1048576))" ] || return 1
  sqlite3 "file:$1?mode=ro" "SELECT value FROM kv WHERE key = 'Fish_CoinCount'" | grep -Eq '^[0-9]+$'
}

declare -A sums
failures=0; mid_backup=0
for ((i = 1; i <= KILLS; i++)); do
  # What every backup holds before this run.
  sums=()
  for f in "$DIR"/backups/save-*.db; do [ -e "$f" ] && sums["$f"]=$(sha256sum "$f" | cut -d' ' -f1); done
  "${SIM[@]}" --minutes 600 --backup-every 1 >/dev/null 2>&1 &
  pid=$!
  sleep "$(awk -v s="$RANDOM" 'BEGIN { srand(s); printf "%.2f", 1.5 + rand() * 3.5 }')"
  kill -9 "$pid"
  wait "$pid" 2>/dev/null || true
  partial=$(ls -a "$DIR/backups" 2>/dev/null | grep -c '\.partial' || true)
  [ "$partial" -gt 0 ] && mid_backup=$((mid_backup + 1))
  bad=""
  whole "$DIR/save.db" || bad="$bad save.db"
  for f in "$DIR"/backups/save-*.db; do
    [ -e "$f" ] || continue
    case "$f" in *.failed.db) continue ;; esac
    whole "$f" || bad="$bad $(basename "$f")"
    if [ -n "${sums[$f]:-}" ] && [ "${sums[$f]}" != "$(sha256sum "$f" | cut -d' ' -f1)" ]; then bad="$bad $(basename "$f")(changed)"; fi
  done
  n=$(ls "$DIR"/backups/save-*.db 2>/dev/null | wc -l)
  if [ -n "$bad" ]; then failures=$((failures + 1)); echo "kill $i: NOT WHOLE:$bad"; else echo "kill $i: save and $n backups whole; $partial half-written file(s) under a hidden name"; fi
done

# The next start clears what the kills left half written.
"${SIM[@]}" --minutes 0.1 >/dev/null
left=$(ls -a "$DIR/backups" | grep -c '\.partial' || true)
echo "After a normal start: $left half-written file(s) left; $(ls "$DIR"/backups/save-*.db | wc -l) backups."
echo "$KILLS kills, $mid_backup of them during a backup's writing, $failures with a save or backup not whole."
[ "$failures" -eq 0 ] && [ "$left" -eq 0 ]
