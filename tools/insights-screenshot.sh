#!/usr/bin/env bash
# Takes a picture of an insights report in headless Chromium:
#   tools/insights-screenshot.sh REPORT.html OUT.png [WIDTH [HEIGHT]]
# (the page at WIDTH CSS pixels, default 1000, cut at HEIGHT, default 1900). The browser is
# $KIVO_CHROMIUM, else chromium on the PATH; its sandbox is turned off only when running as root.
set -euo pipefail
if [ $# -lt 2 ]; then
  echo "usage: $0 REPORT.html OUT.png [WIDTH [HEIGHT]]" >&2
  exit 2
fi
page=$(realpath "$1")
out=$(realpath -m "$2")
width=${3:-1000}
height=${4:-1900}
[ -f "$page" ] || { echo "$0: no report at '$1'" >&2; exit 1; }
browser=${KIVO_CHROMIUM:-$(command -v chromium || command -v chromium-browser || true)}
[ -n "$browser" ] || { echo "$0: needs Chromium (apt-get install chromium), or KIVO_CHROMIUM set to one" >&2; exit 1; }
profile=$(mktemp -d)
trap 'rm -rf "$profile"' EXIT
flags=(--headless --disable-gpu --no-first-run --disable-background-networking --disable-component-update
  --disable-sync --disable-quic --hide-scrollbars "--user-data-dir=$profile" "--window-size=$width,$height" "--screenshot=$out")
[ "$(id -u)" -eq 0 ] && flags+=(--no-sandbox)
"$browser" "${flags[@]}" "file://$page" >/dev/null 2>&1
echo "screenshot $out"
