#!/bin/sh
# The installed game: its files live beside it under /usr/lib/halcyon, assets/ included.
exec /usr/lib/halcyon/Halcyon.App "$@"
