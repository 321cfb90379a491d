#!/usr/bin/env bash
# Serves a cross-promotion catalogue on 127.0.0.1 so the menu's promo window can be seen working.
# Makes three short test videos with ffmpeg (once), writes ads/ads.json naming them, and serves the
# folder with python3's http.server until Ctrl+C. Then, in another terminal:
#   dotnet run --project src/Knobworks.Desktop -c Release -- --promo-host http://127.0.0.1:8765
#
# Usage: tools/promo-server.sh [PORT] [FOLDER]   (defaults: 8765, $TMPDIR/knobworks-promo)
set -euo pipefail

port="${1:-8765}"
root="${2:-${TMPDIR:-/tmp}/knobworks-promo}"
base="http://127.0.0.1:${port}"

command -v ffmpeg >/dev/null || { echo "promo-server: ffmpeg is needed to make the test videos" >&2; exit 1; }
command -v python3 >/dev/null || { echo "promo-server: python3 is needed to serve them" >&2; exit 1; }
mkdir -p "$root/ads" "$root/videos"

# H.264 when this ffmpeg has it, else MPEG-4 part 2: both play back through the game's ffmpeg decoder.
codec=(-c:v mpeg4 -q:v 4)
if ffmpeg -hide_banner -encoders 2>/dev/null | grep -q libx264; then codec=(-c:v libx264 -preset veryfast -crf 26); fi

make_video() { # name, lavfi source
    local out="$root/videos/$1.mp4"
    [[ -s "$out" ]] && return
    echo "promo-server: making $out"
    ffmpeg -hide_banner -loglevel error -y -f lavfi -i "$2" -t 6 -pix_fmt yuv420p "${codec[@]}" -an "$out.tmp.mp4"
    mv "$out.tmp.mp4" "$out"
}
make_video lamplight "mandelbrot=size=640x360:rate=25"
make_video tidepool  "gradients=size=640x360:rate=25:speed=0.02"
make_video gearbox   "testsrc2=size=640x360:rate=25"

# One entry names this game itself (its id ends the game's identifier): it is downloaded but never shown.
cat > "$root/ads/ads.json" <<JSON
{
  "ads": [
    { "id": "lamplight", "name": "Lamplight", "v": "$base/videos/lamplight.mp4",
      "s": "https://store.example.com/app/lamplight", "m": "market://details?id=com.example.lamplight" },
    { "id": "tidepool", "name": "Tidepool", "v": "$base/videos/tidepool.mp4",
      "s": "https://store.example.com/app/tidepool", "m": "market://details?id=com.example.tidepool" },
    { "id": "gearbox", "name": "Gearbox Garden", "v": "$base/videos/gearbox.mp4",
      "s": "https://store.example.com/app/gearbox", "m": "market://details?id=com.example.gearbox" },
    { "id": "knobworks.game", "name": "Knobworks", "v": "$base/videos/gearbox.mp4",
      "s": "https://store.example.com/app/knobworks", "m": "market://details?id=com.knobworks.game" }
  ]
}
JSON

echo "promo-server: serving $root on $base (catalogue: $base/ads/ads.json); Ctrl+C stops"
exec python3 -m http.server "$port" --bind 127.0.0.1 --directory "$root"
