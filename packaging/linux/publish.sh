#!/usr/bin/env bash
# Publishes the game for linux-x64 into a self-contained folder (default publish/linux-x64) with
# its desktop entry, then draws the icon, pylo.png, with the game's own renderer: the published
# game opens a window for it, under a virtual display when there is no display.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-publish/linux-x64}"
dotnet publish src/Pylo -c Release -r linux-x64 -o "$out"
if [ -n "${DISPLAY:-}" ]; then
  "$out/Pylo" make-icon "$out/pylo.png"
else
  xvfb-run -a -s "-screen 0 1280x1024x24" "$out/Pylo" make-icon "$out/pylo.png"
fi
echo "published: $out (Pylo, pylo.desktop, pylo.png)"
