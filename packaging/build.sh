#!/usr/bin/env bash
# Builds the downloads into dist/:
#   hotdice-VERSION-linux-x64.tar.gz   Native AOT executable, raylib, menu entry, AppStream metainfo, icons, install.sh
#   hotdice-VERSION-win-x64.zip        a window program (no console), icon and version information, raylib.dll
#   hotdice-VERSION-osx-arm64.zip      "Hot Dice.app" (Info.plist, .icns), unsigned
#   hotdice-VERSION-osx-x64.zip        the same for Intel Macs
# Native AOT cannot cross-compile, so the Windows and macOS programs are self-contained, single-file, trimmed
# .NET builds run by the JIT (ReadyToRun code would start faster, but its single file does not load under
# Wine, so it could not be proven here). Needs clang and zlib1g-dev
# for the Linux build, zip for the archives; the other systems' runtimes come from NuGet.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
project=src/HotDice.Desktop
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$project/HotDice.Desktop.csproj" | head -1)
[ -n "$version" ] || { echo "no <Version> in $project/HotDice.Desktop.csproj" >&2; exit 1; }
for tool in clang zip; do
    command -v "$tool" >/dev/null || { echo "packaging needs $tool (apt-get install clang zlib1g-dev zip)" >&2; exit 1; }
done
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

step() { printf '== %s\n' "$*"; }
fill() { sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$(date -u +%Y-%m-%d)/g" -e "s/@ARCH@/${2:-}/g" "$1"; }
# Each system's intermediate files go in a folder of the runtime's name (obj/Release/net10.0/RID), so builds never mix.
publish() {
    local rid=$1 out=$2; shift 2
    dotnet publish "$project" -c Release -r "$rid" -o "$out" -p:DebugType=none -p:DebugSymbols=false "$@" >"$work/publish-$rid.log" 2>&1 \
        || { grep -E 'error|warning' "$work/publish-$rid.log" | sort -u | head -20 >&2; echo "publish for $rid failed" >&2; exit 1; }
}

rm -rf dist
mkdir -p dist

step "icons"
dotnet run -c Release --project packaging/HotDice.Packaging -- icons "$work/icons" >/dev/null

step "linux-x64 (Native AOT)"
publish linux-x64 "$work/linux-pub" -p:PublishAot=true -p:StripSymbols=true
name=hotdice-$version-linux-x64
dir=$work/$name
mkdir -p "$dir/share/applications" "$dir/share/metainfo"
cp "$work/linux-pub/HotDice.Desktop" "$dir/hotdice"
cp "$work/linux-pub/libraylib.so" "$work/linux-pub/hotdice.settings.json" "$dir/"
cp packaging/linux/install.sh "$dir/"
fill packaging/linux/README.txt > "$dir/README.txt"
cp packaging/linux/com.hotdice.HotDice.desktop "$dir/share/applications/"
fill packaging/linux/com.hotdice.HotDice.metainfo.xml > "$dir/share/metainfo/com.hotdice.HotDice.metainfo.xml"
for png in "$work"/icons/png/hotdice-*.png; do
    size=$(basename "$png" .png); size=${size#hotdice-}
    mkdir -p "$dir/share/icons/hicolor/${size}x${size}/apps"
    cp "$png" "$dir/share/icons/hicolor/${size}x${size}/apps/com.hotdice.HotDice.png"
done
chmod 755 "$dir/hotdice" "$dir/install.sh"
tar -C "$work" --owner=0 --group=0 --sort=name -czf "dist/$name.tar.gz" "$name"

step "win-x64 (self-contained single file, trimmed)"
publish win-x64 "$work/win-pub" --self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true \
    -p:ApplicationIcon="$work/icons/hotdice.ico"
name=hotdice-$version-win-x64
dir=$work/$name
mkdir -p "$dir"
cp "$work/win-pub/HotDice.Desktop.exe" "$dir/HotDice.exe"
cp "$work/win-pub/raylib.dll" "$work/win-pub/hotdice.settings.json" "$dir/"
fill packaging/windows/README.txt | sed 's/$/\r/' > "$dir/README.txt"
(cd "$work" && zip -qr -X "$root/dist/$name.zip" "$name")

for arch in arm64 x64; do
    step "osx-$arch (self-contained single file, trimmed; unsigned)"
    publish "osx-$arch" "$work/osx-$arch-pub" --self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true
    name=hotdice-$version-osx-$arch
    app="$work/$name/Hot Dice.app"
    mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
    cp "$work/osx-$arch-pub/HotDice.Desktop" "$app/Contents/MacOS/HotDice"
    cp "$work/osx-$arch-pub/libraylib.dylib" "$work/osx-$arch-pub/hotdice.settings.json" "$app/Contents/MacOS/"
    chmod 755 "$app/Contents/MacOS/HotDice"
    fill packaging/macos/Info.plist > "$app/Contents/Info.plist"
    printf 'APPL????' > "$app/Contents/PkgInfo"
    cp "$work/icons/hotdice.icns" "$app/Contents/Resources/HotDice.icns"
    fill packaging/macos/README.txt "$([ "$arch" = arm64 ] && echo 'Apple silicon' || echo 'Intel')" > "$work/$name/README.txt"
    (cd "$work/$name" && zip -qr -X -y "$root/dist/$name.zip" "Hot Dice.app" README.txt)
done

step "done"
(cd dist && for f in *; do printf '%-40s %s\n' "$f" "$(du -h "$f" | cut -f1)"; done)
