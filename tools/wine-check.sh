#!/usr/bin/env bash
# Runs the Windows build under Wine: headless through 3,000 autoplay frames, then in a window under Xvfb, and
# checks the screenshot shows the board. Usage: tools/wine-check.sh [unpacked win-x64 folder]
# Without a folder it makes the win-x64 release archive and unpacks it. Needs wine64 (Debian package) and xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."

wine=$(command -v wine64 || true)
[ -z "$wine" ] && [ -x /usr/lib/wine/wine64 ] && wine=/usr/lib/wine/wine64
if [ -z "$wine" ]; then echo "wine-check: wine64 is not installed"; exit 2; fi

work=$(mktemp -d)
wineserver=$(command -v wineserver || echo /usr/lib/wine/wineserver64)
trap 'WINEPREFIX="$work/prefix" "$wineserver" -k 2>/dev/null; rm -rf "$work"' EXIT
build=${1:-}
if [ -z "$build" ]; then
  OUT="$work/dist" tools/release/make-release.sh win-x64 >"$work/release.log" 2>&1 \
    || { tail -20 "$work/release.log"; echo "wine-check: the win-x64 archive could not be made"; exit 1; }
  mkdir -p "$work/unpacked"
  (cd "$work/unpacked" && unzip -q "$work"/dist/crop-slide-*-win-x64.zip)
  build=$(dirname "$(find "$work/unpacked" -name crop-slide.exe | head -1)")
fi

export WINEPREFIX="$work/prefix" WINEDEBUG=-all
timeout 300 "$wine" wineboot -i >/dev/null 2>&1 || { echo "wine-check: the Wine prefix could not be made"; exit 1; }
# A Wine server started without a display would serve the window run too: each run waits for the last to go.
"$wineserver" -w || true
drive="$WINEPREFIX/drive_c"
fail=0

check_log() { # name folder
  local log="$drive/$2/crop-slide.log"
  if [ ! -f "$log" ]; then echo "wine-check: $1: no log written"; fail=1; return; fi
  if grep -q " ERROR " "$log"; then echo "wine-check: $1: error lines:"; grep " ERROR " "$log" | head -5; fail=1; fi
  if grep -q "raylib: .*%[isdf]" "$log"; then echo "wine-check: $1: raylib lines left unformatted"; fail=1; fi
}

if ! timeout 600 "$wine" "$build/crop-slide.exe" --headless --autoplay --frames 3000 --seed 42 --data-dir 'C:\headless' \
  >"$work/headless.txt" 2>&1; then
  echo "wine-check: the headless run failed:"; tail -5 "$work/headless.txt"; fail=1
fi
"$wineserver" -w || true
check_log headless headless
grep -q "autoplay: normal level 1 cleared" "$drive/headless/crop-slide.log" 2>/dev/null \
  || { echo "wine-check: headless: the bot cleared no level"; fail=1; }

if ! timeout 600 xvfb-run -a -s "-screen 0 1280x1024x24" "$wine" "$build/crop-slide.exe" --level 1 --frames 120 --fixed-step \
  --data-dir 'C:\window' --screenshot 'C:\shot.png' >"$work/window.txt" 2>&1; then
  echo "wine-check: the window run failed:"; tail -5 "$work/window.txt"; fail=1
fi
check_log window window
shot="$drive/shot.png"
if [ -f "$shot" ]; then
  # The field: most of the middle of the window is grass and crops, green over red and blue.
  green=$(convert "$shot" -crop 400x300+70+320 +repage -fx "g > r + 0.05 && g > b + 0.05" -format "%[fx:mean]" info:)
  if awk -v g="$green" 'BEGIN { exit !(g > 0.3) }'; then echo "wine-check: the window shows the board (green share $green)"
  else echo "wine-check: the screenshot shows no board (green share $green)"; fail=1; fi
else
  echo "wine-check: no screenshot written"; fail=1
fi

[ $fail -eq 0 ] && echo "wine-check: passed"
exit $fail
