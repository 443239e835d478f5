#!/usr/bin/env bash
# Puts N devices on the all-time board of a SQLite rank database, as rank.lua's known mode expects them
# (device i = i as 32 hex digits, best (i * 7919) mod 1000000). Usage: preload.sh DATA_DIR N
# The service must not be running on DATA_DIR; it creates the tables at its first start, so start it once first.
set -euo pipefail
dir=${1:?usage: preload.sh DATA_DIR N}
n=${2:?usage: preload.sh DATA_DIR N}
sqlite3 "$dir/rank.db" >/dev/null <<SQL
PRAGMA journal_mode=WAL;
WITH RECURSIVE i(v) AS (SELECT 0 UNION ALL SELECT v + 1 FROM i WHERE v + 1 < $n)
INSERT OR REPLACE INTO best (device, score) SELECT printf('%032x', v), (v * 7919) % 1000000 FROM i;
PRAGMA wal_checkpoint(TRUNCATE);
SQL
echo "preload: $(sqlite3 "$dir/rank.db" 'SELECT COUNT(*) FROM best') devices in $dir/rank.db"
