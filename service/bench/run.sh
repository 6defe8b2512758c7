#!/usr/bin/env bash
# The ads-configuration endpoint under wrk, side by side: the service on SQLite, the service on PostgreSQL (a
# private cluster started here) and nginx serving the published file, at 64 and 256 connections.
#   service/bench/run.sh [SECONDS [ROUNDS]]   (default 10 s a run, 3 rounds; needs wrk, nginx and postgresql, which
#                                             scripts/test.sh installs)
# The targets take turns, round after round, so a busy machine weighs on all of them alike; it prints the median
# requests/s and p99 latency of the rounds per target and the service's ratio to nginx. Everything it starts it stops.
set -u
cd "$(dirname "$0")/../.."
seconds=${1:-10}
rounds=${2:-3}
. service/bench/common.sh

dotnet build service/Sinkhole.Service -c Release -v q -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
service="service/Sinkhole.Service/bin/Release/net10.0/Sinkhole.Service.dll"

# The service on SQLite.
sqlite_port=$(free_port)
dotnet "$service" --data "$work/sqlite" --port "$sqlite_port" >"$work/sqlite.log" 2>&1 &
pids+=($!)

# The service on PostgreSQL: a cluster of our own, on a socket in the work folder only.
pg_port=$(free_port)
mkdir -p "$work/pg" && { [ "$(id -u)" -ne 0 ] || chown postgres "$work/pg"; }
as_pg "$pg_bin/initdb" -D "$work/pg/data" -A trust -U postgres -E UTF8 >"$work/initdb.log" 2>&1 || { cat "$work/initdb.log"; exit 1; }
as_pg "$pg_bin/pg_ctl" -D "$work/pg/data" -l "$work/pg/server.log" -w -o "-k $work/pg -p $pg_port -c listen_addresses=''" start >/dev/null || exit 1
as_pg "$pg_bin/createdb" -h "$work/pg" -p "$pg_port" -U postgres bench
postgres_port=$(free_port)
dotnet "$service" --data "$work/postgres" --database "Host=$work/pg;Port=$pg_port;Username=postgres;Database=bench" --port "$postgres_port" >"$work/postgres.log" 2>&1 &
pids+=($!)
wait_port "$sqlite_port"
wait_port "$postgres_port"

# nginx on the published files of the SQLite service's data.
nginx_port=$(free_port)
dotnet "$service" publish --data "$work/sqlite" --out "$work/site" --nginx-port "$nginx_port" >/dev/null || exit 1
/usr/sbin/nginx -p "$work/site" -c nginx.conf || exit 1
wait_port "$nginx_port"

path="ManageAds/Services/ManageAds.php?appid=io.sinkhole.game"
for port in "$sqlite_port" "$postgres_port" "$nginx_port"; do
  [ "$(curl -s "http://127.0.0.1:$port/$path")" = '[{"ratepriority":3,"adspriority":2,"zorvadspriority":5}]' ] || { echo "port $port answers wrongly" >&2; exit 1; }
done

declare -A rps p99
run() { # name port connections
  local out
  out=$(wrk -t4 -c"$3" -d"${seconds}s" --latency "http://127.0.0.1:$2/$path")
  rps[$1,$3]+="$(awk '/^Requests\/sec/ {print $2}' <<<"$out") "
  p99[$1,$3]+="$(awk '$1 == "99%" {print $2}' <<<"$out") "
  if grep -q "Non-2xx\|Socket errors" <<<"$out"; then echo "$1 at $3: $(grep -E 'Non-2xx|Socket errors' <<<"$out")"; fi
}
targets=(sqlite:$sqlite_port postgres:$postgres_port nginx:$nginx_port)
for target in "${targets[@]}"; do wrk -t4 -c256 -d3s "http://127.0.0.1:${target##*:}/$path" >/dev/null 2>&1; done # warm-up
for _ in $(seq 1 "$rounds"); do
  for c in 64 256; do
    for target in "${targets[@]}"; do run "${target%%:*}" "${target##*:}" "$c"; done
  done
done

# Medians, latencies in ms.
median() { python3 -c '
import sys, statistics
def ms(v):
    for unit, f in (("us", 0.001), ("ms", 1.0), ("s", 1000.0)):
        if v.endswith(unit): return float(v[:-len(unit)]) * f
    return float(v)
print(f"{statistics.median(ms(v) for v in sys.argv[1:]):.2f}")' $1; }
echo "ads configuration: median of $rounds rounds of $seconds s, wrk -t4, $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg)"
printf '%-10s %14s %12s %14s %12s\n' target "64: req/s" "p99 ms" "256: req/s" "p99 ms"
declare -A m
for name in sqlite postgres nginx; do
  for c in 64 256; do m[$name,$c]=$(median "${rps[$name,$c]}"); m[p$name,$c]=$(median "${p99[$name,$c]}"); done
  printf '%-10s %14s %12s %14s %12s\n' "$name" "${m[$name,64]}" "${m[p$name,64]}" "${m[$name,256]}" "${m[p$name,256]}"
done
for name in sqlite postgres; do
  printf 'service on %-8s / nginx, requests/s: %s at 64, %s at 256 connections\n' "$name" \
    "$(python3 -c "print(f'{${m[$name,64]}/${m[nginx,64]}:.2f}')")" "$(python3 -c "print(f'{${m[$name,256]}/${m[nginx,256]}:.2f}')")"
done
