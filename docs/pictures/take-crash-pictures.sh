#!/bin/bash
# Before and after pictures of every design crash-tested into the wall at 30, 56 and 100 km/h,
# from the front, the side and above (the crash-test mode's fixed camera places), at quality 1.
#   docs/pictures/take-crash-pictures.sh OUT_FOLDER [DESIGN ...]
# Needs a display (it runs under xvfb-run) and a Release build of the game.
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
mkdir -p "$out"
for design in "${designs[@]}"; do
  name=$(echo "$design" | tr 'A-Z ' 'a-z-')
  for speed in 30 56 100; do
    for view in front side above; do
      before=()
      if [ "$speed" = 30 ]; then
        before=(--screenshot-before "$out/$name-before-$view.png")
      fi

      xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --data-dir "$data" --quality 1 --width 960 --height 540 \
        --crash-test "$design" --speed "$speed" --view "$view" --screenshot "$out/$name-$speed-$view.png" "${before[@]}" \
        > "$out/$name-$speed-$view.txt"
    done
  done
done

rm -rf "$data"
