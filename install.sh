#!/usr/bin/env bash
# Installs Tamsyrn for one player (or, with --prefix /usr/local as root, for everyone), or removes it again.
#
#   ./install.sh [--prefix DIR]              install under DIR (default ~/.local)
#   ./install.sh --uninstall [--prefix DIR]  remove exactly what an earlier install put there
#
# The game goes to DIR/lib/tamsyrn, its launcher to DIR/bin/tamsyrn, the desktop entry, icons and metadata to
# DIR/share. A list of every installed file is kept in DIR/lib/tamsyrn/installed-files; --uninstall removes those
# files and nothing else, so saved games and settings (~/.local/share/tamsyrn, ~/.config/tamsyrn) always stay.
set -euo pipefail

app_id=org.tamsyrn.Tamsyrn
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
prefix="${HOME:?HOME is not set}/.local"
uninstall=false

usage() {
  sed -n '2,9p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'
}

while [ $# -gt 0 ]; do
  case "$1" in
    --prefix)
      [ $# -ge 2 ] && [ -n "$2" ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }
      prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    --uninstall) uninstall=true; shift ;;
    -h|--help) usage; exit 0 ;;
    *) echo "install.sh: unknown option '$1'" >&2; usage >&2; exit 2 ;;
  esac
done

case "$prefix" in
  /*) ;;
  *) prefix="$(pwd)/$prefix" ;;
esac
prefix=${prefix%/}
[ -n "$prefix" ] || { echo "install.sh: refusing to install into /" >&2; exit 2; }

lib_dir="$prefix/lib/tamsyrn"
manifest="$lib_dir/installed-files"

remove_installed() {
  [ -f "$manifest" ] || return 0
  local dirs=()
  local made_prefix=false
  while IFS= read -r line; do
    if [ "$line" = "prefix:made" ]; then made_prefix=true; continue; fi
    local rel=${line#dir:}
    # the list holds paths below the prefix only; anything else is not ours to touch
    case "$rel" in
      ''|/*|*..*) echo "install.sh: skipping unexpected entry '$line' in $manifest" >&2; continue ;;
    esac
    if [ "$line" != "$rel" ]; then dirs=("$rel" "${dirs[@]}"); continue; fi
    if [ -f "$prefix/$rel" ] || [ -L "$prefix/$rel" ]; then rm -f "$prefix/$rel"; fi
  done < "$manifest"
  rm -f "$manifest"
  # folders the install made (deepest first), if nothing else is in them now
  rmdir "$lib_dir" 2>/dev/null || true
  for rel in "${dirs[@]}"; do
    rmdir "$prefix/$rel" 2>/dev/null || true
  done
  if $made_prefix; then rmdir "$prefix" 2>/dev/null || true; fi
}

if $uninstall; then
  if [ ! -f "$manifest" ]; then
    echo "Tamsyrn is not installed under $prefix (no $manifest)." >&2
    exit 1
  fi
  remove_installed
  echo "Tamsyrn removed from $prefix. Saved games and settings were left where they are."
  exit 0
fi

# the build: game/ in a release archive, artifacts/native in a checkout after `dotnet publish`
build=""
for candidate in "$here/game" "$here/artifacts/native"; do
  if [ -f "$candidate/tamsyrn" ] || [ -f "$candidate/Tamsyrn.Desktop" ]; then build=$candidate; break; fi
done
if [ -z "$build" ]; then
  echo "install.sh: no build found next to this script. In a checkout, build it first:" >&2
  echo "  dotnet publish src/Tamsyrn.Desktop -c Release -r linux-x64 -o artifacts/native" >&2
  exit 1
fi
exe="$build/tamsyrn"
[ -f "$exe" ] || exe="$build/Tamsyrn.Desktop"
packaging="$here/packaging"
for f in "$packaging/$app_id.desktop" "$packaging/$app_id.metainfo.xml" "$packaging/icons/256x256/$app_id.png" "$packaging/icons/128x128/$app_id.png"; do
  [ -f "$f" ] || { echo "install.sh: $f is missing" >&2; exit 1; }
done

# what the game needs from the system: OpenGL, the X11 libraries the window opens, fontconfig and the DejaVu fonts
missing=()
have_lib() { /sbin/ldconfig -p 2>/dev/null | grep -q "$1" || ldconfig -p 2>/dev/null | grep -q "$1"; }
have_lib 'libGL\.so\.1' || missing+=(libgl1 libgl1-mesa-dri)
have_lib 'libX11\.so\.6' || missing+=(libx11-6)
have_lib 'libXrandr\.so\.2' || missing+=(libxrandr2)
have_lib 'libXinerama\.so\.1' || missing+=(libxinerama1)
have_lib 'libXcursor\.so\.1' || missing+=(libxcursor1)
have_lib 'libXi\.so\.6' || missing+=(libxi6)
if ! command -v fc-match >/dev/null 2>&1; then
  missing+=(fontconfig)
fi
if ! { command -v fc-list >/dev/null 2>&1 && fc-list 2>/dev/null | grep -q 'DejaVuSans'; } && [ ! -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ]; then
  missing+=(fonts-dejavu-core)
fi
# web links open with xdg-open; without it the game copies their addresses to the clipboard instead
suggested=()
command -v xdg-open >/dev/null 2>&1 || suggested+=(xdg-utils)

# a reinstall replaces the earlier one cleanly
remove_installed

make_dir() { # relative folder: made with its parents, each one that did not exist yet is listed
  local rel=$1 parent
  [ -d "$prefix/$rel" ] && return 0
  parent=$(dirname "$rel")
  [ "$parent" != "." ] && make_dir "$parent"
  mkdir "$prefix/$rel"
  printf 'dir:%s\n' "$rel" >> "$manifest_new"
}

install_file() { # mode source relative-target
  make_dir "$(dirname "$3")"
  install -m "$1" "$2" "$prefix/$3"
  printf '%s\n' "$3" >> "$manifest_new"
}

manifest_new=$(mktemp)
if [ ! -d "$prefix" ]; then
  mkdir -p "$prefix"
  echo "prefix:made" >> "$manifest_new"
fi
make_dir lib/tamsyrn
install_file 755 "$exe" lib/tamsyrn/tamsyrn
for so in "$build"/*.so; do
  [ -f "$so" ] && install_file 644 "$so" "lib/tamsyrn/$(basename "$so")"
done

launcher=$(mktemp)
printf '#!/bin/sh\nexec "%s/lib/tamsyrn/tamsyrn" "$@"\n' "$prefix" > "$launcher"
install_file 755 "$launcher" bin/tamsyrn
rm -f "$launcher"

# the entry starts the installed launcher by its full path, so it works even when DIR/bin is not on PATH
entry=$(mktemp)
quoted_launcher=$(printf '%s' "$prefix/bin/tamsyrn" | sed 's/[\\"`$]/\\\\&/g')
sed "s|^Exec=tamsyrn\$|Exec=\"$quoted_launcher\"|" "$packaging/$app_id.desktop" > "$entry"
install_file 644 "$entry" "share/applications/$app_id.desktop"
rm -f "$entry"
install_file 644 "$packaging/icons/256x256/$app_id.png" "share/icons/hicolor/256x256/apps/$app_id.png"
install_file 644 "$packaging/icons/128x128/$app_id.png" "share/icons/hicolor/128x128/apps/$app_id.png"
install_file 644 "$packaging/$app_id.metainfo.xml" "share/metainfo/$app_id.metainfo.xml"
install -m 644 "$manifest_new" "$manifest"
rm -f "$manifest_new"

echo "Tamsyrn $("$prefix/bin/tamsyrn" --version 2>/dev/null || echo '') installed under $prefix."
echo "Start it from your desktop's menu, or run: $prefix/bin/tamsyrn"
case ":${PATH:-}:" in
  *":$prefix/bin:"*) ;;
  *) echo "($prefix/bin is not on your PATH; the desktop entry uses the full path.)" ;;
esac
if [ "${#missing[@]}" -gt 0 ]; then
  echo
  echo "The game needs some libraries this system lacks. Install them with:"
  echo "  sudo apt-get install ${missing[*]}"
fi
if [ "${#suggested[@]}" -gt 0 ]; then
  echo
  echo "Web links need xdg-open, which this system lacks (the game copies their addresses to the clipboard instead)."
  echo "To open them in your browser, install it with:"
  echo "  sudo apt-get install ${suggested[*]}"
fi
