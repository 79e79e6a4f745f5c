#!/usr/bin/env bash
# Makes the game's linux-x64 release: a self-contained build (no .NET needed on the player's machine, no
# ICU either) with its assets, packed as a tar.gz and as a Debian package. Both land in artifacts/.
#   bash packaging/package.sh [--deb-only]
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

deb_only=false
case "${1:-}" in
  "") ;;
  --deb-only) deb_only=true ;;
  *) echo "usage: bash packaging/package.sh [--deb-only]" >&2; exit 2 ;;
esac

out=artifacts
work=$out/package
rm -rf "$work"
mkdir -p "$work"

# The game itself, under the folder the package installs it to. Only linux-x64's native libraries come
# along; the debugging symbols stay behind.
lib=$work/deb/usr/lib/halcyon
dotnet publish src/Halcyon.App -c Release -r linux-x64 --self-contained -p:DebugType=none -o "$lib" -v q -nologo
cp -r assets "$lib/assets"
# The executable says its own version: the one the log, the report and the package give.
version=$("$lib/Halcyon.App" --version | sed -n 's/^halcyon //p')
[ -n "$version" ] || { echo "package: the built game did not say its version" >&2; exit 1; }

share=$work/deb/usr/share
install -D -m 755 packaging/halcyon.sh "$work/deb/usr/bin/halcyon"
install -D -m 644 packaging/halcyon.desktop "$share/applications/halcyon.desktop"
install -d "$share/metainfo"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(date -u +%F)/" packaging/org.halcyon.Halcyon.metainfo.xml > "$share/metainfo/org.halcyon.Halcyon.metainfo.xml"
# The icon theme's pictures are drawn from the game's own icon at each usual size.
dotnet run --project tools/Halcyon.Tools -c Release -v q -- --root . icons "$share/icons" > /dev/null
install -D -m 644 assets/fonts/OFL.txt "$share/doc/halcyon/font-licence.txt"

# The system libraries the game loads at run time (the window, GL, fonts, sound, secure downloads);
# libpulse or ALSA is enough for the sound.
depends="libc6, libgcc-s1, libstdc++6, zlib1g, libssl3 | libssl3t64, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, libfontconfig1, libfreetype6, libpulse0 | libasound2 | libasound2t64"
install -d "$work/deb/DEBIAN"
cat > "$work/deb/DEBIAN/control" <<EOF
Package: halcyon
Version: $version
Architecture: amd64
Maintainer: Halcyon developers <halcyon@localhost>
Installed-Size: $(du -sk --exclude=DEBIAN "$work/deb" | cut -f1)
Depends: $depends
Recommends: libglib2.0-bin
Section: games
Priority: optional
Description: rhythm duel: sing a song in turns against an opponent
 Arrow notes scroll down four lanes to four lane buttons; hit each of yours
 as it reaches its button and hold the long ones. Hits raise the score and
 the shared battle health, misses lower them. The game brings its own music
 and art and plays songs of your own from your music files.
EOF
deb=$out/halcyon_${version}_amd64.deb
dpkg-deb --root-owner-group -Zxz --build "$work/deb" "$deb" > /dev/null
echo "package: $deb ($(du -h "$deb" | cut -f1))"
$deb_only && exit 0

# The same files for any Linux: unpack anywhere and start halcyon-VERSION/Halcyon.App; share/ holds
# the desktop entry, the icons and the metainfo to copy under ~/.local/share.
tree=$work/halcyon-$version
mkdir -p "$tree"
cp -r "$lib/." "$tree/"
cp -r "$share" "$tree/share"
rm -rf "$tree/share/doc"
tarball=$out/halcyon-$version-linux-x64.tar.gz
tar -C "$work" -czf "$tarball" "halcyon-$version"
echo "package: $tarball ($(du -h "$tarball" | cut -f1))"
