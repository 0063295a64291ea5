#!/usr/bin/env bash
# Bounded load test of the companion server on loopback, with the figures docs/performance.md
# quotes. "sqlite": one server on a fresh SQLite file. "postgres": a fresh PostgreSQL in a
# temporary folder (as the postgres user when run as root) and two servers on it.
# Usage: tools/LoadTest/load.sh sqlite|postgres [seconds] [in-flight] [machines]
# The client warms up for five seconds first (the server's JIT settles), then measures. With the
# default 20,000 machines every machine has its rows after the warm-up, and a submit writes only
# when it beats the machine's best; with many more (1000000) nearly every submit is a new row.
# LOAD_CLIENT=http sends through .NET's HttpClient instead of the raw socket client, to see
# what the client itself costs.
# PG_CONNECTION_EXTRA is appended to the servers' connection string, for example
# ";Options=-c synchronous_commit=off" to measure without waiting for each commit's WAL flush.
set -euo pipefail
cd "$(dirname "$0")/../.."
mode=${1:-sqlite}
seconds=${2:-10}
connections=${3:-64}
machines=${4:-20000}
work=$(mktemp -d)
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  if [ -n "${pgbin:-}" ]; then ${asuser:-} "$pgbin/pg_ctl" -D "$work/pg" -m fast -w stop >/dev/null 2>&1 || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

dotnet build -c Release server -v q -nologo >/dev/null
dotnet build -c Release tools/LoadTest -v q -nologo >/dev/null
server=server/bin/Release/net10.0/HushGo.Server.dll

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()'; }

start_server() { # port, extra env...
  local port=$1; shift
  env Limits__RequestsPerSecondPerClient=0 Logging__LogLevel__Default=Warning "$@" \
    dotnet "$server" --urls "http://127.0.0.1:$port" >"$work/server-$port.log" 2>&1 &
  pids+=($!)
  for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/health" >/dev/null 2>&1 && return 0; sleep 0.1; done
  echo "server on $port did not start:" >&2; cat "$work/server-$port.log" >&2; exit 1
}

urls=()
case "$mode" in
  sqlite)
    port=$(free_port)
    start_server "$port" Storage__SqlitePath="$work/leaderboard.db"
    urls+=(--url "http://127.0.0.1:$port/")
    ;;
  postgres)
    pgbin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
    [ -x "$pgbin/initdb" ] || { echo "PostgreSQL server binaries not found" >&2; exit 1; }
    asuser=""
    if [ "$(id -u)" = 0 ]; then chown postgres "$work"; asuser="runuser -u postgres --"; fi
    pgport=$(free_port)
    $asuser "$pgbin/initdb" -D "$work/pg" -U bench --auth=trust -E UTF8 >/dev/null
    $asuser "$pgbin/pg_ctl" -D "$work/pg" -l "$work/pg.log" -w -o "-p $pgport -k $work -c listen_addresses=127.0.0.1 -c max_connections=200" start >/dev/null
    conn="Host=127.0.0.1;Port=$pgport;Username=bench;Database=postgres;Maximum Pool Size=64${PG_CONNECTION_EXTRA:-}"
    for _ in 1 2; do
      port=$(free_port)
      start_server "$port" Storage__Provider=PostgreSql Storage__PostgreSql="$conn"
      urls+=(--url "http://127.0.0.1:$port/")
    done
    ;;
  *) echo "usage: $0 sqlite|postgres [seconds] [in-flight] [machines]" >&2; exit 2 ;;
esac

echo "load: $(cut -d' ' -f1-3 /proc/loadavg) (1, 5, 15 min) on $(nproc) cores"
# What a durable commit waits for on this disk (PostgreSQL's commit flushes its WAL; SQLite's,
# with synchronous=NORMAL, does not), measured just before the run.
python3 - "$work/fsync-probe" <<'PY'
import os, sys, time
fd = os.open(sys.argv[1], os.O_WRONLY | os.O_CREAT)
ts = []
for _ in range(200):
    os.write(fd, b"x" * 8192)
    t = time.perf_counter(); os.fdatasync(fd); ts.append((time.perf_counter() - t) * 1000)
os.close(fd); os.remove(sys.argv[1])
ts.sort()
print("disk_flush: p50 %.2f ms, p99 %.2f ms" % (ts[100], ts[198]))
PY
status=0
dotnet tools/LoadTest/bin/Release/net10.0/LoadTest.dll "${urls[@]}" --seconds "$seconds" --connections "$connections" --machines "$machines" --client "${LOAD_CLIENT:-socket}" || status=$?
# The WAL starts again from its beginning while submits keep coming, so its file stays bounded.
if [ "$mode" = sqlite ]; then echo "sqlite_wal: $(stat -c %s "$work/leaderboard.db-wal" 2>/dev/null || echo 0) bytes"; fi
exit $status
