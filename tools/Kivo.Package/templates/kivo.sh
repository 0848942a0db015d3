#!/bin/sh
# Starts Kivo from the folder it was unpacked in; any options are passed on (try --help).
here=$(dirname "$(readlink -f "$0")")
# .NET takes its culture rules from the system's ICU library. Where there is none, run with the
# invariant culture rather than stop at start-up.
if [ -z "${DOTNET_SYSTEM_GLOBALIZATION_INVARIANT:-}" ]; then
  found=""
  for lib in /usr/lib/libicuuc.so.* /usr/lib/*/libicuuc.so.* /usr/lib64/libicuuc.so.* /lib/*/libicuuc.so.* /usr/local/lib/libicuuc.so.*; do
    [ -e "$lib" ] && found=1 && break
  done
  [ -n "$found" ] || export DOTNET_SYSTEM_GLOBALIZATION_INVARIANT=1
fi
exec "$here/lib/Kivo.Desktop" "$@"
