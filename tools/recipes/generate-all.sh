#!/bin/sh
# Makes levels 41 to 300 from the recipes here, in order: each recipe's levels keep their layouts
# away from every level before them, so the set comes out the same only when run from the first.
set -e
cd "$(dirname "$0")/../.."
levels=src/TramTangle.Game/Content/Levels
dotnet build -c Release src/TramTangle.Cli >/dev/null
while read -r recipe first count seed; do
  case "$recipe" in ''|'#'*) continue ;; esac
  dotnet run --project src/TramTangle.Cli -c Release --no-build -- levels generate \
    --recipe "tools/recipes/$recipe.json" --seed "$seed" --first-id "$first" --count "$count" \
    --out "$levels" --against "$levels"
done < tools/recipes/plan.txt
