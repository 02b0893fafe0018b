#!/usr/bin/env bash
# Builds the player archives: self-contained builds for linux-x64 and win-x64, packed as
# artifacts/Halvora-<version>-linux-x64.tar.gz and artifacts/Halvora-<version>-win-x64.zip.
#   bash tools/package.sh [VERSION]
# VERSION defaults to the one in Directory.Build.props; the build adds the commit to it. HALVORA_ARTIFACTS
# puts the archives elsewhere. The Linux icon is drawn by the game itself, so a display is needed (xvfb-run
# is used when none is set).
set -euo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
cd "$root"

version=${1:-$(sed -n 's:.*<VersionPrefix>\(.*\)</VersionPrefix>.*:\1:p' Directory.Build.props)}
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]]; then
  echo "package.sh: '$version' is not a version like 1.2.3 or 1.2.3-beta.1" >&2
  exit 2
fi
out=${HALVORA_ARTIFACTS:-$root/artifacts}
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/halvora-package.XXXXXX")
trap 'rm -rf "$work"' EXIT
packages=$(dotnet nuget locals global-packages --list | sed -n 's/^global-packages: //p')
packages=${packages%/}

# Copies the licence of every library the build ships (from its package, or from tools/package/licences when
# the package carries none) into licences/; a library without one stops the packaging.
collect_licences() {
  local dir=$1 deps=$1/Halvora.deps.json
  mkdir -p "$dir/licences"
  cp assets/fonts/*.txt "$dir/licences/"
  local name ver kind folder found f
  while read -r name ver kind; do
    [ "$kind" = project ] && continue
    name=${name#runtimepack.}
    folder="$packages/$(tr '[:upper:]' '[:lower:]' <<<"$name")/$ver"
    found=0
    if [ -f "tools/package/licences/$name.txt" ]; then
      cp "tools/package/licences/$name.txt" "$dir/licences/$name.txt"
      found=1
    fi
    for f in "$folder"/*; do
      case "$(basename "$f" | tr '[:upper:]' '[:lower:]')" in
        license* | licence*) cp "$f" "$dir/licences/$name-LICENSE.txt"; found=1 ;;
        third-party-notices* | notice*) cp "$f" "$dir/licences/$name-THIRD-PARTY-NOTICES.txt" ;;
      esac
    done
    if [ "$found" = 0 ]; then
      echo "package.sh: no licence text for $name $ver (add tools/package/licences/$name.txt)" >&2
      exit 1
    fi
  done < <(awk '
    /^  "libraries": \{/ { inside = 1; next }
    inside && match($0, /^    "[^"]+\/[^"]+": \{/) { split(substr($0, 6), a, "\""); split(a[1], nv, "/"); name = nv[1]; ver = nv[2]; next }
    inside && name != "" && match($0, /"type": "[a-z]+"/) { t = substr($0, RSTART + 9, RLENGTH - 10); print name, ver, t; name = "" }
  ' "$deps")
}

render_icon() {
  local dir=$1 home=$work/icon-home
  mkdir -p "$home"
  local run=("$dir/Halvora" --render-icon "$dir/halvora.png")
  if [ -z "${DISPLAY:-}" ]; then
    if ! command -v xvfb-run >/dev/null 2>&1; then
      echo "package.sh: the icon is drawn by the game and needs a display; set DISPLAY or install xvfb" >&2
      exit 1
    fi
    run=(xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}")
  fi
  # The game's own folders go to a throwaway place, so that packaging leaves no log behind.
  if ! HOME=$home XDG_DATA_HOME=$home XDG_STATE_HOME=$home XDG_CACHE_HOME=$home "${run[@]}" >"$work/icon.log" 2>&1 \
      || [ ! -s "$dir/halvora.png" ]; then
    cat "$work/icon.log" >&2
    echo "package.sh: the icon could not be drawn" >&2
    exit 1
  fi
}

for rid in linux-x64 win-x64; do
  name=Halvora-$version-$rid
  dir=$work/$rid/$name
  echo "Building $name"
  dotnet publish src/Halvora.Desktop/Halvora.Desktop.csproj -c Release -r "$rid" --self-contained true \
    --artifacts-path "$work/build" -o "$dir" --nologo -v:quiet \
    -p:Version="$version" -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false
  find "$dir" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.xml' \) -delete
  if find "$dir" -iname '*test*.dll' -o -iname '*bench*.dll' | grep -q .; then
    echo "package.sh: test or benchmark assemblies ended up in $name" >&2
    exit 1
  fi
  collect_licences "$dir"
  sed "s/@VERSION@/$version/" tools/package/README.txt >"$dir/README.txt"
  if [ "$rid" = win-x64 ]; then
    # The window shows the icon drawn for the Linux build.
    cp "$work/linux-x64/Halvora-$version-linux-x64/halvora.png" "$dir/"
    sed -i 's/\r$//; s/$/\r/' "$dir/README.txt" "$dir"/licences/*.txt
    dotnet msbuild tools/package/zip.proj -t:Zip -nologo -v:quiet \
      -p:Source="$work/$rid" -p:Destination="$out/$name.zip"
    echo "  $out/$name.zip ($(du -h "$out/$name.zip" | cut -f1))"
  else
    cp tools/package/halvora.desktop tools/package/install.sh "$dir/"
    chmod 755 "$dir/install.sh" "$dir/Halvora"
    render_icon "$dir"
    tar -C "$work/$rid" --sort=name --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"
    echo "  $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
  fi
done
