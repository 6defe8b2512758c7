#!/usr/bin/env bash
# Builds a self-contained release of the game for linux-x64 and packs it as dist/sinkhole-linux-x64.tar.gz.
# The folder inside holds the `sinkhole` program (no .NET SDK or runtime needed on the player's machine), its
# resources, a desktop entry and the icon, and install.sh, which puts them under ~/.local (or a prefix given).
set -euo pipefail
cd "$(dirname "$0")/.."

out="${1:-dist}"
name="sinkhole-linux-x64"
stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
root="$stage/$name"

dotnet publish src/Sinkhole -c Release -r linux-x64 --self-contained true -p:DebugType=none -v q -nologo -o "$root/lib"
mv "$root/lib/Sinkhole" "$root/lib/sinkhole"
mkdir -p "$root/share/applications" "$root/share/icons/hicolor/256x256/apps" "$root/share/icons/hicolor/64x64/apps"
cp packaging/sinkhole.desktop "$root/share/applications/sinkhole.desktop"
cp src/Sinkhole/Resources/Icon/sinkhole-256.png "$root/share/icons/hicolor/256x256/apps/sinkhole.png"
cp src/Sinkhole/Resources/Icon/sinkhole-64.png "$root/share/icons/hicolor/64x64/apps/sinkhole.png"

# The launcher at the top of the folder runs the program wherever the folder was unpacked.
cat >"$root/sinkhole" <<'SH'
#!/bin/sh
here="$(dirname "$(readlink -f "$0")")"
exec "$here/lib/sinkhole" "$@"
SH
chmod +x "$root/sinkhole"

cat >"$root/install.sh" <<'SH'
#!/bin/sh
# Installs the game under PREFIX (default ~/.local): the program in PREFIX/lib/sinkhole, a `sinkhole` command in
# PREFIX/bin, the desktop entry and the icon where desktops look for them.
set -eu
prefix="${1:-$HOME/.local}"
here="$(dirname "$(readlink -f "$0")")"
mkdir -p "$prefix/lib/sinkhole" "$prefix/bin" "$prefix/share"
cp -R "$here/lib/." "$prefix/lib/sinkhole/"
ln -sf "$prefix/lib/sinkhole/sinkhole" "$prefix/bin/sinkhole"
cp -R "$here/share/." "$prefix/share/"
echo "installed: $prefix/bin/sinkhole"
SH
chmod +x "$root/install.sh"

mkdir -p "$out"
tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
echo "$out/$name.tar.gz"
