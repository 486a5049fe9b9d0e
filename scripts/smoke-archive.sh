#!/usr/bin/env bash
# Builds the Linux archive, unpacks it in a fresh folder and starts it where no .NET is installed: the title in a
# window under a virtual display (its screenshot checked as the window smoke check does), then the game scene
# headless. Prints the start to the title's first frame beside the developer's build (./play runs that one).
#   SMOKE_ARCHIVE=FILE   check this archive instead of building one
#   SMOKE_KEEP=FILE      keep the title's screenshot
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

archive=${SMOKE_ARCHIVE:-}
if [ -z "$archive" ]; then
  bash scripts/publish.sh linux-x64 >/dev/null
  archive="dist/schooltown-$(tr -d ' \r\n' < VERSION)-linux-x64.tar.gz"
fi
mkdir "$work/unpacked" "$work/home"
tar -C "$work/unpacked" -xzf "$archive"
game=$(echo "$work"/unpacked/schooltown-*-linux-x64/SchoolTown)
[ -x "$game" ] || { echo "archive: no SchoolTown executable in $archive" >&2; exit 1; }

# A PATH of links to every program but dotnet; where we may, the .NET installation itself is hidden as well.
mkdir "$work/bin"
IFS=: read -r -a dirs <<< "$PATH"
for d in "${dirs[@]}"; do
  for f in "$d"/*; do
    n=${f##*/}
    [ -x "$f" ] && [ ! -d "$f" ] && [ "$n" != dotnet ] && [ ! -e "$work/bin/$n" ] && ln -s "$f" "$work/bin/$n"
  done
done 2>/dev/null || true
clean=(env -u DOTNET_ROOT -u DOTNET_HOST_PATH PATH="$work/bin" HOME="$work/home" XDG_CONFIG_HOME= XDG_STATE_HOME= XDG_DATA_HOME=)
hide=()
dotnet_root=
command -v dotnet >/dev/null 2>&1 && dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
mkdir "$work/nothing"
if [ -n "$dotnet_root" ] && [ "$(id -u)" = 0 ] && command -v unshare >/dev/null &&
   unshare -m sh -c 'mount --bind "$0" "$1"' "$work/nothing" "$dotnet_root" 2>/dev/null; then
  hide=(unshare -m sh -c 'mount --bind "$0" "$1" && shift && exec "$@"' "$work/nothing" "$dotnet_root")
fi
if "${hide[@]}" "${clean[@]}" sh -c 'command -v dotnet' >/dev/null 2>&1; then
  echo "archive: dotnet is still reachable in the check's environment" >&2; exit 1
fi

where="dotnet off PATH"
[ ${#hide[@]} -gt 0 ] && where="$where and $dotnet_root hidden"
echo "archive: $(basename "$archive") ($(du -h "$archive" | cut -f1)), unpacked $(du -sh "$work/unpacked" | cut -f1); $where"
"${hide[@]}" "${clean[@]}" "$game" --version | grep -qx "$(tr -d ' \r\n' < VERSION)" || { echo "archive: --version does not print VERSION" >&2; exit 1; }
"${hide[@]}" "${clean[@]}" SMOKE_EXE="$game" bash scripts/smoke.sh > "$work/window.txt"
grep '^smoke:' "$work/window.txt"
"${hide[@]}" "${clean[@]}" "$game" --headless --scene SchoolSceneDayMobile --frames 300 --stats > "$work/headless.txt"
grep -q '"scene":"SchoolSceneDayMobile"' "$work/headless.txt" || { echo "archive: the game scene did not run headless" >&2; cat "$work/headless.txt" >&2; exit 1; }
echo "archive: the game scene ran 300 frames headless"
grep -q 'SchoolTown .* on Linux' "$work"/home/.local/state/schooltown/logs/*.log || { echo "archive: the log does not begin with the version" >&2; exit 1; }

# The start to the title's first frame, the archive's against the developer's build, one after the other.
startup() { grep -o '"startup_ms":[0-9.]*' | head -1 | cut -d: -f2; }
dev=src/App/bin/Release/net10.0/SchoolTown.dll
if [ -f "$dev" ]; then
  a=() b=()
  for _ in 1 2 3; do
    a+=("$(xvfb-run -a -s "-screen 0 1280x720x24" "$game" --frames 3 --stats 2>/dev/null | startup)")
    b+=("$(xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dev" --frames 3 --stats 2>/dev/null | startup)")
  done
  median() { printf '%s\n' "$@" | sort -n | sed -n 2p; }
  echo "{\"bench\":\"start_to_title_ms\",\"archive\":$(median "${a[@]}"),\"developer_build\":$(median "${b[@]}"),\"runs\":3}"
fi
echo "archive: the Linux archive starts without .NET installed"
