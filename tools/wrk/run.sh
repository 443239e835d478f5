#!/usr/bin/env bash
# Side by side, in one run: the rank service (known devices, then first-time devices) and the bench's bare
# endpoint, each under the same wrk load, server and client pinned to separate cores; prints the ratio of the
# rank requests' rate to the bare endpoint's. Run from the repository after a Release build of the service and
# the bench (dotnet build -c Release src/NearMiss.RankServer.Bench).
#   tools/wrk/run.sh sqlite|redis DEVICES [SECONDS]
# Environment: SERVER_CPUS (default 0-5), CLIENT_CPUS (default 6-9), REDIS_CPUS (default 10), THREADS (4),
# CONNECTIONS (64), PORT (5080), REDIS_PORT (6390), WARMUP (2: seconds of unreported load before each server's rounds;
# the known devices' warm-up sends better bests too, so they are not all preloaded ones then).
set -euo pipefail
store=${1:?usage: run.sh sqlite|redis DEVICES [SECONDS]}
devices=${2:?usage: run.sh sqlite|redis DEVICES [SECONDS]}
seconds=${3:-10}
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
server_cpus=${SERVER_CPUS:-0-5} client_cpus=${CLIENT_CPUS:-6-9} redis_cpus=${REDIS_CPUS:-10}
threads=${THREADS:-4} connections=${CONNECTIONS:-64} warmup=${WARMUP:-2} port=${PORT:-5080} redis_port=${REDIS_PORT:-6390}
service="$root/src/NearMiss.RankServer/bin/Release/net10.0/NearMiss.RankServer.dll"
bench="$root/src/NearMiss.RankServer.Bench/bin/Release/net10.0/NearMiss.RankServer.Bench.dll"
data=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; wait "$p" 2>/dev/null || true; done; rm -rf "$data"; }
trap cleanup EXIT

wait_port() { for _ in $(seq 100); do (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null && return 0; sleep 0.1; done; echo "run: nothing listens on $1" >&2; return 1; }
# The machine is shared: a port someone else already listens on would measure their server, not ours.
port_free() { if (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; then echo "run: port $1 is already in use (set PORT / REDIS_PORT)" >&2; exit 1; fi; }
# The process that should listen on the port must still be running once it does.
still_running() { kill -0 "$1" 2>/dev/null || { echo "run: $2 stopped at its start:" >&2; cat "$3" >&2; exit 1; }; }
start_service() {
  port_free "$port"
  taskset -c "$server_cpus" dotnet "$service" --urls "http://127.0.0.1:$port" --data "$data" --store "$1" \
    --rate-device 0 --rate-address 0 --no-verify >"$data/service.log" 2>&1 &
  service_pid=$!; pids+=("$service_pid"); wait_port "$port"; sleep 0.3; still_running "$service_pid" service "$data/service.log"
}
stop_service() { kill "$service_pid"; wait "$service_pid" 2>/dev/null || true; }
# An unreported round first, so the measured ones find the server's code compiled and its threads started.
warm() {
  RANK_MODE=known RANK_DEVICES=$devices taskset -c "$client_cpus" wrk -t"$threads" -c"$connections" -d"${warmup}s" \
    -s "$here/rank.lua" "http://127.0.0.1:$1/rank.html" >/dev/null
}
# wrk's line of requests/s, and rank.lua's percentiles
load() {
  RANK_MODE=$1 RANK_DEVICES=$devices taskset -c "$client_cpus" wrk -t"$threads" -c"$connections" -d"${seconds}s" \
    -s "$here/rank.lua" "http://127.0.0.1:$2/rank.html" >"$data/wrk.txt"
  grep -E "Requests/sec|rank.lua" "$data/wrk.txt" | sed "s/^/  /"
  awk '/Requests\/sec/ { print $2 }' "$data/wrk.txt" >"$data/rate"
}

echo "run: $store, $devices devices, $connections connections, ${seconds}s each; server on cores $server_cpus, wrk on $client_cpus; load $(cut -d' ' -f1-3 /proc/loadavg)"
if [ "$store" = sqlite ]; then
  target=sqlite
  start_service sqlite; stop_service
  "$here/preload.sh" "$data" "$devices"
else
  port_free "$redis_port"
  taskset -c "$redis_cpus" redis-server --port "$redis_port" --save "" --appendonly no >"$data/redis.log" 2>&1 &
  pids+=("$!"); wait_port "$redis_port"
  redis-cli -p "$redis_port" EVAL "for i = 0, tonumber(ARGV[1]) - 1 do redis.call('ZADD', KEYS[1], (i * 7919) % 1000000, string.format('%032x', i)) end return redis.call('ZCARD', KEYS[1])" 1 "nearmiss:{all}" "$devices" | sed 's/^/preload: devices on the board: /'
  target="redis://127.0.0.1:$redis_port"
fi

start_service "$target"
warm "$port"
echo "rank requests, known devices:"; load known "$port"; known=$(cat "$data/rate")
echo "rank requests, first-time devices:"; load new "$port"; fresh=$(cat "$data/rate")
[ "$store" = sqlite ] && echo "WAL after the first-time round: $(du -m "$data/rank.db-wal" | cut -f1) MB ($(stat -c %s "$data/rank.db-wal") bytes)"
stop_service
[ "$store" = sqlite ] && echo "WAL after the service stopped: $(stat -c %s "$data/rank.db-wal" 2>/dev/null || echo 0) bytes"

port_free "$port"
taskset -c "$server_cpus" dotnet "$bench" --bench-hello "http://127.0.0.1:$port" >"$data/hello.log" 2>&1 &
hello_pid=$!; pids+=("$hello_pid"); wait_port "$port"; sleep 0.3; still_running "$hello_pid" "bare endpoint" "$data/hello.log"
warm "$port"
echo "bare endpoint:"; load known "$port"; hello=$(cat "$data/rate")
awk -v k="$known" -v f="$fresh" -v h="$hello" 'BEGIN { printf "ratio: known devices %.0f %% of the bare endpoint, first-time devices %.0f %%\n", 100 * k / h, 100 * f / h }'
