# Sourced by the benchmark scripts: the app they start gets a home, config, data, runtime and pictures folder of
# its own, no session bus and stand-ins for the desktop's tools, so a benchmark never touches the files, timers or
# settings of whoever runs it. Removed at exit (the script's own trap must call kuon_isolation_cleanup).
KUON_ISO=$(mktemp -d /tmp/kuon-bench.XXXXXX)
export HOME="$KUON_ISO/home" XDG_CONFIG_HOME="$KUON_ISO/home/.config" XDG_DATA_HOME="$KUON_ISO/home/.local/share" \
  XDG_CACHE_HOME="$KUON_ISO/home/.cache" XDG_STATE_HOME="$KUON_ISO/home/.local/state" XDG_RUNTIME_DIR="$KUON_ISO/run"
mkdir -p "$XDG_CONFIG_HOME" "$XDG_DATA_HOME" "$XDG_CACHE_HOME" "$XDG_STATE_HOME" "$HOME/Pictures" "$KUON_ISO/tools"
mkdir -m 700 "$XDG_RUNTIME_DIR"
for t in xdg-open notify-send systemd-inhibit systemctl gdbus; do
  printf '#!/bin/sh\nexit 1\n' > "$KUON_ISO/tools/$t"; chmod 700 "$KUON_ISO/tools/$t"
done
export PATH="$KUON_ISO/tools:$PATH"
unset DBUS_SESSION_BUS_ADDRESS WAYLAND_DISPLAY
kuon_isolation_cleanup() { rm -rf "$KUON_ISO"; }
