#!/usr/bin/env bash
# Publishes the self-contained Linux x64 builds and proves they run on their own: each starts under Xvfb
# with a clean environment and (when run as root) the .NET installation hidden behind an empty folder,
# plays its first lesson, restarts into the main menu and a game through automation scripts, and leaves
# screenshots to look at; the window's title, class and icon are read back from the X server.
#
#   bash tools/publish-check.sh              # folder build and single-file build
#   bash tools/publish-check.sh folder       # only one of them: folder | single
#
# Output: artifacts/publish/linux-x64/ (folder), artifacts/publish/linux-x64-single/ (single file),
# screenshots and logs in artifacts/publish/check/. Ends with "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out="$root/artifacts/publish"
check="$out/check"
variants=("${@:-folder single}")
variants=(${variants[*]})

command -v xvfb-run >/dev/null || { echo "xvfb-run is missing (apt-get install xvfb xauth)"; exit 2; }
rm -rf "$check"
mkdir -p "$check"

publish() {
  local name=$1; shift
  echo "publish $name: dotnet publish src/Tallygrid -c Release -r linux-x64 --self-contained $*"
  rm -rf "$out/$name"
  dotnet publish src/Tallygrid -c Release -r linux-x64 --self-contained "$@" -o "$out/$name" -nologo -v q -clp:ErrorsOnly
}

# Hides the SDK and runtime the machine has, so a build that quietly leaned on them fails here.
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
hide=""
if [ "$(id -u)" -eq 0 ] && command -v unshare >/dev/null; then
  hide="mount -t tmpfs none '$dotnet_root' &&"
else
  echo "note: not root, so $dotnet_root stays visible; the run still gets a clean environment"
fi

passed=0; failed=0
# run NAME DATA EXE SCRIPT [ARGS...]: one scripted start of the published executable on data folder DATA.
run() {
  local name=$1 data=$2 exe=$3 script=$4; shift 4
  local home="$check/home-$name"
  mkdir -p "$home"
  printf '%s\n' "$script" > "$check/$name.txt"
  local cmd="$hide xvfb-run -a -s '-screen 0 1280x1024x24' '$exe' --data-dir '$check/$data' --script '$check/$name.txt' $*"
  local launcher=(sh -c "$cmd")
  [ -n "$hide" ] && launcher=(unshare -m sh -c "$cmd")
  env -i PATH=/usr/bin:/bin HOME="$home" ALSOFT_DRIVERS=null "${launcher[@]}" >"$check/$name.log" 2>&1
  local rc=$?
  if [ $rc -eq 0 ]; then
    passed=$((passed + 1)); echo "ok   $name"
  else
    failed=$((failed + 1)); echo "FAIL $name (exit $rc, see $check/$name.log)"; tail -n 5 "$check/$name.log"
  fi
}

# window NAME EXE: the window's title, class and icon as the X server sees them.
window() {
  local name=$1 exe=$2
  command -v xprop >/dev/null && command -v xwininfo >/dev/null || { echo "skip $name (xprop and xwininfo needed)"; return; }
  local probe="$check/$name-probe.sh"
  cat > "$probe" <<EOF
'$exe' --data-dir '$check/data-$name' --script '$check/$name.txt' & pid=\$!
sleep 2.5
w=\$(xwininfo -root -children | awk '/"Tallygrid"/{print \$1; exit}')
[ -n "\$w" ] && xprop -id "\$w" WM_NAME WM_CLASS _NET_WM_ICON | head -n 3
wait \$pid
EOF
  printf 'wait 3\nquit\n' > "$check/$name.txt"
  mkdir -p "$check/home-$name"
  local launcher=(sh -c "$hide xvfb-run -a -s '-screen 0 1280x1024x24' sh '$probe'")
  [ -n "$hide" ] && launcher=(unshare -m sh -c "$hide xvfb-run -a -s '-screen 0 1280x1024x24' sh '$probe'")
  env -i PATH=/usr/bin:/bin HOME="$check/home-$name" ALSOFT_DRIVERS=null "${launcher[@]}" >"$check/$name.log" 2>&1
  if grep -q 'WM_NAME(STRING) = "Tallygrid"' "$check/$name.log" && grep -q 'WM_CLASS(STRING) = "Tallygrid"' "$check/$name.log" \
     && grep -q 'Icon (128 x 128)' "$check/$name.log"; then
    passed=$((passed + 1)); echo "ok   $name (title, class and icon)"
  else
    failed=$((failed + 1)); echo "FAIL $name"; cat "$check/$name.log"
  fi
}

for v in "${variants[@]}"; do
  case $v in
    folder) dir="$out/linux-x64"; publish linux-x64 || { failed=$((failed + 1)); continue; } ;;
    single) dir="$out/linux-x64-single"
            publish linux-x64-single -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true || { failed=$((failed + 1)); continue; } ;;
    *) echo "unknown variant $v (folder or single)"; exit 2 ;;
  esac
  exe="$dir/Tallygrid"
  echo "$(du -sh "$dir" | cut -f1) in $dir"
  # A new player's first start opens the first lesson; the restart finds the profile the first one saved
  # and hands out the new player's two gifts (welcome, then a theme); Play stays locked until the lessons
# are done, so the campaign is the way on.
  run "$v-first" "data-$v" "$exe" "wait 3.2
expect scene Game
tap @Board/Node_0_0
wait 0.5
shot $check/$v-first.png
quit"
  run "$v-menu" "data-$v" "$exe" "wait 1.5
expect scene MainMenu
shot $check/$v-menu.png
tap @PopupGift/Box/BtnClaim/Btn
wait 0.5
tap @PopupGift/Box/BtnClaim/Btn
wait 0.5
expect @PopupGift inactive
tap @Content/PanelPlay/BtnCampaign/Btn
wait 0.6
expect scene Campaign
shot $check/$v-campaign.png
quit" --scene MainMenu
  run "$v-game" "data-$v-game" "$exe" "wait 1.5
expect scene Game
tap @Board/Node_0_0
wait 0.5
shot $check/$v-game.png
quit" --play 4 0 1 5x6 --seed 1
  window "$v-window" "$exe"
done

ls "$check"/*.png 2>/dev/null | sed 's/^/screenshot: /'
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
