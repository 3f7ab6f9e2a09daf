#!/usr/bin/env bash
# Tries the release packages as a family would: builds them afresh, checks the
# desktop entry and the Debian package's policy, installs the .deb with apt, starts the command from an
# unrelated folder with a fresh HOME under a virtual display, reaches the main interface through the
# automation protocol, finds the child's data under that HOME, removes the package and checks that none of
# its files stay; then does the same with the tarball unpacked in a temporary folder. Needs root and apt:
# without them it says so and exits 77 (skipped).
set -euo pipefail
cd "$(dirname "$0")/.."
. tools/deps.sh

if ! is_root || ! command -v apt-get >/dev/null 2>&1; then
  echo "package test skipped: it installs a Debian package, which needs root and apt-get" >&2
  exit 77
fi
ensure_packages xvfb-run:xvfb xauth:xauth Xvfb:xvfb lintian:lintian desktop-file-validate:desktop-file-utils unzip:unzip python3:python3

name=$(sed -n 's/^ *"packageName": *"\([^"]*\)".*/\1/p' src/App/Content/ProductSettings.json)
version=$(sed -n 's/^ *"version": *"\([^"]*\)".*/\1/p' src/App/Content/ProductSettings.json)
deb=dist/${name}_${version}_amd64.deb
tarball=dist/$name-$version-linux-x64.tar.gz
./package >/dev/null

work=$(mktemp -d)
trap 'dpkg -s "$name" >/dev/null 2>&1 && apt-get remove -y -qq --purge "$name" >/dev/null 2>&1; rm -rf "$work"' EXIT
fail() { echo "package test: $*" >&2; exit 1; }

size=$(stat -c %s "$deb")
[ "$size" -le $((150 * 1024 * 1024)) ] || fail "$deb is $size bytes, more than 150 MB"

for archive in "$deb" "$tarball" "dist/$name-$version-win-x64.zip"; do
  case $archive in
    *.deb) listing=$(dpkg-deb -c "$archive") ;;
    *.tar.gz) listing=$(tar tzf "$archive") ;;
    *.zip) listing=$(unzip -Z1 "$archive") ;;
  esac
  for f in LICENSE THIRD-PARTY-NOTICES notices/dotnet-runtime.txt notices/skia.txt; do
    grep -q "/$f\$" <<<"$listing" || fail "$archive lacks $f"
  done
done

mkdir "$work/deb"
dpkg-deb -x "$deb" "$work/deb"
desktop-file-validate "$work/deb/usr/share/applications/$name.desktop" || fail "the desktop entry is not valid"
# Every package the program loads is named in the notices.
python3 - "$work/deb/usr/lib/$name/Zelk.deps.json" "$work/deb/usr/lib/$name/THIRD-PARTY-NOTICES" <<'EOF' || fail "THIRD-PARTY-NOTICES misses a shipped package"
import json, sys
deps = json.load(open(sys.argv[1]))["libraries"]
notices = open(sys.argv[2], encoding="utf-8").read()
missing = [k.split("/")[0] for k, v in deps.items() if v["type"] == "package"
           and k.split("/")[0].replace(".NativeAssets.Linux.NoDependencies", "").replace(".NativeAssets.Linux", "") not in notices]
if missing:
    print("not in THIRD-PARTY-NOTICES:", ", ".join(missing), file=sys.stderr)
    sys.exit(1)
EOF
lintian --fail-on error --tag-display-limit 0 "$deb" 2>&1 | grep -v 'root privileges' >&2 || true
lintian --fail-on error "$deb" >/dev/null 2>&1 || fail "lintian reports errors for $deb"

# reach_main_interface COMMAND HOME: the product, started from an unrelated folder, gets to the main interface.
reach_main_interface() {
  local command=$1 home=$2 script=$work/reach.jsonl
  printf '%s\n' '{"cmd":"waitFor","scene":"Interface","timeout":120}' '{"cmd":"quit"}' > "$script"
  mkdir -p "$home" "$work/elsewhere"
  (cd "$work/elsewhere" && env -u XDG_DATA_HOME -u XDG_CONFIG_HOME HOME="$home" \
    xvfb-run -a -s "-screen 0 1920x1080x24" "$command" --script "$script" >"$work/out.txt" 2>"$work/err.txt") ||
    { cat "$work/out.txt" "$work/err.txt" >&2; fail "$command did not reach the main interface"; }
  [ -d "$home/.local/share/$name" ] || fail "$command kept no data in $home/.local/share/$name"
  [ -n "$(ls -A "$home/.local/share/$name")" ] || fail "$command's data folder $home/.local/share/$name is empty"
}

# close_by_window_button COMMAND HOME: the window's close button ends the product cleanly, its saves written.
close_by_window_button() {
  local command=$1 home=$2 display=$((RANDOM % 20000 + 300))
  Xvfb ":$display" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
  local server=$! i=0
  # A loaded machine may take a while to start the server: the product must not find no display.
  while [ ! -S "/tmp/.X11-unix/X$display" ] && ((i++ < 40)); do sleep 0.25; done
  (cd "$work/elsewhere" && env -u XDG_DATA_HOME HOME="$home" DISPLAY=":$display" "$command" >"$work/out.txt" 2>"$work/err.txt") &
  local product=$!
  local asked=0
  for ((i = 0; i < 120 && asked == 0; i++)); do
    sleep 0.5
    asked=$(DISPLAY=":$display" python3 tools/window_close.py 2>/dev/null || echo 0)
  done
  local status=0
  for ((i = 0; i < 30; i++)); do kill -0 "$product" 2>/dev/null || break; sleep 0.5; done
  if kill -0 "$product" 2>/dev/null; then kill "$product"; status=1; else wait "$product" || status=$?; fi
  kill "$server" 2>/dev/null || true
  [ "$asked" != 0 ] || { cat "$work/err.txt" >&2; fail "$command showed no window to close"; }
  [ $status = 0 ] || { cat "$work/err.txt" >&2; fail "$command did not end cleanly on the window's close button (status $status)"; }
  grep -q window.geometry "$home/.local/share/$name/keyvalue.json" || fail "$command did not keep its window's size and place"
}

DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "./$deb" >/dev/null
files=$(dpkg -L "$name")
[ -x "/usr/bin/$name" ] || fail "/usr/bin/$name is missing"
reach_main_interface "$name" "$work/home-deb"
close_by_window_button "$name" "$work/home-deb"
[ ! -e "/usr/lib/$name/persistent" ] && [ -z "$(find "/usr/lib/$name" -newer "$deb" -type f 2>/dev/null | head -1)" ] ||
  fail "the installed copy wrote into its install folder"
DEBIAN_FRONTEND=noninteractive apt-get remove -y -qq --purge "$name" >/dev/null
left=$(while read -r f; do if [ -e "$f" ] && [ ! -d "$f" ]; then echo "$f"; fi; done <<<"$files")
[ -z "$left" ] || fail "files left behind after removal: $left"
[ ! -e "/usr/lib/$name" ] || fail "/usr/lib/$name is left behind after removal"

mkdir "$work/unpacked"
tar xzf "$tarball" -C "$work/unpacked"
reach_main_interface "$work/unpacked/$name-$version-linux-x64/$name" "$work/home-tar"

echo "package test: the .deb installs, starts, keeps its data in HOME and removes cleanly; the tarball runs unpacked"
