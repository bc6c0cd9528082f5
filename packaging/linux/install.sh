#!/bin/sh
# Installs the game for the current user under ~/.local (or removes it with --uninstall); see README.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-$HOME/.local}
id=com.wrenfold.glimmerday
if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$prefix/lib/glimmerday"
  rm -f "$prefix/bin/glimmerday" "$prefix/share/applications/$id.desktop" "$prefix/share/metainfo/$id.metainfo.xml" \
        "$prefix/share/icons/hicolor/256x256/apps/$id.png" "$prefix/share/icons/hicolor/512x512/apps/$id.png"
  echo "Glimmerday removed from $prefix (your progress stays in ${XDG_DATA_HOME:-$HOME/.local/share}/Glimmerday)"
  exit 0
fi
mkdir -p "$prefix/lib" "$prefix/bin" "$prefix/share/applications" "$prefix/share/metainfo" \
         "$prefix/share/icons/hicolor/256x256/apps" "$prefix/share/icons/hicolor/512x512/apps"
rm -rf "$prefix/lib/glimmerday"
cp -r "$here/glimmerday" "$prefix/lib/glimmerday"
ln -sf "$prefix/lib/glimmerday/glimmerday" "$prefix/bin/glimmerday"
cp "$here/share/applications/$id.desktop" "$prefix/share/applications/"
cp "$here/share/metainfo/$id.metainfo.xml" "$prefix/share/metainfo/"
cp "$here/share/icons/hicolor/256x256/apps/$id.png" "$prefix/share/icons/hicolor/256x256/apps/"
cp "$here/share/icons/hicolor/512x512/apps/$id.png" "$prefix/share/icons/hicolor/512x512/apps/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
echo "Glimmerday installed: run 'glimmerday' or pick it from your desktop's menu"
