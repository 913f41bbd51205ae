#!/bin/bash
# Before and after pictures of every design crash-tested into the wall at 30, 56 and 100 km/h,
# from the front, the side and above (the crash-test mode's fixed camera places), at quality 1.
#   docs/pictures/take-crash-pictures.sh OUT_FOLDER [DESIGN ...]
# Needs xvfb-run and a Release build of the game. PICTURE_WIDTH and PICTURE_HEIGHT set the size
# (960 x 540 by default). Where ImageMagick's montage is installed, each design also gets one sheet,
# DESIGN-sheet.png: a row each for before, 30, 56 and 100 km/h, a column each for front, side, above
# (SHEET_TILE sets the size of a cell, 400x225 by default).
set -euo pipefail
out=${1:?usage: take-crash-pictures.sh OUT_FOLDER [DESIGN ...]}
shift
designs=("$@")
if [ ${#designs[@]} -eq 0 ]; then
  designs=("Compact Hatchback" "Saloon" "Muscle Car" "Pickup Truck" "Police Cruiser")
fi

here=$(cd "$(dirname "$0")/../.." && pwd)
game="$here/src/CrumpleZone.Desktop/bin/Release/net10.0/CrumpleZone.dll"
data=$(mktemp -d)
width=${PICTURE_WIDTH:-960}
height=${PICTURE_HEIGHT:-540}
mkdir -p "$out"
for design in "${designs[@]}"; do
  name=$(echo "$design" | tr 'A-Z ' 'a-z-')
  for speed in 30 56 100; do
    for view in front side above; do
      before=()
      if [ "$speed" = 30 ]; then
        before=(--screenshot-before "$out/$name-before-$view.png")
      fi

      xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --data-dir "$data" --quality 1 --width "$width" --height "$height" \
        --crash-test "$design" --speed "$speed" --view "$view" --screenshot "$out/$name-$speed-$view.png" "${before[@]}" \
        > "$out/$name-$speed-$view.txt"
    done
  done
  if command -v montage > /dev/null; then
    pictures=()
    for row in before 30 56 100; do
      for view in front side above; do
        pictures+=("$out/$name-$row-$view.png")
      done
    done
    montage "${pictures[@]}" -tile 3x4 -geometry "${SHEET_TILE:-400x225}+2+2" -background white -depth 8 "$out/$name-sheet.png"
  fi
done

rm -rf "$data"
