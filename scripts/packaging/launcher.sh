#!/bin/sh
# Starts the game from wherever the package was unpacked (or from a link to this file).
here=$(dirname "$(readlink -f "$0")")
exec "$here/lib/brastow" "$@"
