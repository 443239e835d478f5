#!/bin/sh
# Installs the rank service from this unpacked folder, or upgrades an installed one to it:
#   sudo ./install.sh
# - a system user and group nearmiss-rank, no login shell;
# - the program in /opt/nearmiss-rank/VERSION, /opt/nearmiss-rank/current pointing at it (the version before
#   stays beside it, to go back: point current at it and restart);
# - the data folder /var/lib/nearmiss-rank (rank.db, the SQLite board), owned by the service's user and never
#   touched by an upgrade; a Redis store's keys live in Redis and are not touched either;
# - /etc/nearmiss-rank/env for settings (made once, kept on upgrades), the unit in /etc/systemd/system.
# Before an upgrade replaces the program, the board is backed up online (backup.sh) into DATA/backups.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=/opt/nearmiss-rank
data=/var/lib/nearmiss-rank
etc=/etc/nearmiss-rank
user=nearmiss-rank
[ "$(id -u)" -eq 0 ] || { echo "install: run it as root (sudo ./install.sh)" >&2; exit 2; }
version=$("$here/NearMiss.RankServer" --version | cut -d' ' -f2)
[ -n "$version" ] || { echo "install: $here/NearMiss.RankServer does not run" >&2; exit 1; }

if ! id -u "$user" >/dev/null 2>&1; then
  nologin=$(command -v nologin || echo /usr/sbin/nologin)
  useradd --system --user-group --home-dir "$data" --no-create-home --shell "$nologin" "$user"
  echo "install: made the system user $user"
fi
install -d -m 750 -o "$user" -g "$user" "$data"
install -d -m 755 "$etc"
if [ ! -f "$etc/env" ]; then
  cat > "$etc/env" <<'ENV'
# The rank service's settings, KEY=value, one a line (NearMiss.RankServer --help lists them all); read at start.
#NEARMISS_RANK_URLS=http://127.0.0.1:5080
#NEARMISS_RANK_STORE=redis://127.0.0.1:6379
#NEARMISS_RANK_KEEP_DAYS=30
#NEARMISS_RANK_PROXY=127.0.0.1
ENV
  chmod 644 "$etc/env"
fi

running=false
systemd=false
[ -d /run/systemd/system ] && systemd=true
if $systemd && systemctl is-active --quiet nearmiss-rank; then running=true; fi
if [ -f "$data/rank.db" ]; then
  if command -v sqlite3 >/dev/null 2>&1; then
    stamp=$(date -u +%Y%m%d-%H%M%S)
    runuser -u "$user" -- "$here/backup.sh" "$data" "$data/backups/rank-before-$version-$stamp.db"
  else
    echo "install: no sqlite3 here (apt install sqlite3), so no backup of $data/rank.db before the upgrade" >&2
  fi
fi

install -d -m 755 "$prefix"
rm -rf "$prefix/.incoming"
cp -a "$here" "$prefix/.incoming"
chown -R root:root "$prefix/.incoming"
chmod -R go-w "$prefix/.incoming"
$running && systemctl stop nearmiss-rank
rm -rf "$prefix/$version"
mv "$prefix/.incoming" "$prefix/$version"
ln -sfn "$version" "$prefix/current"
install -m 644 "$prefix/current/nearmiss-rank.service" /etc/systemd/system/nearmiss-rank.service
# Keep the version installed before (for going back) and this one.
previous=$(ls -1t "$prefix" | grep -v -x -e current -e "$version" | tail -n +2 || true)
for old in $previous; do rm -rf "${prefix:?}/$old"; done

if $systemd; then
  systemctl daemon-reload
  systemctl enable nearmiss-rank >/dev/null
  systemctl restart nearmiss-rank
  echo "install: nearmiss-rank $version running (systemctl status nearmiss-rank; journalctl -u nearmiss-rank)"
else
  echo "install: nearmiss-rank $version installed in $prefix/current; systemd is not running here, so start it by hand:"
  echo "  $prefix/current/run-as-unit.sh    (the unit's ExecStart as $user, with its environment)"
fi
