#!/usr/bin/env bash
# Installs what the game and its tests need on a Debian machine, when missing and when we may (root).
set -euo pipefail

need=()
command -v dotnet >/dev/null 2>&1 || { echo "The .NET 10 SDK is needed: https://dotnet.microsoft.com/download" >&2; exit 1; }
if [ "${1:-}" = "--test" ]; then
  command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
  command -v python3 >/dev/null 2>&1 || need+=(python3)
fi
fc-list :lang=ja 2>/dev/null | grep -q . || need+=(fonts-ipafont-gothic)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig)
ldconfig -p 2>/dev/null | grep -q 'libGL.so.1' || need+=(libgl1)
ldconfig -p 2>/dev/null | grep -q 'libX11.so.6' || need+=(libx11-6)

if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing: ${need[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  else
    echo "Missing packages: ${need[*]} (install them with your package manager)." >&2
  fi
fi
