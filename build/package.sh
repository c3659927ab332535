#!/usr/bin/env bash
# Builds the archives a player downloads, one per platform, into artifacts/ (or --out DIR):
#   quorvane-VERSION-linux-x64.tar.gz   a folder with the program, a desktop entry and its icon
#   quorvane-VERSION-win-x64.zip        a folder with quorvane.exe
#   quorvane-VERSION-osx-x64.zip        Quorvane.app (Intel Macs)
#   quorvane-VERSION-osx-arm64.zip      Quorvane.app (Apple silicon)
# Each is `dotnet publish src/Quorvane.Desktop -c Release -r RID` (self-contained: no .NET needed to play),
# packed and then read back and checked for the program, raylib's native library and the runtime of that
# platform, the content and the font.
#   build/package.sh [--out DIR] [RID ...]      (default: all four)
set -euo pipefail
cd "$(dirname "$0")/.."
out=artifacts
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$2; shift 2 ;;
    -h|--help) sed -n '2,12p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) rids+=("$1"); shift ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)

version=$(dotnet msbuild src/Quorvane.Desktop -getProperty:Version)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
dotnet build tools/Quorvane.Tools -c Release -v quiet -nologo >/dev/null
tools=(dotnet tools/Quorvane.Tools/bin/Release/net10.0/quorvane-tools.dll)
mkdir -p "$out"
for rid in "${rids[@]}"; do
  echo "== $rid: publishing quorvane $version"
  dotnet publish src/Quorvane.Desktop -c Release -r "$rid" -o "$stage/$rid" -v quiet -nologo >/dev/null
  "${tools[@]}" package --rid "$rid" --version "$version" --from "$stage/$rid" --out "$out"
done
