#!/usr/bin/env bash
# Lays out Pylo.app from a macOS publish folder:
#   dotnet publish src/Pylo -c Release -r osx-arm64 -o publish/osx-arm64
#   packaging/macos/make-app.sh [PUBLISH_DIR] [APP_DIR] [ICNS]
# The whole publish folder becomes Contents/MacOS (the game finds its resources beside its
# executable); the icon, pylo.icns, goes to Contents/Resources. Without ICNS the game draws it
# (make-icon, under a virtual display when there is none). Works on any Unix as far as laying out
# the files goes; signing and notarising are left to the release machine.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
publish="${1:-$root/publish/osx-arm64}"
app="${2:-$(dirname "$publish")/Pylo.app}"
icns="${3:-}"
[ -x "$publish/Pylo" ] || { echo "make-app.sh: no executable Pylo in $publish (publish for osx-arm64 or osx-x64 first)" >&2; exit 2; }
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/src/Pylo/Pylo.csproj" | head -n 1)
[ -n "$version" ] || version=1.0.0

stage="$(mktemp -d "${TMPDIR:-/tmp}/pylo-app.XXXXXX")"
trap 'rm -rf "$stage"' EXIT
if [ -z "$icns" ]; then
  icns="$stage/pylo.icns"
  draw=(dotnet run --project "$root/src/Pylo" -c Release -- make-icon "$icns")
  if [ -n "${DISPLAY:-}" ] || [ "$(uname)" = Darwin ]; then "${draw[@]}"; else xvfb-run -a -s "-screen 0 1280x1024x24" "${draw[@]}"; fi
fi

bundle="$stage/Pylo.app"
mkdir -p "$bundle/Contents/MacOS" "$bundle/Contents/Resources"
cp -R "$publish/." "$bundle/Contents/MacOS/"
cp "$icns" "$bundle/Contents/Resources/pylo.icns"
cat > "$bundle/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Pylo</string>
  <key>CFBundleDisplayName</key><string>Pylo</string>
  <key>CFBundleIdentifier</key><string>com.corvelgames.pylo</string>
  <key>CFBundleExecutable</key><string>Pylo</string>
  <key>CFBundleIconFile</key><string>pylo</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.arcade-games</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
printf 'APPL????' > "$bundle/Contents/PkgInfo"
chmod +x "$bundle/Contents/MacOS/Pylo"
rm -rf "$app"
mkdir -p "$(dirname "$app")"
mv "$bundle" "$app"
echo "laid out: $app"
