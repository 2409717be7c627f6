#!/usr/bin/env bash
# Builds the game a player can install: self-contained folders (no .NET needed on the player's machine)
# for linux-x64 and win-x64, each with the assets, plus a .desktop entry and an icon for Linux, and
# an archive of each.
#
#   tools/publish.sh [OUT] [RID...]      default OUT: publish/, default RIDs: linux-x64 win-x64
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-publish}"
shift || true
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64)
mkdir -p "$out"
out="$(cd "$out" && pwd)"

for rid in "${rids[@]}"; do
  dir="$out/CityBus-$rid"
  rm -rf "$dir"
  echo "== $rid"
  dotnet publish src/CityBus -c Release -r "$rid" --self-contained true -p:PublishSingleFile=false \
    -p:DebugType=none -v quiet -nologo -o "$dir"
  # The game finds its data beside the executable.
  [ -d "$dir/assets" ] || cp -r assets "$dir/assets"
  case "$rid" in
    linux-*)
      cp tools/publish/citybus.svg "$dir/citybus.svg"
      sed "s|@DIR@|/opt/CityBus|g" tools/publish/citybus.desktop > "$dir/citybus.desktop"
      cat > "$dir/install.sh" <<'EOS'
#!/usr/bin/env bash
# Copies the game to /opt/CityBus (or $1) and puts it in the desktop's application menu.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
dest="${1:-/opt/CityBus}"
mkdir -p "$dest" && cp -r "$here"/. "$dest"/
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed "s|/opt/CityBus|$dest|g" "$here/citybus.desktop" > "$apps/citybus.desktop"
echo "Installed in $dest; CityBus is in the application menu."
EOS
      chmod +x "$dir/install.sh" "$dir/CityBus"
      tar -C "$out" -czf "$out/CityBus-$rid.tar.gz" "CityBus-$rid"
      ;;
    win-*)
      (cd "$out" && rm -f "CityBus-$rid.zip" && { command -v zip >/dev/null && zip -qr "CityBus-$rid.zip" "CityBus-$rid" || tar -czf "CityBus-$rid.tar.gz" "CityBus-$rid"; })
      ;;
  esac
done
echo "Published to $out"
