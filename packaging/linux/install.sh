#!/bin/sh
# Installs BlobMerge for the current user, from the folder this script was unpacked with:
#   the program in ~/.local/lib/blobmerge, a link ~/.local/bin/blobmerge, and the menu entry, icons and
#   metainfo under ~/.local/share. `--uninstall` removes exactly what the install put there; the saves in
#   ~/.local/share/blobmerge are never touched. Nothing is written outside the home folder.
set -eu

ID=net.blobmerge.blobmerge
usage() {
  echo "usage: install.sh [--user] | --uninstall"
  echo "  --user       install for this user (the default and the only kind)"
  echo "  --uninstall  remove what the install put in place; saves are kept"
}

action=install
for arg in "$@"; do
  case "$arg" in
    --user) ;;
    --uninstall) action=uninstall ;;
    -h|--help) usage; exit 0 ;;
    *) echo "install.sh: unknown option '$arg'" >&2; usage >&2; exit 2 ;;
  esac
done

case "${HOME:-}" in
  /*) ;;
  *) echo "install.sh: HOME must be an absolute folder" >&2; exit 2 ;;
esac
share="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$share" in /*) ;; *) share="$HOME/.local/share" ;; esac
lib="$HOME/.local/lib/blobmerge"
bin="$HOME/.local/bin"
link="$bin/blobmerge"
manifest="$lib/.installed-files"

# No cache is refreshed: desktops watch these folders, and a cache written here would outlive --uninstall.
uninstall() {
  if [ ! -f "$manifest" ]; then
    echo "BlobMerge is not installed for this user (no $manifest)."
    return 0
  fi
  while IFS= read -r file; do
    case "$file" in
      "$share"/*|"$bin"/*) ;;
      *) continue ;;
    esac
    if [ -L "$file" ] || [ -f "$file" ]; then rm -f "$file"; fi
  done < "$manifest"
  rm -rf "$lib"
  echo "BlobMerge removed; your saves in $share/blobmerge are kept."
}

install_file() { # source target
  mkdir -p "$(dirname "$2")"
  cp "$1" "$2"
  echo "$2" >> "$manifest.new"
}

install() {
  here="$(cd "$(dirname "$0")" && pwd)"
  if [ ! -x "$here/BlobMerge" ] || [ ! -d "$here/content" ]; then
    echo "install.sh: run it from the unpacked BlobMerge folder (BlobMerge and content/ beside it)" >&2
    exit 1
  fi
  if [ "$here" = "$lib" ]; then
    echo "install.sh: this is the installed copy; run the one in the unpacked download to install again" >&2
    exit 1
  fi
  if [ -e "$lib" ] && [ ! -f "$manifest" ]; then
    echo "install.sh: $lib exists but was not made by this script; move it away first" >&2
    exit 1
  fi
  if { [ -e "$link" ] || [ -L "$link" ]; } && [ "$(readlink "$link" 2>/dev/null)" != "$lib/BlobMerge" ]; then
    echo "install.sh: $link exists and is not BlobMerge's; move it away first" >&2
    exit 1
  fi
  [ -f "$manifest" ] && uninstall >/dev/null

  mkdir -p "$lib" "$bin"
  : > "$manifest.new"
  # The program folder, without the desktop files that go to their own places.
  (cd "$here" && tar cf - --exclude=./share --exclude=./install.sh .) | (cd "$lib" && tar xf -)
  cp "$here/install.sh" "$lib/install.sh"
  ln -s "$lib/BlobMerge" "$link"
  echo "$link" >> "$manifest.new"

  # The menu starts the program by its full path: ~/.local/bin is not on every session's PATH.
  mkdir -p "$share/applications"
  sed "s|^Exec=.*|Exec=\"$lib/BlobMerge\"|" "$here/share/applications/$ID.desktop" > "$share/applications/$ID.desktop"
  echo "$share/applications/$ID.desktop" >> "$manifest.new"
  for icon in "$here"/share/icons/hicolor/*/apps/$ID.png; do
    size="$(basename "$(dirname "$(dirname "$icon")")")"
    install_file "$icon" "$share/icons/hicolor/$size/apps/$ID.png"
  done
  install_file "$here/share/metainfo/$ID.metainfo.xml" "$share/metainfo/$ID.metainfo.xml"
  mv "$manifest.new" "$manifest"

  echo "BlobMerge installed in $lib; start it from the menu or as 'blobmerge'."
  case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH: add it, or run $lib/BlobMerge)" ;; esac
  echo "To remove it: $lib/install.sh --uninstall"
}

"$action"
