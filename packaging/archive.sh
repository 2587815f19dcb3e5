#!/usr/bin/env bash
# Packs a folder so that the archive's bytes depend on nothing but the files' contents and executable bits:
# every time is SOURCE_DATE_EPOCH's, entries are in byte order, owners are 0, modes 644 or 755.
#   archive.sh tar ARCHIVE.tar.gz FROM NAME       NAME (a folder under FROM) as a gzipped tar
#   archive.sh zip ARCHIVE.zip FROM ENTRY...       the ENTRY files and folders under FROM as a zip
set -euo pipefail
[ -n "${SOURCE_DATE_EPOCH:-}" ] || { echo "archive.sh: SOURCE_DATE_EPOCH (seconds) gives the archive's times" >&2; exit 2; }
kind=${1:-}; archive=${2:-}; from=${3:-}
[ $# -ge 4 ] && [ -n "$archive" ] && [ -d "$from" ] || { echo "usage: archive.sh tar|zip ARCHIVE FROM ENTRY..." >&2; exit 2; }
shift 3
case $archive in /*) ;; *) archive=$PWD/$archive ;; esac
cd "$from"
for entry in "$@"; do
    find "$entry" -type d -exec chmod 755 {} +
    find "$entry" -type f ! -perm -u+x -exec chmod 644 {} +
    find "$entry" -type f -perm -u+x -exec chmod 755 {} +
    find "$entry" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
done
rm -f "$archive"
case $kind in
    tar) tar --format=gnu --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" -cf - "$@" | gzip -9n > "$archive" ;;
    # zip keeps local times: read in UTC. -X leaves out the builder's owners and extra times.
    zip) find "$@" | LC_ALL=C sort | TZ=UTC zip -q -X -y -@ "$archive" ;;
    *) echo "archive.sh: tar or zip, not '$kind'" >&2; exit 2 ;;
esac
