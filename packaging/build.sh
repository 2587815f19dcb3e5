#!/usr/bin/env bash
# Builds the downloads into dist/:
#   hotdice-VERSION-linux-x64.tar.gz   Native AOT executable, raylib, menu entry, AppStream metainfo, icons, install.sh
#   hotdice-VERSION-win-x64.zip        a window program (no console), icon, manifest and version information, raylib.dll
#   hotdice-VERSION-osx-arm64.zip      "Hot Dice.app" (Info.plist, .icns), unsigned
#   hotdice-VERSION-osx-x64.zip        the same for Intel Macs
#   hotdice-server-VERSION-linux-x64.tar.gz  the online server: self-contained, a systemd unit, an operator's README
#   SHA256SUMS                         the archives' checksums
# Each carries the game's LICENSE.txt and THIRD-PARTY-NOTICES.txt. Two builds of one commit give the same bytes: every
# time inside is the commit's, entries are sorted, owners and modes fixed.
# Native AOT cannot cross-compile, so the Windows and macOS programs are self-contained, single-file, trimmed
# .NET builds run by the JIT (ReadyToRun code would start faster, but its single file does not load under
# Wine, so it could not be proven here). Needs clang and zlib1g-dev
# for the Linux build, zip for the archives; the other systems' runtimes come from NuGet.
#
# Options:
#   --settings FILE   the downloads' build settings (default packaging/hotdice.settings.json, where the store and
#                     developer-page addresses are set; an empty address hides what would open it)
#   --test-build      allow placeholder addresses (example domains, localhost): a build for testing, not for players
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
project=src/HotDice.Desktop
settings=packaging/hotdice.settings.json
test_build=
while [ $# -gt 0 ]; do
    case $1 in
        --settings) [ $# -ge 2 ] || { echo "--settings needs a file" >&2; exit 2; }; settings=$2; shift 2 ;;
        --test-build) test_build=--test-build; shift ;;
        *) echo "build.sh: unknown option '$1' (--settings FILE, --test-build)" >&2; exit 2 ;;
    esac
done
[ -f "$settings" ] || { echo "no build settings at $settings" >&2; exit 1; }
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
[ -n "$version" ] || { echo "no <Version> in Directory.Build.props" >&2; exit 1; }
for tool in clang zip; do
    command -v "$tool" >/dev/null || { echo "packaging needs $tool (apt-get install clang zlib1g-dev zip)" >&2; exit 1; }
done
# Every time inside the downloads is the commit's (SOURCE_DATE_EPOCH, if given, wins).
if [ -z "${SOURCE_DATE_EPOCH:-}" ]; then
    SOURCE_DATE_EPOCH=$(git log -1 --format=%ct 2>/dev/null) \
        || { echo "not a git checkout: give SOURCE_DATE_EPOCH (seconds) for the downloads' times" >&2; exit 1; }
fi
export SOURCE_DATE_EPOCH
day=$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)
nuget=${NUGET_PACKAGES:-$HOME/.nuget/packages}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

step() { printf '== %s\n' "$*"; }
fill() { sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$day/g" -e "s/@ARCH@/${2:-}/g" -e "s/@MACOS@/${3:-}/g" "$1"; }
packaging() { "$work/tool/HotDice.Packaging" "$@"; }
# The game's licence and the notices of what it is built with: raylib, Raylib-cs, and the .NET runtime of RID.
legal() {
    local rid=$1 to=$2 pack
    pack=$(ls -d "$nuget/microsoft.netcore.app.runtime.$rid"/*/ 2>/dev/null | sort -V | tail -1)
    [ -n "$pack" ] && [ -f "$pack/LICENSE.TXT" ] && [ -f "$pack/THIRD-PARTY-NOTICES.TXT" ] \
        || { echo "no .NET runtime pack for $rid under $nuget, so no notices for it" >&2; exit 1; }
    cp packaging/LICENSE.txt "$to/LICENSE.txt"
    { cat packaging/THIRD-PARTY-NOTICES.txt; tr -d '\r' < "$pack/LICENSE.TXT"; printf '\n'; tr -d '\r' < "$pack/THIRD-PARTY-NOTICES.TXT"; } > "$to/THIRD-PARTY-NOTICES.txt"
}
# Fixed modes, the commit's times, sorted entries and no owners: the archive does not depend on the umask or the clock.
archive() { bash packaging/archive.sh "$@"; }
# Each system's intermediate files go in a folder of the runtime's name (obj/Release/net10.0/RID), so builds never mix.
publish() {
    local rid=$1 out=$2; shift 2
    dotnet publish "$project" -c Release -r "$rid" -o "$out" -p:DebugType=none -p:DebugSymbols=false "$@" >"$work/publish-$rid.log" 2>&1 \
        || { grep -E 'error|warning' "$work/publish-$rid.log" | sort -u | head -20 >&2; echo "publish for $rid failed" >&2; exit 1; }
}

step "packaging tool"
dotnet build -c Release packaging/HotDice.Packaging -o "$work/tool" >"$work/tool.log" 2>&1 \
    || { grep -E 'error' "$work/tool.log" | sort -u | head -20 >&2; echo "the packaging tool did not build" >&2; exit 1; }

step "build settings ($settings)"
packaging check-addresses "$settings" $test_build

# Only now are the old downloads replaced: a refused build leaves them as they were.
rm -rf dist
mkdir -p dist

step "icons"
packaging icons "$work/icons" >/dev/null

step "linux-x64 (Native AOT)"
publish linux-x64 "$work/linux-pub" -p:PublishAot=true -p:StripSymbols=true
name=hotdice-$version-linux-x64
dir=$work/$name
mkdir -p "$dir/share/applications" "$dir/share/metainfo"
cp "$work/linux-pub/HotDice.Desktop" "$dir/hotdice"
cp "$work/linux-pub/libraylib.so" "$dir/"
cp "$settings" "$dir/hotdice.settings.json"
cp packaging/linux/install.sh "$dir/"
legal linux-x64 "$dir"
fill packaging/linux/README.txt > "$dir/README.txt"
cp packaging/linux/com.hotdice.HotDice.desktop "$dir/share/applications/"
fill packaging/linux/com.hotdice.HotDice.metainfo.xml > "$dir/share/metainfo/com.hotdice.HotDice.metainfo.xml"
for png in "$work"/icons/png/hotdice-*.png; do
    size=$(basename "$png" .png); size=${size#hotdice-}
    mkdir -p "$dir/share/icons/hicolor/${size}x${size}/apps"
    cp "$png" "$dir/share/icons/hicolor/${size}x${size}/apps/com.hotdice.HotDice.png"
done
chmod 755 "$dir/hotdice" "$dir/install.sh"
archive tar "dist/$name.tar.gz" "$work" "$name"

step "win-x64 (self-contained single file, trimmed)"
publish win-x64 "$work/win-pub" --self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true \
    -p:ApplicationIcon="$work/icons/hotdice.ico"
name=hotdice-$version-win-x64
dir=$work/$name
mkdir -p "$dir"
cp "$work/win-pub/HotDice.Desktop.exe" "$dir/HotDice.exe"
# Explorer's properties name the file as the player has it, not as the build called it.
packaging windows-names "$dir/HotDice.exe" HotDice.exe
cp "$work/win-pub/raylib.dll" "$dir/"
cp "$settings" "$dir/hotdice.settings.json"
fill packaging/windows/README.txt | sed 's/$/\r/' > "$dir/README.txt"
legal win-x64 "$dir"
for f in LICENSE.txt THIRD-PARTY-NOTICES.txt; do sed -i 's/$/\r/' "$dir/$f"; done
archive zip "dist/$name.zip" "$work" "$name"

for arch in arm64 x64; do
    step "osx-$arch (self-contained single file, trimmed; unsigned)"
    publish "osx-$arch" "$work/osx-$arch-pub" --self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true
    name=hotdice-$version-osx-$arch
    app="$work/$name/Hot Dice.app"
    mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
    cp "$work/osx-$arch-pub/HotDice.Desktop" "$app/Contents/MacOS/HotDice"
    # Only code in Contents/MacOS; the program reads its settings from Contents/Resources.
    cp "$work/osx-$arch-pub/libraylib.dylib" "$app/Contents/MacOS/"
    cp "$settings" "$app/Contents/Resources/hotdice.settings.json"
    chmod 755 "$app/Contents/MacOS/HotDice"
    # The oldest macOS the app says it runs on is the newest that any of its programs needs.
    macos=$(packaging macos-minimum "$app/Contents/MacOS/HotDice" "$app/Contents/MacOS/libraylib.dylib")
    fill packaging/macos/Info.plist "" "$macos" > "$app/Contents/Info.plist"
    printf 'APPL????' > "$app/Contents/PkgInfo"
    cp "$work/icons/hotdice.icns" "$app/Contents/Resources/HotDice.icns"
    legal "osx-$arch" "$app/Contents/Resources"
    cp "$app/Contents/Resources/LICENSE.txt" "$app/Contents/Resources/THIRD-PARTY-NOTICES.txt" "$work/$name/"
    fill packaging/macos/README.txt "$([ "$arch" = arm64 ] && echo 'Apple silicon' || echo 'Intel')" "$macos" > "$work/$name/README.txt"
    archive zip "dist/$name.zip" "$work/$name" "Hot Dice.app" README.txt LICENSE.txt THIRD-PARTY-NOTICES.txt
done

# The online server: self-contained (no .NET to install), one file beside its settings, a systemd unit and the
# operator's README (ports, Redis, TLS, logs).
server_download() {
    local name=hotdice-server-$version-linux-x64
    local dir=$work/$name
    step "server linux-x64 (self-contained single file)"
    dotnet publish src/HotDice.Server -c Release -r linux-x64 --self-contained -p:PublishSingleFile=true -p:EnableCompressionInSingleFile=true \
        -p:DebugType=none -p:DebugSymbols=false -o "$work/server-pub" >"$work/publish-server.log" 2>&1 \
        || { grep -E 'error|warning' "$work/publish-server.log" | sort -u | head -20 >&2; echo "publish of the server failed" >&2; exit 1; }
    mkdir -p "$dir"
    cp "$work/server-pub/HotDice.Server" "$dir/hotdice-server"
    cp packaging/server/appsettings.json packaging/server/hotdice-server.service "$dir/"
    fill packaging/server/README.txt > "$dir/README.txt"
    legal linux-x64 "$dir"
    chmod 755 "$dir/hotdice-server"
    archive tar "dist/$name.tar.gz" "$work" "$name"
}
server_download

step "done"
(cd dist && sha256sum -- *.tar.gz *.zip > SHA256SUMS)
(cd dist && for f in *; do printf '%-40s %s\n' "$f" "$(du -h "$f" | cut -f1)"; done)
