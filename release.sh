#!/usr/bin/env bash
# Makes the release archive artifacts/tamsyrn-VERSION-linux-x64.tar.gz from the committed state (HEAD), never from
# changes in the working folder: the tree is exported to a temporary folder and the native build is made there.
#
#   ./release.sh [--out DIR]
#
# The archive holds tamsyrn-VERSION-linux-x64/ with game/ (the executable and its two libraries), packaging/
# (desktop entry, icons, metadata), install.sh, LICENSE, THIRD-PARTY-NOTICES.md and a short README.md.
set -euo pipefail

root=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
out="$root/artifacts"
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "release.sh: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    -h|--help) sed -n '2,8p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "release.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
mkdir -p "$out"
out=$(cd "$out" && pwd)

cd "$root"
if [ -n "$(git status --porcelain --untracked-files=no)" ]; then
  echo "release.sh: the working folder has uncommitted changes; the archive is made from HEAD without them" >&2
fi
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "release.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
name="tamsyrn-$version-linux-x64"
commit_time=$(git log -1 --format=%ct HEAD)

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir "$work/src"
git archive --format=tar HEAD | tar -x -C "$work/src"

echo "Building $name from $(git rev-parse --short HEAD)..."
dotnet publish "$work/src/src/Tamsyrn.Desktop" -c Release -r linux-x64 -o "$work/build" -nologo -v quiet

stage="$work/stage/$name"
mkdir -p "$stage/game" "$stage/packaging/icons/256x256" "$stage/packaging/icons/128x128"
# the build folder must hold exactly the executable and the two native libraries
expected=$'Tamsyrn.Desktop\nlibe_sqlite3.so\nlibraylib.so'
actual=$(cd "$work/build" && ls -1 | LC_ALL=C sort)
if [ "$actual" != "$expected" ]; then
  echo "release.sh: unexpected files in the build folder:" >&2
  echo "$actual" >&2
  exit 1
fi
install -m 755 "$work/build/Tamsyrn.Desktop" "$stage/game/tamsyrn"
install -m 644 "$work/build/libe_sqlite3.so" "$work/build/libraylib.so" "$stage/game/"
src="$work/src"
install -m 755 "$src/install.sh" "$stage/install.sh"
install -m 644 "$src/LICENSE" "$src/THIRD-PARTY-NOTICES.md" "$stage/"
install -m 644 "$src/packaging/org.tamsyrn.Tamsyrn.desktop" "$src/packaging/org.tamsyrn.Tamsyrn.metainfo.xml" "$stage/packaging/"
install -m 644 "$src/packaging/icons/256x256/org.tamsyrn.Tamsyrn.png" "$stage/packaging/icons/256x256/"
install -m 644 "$src/packaging/icons/128x128/org.tamsyrn.Tamsyrn.png" "$stage/packaging/icons/128x128/"
# the .NET runtime's own notices, from the compiler package the build used
notices=$(find "${NUGET_PACKAGES:-$HOME/.nuget/packages}/runtime.linux-x64.microsoft.dotnet.ilcompiler" -maxdepth 2 -iname 'THIRD-PARTY-NOTICES.TXT' 2>/dev/null | sort | tail -n 1)
if [ -n "$notices" ]; then install -m 644 "$notices" "$stage/THIRD-PARTY-NOTICES-dotnet.txt"; fi
sed "s/@VERSION@/$version/g" "$src/packaging/README.release.md" > "$stage/README.md"

archive="$out/$name.tar.gz"
tar -C "$work/stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$commit_time" -cf - "$name" | gzip -n -9 > "$archive"
size=$(stat -c %s "$archive")
echo "$archive ($((size / 1024)) KiB)"
