#!/bin/sh
# Runs the rank service as its systemd unit would, on a machine without systemd (a container, a sandbox): as the
# unit's User, in its WorkingDirectory, with its Environment= lines and then /etc/nearmiss-rank/env, the unit's
# ExecStart in the foreground. Only those settings are taken; the sandboxing ones (ProtectSystem=…) need systemd.
#   sudo tools/service/run-as-unit.sh [/etc/systemd/system/nearmiss-rank.service]
set -eu
unit=${1:-/etc/systemd/system/nearmiss-rank.service}
[ -f "$unit" ] || { echo "run-as-unit: no unit file $unit" >&2; exit 2; }
value() { sed -n "s/^$1=//p" "$unit" | head -n 1; }
user=$(value User)
dir=$(value WorkingDirectory)
exec_start=$(value ExecStart)
envfile=$(value EnvironmentFile | sed 's/^-//')
set --
for kv in $(sed -n 's/^Environment=//p' "$unit"); do set -- "$@" "$kv"; done
if [ -n "$envfile" ] && [ -f "$envfile" ]; then
  for kv in $(grep -E '^[A-Z_][A-Z0-9_]*=' "$envfile"); do set -- "$@" "$kv"; done
fi
cd "$dir"
echo "run-as-unit: $exec_start as $user in $dir with $*" >&2
exec runuser -u "$user" -- env "$@" $exec_start
