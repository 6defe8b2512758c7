#!/usr/bin/env bash
# The play statistics under load: wrk posts real batches (stats.lua: 50 events a batch, a new install each) to the
# service on SQLite and on PostgreSQL (a private cluster started here), 64 connections, against 127.0.0.1 only;
# then the Reports page over a store of EVENTS generated events on each.
#   service/bench/stats.sh [SECONDS [EVENTS]]   (default 10 s of posting, 10,000,000 events for the report)
# Prints, per database: batches/s and p99 of the posts (wrk), events/s stored (from the first post until the last
# accepted event is in the store), refusals; and the median of 10 renderings of the Reports page (90 days).
# Everything it starts it stops.
set -u
cd "$(dirname "$0")/../.."
seconds=${1:-10}
events=${2:-10000000}
. service/bench/common.sh

dotnet build service/bench/StatsFill -c Release -v q -nologo -p:UseSharedCompilation=false >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
service="service/Sinkhole.Service/bin/Release/net10.0/Sinkhole.Service.dll"
fill="service/bench/StatsFill/bin/Release/net10.0/StatsFill.dll"

pg_port=$(free_port)
mkdir -p "$work/pg" && { [ "$(id -u)" -ne 0 ] || chown postgres "$work/pg"; }
as_pg "$pg_bin/initdb" -D "$work/pg/data" -A trust -U postgres -E UTF8 >"$work/initdb.log" 2>&1 || { cat "$work/initdb.log"; exit 1; }
as_pg "$pg_bin/pg_ctl" -D "$work/pg/data" -l "$work/pg/server.log" -w -o "-k $work/pg -p $pg_port -c listen_addresses='' -c shared_buffers=512MB -c max_wal_size=4GB" start >/dev/null || exit 1
as_pg "$pg_bin/createdb" -h "$work/pg" -p "$pg_port" -U postgres ingest
as_pg "$pg_bin/createdb" -h "$work/pg" -p "$pg_port" -U postgres report
pg() { echo "Host=$work/pg;Port=$pg_port;Username=postgres;Database=$1"; }
count() { # kind database-or-folder
  if [ "$1" = sqlite ]; then sqlite3 "$2/stats.db" "SELECT count(*) FROM stat_events"
  else as_pg "$pg_bin/psql" -h "$work/pg" -p "$pg_port" -U postgres -d "$2" -Atc "SELECT count(*) FROM stat_events"; fi
}
start() { # name data database(optional) -> port in $port
  port=$(free_port)
  if [ -n "${3:-}" ]; then dotnet "$service" --data "$work/$2" --database "$3" --port "$port" --stats-per-address 0 >"$work/$1.log" 2>&1 &
  else dotnet "$service" --data "$work/$2" --port "$port" --stats-per-address 0 >"$work/$1.log" 2>&1 & fi
  pids+=($!)
  wait_port "$port"
}

ingest() { # kind where label pace(ms or "")
  local begin out last now done_at
  begin=$(date +%s.%N)
  before=$(count $1 "$2")
  out=$(SINKHOLE_BENCH_PACE_MS=$4 wrk -t4 -c64 -d"${seconds}s" --latency -s service/bench/stats.lua "http://127.0.0.1:$port/")
  # Stored: until the count stops growing (the writer flushes at least four times a second).
  last=-1; now=$(count $1 "$2"); done_at=$(date +%s.%N)
  while [ "$now" != "$last" ]; do last=$now; sleep 1; now=$(count $1 "$2"); [ "$now" != "$last" ] && done_at=$(date +%s.%N); done
  printf '%-9s %-18s posts %9s/s  p99 %8s  stored %8d events in %5.1f s = %7.0f events/s  %s\n' "$1" "$3" \
    "$(awk '/^Requests\/sec/ {print $2}' <<<"$out")" "$(awk '$1 == "99%" {print $2}' <<<"$out")" "$((now - before))" \
    "$(python3 -c "print($done_at - $begin)")" "$(python3 -c "print(($now - $before) / ($done_at - $begin))")" \
    "$(grep -E 'Non-2xx|Socket errors' <<<"$out" | tr '\n' ' ')"
}

echo "play statistics: $seconds s of wrk -t4 -c64 posting batches of 50 events; $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg)"
for kind in sqlite postgres; do
  if [ $kind = sqlite ]; then start ingest-sqlite ingest-sqlite; where="$work/ingest-sqlite"; goal=20000
  else start ingest-postgres ingest-postgres "$(pg ingest)"; where=ingest; goal=50000; fi
  # Flat out: what the store takes at most (the rest is answered 503, "send it later").
  ingest $kind "$where" "flat out" ""
  # Paced at the goal: each of the 64 connections posts a batch of 50 events every 64 * 50 / goal seconds.
  ingest $kind "$where" "at $goal events/s" "$((64 * 50 * 1000 / goal))"
done

today=$(date -u +%F); from=$(date -u -d '89 days ago' +%F)
for kind in sqlite postgres; do
  if [ $kind = sqlite ]; then mkdir -p "$work/report-sqlite"; target="$work/report-sqlite"; else target="$(pg report)"; fi
  filled=$(dotnet "$fill" "$target" "$events") || exit 1
  if [ $kind = sqlite ]; then
    echo "bench-password-12" | dotnet "$service" add-operator bench --role viewer --data "$work/report-sqlite" >/dev/null
    start report-sqlite report-sqlite
  else
    echo "bench-password-12" | dotnet "$service" add-operator bench --role viewer --data "$work/report-postgres" --database "$(pg report)" >/dev/null
    start report-postgres report-postgres "$(pg report)"
  fi
  jar="$work/$kind.cookies"
  token=$(curl -s -c "$jar" "http://127.0.0.1:$port/console/signin" | grep -o 'name="__RequestVerificationToken" type="hidden" value="[^"]*"' | sed 's/.*value="//; s/"$//')
  curl -s -b "$jar" -c "$jar" -o /dev/null --data-urlencode "name=bench" --data-urlencode "password=bench-password-12" \
    --data-urlencode "__RequestVerificationToken=$token" "http://127.0.0.1:$port/console/signin"
  url="http://127.0.0.1:$port/console/reports?game=io.sinkhole.game&from=$from&to=$today"
  [ "$(curl -s -b "$jar" -o /dev/null -w '%{http_code}' "$url")" = 200 ] || { echo "the report page did not answer 200" >&2; exit 1; }
  times=$(for _ in $(seq 1 10); do curl -s -b "$jar" -o /dev/null -w '%{time_total}\n' "$url"; done)
  printf '%-9s report page over %s (raw events stored: %s): median %s ms of 10\n' "$kind" "$filled" "$(count $kind "$([ $kind = sqlite ] && echo "$target" || echo report)")" \
    "$(python3 -c "import statistics,sys; print(round(statistics.median(float(t) for t in sys.argv[1:]) * 1000, 1))" $times)"
done
