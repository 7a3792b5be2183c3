# Sourced by .ci/run: a throwaway PostgreSQL cluster on loopback for the store tests. pg_start exports
# WAKEHOUSE_TEST_POSTGRES: a connection string, or "unavailable: WHY" so the tests say what went wrong.
# pg_stop stops the cluster and removes its folder; it prints nothing.

pg_dir=""
pg_bin=""
pg_as=()

pg_find() {
  pg_bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)"
  [ -n "$pg_bin" ] && [ -x "$pg_bin/initdb" ]
}

pg_start() {
  if ! pg_find; then
    echo "installing: postgresql"
    local sudo=""
    [ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null 2>&1 && sudo="sudo"
    $sudo apt-get update -qq >/dev/null 2>&1 || true
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq postgresql >/dev/null 2>&1 || true
    if ! pg_find; then
      export WAKEHOUSE_TEST_POSTGRES="unavailable: Debian's postgresql package could not be installed (apt-get install -y postgresql)"
      echo "PostgreSQL: ${WAKEHOUSE_TEST_POSTGRES#unavailable: }"
      return 1
    fi
  fi

  pg_dir="$(mktemp -d /tmp/wakehouse-pg.XXXXXX)"
  # initdb refuses to run as root; the package's own account runs the cluster then.
  if [ "$(id -u)" -eq 0 ]; then
    if ! id postgres >/dev/null 2>&1; then
      export WAKEHOUSE_TEST_POSTGRES="unavailable: running as root and there is no postgres account to run the cluster as"
      echo "PostgreSQL: ${WAKEHOUSE_TEST_POSTGRES#unavailable: }"
      return 1
    fi
    chown postgres "$pg_dir"
    pg_as=(runuser -u postgres --)
  fi
  chmod 700 "$pg_dir"

  local password
  password="$(head -c 24 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')"
  printf '%s\n' "$password" > "$pg_dir/pw"
  [ "$(id -u)" -eq 0 ] && chown postgres "$pg_dir/pw"
  chmod 600 "$pg_dir/pw"
  if ! "${pg_as[@]}" "$pg_bin/initdb" -D "$pg_dir/data" -U wakehouse --pwfile="$pg_dir/pw" \
      --auth-host=scram-sha-256 --auth-local=scram-sha-256 -E UTF8 >"$pg_dir/initdb.log" 2>&1; then
    export WAKEHOUSE_TEST_POSTGRES="unavailable: initdb failed: $(tail -n 1 "$pg_dir/initdb.log")"
    echo "PostgreSQL: ${WAKEHOUSE_TEST_POSTGRES#unavailable: }"
    return 1
  fi
  rm -f "$pg_dir/pw"

  local port started=""
  for port in 55432 55433 55434 55435 55436 55437 55438 55439; do
    if "${pg_as[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/server.log" -w -t 30 \
        -o "-c listen_addresses=127.0.0.1 -p $port -c unix_socket_directories=$pg_dir -c fsync=on" start >/dev/null 2>&1; then
      started="$port"
      break
    fi
  done
  if [ -z "$started" ]; then
    export WAKEHOUSE_TEST_POSTGRES="unavailable: the server did not start on loopback: $(tail -n 1 "$pg_dir/server.log" 2>/dev/null)"
    echo "PostgreSQL: ${WAKEHOUSE_TEST_POSTGRES#unavailable: }"
    return 1
  fi
  export WAKEHOUSE_TEST_POSTGRES="Host=127.0.0.1;Port=$started;Username=wakehouse;Password=$password;Database=postgres"
  echo "PostgreSQL: a throwaway cluster on 127.0.0.1:$started for the store tests"
}

pg_stop() {
  [ -n "$pg_dir" ] || return 0
  if [ -d "$pg_dir/data" ]; then
    "${pg_as[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -m fast -w stop >/dev/null 2>&1 || true
  fi
  rm -rf "$pg_dir"
  pg_dir=""
}
