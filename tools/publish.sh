#!/usr/bin/env bash
# Builds the game as a folder a player can download and run without .NET installed: the executable, its native
# libraries (Raylib, Skia), the content, the icon and, on Linux, a desktop entry. One folder per platform under
# artifacts/publish/ (or --out DIR), each also packed as a .tar.gz beside it.
#
#   tools/publish.sh                      linux-x64 (the default)
#   tools/publish.sh linux-x64 win-x64 osx-arm64
#   tools/publish.sh all                  the three above
#   tools/publish.sh --ready-to-run ...   self-contained ReadyToRun instead of NativeAOT on Linux (for comparison)
#
# linux-x64 is compiled ahead of time (NativeAOT: one native executable, no JIT, about a minute to build). NativeAOT
# cannot target another operating system from here, so win-x64 and osx-arm64 are self-contained ReadyToRun builds;
# they build on Linux but can only be tried on their own systems.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)

out="$repo/artifacts/publish"
ready_to_run=false
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$(realpath -m "$2"); shift 2 ;;
    --ready-to-run) ready_to_run=true; shift ;;
    all) rids+=(linux-x64 win-x64 osx-arm64); shift ;;
    linux-x64|win-x64|osx-arm64) rids+=("$1"); shift ;;
    -h|--help) sed -n '2,14p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "publish.sh: unknown argument '$1' (linux-x64, win-x64, osx-arm64, all, --out DIR, --ready-to-run)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64)
mkdir -p "$out"

# The icon's pixels come from the game's own SVG, drawn by the game itself (the host build, whatever the target).
icon_png="$out/plicata.png"
dotnet run -c Release --project src/Plicata -v quiet -- icon "$icon_png" 256 >/dev/null

for rid in "${rids[@]}"; do
  folder="$out/plicata-$rid"
  rm -rf "$folder"
  echo "publish.sh: $rid -> $folder"
  common=(-c Release -r "$rid" --self-contained true -o "$folder" -nologo -v quiet -p:DebugType=none)
  case "$rid" in
    linux-x64)
      if $ready_to_run; then
        dotnet publish src/Plicata "${common[@]}" -p:PublishReadyToRun=true
      else
        dotnet publish src/Plicata "${common[@]}" -p:PublishAot=true -p:StripSymbols=true
      fi
      ;;
    win-x64)
      # A game, not a console tool: no console window opens beside it (messages go to plicata.log).
      dotnet publish src/Plicata "${common[@]}" -p:PublishReadyToRun=true -p:PlicataWindowed=true
      ;;
    osx-arm64)
      dotnet publish src/Plicata "${common[@]}" -p:PublishReadyToRun=true
      ;;
  esac
  # Symbols stay with the build, not in the player's folder.
  find "$folder" -maxdepth 1 \( -name '*.pdb' -o -name '*.dbg' \) -delete
  # The content beside the executable, where the game looks first; nothing hidden (an editor's scratch files).
  tar -C "$repo" --exclude='.*' -cf - content | tar -C "$folder" -xf -
  cp "$icon_png" "$folder/plicata.png"
  if [ "$rid" = linux-x64 ]; then
    # The desktop entry names the folder it lies in; the script beside it writes it again for wherever the folder
    # has been moved and puts it in the user's applications.
    cat >"$folder/install-desktop-entry.sh" <<'EOF'
#!/bin/sh
# Adds Plicata to the desktop's applications, pointing at this folder (run it again after moving the folder).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
write_entry() {
  cat <<ENTRY
[Desktop Entry]
Type=Application
Name=Plicata
GenericName=Puzzle game
Comment=Fold the picture: fold every plate in the right order
Exec="$here/Plicata"
Path=$here
Icon=$here/plicata.png
Terminal=false
Categories=Game;LogicGame;
ENTRY
}
if [ "${1:-}" = --here ]; then
  write_entry >"$here/plicata.desktop"
  chmod +x "$here/plicata.desktop"
  exit 0
fi
mkdir -p "$apps"
write_entry >"$apps/plicata.desktop"
echo "Plicata added to $apps/plicata.desktop"
EOF
    chmod +x "$folder/install-desktop-entry.sh" "$folder/Plicata"
    "$folder/install-desktop-entry.sh" --here
    if command -v desktop-file-validate >/dev/null; then
      desktop-file-validate "$folder/plicata.desktop"
    fi
  fi
  tar -C "$out" -czf "$out/plicata-$rid.tar.gz" "plicata-$rid"
  echo "publish.sh: $rid: $(du -sh "$folder" | cut -f1) in $(find "$folder" -type f | wc -l) files; $out/plicata-$rid.tar.gz $(du -h "$out/plicata-$rid.tar.gz" | cut -f1)"
done
rm -f "$icon_png"
