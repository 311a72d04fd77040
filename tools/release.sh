#!/usr/bin/env bash
# Publishes the release archives: tools/release.sh VERSION [RID ...]
#
# For each platform (default: linux-x64 win-x64 osx-arm64) a self-contained, ReadyToRun-compiled build with
# content/ beside the program and the platform's own raylib and SQLite libraries, packed as
# railshot-VERSION-RID.tar.gz (.zip for Windows) in artifacts/release/ (RELEASE_DIR overrides). Each archive
# holds one folder, railshot-VERSION-RID/, with the program `railshot`; the Linux one adds a desktop entry
# and the icon. VERSION becomes the version the game shows (start screen, --version).
set -euo pipefail
cd "$(dirname "$0")/.."

usage="usage: tools/release.sh VERSION [RID ...]   (RID: linux-x64, win-x64, osx-arm64)"
version="${1:-}"
if [ -z "$version" ]; then
  echo "$usage" >&2
  exit 2
fi
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]]; then
  echo "release: '$version' is not a version like 1.2.0 or 1.2.0-beta.1" >&2
  exit 2
fi
shift
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)

out="${RELEASE_DIR:-artifacts/release}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# The native window library each platform's build must carry.
raylib_of() {
  case "$1" in
    linux-*) echo libraylib.so ;;
    win-*) echo raylib.dll ;;
    osx-*) echo libraylib.dylib ;;
    *) return 1 ;;
  esac
}

for rid in "${rids[@]}"; do
  if ! native="$(raylib_of "$rid")"; then
    echo "release: no build for '$rid'; use linux-x64, win-x64 or osx-arm64" >&2
    exit 2
  fi
  name="railshot-$version-$rid"
  dir="$stage/$name"
  echo "release: $name"
  # Its own build folders, so a release never overwrites the checkout's everyday build.
  dotnet publish src/App/App.csproj -c Release -r "$rid" -p:Version="$version" --artifacts-path artifacts/build \
    -o "$dir" -nologo -v quiet

  exe="railshot"
  [[ "$rid" == win-* ]] && exe="railshot.exe"
  for f in "$exe" "$native" content/build.json; do
    if [ ! -e "$dir/$f" ]; then
      echo "release: $name lacks $f" >&2
      exit 1
    fi
  done

  if [[ "$rid" == linux-* ]]; then
    cp content/icon.png "$dir/railshot.png"
    cat >"$dir/railshot.desktop" <<EOF
[Desktop Entry]
Type=Application
Name=Railshot
Comment=Ride the rails and shoot the charging figures apart
Exec=railshot
Icon=railshot
Terminal=false
Categories=Game;ActionGame;
Version=1.5
X-Railshot-Version=$version
EOF
  fi

  if [[ "$rid" == win-* ]]; then
    archive="$out/$name.zip"
    rm -f "$archive"
    if command -v zip >/dev/null 2>&1; then
      (cd "$stage" && zip -qr9 "$archive" "$name")
    else
      (cd "$stage" && python3 -m zipfile -c "$archive" "$name")
    fi
  else
    archive="$out/$name.tar.gz"
    tar -C "$stage" -czf "$archive" "$name"
  fi
  echo "release: $archive ($(du -h "$archive" | cut -f1))"
done
