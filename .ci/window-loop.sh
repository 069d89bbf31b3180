#!/usr/bin/env bash
# The whole loop in a real window: the game runs on a virtual display and is played with xdotool as a
# player would (loading screen, main menu, Play, lane changes, jumps and slides, a death, the revival
# bought beforehand, the pause menu, back to the menu, the kept run watched from the Runs panel, quit). Screenshots of the menu, a run and the
# death screen and the game's report are then checked by WindowLoopOutputTests.
# Usage: .ci/window-loop.sh [OUTPUT_DIR]  (needs Xvfb, xdotool and ImageMagick's import; the Release build)
set -euo pipefail
cd "$(dirname "$0")/.."

out="${1:-$(mktemp -d)}"
mkdir -p "$out/prefs"
game="src/Farlane.Desktop/bin/Release/net10.0/farlane.dll"
[ -f "$game" ] || dotnet build src/Farlane.Desktop -c Release -v q -nologo >/dev/null

# Coins to spare and one revival (store item 100) held, in the preference file's own format (the
# store counts an item's units only once its "isBought" entry exists). Reduce motion is on, so the
# death camera holds still and a crash shows as a picture that stops.
cat >"$out/prefs/prefs.json" <<'JSON'
{
  "version": 1,
  "ints": {
    "100isBought": 0,
    "100unitsBought": 1,
    "ReduceMotion": 1
  },
  "floats": {
    "MoneyAvailable": 5000
  }
}
JSON

say() { echo "window loop: $*"; }
fail() { echo "window loop: $*" >&2; exit 1; }

# A free display number, and the virtual screen on it.
display=99
while [ -e "/tmp/.X11-unix/X$display" ] || [ -e "/tmp/.X$display-lock" ]; do display=$((display + 1)); done
Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp >"$out/xvfb.log" 2>&1 &
xvfb=$!
game_pid=""
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  kill "$xvfb" 2>/dev/null || true
}
trap cleanup EXIT
export DISPLAY=":$display"
for _ in $(seq 50); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.2; done 2>/dev/null || true

# Everything below must finish within this many seconds, or the loop fails: far more than it takes on a machine
# with every core busy (each step below waits for what it needs to see, with a cap of its own).
deadline=$((SECONDS + 900))
check_time() { [ "$SECONDS" -lt "$deadline" ] || fail "took longer than the time allowed"; }

dotnet "$game" --seed 1 --prefs "$out/prefs" --report "$out/report.json" --screenshot "$out/exit.png" \
  >"$out/game.log" 2> >(grep -v '^ALSA lib' >"$out/game.err") &
game_pid=$!

alive() { kill -0 "$game_pid" 2>/dev/null || fail "the game ended early (see $out/game.err)"; }
shot() { import -window root "$out/$1.png"; say "screenshot $1"; }
key() {
  check_time
  alive
  xdotool windowfocus "$wid" 2>/dev/null || true
  xdotool key --delay 60 "$@"
}

wid="$(timeout 120 xdotool search --sync --name '^Farlane$' | head -1)" || fail "no game window appeared"
say "window $wid"
xdotool windowfocus --sync "$wid" 2>/dev/null || xdotool windowfocus "$wid"

# The screen's colour at a point ("R,G,B"), from a fresh screenshot.
pixel() {
  import -window root "$out/poll.png"
  convert "$out/poll.png" -format "%[fx:int(255*p{$1,$2}.r)],%[fx:int(255*p{$1,$2}.g)],%[fx:int(255*p{$1,$2}.b)]" info:
}
# Whether two colours "R,G,B" are within a small margin of each other.
near() {
  local a b
  IFS=, read -r -a a <<<"$1"; IFS=, read -r -a b <<<"$2"
  [ "${#a[@]}" -eq 3 ] || return 1
  local d=0 i x
  for i in 0 1 2; do x=$((a[i] - b[i])); d=$((d + ${x#-})); done
  [ "$d" -le 40 ]
}
# Whether the screen shows colour RGB at X,Y now (or, with "not", does not); the screens, and which button has the
# focus, are told apart by the buttons' colours at fixed points of the 1280x720 window.
# With "rim" for the colour, Y is a span "Y0:Y1" of the column at X: the focus rim shows when any of its pixels is white
# (the span covers where the button's top edge lies, a little above or below as screens change, and no text).
seen=""
shows() {
  if [ "$3" = rim ]; then
    local y0="${2%:*}" y1="${2#*:}"
    import -window root "$out/poll.png"
    seen="white share $(convert "$out/poll.png" -crop "1x$((y1 - y0))+$1+$y0" -fill black +opaque white -format "%[fx:mean]" info:)"
    if [ -z "${4:-}" ]; then [ "${seen##* }" != 0 ]; else [ "${seen##* }" = 0 ]; fi
    return
  fi
  seen="$(pixel "$1" "$2")"
  if [ -z "${4:-}" ]; then near "$seen" "$3"; else ! near "$seen" "$3"; fi
}
# Waits until the screen shows a colour at a point (or, with "not", until it no longer does), at most LIMIT seconds.
wait_for() {
  local what="$1" x="$2" y="$3" want="$4" limit="${5:-120}" negate="${6:-}" until
  until=$((SECONDS + limit))
  until shows "$x" "$y" "$want" "$negate"; do
    check_time
    alive
    [ "$SECONDS" -lt "$until" ] || fail "$what did not show within $limit s (the screen at $x,$y is $seen)"
    sleep 0.2
  done
  say "$what"
}
# Presses KEY until the screen shows what it leads to (as wait_for), a few seconds between presses: a screen that has
# just come up lets no key press its buttons for a moment, so a key pressed at once may do nothing.
step() {
  local k="$1" what="$2" x="$3" y="$4" want="$5" negate="${6:-}" until
  for _ in $(seq 6); do
    key "$k"
    until=$((SECONDS + 3))
    while [ "$SECONDS" -lt "$until" ]; do
      if shows "$x" "$y" "$want" "$negate"; then say "$what"; return 0; fi
      sleep 0.2
    done
  done
  fail "$what did not show after pressing $k (the screen at $x,$y is $seen)"
}
exit_red="199,61,56"         # the main menu's Exit button, without the focus
back_blue="41,115,217"       # the Back button of the Runs panel, without the focus
focused_tab="76,153,255"     # a tab of the Runs panel that has the focus
rim=rim                      # the white rim around the button that has the focus (see shows)
band_dark="10,14,28"         # the replay band along the bottom
pause_blue="41,115,217"      # the run's pause button, as blue as a button without the focus

# How many pixels of the screen changed within a second.
changed() {
  import -window root "$out/a.png"; sleep 1; import -window root "$out/b.png"
  compare -metric AE -fuzz 8% "$out/a.png" "$out/b.png" null: 2>&1 | cut -d' ' -f1 | cut -d. -f1 || true
}
still=$((1280 * 720 / 50))    # under 2 % of the pixels: the picture stands still
moving=$((1280 * 720 / 10))   # over 10 %: the road goes by
# Presses a key, then watches the picture until it moves (a run starts or goes on); presses again, a few times at
# most, only while the button pressed still shows with the focus a moment later (a screen that has just come up
# takes no press at first).
press_until_moving() {
  local n x="$3" y="$4" j
  for _ in $(seq 8); do
    key "$1"
    for j in $(seq 20); do
      n="$(changed)"; say "after $1: $n pixels changed in a second"
      [ "${n:-0}" -gt "$moving" ] 2>/dev/null && return 0
      [ "$j" -ge 2 ] && shows "$x" "$y" "$rim" && break
    done
  done
  fail "$2"
}

wait_for "the loading screen or the menu" 1272 12 "0,0,0" 120 not
shot loading
wait_for "the main menu" 120 630 "$exit_red" 180
shot menu
press_until_moving Return "Play did not start a run" 250 125:155   # Play is focused on the main menu
# The menu camera has flown in once the run's pause button shows at the top right.
wait_for "the run's pause button" 1210 170 "$pause_blue" 60
# A few lane changes, jumps and slides, at a player's pace.
check_time; alive
xdotool key --delay 600 Left Up Right Down Right Up
shot run
# Nobody steers now: the runner meets an obstacle within seconds, and the picture stands still.
wait_for_death() {
  local n
  for _ in $(seq 120); do
    check_time
    n="$(changed)"; say "running: $n pixels changed in a second"
    [ "${n:-$still}" -lt "$still" ] 2>/dev/null && return 0
  done
  fail "the runner never stopped"
}
wait_for_death
wait_for "the death screen" 760 370:430 "$rim" 60        # Revive, focused
shot death
press_until_moving Return "Revive did not bring the runner back" 760 370:430
step p "the pause menu" 640 315:350 "$rim"                # Resume, focused
shot pause
step Down "the focus on Main menu" 640 315:350 "$rim" not
key Return
wait_for "the main menu again" 120 630 "$exit_red" 180
shot back
# The Runs panel (four below Play), the Watch of the run just kept (the Latest tab, then down), a moment of
# its replay under the band, then back: Escape leaves the replay for the panel, and the panel for the menu.
step Down "the focus off Play" 250 125:155 "$rim" not
key Down Down Down Return
wait_for "the Runs panel" 560 624 "$back_blue" 60         # its Back button
step Right "the focus off the first tab" 180 125 "$focused_tab" not
key Right
wait_for "the focus on the Latest tab" 830 125 "$focused_tab" 30
key Down Return
wait_for "the replay under its band" 1272 708 "$band_dark" 60
changed >/dev/null                                        # a moment of the replay
shot watch
step Escape "the Runs panel after the replay" 560 624 "$back_blue"
shot watched
step Escape "the main menu after the Runs panel" 120 630 "$exit_red"
# The quit panel (Escape, focus on "Stay"), then "Quit", left of "Stay". A press can be lost on a busy machine, so
# each step waits for what it leads to, and the whole sequence is tried again until the game ends.
quit_shot=""
for _ in $(seq 5); do
  kill -0 "$game_pid" 2>/dev/null || break
  step Escape "the quit panel" 690 365:400 "$rim"        # Stay, focused
  step Left "the focus on Quit" 450 365:400 "$rim"
  [ -n "$quit_shot" ] || { shot quit; quit_shot=1; }
  key Return
  for _ in $(seq 300); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.2; done
  kill -0 "$game_pid" 2>/dev/null || break
  say "still running after the quit panel; again"
done
if kill -0 "$game_pid" 2>/dev/null; then fail "the game did not quit from its quit panel"; fi
set +e; wait "$game_pid"; code=$?; set -e
game_pid=""
[ "$code" -eq 0 ] || fail "the game exited with code $code (see $out/game.err)"
say "the game quit; report:"; cat "$out/report.json"; echo

FARLANE_LOOP_DIR="$out" dotnet test tests/Farlane.Desktop.Tests --no-restore --filter "FullyQualifiedName~WindowLoopOutputTests"
echo "window loop passed"
