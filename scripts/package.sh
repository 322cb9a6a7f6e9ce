#!/usr/bin/env bash
# Builds self-contained releases a player can unpack and run, one archive per platform, into dist/.
#   scripts/package.sh [RID ...]     (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)

work=$root/dist/.work
rm -rf "$work"
mkdir -p "$work" "$root/dist"

# The icon is drawn by the game's own code; the machine building the packages runs a plain build to write it.
dotnet build src/App -c Release -v quiet -nologo >/dev/null
dotnet src/App/bin/Release/net10.0/Offroad.dll --write-icon "$work/offroad.png"
version=$(dotnet src/App/bin/Release/net10.0/Offroad.dll --version | awk '{print $2}')
number=${version%%+*}

licences() {
  local to=$1/licences
  mkdir -p "$to"
  cp packaging/licences/* "$to/"
  local nuget=${NUGET_PACKAGES:-$HOME/.nuget/packages}
  cp "$nuget/jitter2/2.13.0/LICENSE" "$to/Jitter2-LICENSE.txt"
  local runtime
  runtime=$(ls -d "$nuget"/microsoft.netcore.app.runtime.linux-x64/*/ 2>/dev/null | sort -V | tail -1)
  if [ -n "$runtime" ]; then
    cp "$runtime/LICENSE.TXT" "$to/dotnet-LICENSE.txt"
    cp "$runtime/THIRD-PARTY-NOTICES.TXT" "$to/dotnet-THIRD-PARTY-NOTICES.txt"
  fi
}

for rid in "${rids[@]}"; do
  name=offroad-$number-$rid
  out=$work/$name
  echo "package: $rid"
  case $rid in
    osx-*) bin=$out/Offroad.app/Contents/MacOS ;;
    *) bin=$out ;;
  esac
  # ReadyToRun: the code arrives compiled, so a player's first minutes do not wait for the JIT. Composite: the game
  # and the runtime's libraries compiled as one, so their small methods (vectors, lists) inline into the game's
  # and generic lists of the game's structs come precompiled: race 10's scene build frame took half the time.
  dotnet publish src/App -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true \
    -p:DebugType=none -p:GenerateDocumentationFile=false -o "$bin" -v quiet -nologo >/dev/null
  cp packaging/README.txt "$out/README.txt"
  licences "$out"
  case $rid in
    linux-*)
      cp "$work/offroad.png" "$out/offroad.png"
      cp packaging/offroad.desktop "$out/offroad.desktop"
      chmod +x "$out/Offroad"
      tar -C "$work" -czf "$root/dist/$name.tar.gz" "$name"
      ;;
    win-*)
      (cd "$work" && rm -f "$root/dist/$name.zip" && zip -qr "$root/dist/$name.zip" "$name")
      ;;
    osx-*)
      mkdir -p "$out/Offroad.app/Contents/Resources"
      cp "$work/offroad.png" "$out/Offroad.app/Contents/Resources/offroad.png"
      sed "s/@VERSION@/$number/g" packaging/Info.plist > "$out/Offroad.app/Contents/Info.plist"
      chmod +x "$bin/Offroad"
      tar -C "$work" -czf "$root/dist/$name.tar.gz" "$name"
      ;;
  esac
done
rm -rf "$work"
ls -l dist
