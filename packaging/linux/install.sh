#!/usr/bin/env bash
# Installs a published Brewzle for one person: the program, its launcher entry, its icons (drawn by the game) and its
# AppStream metadata, under PREFIX (default ~/.local).
#   packaging/linux/install.sh [PUBLISHED-PROGRAM [PREFIX]]
# PUBLISHED-PROGRAM defaults to publish/linux-x64/brewzle, where the README's publish recipe puts it.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
exe=${1:-$here/../../publish/linux-x64/brewzle}
prefix=${2:-$HOME/.local}
id=example.tessaroo.Brewzle
if [ ! -x "$exe" ]; then
  echo "install.sh: no published program at $exe (publish it first, see the README)" >&2
  exit 1
fi
install -Dm755 "$exe" "$prefix/bin/brewzle"
for n in 32 48 64 128 256 512; do
  dir="$prefix/share/icons/hicolor/${n}x${n}/apps"
  mkdir -p "$dir"
  "$prefix/bin/brewzle" --export-icon "$dir/$id.png" --size "$n" >/dev/null
done
mkdir -p "$prefix/share/applications" "$prefix/share/metainfo"
# the launcher starts the program where it was installed, whether or not that folder is on the PATH
sed "s|^Exec=brewzle\$|Exec=$prefix/bin/brewzle|" "$here/$id.desktop" > "$prefix/share/applications/$id.desktop"
install -m644 "$here/$id.metainfo.xml" "$prefix/share/metainfo/$id.metainfo.xml"
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$prefix/share/applications" || true; fi
# an icon cache is refreshed only where the theme keeps one (a user's own icon folder has none)
if [ -f "$prefix/share/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q "$prefix/share/icons/hicolor" || true
fi
echo "brewzle installed under $prefix"
