#!/usr/bin/env bash
# Builds the release packages into dist/: a Debian package, a self-contained Linux tarball and a
# self-contained Windows zip. The same commit gives the same files: times come from the commit,
# entries are sorted, owners are root, and compressors write no names or times of their own.
set -euo pipefail
cd "$(dirname "$0")/.."
. tools/deps.sh

ensure_dotnet
ensure_packages dpkg-deb:dpkg zip:zip xz:xz-utils rsvg-convert:librsvg2-bin strip:binutils

setting() { sed -n "s/^ *\"$1\": *\"\([^\"]*\)\".*/\1/p" src/App/Content/ProductSettings.json; }
version=$(setting version)
name=$(setting packageName)
title=$(setting productName)
[ -n "$version" ] && [ -n "$name" ] || { echo "ProductSettings.json lacks version or packageName" >&2; exit 1; }
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || echo 0)}
export TZ=UTC LC_ALL=C

dist=dist
build=$dist/build
rm -rf "$dist"
mkdir -p "$build"

nuget=${NUGET_PACKAGES:-$HOME/.nuget/packages}

# publish RID: a self-contained build ahead-of-time compiled (ReadyToRun), with only our own symbols.
publish() {
  local rid=$1 out=$build/$1
  dotnet publish src/App/App.csproj -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
    -p:ContinuousIntegrationBuild=true -p:ZELK_ARTIFACTS= -o "$out" -v quiet --nologo -clp:NoSummary >&2
  find "$out" -maxdepth 1 -name '*.pdb' ! -name 'Zelk*.pdb' -delete
  # The native libraries come with their symbol tables, which only a debugger reads.
  find "$out" -maxdepth 1 -name '*.so' -exec strip --strip-unneeded {} +
  cp LICENSE THIRD-PARTY-NOTICES "$out/"
  mkdir -p "$out/notices"
  cp "$nuget/microsoft.netcore.app.runtime.$rid"/*/THIRD-PARTY-NOTICES.TXT "$out/notices/dotnet-runtime.txt"
  local skia
  skia=$(ls -d "$nuget"/skiasharp.nativeassets.linux.nodependencies/*/ | tail -1)
  cp "$skia/THIRD-PARTY-NOTICES.txt" "$out/notices/skia.txt"
}

# normalise DIR: plain permissions (the programs and folders 755, the rest 644).
normalise() {
  find "$1" -type d -exec chmod 755 {} +
  find "$1" -type f -exec chmod 644 {} +
  find "$1" -type f \( -name Zelk -o -name createdump \) -exec chmod 755 {} +
}

# stamp DIR: every entry at the commit's time.
stamp() { find "$1" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +; }

tarball() { # DIR (its parent holds it) ARCHIVE
  stamp "$1"
  tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" --format=gnu \
    -C "$(dirname "$1")" -cf - "$(basename "$1")" | gzip -9n > "$2"
}

# Linux ---------------------------------------------------------------------------------------
publish linux-x64
linux=$build/linux-x64

top=$build/$name-$version-linux-x64
mkdir -p "$top"
cp -a "$linux" "$top/lib"
cat > "$top/$name" <<EOF
#!/bin/sh
# Starts $title from wherever this folder was unpacked.
here=\$(dirname "\$(readlink -f "\$0")")
exec "\$here/lib/Zelk" "\$@"
EOF
cp LICENSE THIRD-PARTY-NOTICES "$top/"
normalise "$top"
chmod 755 "$top/$name"
tarball "$top" "$dist/$name-$version-linux-x64.tar.gz"

# Debian package --------------------------------------------------------------------------------
root=$build/deb
mkdir -p "$root/DEBIAN" "$root/usr/lib" "$root/usr/bin" "$root/usr/share/applications" \
  "$root/usr/share/doc/$name" "$root/usr/share/man/man6" "$root/usr/share/lintian/overrides" "$root/usr/share/icons/hicolor/scalable/apps"
cp -a "$linux" "$root/usr/lib/$name"
# The package depends on the system's fonts, which fontconfig finds first: the shipped copy is for the tarball and zip.
rm -r "$root/usr/lib/$name/Content/Fonts"
ln -s "../lib/$name/Zelk" "$root/usr/bin/$name"
icon=src/App/Content/Art/icon/zelk.svg
cp "$icon" "$root/usr/share/icons/hicolor/scalable/apps/$name.svg"
for s in 48 64 128 256; do
  mkdir -p "$root/usr/share/icons/hicolor/${s}x${s}/apps"
  rsvg-convert -w $s -h $s "$icon" -o "$root/usr/share/icons/hicolor/${s}x${s}/apps/$name.png"
done
cat > "$root/usr/share/applications/$name.desktop" <<EOF
[Desktop Entry]
Type=Application
Name=$title
GenericName=Jocuri educative
GenericName[en]=Educational games
Comment=Lecții și jocuri pentru copiii de grădiniță și din primele clase
Comment[en]=Lessons and games for children in kindergarten and the first school years
Exec=$name
Icon=$name
Terminal=false
Categories=Game;KidsGame;
Keywords=copii;grădiniță;numere;culori;vehicule;children;kindergarten;
EOF
{
  echo "Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/"
  echo "Upstream-Name: $name"
  echo
  echo "Files: *"
  echo "Copyright: 2026-2027 Zelk"
  echo "License: Expat"
  echo "Comment: The components shipped under usr/lib/$name keep their own licences,"
  echo " listed with their texts in usr/lib/$name/THIRD-PARTY-NOTICES."
  echo
  echo "License: Expat"
  sed -n '/^Permission is hereby granted/,/^SOFTWARE\.$/p' LICENSE | sed 's/^$/./; s/^/ /'
} > "$root/usr/share/doc/$name/copyright"
printf '%s (%s) stable; urgency=medium\n\n  * Release %s.\n\n -- Zelk <contact@zelk.example>  %s\n' \
  "$name" "$version" "$version" "$(date -u -R -d "@$SOURCE_DATE_EPOCH")" | gzip -9n > "$root/usr/share/doc/$name/changelog.gz"
cat <<EOF | gzip -9n > "$root/usr/share/man/man6/$name.6.gz"
.TH ${name^^} 6 "" "$name $version" "Games"
.SH NAME
$name \- lessons and games for small children, in Romanian
.SH SYNOPSIS
.B $name
[\fIoptions\fR]
.SH DESCRIPTION
Four chapters of lesson movies and mini-games, a song and an illustrated book, every goal spoken aloud.
The child's progress is kept in \fI\$XDG_DATA_HOME/$name\fR (by default \fI~/.local/share/$name\fR);
removing that folder starts over.
.SH OPTIONS
.B $name --help
lists every option.
EOF
# A self-contained build carries the .NET runtime's and Skia's own copies of these libraries by design.
cat > "$root/usr/share/lintian/overrides/$name" <<EOF
$name: embedded-library zlib [usr/lib/$name/libSystem.IO.Compression.Native.so]
$name: embedded-library libjpeg [usr/lib/$name/libSkiaSharp.so]
$name: embedded-library freetype [usr/lib/$name/libSkiaSharp.so]
EOF
normalise "$root"
chmod 755 "$root/usr/lib/$name/Zelk"
installed=$(du -sk --apparent-size "$root/usr" | cut -f1)
cat > "$root/DEBIAN/control" <<EOF
Package: $name
Version: $version
Architecture: amd64
Maintainer: Zelk <contact@zelk.example>
Installed-Size: $installed
Depends: libc6 (>= 2.31), libgcc-s1, libstdc++6, zlib1g, libicu72 | libicu74 | libicu76, libssl3 | libssl3t64, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, libasound2 | libasound2t64, fontconfig, fonts-liberation2 | fonts-dejavu-core | fonts-noto-core, ffmpeg
Section: education
Priority: optional
Homepage: $(setting webSiteUrl)
Description: lessons and games for small children, in Romanian
 Four chapters of lesson movies and mini-games (numbers and colours, winter
 and Christmas, vehicles on the road, sweets and traditions), a song and an
 illustrated book, every goal spoken aloud, for children in kindergarten and
 the first school years. The parents' screens sit behind a parents' gate.
EOF
(cd "$root" && find usr -type f -print0 | sort -z | xargs -0 md5sum) > "$root/DEBIAN/md5sums"
chmod 644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"
stamp "$root"
dpkg-deb --root-owner-group -Zxz --build "$root" "$dist/${name}_${version}_amd64.deb" >/dev/null

# Windows ---------------------------------------------------------------------------------------
publish win-x64
win=$build/$name-$version-win-x64
mv "$build/win-x64" "$win"
normalise "$win"
stamp "$win"
(cd "$build" && find "$(basename "$win")" | sort | zip -X -D -q -9 "../$name-$version-win-x64.zip" -@)

rm -rf "$build"
ls -l "$dist" >&2
