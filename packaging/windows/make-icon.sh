#!/usr/bin/env bash
# Draws the Windows icon, pylo.ico (256, 48, 32 and 16 pixels), with the game's own renderer, under
# a virtual display when there is no display. The file is kept in the repository, so a Windows
# publish (which embeds it in Pylo.exe) needs no display; run this again after changing the icon.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-packaging/windows/pylo.ico}"
if [ -n "${DISPLAY:-}" ]; then
  dotnet run --project src/Pylo -c Release -- make-icon "$out"
else
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project src/Pylo -c Release -- make-icon "$out"
fi
echo "drawn: $out"
