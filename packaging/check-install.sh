#!/usr/bin/env bash
# The Debian package as a player gets it: built, installed with its dependencies, started once from its
# launcher (headless, a second of play), then removed, leaving none of its files behind. Needs root.
set -euo pipefail
cd "$(dirname "$0")/.."
export DEBIAN_FRONTEND=noninteractive

bash packaging/package.sh --deb-only
deb=$(ls artifacts/halcyon_*_amd64.deb)
apt-get install -y -qq "./$deb" || { apt-get update -qq && apt-get install -y -qq "./$deb"; }
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
/usr/bin/halcyon --version
/usr/bin/halcyon --headless --quit-after 1 --data-dir "$data"
grep -q "Save store closed" "$data/logs/halcyon.log"
apt-get remove -y -qq halcyon > /dev/null
for left in /usr/lib/halcyon /usr/bin/halcyon /usr/share/applications/halcyon.desktop; do
  if [ -e "$left" ]; then echo "package: $left was left behind" >&2; exit 1; fi
done
echo "package: installed, started and removed"
