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

# Everything below must finish within this many seconds, or the loop fails.
deadline=$((SECONDS + 180))
check_time() { [ "$SECONDS" -lt "$deadline" ] || fail "took longer than the time allowed"; }

dotnet "$game" --seed 1 --prefs "$out/prefs" --report "$out/report.json" --screenshot "$out/exit.png" \
  >"$out/game.log" 2> >(grep -v '^ALSA lib' >"$out/game.err") &
game_pid=$!

shot() { import -window root "$out/$1.png"; say "screenshot $1"; }
key() {
  check_time
  kill -0 "$game_pid" 2>/dev/null || fail "the game ended early (see $out/game.err)"
  xdotool windowfocus "$wid" 2>/dev/null || true
  xdotool key --delay 60 "$@"
}

wid="$(timeout 60 xdotool search --sync --name '^Farlane$' | head -1)" || fail "no game window appeared"
say "window $wid"
xdotool windowfocus --sync "$wid" 2>/dev/null || xdotool windowfocus "$wid"

# How many pixels of the screen changed within a second.
changed() {
  import -window root "$out/a.png"; sleep 1; import -window root "$out/b.png"
  compare -metric AE -fuzz 8% "$out/a.png" "$out/b.png" null: 2>&1 | cut -d' ' -f1 | cut -d. -f1 || true
}
still=$((1280 * 720 / 50))    # under 2 % of the pixels: the picture stands still
moving=$((1280 * 720 / 10))   # over 10 %: the road goes by
# Presses a key until the picture moves (a run starts or goes on), a few times at most.
press_until_moving() {
  local n
  for _ in $(seq 8); do
    key "$1"; sleep 2.5
    n="$(changed)"; say "after $1: $n pixels changed in a second"
    [ "${n:-0}" -gt "$moving" ] 2>/dev/null && return 0
  done
  fail "$2"
}

sleep 1.5; shot loading
sleep 8;   shot menu                              # the loading screen has led to the main menu
press_until_moving Return "Play did not start a run"   # Play is focused on the main menu
sleep 1.5                                          # the menu camera has flown in
key Left;  sleep 0.6; key Up;   sleep 0.8
key Right; sleep 0.6; key Down; sleep 0.8
key Right; sleep 0.6; key Up;   sleep 0.5
shot run
# Nobody steers now: the runner meets an obstacle within seconds, and the picture stands still.
wait_for_death() {
  local n
  for _ in $(seq 30); do
    check_time
    n="$(changed)"; say "running: $n pixels changed in a second"
    [ "${n:-$still}" -lt "$still" ] 2>/dev/null && return 0
  done
  fail "the runner never stopped"
}
wait_for_death
sleep 2; shot death                                # the death screen comes up a moment after the crash
press_until_moving Return "Revive did not bring the runner back"   # Revive is focused on the death screen
key p; sleep 1.5; shot pause                       # the pause menu
key Down; sleep 0.5; key Return                    # Main menu
sleep 6; shot back
# The Runs panel (four below Play), the Watch of the run just kept (the Latest tab, then down), a moment of
# its replay under the band, then back: Escape leaves the replay for the panel, and the panel for the menu.
key Down Down Down Down Return; sleep 1.5
key Right Right Down Return; sleep 2.5; shot watch
key Escape; sleep 1.5; shot watched
key Escape; sleep 1.5
# The quit panel (Escape, focus on "Stay"), then "Quit", left of "Stay". A press can be lost while the
# menu scene is still loading on a slow machine, so the whole sequence is tried again until the game ends.
quit_shot=""
for _ in $(seq 5); do
  key Escape; sleep 1.5
  key Left; sleep 0.7
  [ -n "$quit_shot" ] || { shot quit; quit_shot=1; }
  key Return
  for _ in $(seq 40); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.2; done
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
