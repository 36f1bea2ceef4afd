#!/bin/sh
# Render contact sheets of the bird and egg pictures: render.sh OUT_PREFIX [CELL]
cd "$(dirname "$0")/../.." || exit 1
cell=${2:-160}
dotnet run --project tools/ContactSheet -- "$1-birds.png" "$cell" src/Plumora/assets/pictures/birds/*.svg
dotnet run --project tools/ContactSheet -- "$1-eggs.png" 48 src/Plumora/assets/pictures/eggs/*.svg
