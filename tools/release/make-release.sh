#!/usr/bin/env bash
# Makes the release archives of Crop Slide in dist/ (or OUT):
#   crop-slide-<version>-linux-x64.tar.gz, crop-slide-<version>-win-x64.zip,
#   crop-slide-<version>-osx-arm64.zip, crop-slide-<version>-osx-x64.zip
#
#   tools/release/make-release.sh                 all four
#   tools/release/make-release.sh win-x64 ...     only those
#   tools/release/make-release.sh --desktop-files DIR
#                                                 only the Linux desktop files (.desktop, metainfo, icons) into DIR
# Beside the archives, SHA256SUMS lists the checksum of each archive in the output folder.
#
# Each build is the best the machine can make: linux-x64 ahead of time (Native AOT), else self-contained
# ReadyToRun; the others self-contained, ReadyToRun and trimmed where the build allows it, each step dropped with a
# note when it can't be done. Warnings stay errors, so a build that would need them silenced is not shipped.
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
here="$root/tools/release"
cd "$root"

app_id=org.cropslide.CropSlide
version=$(dotnet msbuild src/App/App.csproj -getProperty:Version)
# The release's date is its commit's, so the same commit gives the same metainfo.
date=$(git -C "$root" log -1 --format=%cs 2>/dev/null || date -u +%F)

# .desktop entry, AppStream metainfo and the icons, laid out as under ~/.local/share.
desktop_files() {
  local share=$1
  mkdir -p "$share/applications" "$share/metainfo" "$share/icons/hicolor/256x256/apps" "$share/icons/hicolor/scalable/apps"
  cp "$here/crop-slide.desktop" "$share/applications/$app_id.desktop"
  sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" "$here/crop-slide.metainfo.xml" > "$share/metainfo/$app_id.metainfo.xml"
  cp "$root/assets/icons/crop-slide.png" "$share/icons/hicolor/256x256/apps/$app_id.png"
  cp "$root/assets/icons/crop-slide.svg" "$share/icons/hicolor/scalable/apps/$app_id.svg"
}

if [ "${1:-}" = "--desktop-files" ]; then
  [ $# -eq 2 ] || { echo "usage: $0 --desktop-files DIR" >&2; exit 2; }
  desktop_files "$2"
  exit 0
fi

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
out=${OUT:-$root/dist}
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# One publish into $2 with the extra properties after it; its log is kept for the note of a failed try.
publish() {
  local rid=$1 dir=$2
  shift 2
  rm -rf "$dir"
  dotnet publish src/App/App.csproj -c Release -r "$rid" -o "$dir" -nologo \
    -p:AppendRuntimeIdentifierToOutputPath=true "$@" > "$work/publish.log" 2>&1
}

# The first error of the last publish, for the note that says why a step was dropped.
why() {
  grep -m1 -E 'error [A-Z]+[0-9]+' "$work/publish.log" | sed -E 's/^.*(error [A-Z]+[0-9]+: [^[]{0,160}).*$/\1/' || echo "see the build log"
}

# On a Linux x64 machine a build is started before it is packed: --version, then a short headless game played by the
# bot, with no error line. The other targets can't run here; a trimmed one is vouched for by a linux-x64 build
# trimmed the same way (the trimmer keeps the same code for every target), made once. Elsewhere builds are packed as
# they are.
standin=""
smoke() {
  local rid=$1 dir=$2 props=$3
  [ "$(uname -sm)" = "Linux x86_64" ] || return 0
  if [ "$rid" != linux-x64 ]; then
    case "$props" in *PublishTrimmed=true*) ;; *) return 0 ;; esac
    if [ -z "$standin" ]; then
      standin=failed
      rm -f "$work/smoke.log"
      # shellcheck disable=SC2086 # the properties are words
      if publish linux-x64 "$work/stand-in" $props && run_smoke "$work/stand-in"; then standin=passed; fi
      cp "$work/smoke.log" "$work/stand-in.log" 2>/dev/null || echo "the linux-x64 stand-in did not build" > "$work/stand-in.log"
    fi
    cp "$work/stand-in.log" "$work/smoke.log"
    [ "$standin" = passed ]
    return
  fi
  run_smoke "$dir"
}

run_smoke() {
  local dir=$1 said
  rm -f "$work/smoke.log"
  said=$("$dir/crop-slide" --version 2>&1) || true
  if [ "$said" != "crop-slide $version" ]; then
    echo "--version printed '$said'" > "$work/smoke.log"
    return 1
  fi
  rm -rf "$work/smoke-data"
  "$dir/crop-slide" --data-dir "$work/smoke-data" --headless --autoplay --fixed-step --frames 600 > "$work/smoke.log" 2>&1 &&
    ! grep -q '^\[error\]' "$work/smoke.log" || return 1
  # A headless run never loads raylib: with a virtual screen at hand, the window is opened and drawn too.
  command -v xvfb-run > /dev/null || return 0
  rm -f "$work/smoke.png"
  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a "$dir/crop-slide" --data-dir "$work/smoke-data" --fixed-step --frames 60 \
    --screenshot "$work/smoke.png" > "$work/smoke.log" 2>&1 && [ -s "$work/smoke.png" ] && ! grep -q '^\[error\]' "$work/smoke.log"
}

# Publishes with the first of the ways that builds and passes the smoke run; $1 the target, $2 the folder.
build() {
  local rid=$1 dir=$2 way
  local base="--self-contained -p:PublishAot=false -p:PublishSingleFile=false"
  local ways=()
  [ "$rid" = linux-x64 ] && ways+=("Native AOT|--self-contained -p:PublishAot=true -p:PublishReadyToRun=false")
  ways+=("self-contained, ReadyToRun, trimmed|$base -p:PublishReadyToRun=true -p:PublishTrimmed=true")
  ways+=("self-contained, ReadyToRun|$base -p:PublishReadyToRun=true")
  ways+=("self-contained|$base")
  for way in "${ways[@]}"; do
    # shellcheck disable=SC2086 # the properties are words
    if ! publish "$rid" "$dir" ${way#*|}; then
      echo "note: $rid: not ${way%%|*} ($(why))"
      continue
    fi
    # The package's libraylib.so keeps its symbol table; the dynamic symbols the program binds to stay. Before the
    # smoke run, so the library that is shipped is the one that ran.
    if [ "$rid" = linux-x64 ] && [ -f "$dir/libraylib.so" ] && command -v strip > /dev/null; then
      strip --strip-unneeded "$dir/libraylib.so"
    fi
    if ! smoke "$rid" "$dir" "${way#*|}"; then
      echo "note: $rid: the ${way%%|*} build failed its smoke run: $(grep -m1 -E '^\[error\]|printed|Unhandled' "$work/smoke.log" || tail -n1 "$work/smoke.log")"
    else
      echo "$rid: ${way%%|*}"
      return
    fi
  done
  cat "$work/publish.log" >&2
  echo "error: $rid could not be built" >&2
  exit 1
}

licences() {
  local dir=$1/licenses dotnet_root
  mkdir -p "$dir"
  cp "$here"/licenses/*.txt "$dir/"
  cp "$root"/assets/fonts/*.LICENSE.txt "$dir/"
  # The .NET runtime is part of every build (linked into the AOT one).
  dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
  cp "$dotnet_root/LICENSE.txt" "$dir/dotnet.LICENSE.txt"
  cp "$dotnet_root/ThirdPartyNotices.txt" "$dir/dotnet.ThirdPartyNotices.txt"
}

# macOS starts a program from Finder and shows its icon in the Dock as an application bundle: the published folder
# goes into "Crop Slide.app/Contents/MacOS" (the game finds its files beside the program there too), the licences
# stay beside the bundle.
mac_bundle() {
  local stage=$1 app="$1/Crop Slide.app"
  rm -rf "$work/bundle"
  mkdir -p "$work/bundle/Contents/MacOS" "$work/bundle/Contents/Resources"
  find "$stage" -mindepth 1 -maxdepth 1 ! -name licenses -exec mv {} "$work/bundle/Contents/MacOS/" \;
  sed -e "s/@VERSION@/$version/g" "$here/Info.plist" > "$work/bundle/Contents/Info.plist"
  printf 'APPL????' > "$work/bundle/Contents/PkgInfo"
  # An icns file is a list of typed images: ic07 and ic08 are PNGs of 128 and 256 px.
  convert "$root/assets/icons/crop-slide.png" -resize 128x128 PNG32:"$work/icon-128.png"
  python3 - "$work/icon-128.png" "$root/assets/icons/crop-slide.png" "$work/bundle/Contents/Resources/crop-slide.icns" <<'PY'
import struct, sys
body = b""
for kind, path in ((b"ic07", sys.argv[1]), (b"ic08", sys.argv[2])):
    data = open(path, "rb").read()
    body += kind + struct.pack(">I", len(data) + 8) + data
open(sys.argv[3], "wb").write(b"icns" + struct.pack(">I", len(body) + 8) + body)
PY
  mv "$work/bundle" "$app"
}

# A zip that keeps the program's executable bit (macOS needs it on crop-slide) and lists files in a fixed order.
make_zip() {
  python3 - "$1" "$2" <<'PY'
import os, sys, zipfile
src, dest = sys.argv[1], sys.argv[2]
base = os.path.dirname(src)
with zipfile.ZipFile(dest, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, dirs, files in os.walk(src):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(folder, name)
            info = zipfile.ZipInfo(os.path.relpath(path, base), date_time=(1980, 1, 1, 0, 0, 0))
            info.external_attr = (os.stat(path).st_mode & 0o777 | 0o100000) << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f:
                z.writestr(info, f.read(), compresslevel=9)
PY
}

for rid in "${rids[@]}"; do
  case "$rid" in linux-x64 | win-x64 | osx-arm64 | osx-x64) ;; *) echo "error: unknown target $rid" >&2; exit 2 ;; esac
  name=crop-slide-$version-$rid
  stage=$work/$name
  build "$rid" "$stage"
  # Debug symbols stay with the build machine.
  find "$stage" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.dSYM' \) -prune -exec rm -rf {} +
  [ -d "$stage/assets" ] || { echo "error: $rid: the publish has no assets folder" >&2; exit 1; }
  licences "$stage"
  if [ "$rid" = linux-x64 ]; then
    [ -f "$stage/libraylib.so" ] || { echo "error: $rid: libraylib.so is missing from the publish" >&2; exit 1; }
    desktop_files "$stage/share"
    tar -C "$work" --sort=name --owner=0 --group=0 --numeric-owner --mtime="$date" -I "gzip -9 -n" -cf "$out/$name.tar.gz" "$name"
    archive=$out/$name.tar.gz
  else
    native=raylib.dll
    [ "$rid" = win-x64 ] || native=libraylib.dylib
    [ -f "$stage/$native" ] || { echo "error: $rid: $native is missing from the publish" >&2; exit 1; }
    [ "$rid" = win-x64 ] || mac_bundle "$stage"
    rm -f "$out/$name.zip"
    make_zip "$stage" "$out/$name.zip"
    archive=$out/$name.zip
  fi
  echo "$rid: $(du -k "$archive" | cut -f1) KB  $archive ($(du -sk "$stage" | cut -f1) KB unpacked)"
done

# Checksums of every archive in the output folder, for the download page.
(cd "$out" && sha256sum crop-slide-*.tar.gz crop-slide-*.zip 2>/dev/null > SHA256SUMS || true)
echo "checksums: $out/SHA256SUMS"
