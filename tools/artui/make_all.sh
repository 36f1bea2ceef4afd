#!/bin/sh
# Regenerates the interface, flag, menu, farm, effect, poster and icon pictures.
set -e
cd "$(dirname "$0")"
for s in ui icons flags scenes posters; do python3 "$s.py"; done
