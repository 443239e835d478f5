#!/bin/sh
# Backs the SQLite board up while the service runs: SQLite's online backup (sqlite3's .backup, the backup API)
# copies a consistent snapshot of rank.db, its write-ahead log included, page by page while the service goes on
# reading and writing; a plain file copy of a live WAL database can miss or tear the latest runs. The copy is then
# checked (PRAGMA integrity_check). Run it as the service's user, who can read the database and its -wal/-shm:
#   sudo -u nearmiss-rank /opt/nearmiss-rank/current/backup.sh [DATA_DIR [DEST.db]]
# DATA_DIR defaults to /var/lib/nearmiss-rank, DEST to DATA_DIR/backups/rank-YYYYmmdd-HHMMSS.db (UTC).
# To restore: stop the service, copy the backup over DATA_DIR/rank.db, delete rank.db-wal and rank.db-shm, start.
set -eu
data=${1:-/var/lib/nearmiss-rank}
dest=${2:-$data/backups/rank-$(date -u +%Y%m%d-%H%M%S).db}
db="$data/rank.db"
command -v sqlite3 >/dev/null 2>&1 || { echo "backup: needs the sqlite3 program (Debian: apt install sqlite3)" >&2; exit 2; }
[ -f "$db" ] || { echo "backup: no board at $db" >&2; exit 2; }
case "$dest" in *\'*|*\"*) echo "backup: the destination's name may not hold quotes" >&2; exit 2 ;; esac
[ -e "$dest" ] && { echo "backup: $dest is there already" >&2; exit 2; }
mkdir -p "$(dirname "$dest")"
# The service holds its writer for moments at a time: wait up to 10 s for it rather than fail.
sqlite3 -bail "$db" ".timeout 10000" ".backup '$dest'"
check=$(sqlite3 "$dest" "PRAGMA integrity_check;")
[ "$check" = ok ] || { echo "backup: the copy $dest fails its integrity check: $check" >&2; exit 1; }
echo "backup: $db -> $dest ($(wc -c < "$dest") bytes, integrity ok)"
