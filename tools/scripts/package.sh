#!/usr/bin/env bash
# Builds the downloads a player runs: self-contained, ReadyToRun, without the demonstration scenes or the
# automation hooks, for Linux (x86-64), Windows (x86-64) and macOS (Apple silicon), into dist/.
#
#   tools/scripts/package.sh VERSION [linux-x64|win-x64|osx-arm64 ...]
#
# VERSION is what the settings panel, the Windows executable and the macOS bundle show (e.g. 1.2.0); without a
# list of systems all three are built. All three build on Linux; the .NET SDK is the only thing needed.
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$(pwd)

version=${1:-}
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$ ]]; then
  echo "usage: tools/scripts/package.sh VERSION [linux-x64|win-x64|osx-arm64 ...]   (VERSION like 1.2.0)" >&2
  exit 2
fi
shift
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "unknown system '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2;; esac
done

dist="$root/dist"
stage="$dist/stage"
mkdir -p "$dist"
date=$(date -u +%Y-%m-%d)
# The release builds keep their own build folders (dist/obj), so packaging never changes the developer's build
# that the tests and benchmarks run.
obj="$dist/obj"

publish() { # rid, output folder
  echo "publishing $1 ..."
  dotnet publish src/Glimmerday.Desktop/Glimmerday.Desktop.csproj -c Release -r "$1" --self-contained \
    -p:PlayerBuild=true -p:PublishReadyToRun=true -p:Version="$version" \
    -p:DebugType=none -p:DebugSymbols=false --artifacts-path "$obj" \
    -nologo -clp:ErrorsOnly -o "$2" >/dev/null
  # What the game reads at run time, beside the executable (the engine looks there first).
  mkdir -p "$2/assets"
  cp -r assets/Resources assets/StreamingAssets assets/fonts assets/licenses assets/settings.json "$2/assets/"
}

for rid in "${rids[@]}"; do
  name="glimmerday-$version-$rid"
  rm -rf "${stage:?}/$name"
  mkdir -p "$stage/$name"
  case "$rid" in
    linux-x64)
      top="$stage/$name/$name"
      publish "$rid" "$top/glimmerday"
      mv "$top/glimmerday/Glimmerday.Desktop" "$top/glimmerday/glimmerday"
      mkdir -p "$top/share/applications" "$top/share/metainfo" \
               "$top/share/icons/hicolor/256x256/apps" "$top/share/icons/hicolor/512x512/apps"
      cp packaging/linux/com.wrenfold.glimmerday.desktop "$top/share/applications/"
      sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$date/g" packaging/linux/com.wrenfold.glimmerday.metainfo.xml \
        > "$top/share/metainfo/com.wrenfold.glimmerday.metainfo.xml"
      cp packaging/icons/glimmerday-256.png "$top/share/icons/hicolor/256x256/apps/com.wrenfold.glimmerday.png"
      cp packaging/icons/glimmerday-512.png "$top/share/icons/hicolor/512x512/apps/com.wrenfold.glimmerday.png"
      sed -e "s/@VERSION@/$version/g" packaging/linux/README > "$top/README"
      install -m 755 packaging/linux/install.sh "$top/install.sh"
      tar -C "$stage/$name" --owner=0 --group=0 --numeric-owner -czf "$dist/$name.tar.gz" "$name"
      out="$dist/$name.tar.gz"
      ;;
    win-x64)
      top="$stage/$name/Glimmerday"
      publish "$rid" "$top"
      mv "$top/Glimmerday.Desktop.exe" "$top/Glimmerday.exe"
      rm -f "$dist/$name.zip"
      (cd "$stage/$name" && zip -qr -9 "$dist/$name.zip" Glimmerday)
      out="$dist/$name.zip"
      ;;
    osx-arm64)
      app="$stage/$name/Glimmerday.app"
      publish "$rid" "$app/Contents/MacOS"
      mv "$app/Contents/MacOS/Glimmerday.Desktop" "$app/Contents/MacOS/Glimmerday"
      mkdir -p "$app/Contents/Resources"
      cp packaging/icons/glimmerday.icns "$app/Contents/Resources/Glimmerday.icns"
      sed -e "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
      printf 'APPL????' > "$app/Contents/PkgInfo"
      rm -f "$dist/$name.zip"
      # zip keeps the executable bits the bundle needs.
      (cd "$stage/$name" && zip -qry -9 "$dist/$name.zip" Glimmerday.app)
      out="$dist/$name.zip"
      ;;
  esac
  echo "$out $(du -h "$out" | cut -f1)"
done
rm -rf "$stage"
