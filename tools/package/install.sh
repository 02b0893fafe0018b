#!/usr/bin/env bash
# Adds Halvora to the desktop's application menu for the current user, under the XDG folders:
#   ./install.sh              menu entry and icon, pointing at the game in this folder
#   ./install.sh --uninstall  removes exactly what the last install added, folders it created included
# Nothing outside the user's own folders is touched, and the game itself stays where it was unpacked.
set -euo pipefail

here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
id=com.halvora.game

# An XDG variable counts only when it holds an absolute path.
xdg() {
  case "${1:-}" in
    /*) printf '%s' "$1" ;;
    *) printf '%s' "$HOME/$2" ;;
  esac
}
data_home=$(xdg "${XDG_DATA_HOME:-}" .local/share)
state_home=$(xdg "${XDG_STATE_HOME:-}" .local/state)
apps="$data_home/applications"
icons="$data_home/icons/hicolor/256x256/apps"
desktop="$apps/$id.desktop"
icon="$icons/$id.png"
record_dir="$state_home/Halvora"
record="$record_dir/installed-files"

uninstall() {
  if [ ! -f "$record" ]; then
    echo "Halvora is not installed for this user (no $record)."
    return 0
  fi
  local kind path dirs=()
  while IFS=' ' read -r kind path; do
    case "$kind" in
      file) rm -f -- "$path" ;;
      dir) dirs+=("$path") ;;
    esac
  done <"$record"
  rm -f -- "$record"
  # Folders go innermost first, and only when nothing else has moved in since.
  local i
  for ((i = ${#dirs[@]} - 1; i >= 0; i--)); do
    rmdir -- "${dirs[$i]}" 2>/dev/null || true
  done
  echo "Halvora is no longer in your application menu."
}

created=()
# Makes a folder and its missing parents, remembering each one it made, outermost first.
ensure_dir() {
  local dir=$1
  [ -d "$dir" ] && return 0
  ensure_dir "$(dirname "$dir")"
  mkdir -- "$dir"
  created+=("$dir")
}

install() {
  local exe="$here/Halvora"
  if [ ! -x "$exe" ] || [ ! -f "$here/halvora.png" ] || [ ! -f "$here/halvora.desktop" ]; then
    echo "install.sh: run it from the unpacked game folder (Halvora, halvora.png and halvora.desktop are missing here)" >&2
    return 1
  fi
  # The menu entry names the executable by its full path; these characters would need quoting rules
  # that menus do not all follow alike.
  case "$here" in
    *'"'* | *'`'* | *'$'* | *'\'* | *$'\n'*)
      echo "install.sh: the folder $here has a quote, backquote, dollar, backslash or line break in its path; move the game to a plainer path first" >&2
      return 1
      ;;
  esac
  if [ -f "$record" ]; then
    uninstall >/dev/null
  fi

  ensure_dir "$apps"
  ensure_dir "$icons"
  cp -- "$here/halvora.png" "$icon"
  local exec_path=${exe//%/%%}
  sed -e "s|^Exec=.*|Exec=\"${exec_path//|/\\|}\"|" \
      -e "s|^Icon=.*|Icon=${icon//|/\\|}|" \
      -e "/^Exec=/a TryExec=${exe//|/\\|}" \
      -e "/^Exec=/a Path=${here//|/\\|}" \
      "$here/halvora.desktop" >"$desktop"

  ensure_dir "$record_dir"
  {
    printf 'file %s\n' "$desktop" "$icon"
    local dir
    for dir in "${created[@]}"; do
      printf 'dir %s\n' "$dir"
    done
  } >"$record"
  echo "Halvora is now in your application menu ($desktop)."
}

case "${1:-}" in
  "") install ;;
  --uninstall) uninstall ;;
  *)
    echo "usage: $0 [--uninstall]" >&2
    exit 2
    ;;
esac
