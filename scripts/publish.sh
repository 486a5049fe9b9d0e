#!/usr/bin/env bash
# Builds the archives players download, in dist/: for each system given (all four when none is), the game with
# its own .NET runtime, the window library's native part, the licences of what it bundles and a read-me.
#   scripts/publish.sh [linux-x64] [win-x64] [osx-arm64] [osx-x64]
# Linux and macOS get schooltown-VERSION-RID.tar.gz, Windows schooltown-VERSION-win-x64.zip.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

all=(linux-x64 win-x64 osx-arm64 osx-x64)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=("${all[@]}")
for rid in "${rids[@]}"; do
  case " ${all[*]} " in *" $rid "*) ;; *) echo "publish: unknown system '$rid' (one of: ${all[*]})" >&2; exit 2 ;; esac
done

command -v dotnet >/dev/null 2>&1 || { echo "publish: the .NET 10 SDK is needed to build the archives" >&2; exit 1; }
command -v python3 >/dev/null 2>&1 || { echo "publish: python3 is needed (it draws the icon and writes the zip)" >&2; exit 1; }
version=$(tr -d ' \r\n' < VERSION)
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([-.][0-9A-Za-z.]+)?$ ]] || { echo "publish: VERSION holds '$version', not a version number" >&2; exit 1; }
packages=$(dotnet nuget locals global-packages -l | sed 's/^global-packages: *//')

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p dist
python3 scripts/icon.py "$work/schooltown"

# The licences of what each archive bundles: ours in packaging/, the runtime's and the physics library's from their packages.
licences() {
  local rid=$1 to=$2 app=$3 pack runtime
  mkdir -p "$to"
  cp packaging/licences/*.txt "$to/"
  # The runtime the build took, as its runtimeconfig names it.
  runtime=$(python3 -c 'import json,sys; print(next(f["version"] for f in json.load(open(sys.argv[1]))["runtimeOptions"]["includedFrameworks"] if f["name"] == "Microsoft.NETCore.App"))' "$app/SchoolTown.runtimeconfig.json")
  pack="$packages/microsoft.netcore.app.runtime.$rid/$runtime"
  cp "$pack/LICENSE.TXT" "$to/dotnet-runtime-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$to/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
  local jitter
  jitter=$(python3 -c 'import json,sys; print(next(k.split("/")[1] for k in json.load(open(sys.argv[1]))["libraries"] if k.startswith("Jitter2/")))' "$app/SchoolTown.deps.json")
  jitter="$packages/jitter2/$jitter"
  cp "$jitter/LICENSE" "$to/Jitter2-LICENSE.txt"
  cp "$jitter/THIRD-PARTY-NOTICES.txt" "$to/Jitter2-THIRD-PARTY-NOTICES.txt"
}

readme() {
  local rid=$1 start
  case $rid in
    linux-x64) start="Unpack the archive anywhere and run ./SchoolTown in the folder (or double-click it).
To put SchoolTown in the desktop's menu, run ./install-menu-entry.sh once; it writes
~/.local/share/applications/schooltown.desktop and the icon, pointing at this folder.
Needs an X11 or XWayland desktop with OpenGL 3.3; Japanese text needs a Japanese font
(for example fonts-noto-cjk or fonts-ipafont-gothic)." ;;
    win-x64) start="Unpack the zip anywhere (not inside the zip window) and double-click SchoolTown.exe.
Windows may warn that the program is from an unknown publisher: choose More info, then Run anyway." ;;
    osx-*) start="Needs macOS 15 or later. Unpack the archive and move SchoolTown.app to Applications (or anywhere).
The app is not notarised: the first time, Control-click it and choose Open, then Open again.
If macOS still says it is damaged, run once in Terminal:  xattr -dr com.apple.quarantine SchoolTown.app" ;;
  esac
  cat <<EOF
SchoolTown $version ($rid)

A single-player, third-person 3D school-life sandbox. Every text is in English and Japanese.
No .NET installation is needed: the runtime comes with the game.

How to start
$start

SchoolTown --help lists the command-line options; --version prints the version.
Controls: F1 in the game shows the keys and gamepad buttons that work.

Licences of the bundled software: the licences folder.
EOF
}

for rid in "${rids[@]}"; do
  echo "publish: $rid"
  name="schooltown-$version-$rid"
  stage="$work/$rid/$name"
  app="$stage"
  case $rid in osx-*) app="$stage/SchoolTown.app/Contents/MacOS" ;; esac
  mkdir -p "$app"
  # A build folder of its own, so the developer's bin/obj stay as they are. ReadyToRun compiles ahead of time what
  # the start needs; the runtime is bundled; nothing is trimmed (the settings and stats are written by reflection).
  ST_BUILD_ROOT="$work/build-$rid" dotnet publish src/App -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:DebugType=none -p:DebugSymbols=false -o "$app" -nologo -v quiet -clp:ErrorsOnly
  readme "$rid" > "$stage/README.txt"
  licences "$rid" "$stage/licences" "$app"
  case $rid in
    linux-x64)
      cp "$work/schooltown.png" "$stage/schooltown.png"
      cat > "$stage/schooltown.desktop" <<EOF
[Desktop Entry]
Type=Application
Name=SchoolTown
Name[ja]=スクールタウン
Comment=A school-life sandbox in a small town
Exec=SchoolTown
Icon=schooltown
Terminal=false
Categories=Game;Simulation;
EOF
      cat > "$stage/install-menu-entry.sh" <<'EOF'
#!/bin/sh
# Puts SchoolTown in the desktop's menu: a menu entry and the icon, pointing at this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/schooltown.png" "$icons/schooltown.png"
sed -e "s|^Exec=.*|Exec=\"$here/SchoolTown\"|" -e "s|^Icon=.*|Icon=$icons/schooltown.png|" "$here/schooltown.desktop" > "$apps/schooltown.desktop"
echo "SchoolTown is in the menu ($apps/schooltown.desktop)."
EOF
      chmod +x "$stage/install-menu-entry.sh" "$app/SchoolTown"
      ;;
    osx-*)
      mkdir -p "$stage/SchoolTown.app/Contents/Resources"
      cp "$work/schooltown.icns" "$stage/SchoolTown.app/Contents/Resources/SchoolTown.icns"
      # The window library is built for macOS 15 and later (the runtime itself for 12 and later).
      minimum=15.0
      cat > "$stage/SchoolTown.app/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>SchoolTown</string>
  <key>CFBundleDisplayName</key><string>SchoolTown</string>
  <key>CFBundleIdentifier</key><string>town.school.SchoolTown</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleExecutable</key><string>SchoolTown</string>
  <key>CFBundleIconFile</key><string>SchoolTown</string>
  <key>LSMinimumSystemVersion</key><string>$minimum</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.simulation-games</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
      chmod +x "$app/SchoolTown"
      ;;
  esac
  case $rid in
    win-x64)
      rm -f "dist/$name.zip"
      python3 - "$work/$rid" "$name" "$root/dist/$name.zip" <<'PY'
import os, sys, zipfile
base, name, out = sys.argv[1:]
with zipfile.ZipFile(out, 'w', zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, dirs, files in os.walk(os.path.join(base, name)):
        dirs.sort()
        for f in sorted(files):
            full = os.path.join(folder, f)
            z.write(full, os.path.relpath(full, base))
PY
      echo "publish: dist/$name.zip ($(du -h "dist/$name.zip" | cut -f1))"
      ;;
    *)
      tar -C "$work/$rid" --owner=0 --group=0 --numeric-owner -czf "dist/$name.tar.gz" "$name"
      echo "publish: dist/$name.tar.gz ($(du -h "dist/$name.tar.gz" | cut -f1))"
      ;;
  esac
done
