#!/usr/bin/env bash
# Builds the packages a player downloads: self-contained (no .NET needed on the player's machine),
# one executable with raylib's native library beside it, compiled ready-to-run for a faster start.
#
#   tools/publish.sh [--plain] [--out DIR] [RID...]
#
#   RID      linux-x64, win-x64, osx-arm64, osx-x64 (default: all four)
#   --out    where the packages go (default: dist/)
#   --plain  without ready-to-run compilation (to measure what it gains: see the README's Speed)
#
# For each RID it leaves DIR/antistress-toybox-VERSION-RID/ and beside it the archive a player
# downloads: .tar.gz for Linux and macOS (a .app bundle), .zip for Windows. Product name, version
# and package identifier come from src/Toybox/Toybox.csproj.
set -euo pipefail
cd "$(dirname "$0")/.."
proj=src/Toybox/Toybox.csproj
pack=src/Toybox/Packaging
out=dist
r2r=true
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --plain) r2r=false ;;
    --out) out=${2:?--out needs a folder}; shift ;;
    linux-x64|win-x64|osx-arm64|osx-x64) rids+=("$1") ;;
    *) echo "publish: unknown argument '$1' (RIDs: linux-x64 win-x64 osx-arm64 osx-x64)" >&2; exit 2 ;;
  esac
  shift
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

prop() { dotnet msbuild "$proj" -nologo -getProperty:"$1"; }
product=$(prop Product)
version=$(prop Version)
id=$(prop AppPackageIdentifier)
fill() { sed -e "s|@PRODUCT@|$product|g" -e "s|@VERSION@|$version|g" -e "s|@ID@|$id|g" "$@"; }

for rid in "${rids[@]}"; do
  name="antistress-toybox-$version-$rid"
  stage="$out/$name"
  rm -rf "$stage" "$out/$name.tar.gz" "$out/$name.zip"
  case "$rid" in
    osx-*) bin="$stage/$product.app/Contents/MacOS" ;;
    *) bin="$stage" ;;
  esac
  echo "publish: $name (ready-to-run: $r2r)"
  dotnet publish "$proj" -nologo -v:q -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:PublishReadyToRun="$r2r" -p:DebugType=none -p:DebugSymbols=false -o "$bin"

  case "$rid" in
    linux-*)
      cp "$pack/toybox.png" "$stage/toybox.png"
      fill -e "s|@EXEC@|Toybox|" "$pack/toybox.desktop.in" > "$stage/$id.desktop"
      fill "$pack/install.sh" > "$stage/install.sh"
      chmod +x "$stage/install.sh" "$stage/Toybox"
      tar -C "$out" -czf "$out/$name.tar.gz" "$name"
      ;;
    win-*)
      if command -v zip >/dev/null 2>&1; then (cd "$out" && zip -qr "$name.zip" "$name")
      else echo "publish: zip is not installed; $name is left as a folder" >&2; fi
      ;;
    osx-*)
      contents="$stage/$product.app/Contents"
      mkdir -p "$contents/Resources"
      cp "$pack/toybox.icns" "$contents/Resources/toybox.icns"
      fill "$pack/Info.plist.in" > "$contents/Info.plist"
      chmod +x "$bin/Toybox"
      tar -C "$stage" -czf "$out/$name.tar.gz" "$product.app"
      ;;
  esac
done
echo "publish: packages in $out"
ls -1 "$out" | sed 's/^/  /'
