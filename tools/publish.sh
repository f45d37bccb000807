#!/usr/bin/env bash
# Builds the player's downloads: one self-contained archive per platform with the executable, its Raylib library,
# the game's assets and the icon, under dist/ (or --out DIR). Needs only the .NET SDK and the package feed.
#
#   tools/publish.sh                       linux-x64, win-x64 and osx-arm64
#   tools/publish.sh linux-x64             one platform
#   tools/publish.sh --no-trim --no-r2r    for comparison: untrimmed, without ahead-of-time compiled code
#   tools/publish.sh --version 1.2.0       the version to stamp, where `git describe` cannot tell (no clone)
set -euo pipefail
cd "$(dirname "$0")/.."
repo="$PWD"

out="$repo/dist"
version=""
rids=()
extra=()
while (($#)); do
    case "$1" in
        --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
        --version) version="$2"; shift 2 ;;
        --no-trim) extra+=(-p:PublishTrimmed=false); shift ;;
        --no-r2r) extra+=(-p:PublishReadyToRun=false); shift ;;
        linux-x64 | win-x64 | osx-arm64) rids+=("$1"); shift ;;
        *) echo "publish.sh: unknown argument '$1' (platforms: linux-x64 win-x64 osx-arm64; --out DIR, --version TEXT, --no-trim, --no-r2r)" >&2; exit 2 ;;
    esac
done
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-arm64)

# The same text the build would stamp into the executable, given to it so the archives' names agree.
[ -n "$version" ] || version="$(git describe --tags --always --dirty 2>/dev/null || echo unknown)"
version="${version//[^A-Za-z0-9._+-]/_}"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
mkdir -p "$out"
stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT

for rid in "${rids[@]}"; do
    name="Hivefront-$version-$rid"
    dir="$stage/$name"
    echo "== $name"
    dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" -p:ReleaseBuild=true -p:HivefrontVersion="$version" \
        ${extra[@]+"${extra[@]}"} -o "$dir" -nologo -v quiet
    case "$rid" in
        linux-*)
            cp tools/release/hivefront.desktop tools/release/install-desktop-entry.sh "$dir/"
            tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
            archive="$out/$name.tar.gz" ;;
        osx-*)
            # An application bundle, so the game starts with a double click in the Finder.
            app="$stage/mac/$name/Hivefront.app/Contents"
            mkdir -p "$app/Resources"
            mv "$dir" "$app/MacOS"
            python3 tools/release/icns.py src/Desktop/Icon/hivefront.png "$app/Resources/hivefront.icns"
            sed -e "s|@VERSION@|$version|g" tools/release/Info.plist >"$app/Info.plist"
            tar -C "$stage/mac" -czf "$out/$name.tar.gz" "$name"
            archive="$out/$name.tar.gz" ;;
        win-*)
            rm -f "$out/$name.zip"
            (cd "$stage" && zip -qr9 "$out/$name.zip" "$name")
            archive="$out/$name.zip" ;;
    esac
    echo "$archive ($(du -k "$archive" | cut -f1) KB)"
done
