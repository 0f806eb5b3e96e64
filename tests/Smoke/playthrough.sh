#!/usr/bin/env bash
# Plays the game in its window from boot to the end of the third level through the real mouse and keyboard path
# (xdotool moves the X pointer and presses keys; GLFW and Raylib read them as a player's): the menu with its daily gift
# and level map, a fight won, the result screen, the level-end interstitial, a fight lost, the next levels, the
# settings and pause panels and Quit. It takes a screenshot of each screen with the game's own F12 key and checks each
# is drawn, differs from the screen before and shows its screen's landmarks (screen_is.py). Each F12 press must add
# exactly one file to the screenshot folder and none to the working directory the game was started in (Raylib's own F12
# capture once landed there as screenshot000.png …).
# Run under a display: xvfb-run -a -s "-screen 0 1024x1024x24" tests/Smoke/playthrough.sh PROGRAM OUT_FOLDER
# PROGRAM is the published launcher (artifacts/publish/linux-x64/Zarvo.Launcher) or any command that starts the game.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
program="$1"
out="$2"
mkdir -p "$out"
log="$out/playthrough.log"
prefs="$out/preferences.json"
shots="$out/screenshots"
# A run before into the same folder leaves its log and shots: this run's waits must not find them.
rm -rf "$shots" "$log"
say() { echo "   [$(date -u +%H:%M:%S)] $*"; }
fail() { echo "playthrough FAILED: $*"; tail -25 "$log" 2>/dev/null || true; kill "$game" 2>/dev/null || true; exit 1; }
count() { local n; n="$(grep -c -- "$1" "$log" 2>/dev/null)" || true; echo "${n:-0}"; }

# Waits until PATTERN has appeared at least N times in the log (default once), for up to SECONDS.
wait_for() {
  local pattern="$1" n="${2:-1}" seconds="${3:-60}" i
  for ((i = 0; i < seconds * 10; i++)); do
    [ "$(count "$pattern")" -ge "$n" ] && return 0
    kill -0 "$game" 2>/dev/null || fail "the game exited while waiting for '$pattern'"
    sleep 0.1
  done
  fail "no '$pattern' (x$n) within $seconds s"
}

started="$out/started"
touch "$started"
$program --prefs "$prefs" --log "$log" >"$out/console.txt" 2>&1 &
game=$!
wait_for "loading complete" 1 120
window="$(xdotool search --sync --name "Zarvo Duel" | head -1)"
say "booted; window $window"

# Keys are held for a few frames so the game's once-a-frame poll sees them.
key() { xdotool keydown --window "$window" "$1"; sleep 0.1; xdotool keyup --window "$window" "$1"; }
click() { xdotool mousemove --window "$window" "$1" "$2"; sleep 0.05; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; }
# A still press shorter than the hold that summons: a tap.
tap() { xdotool mousemove --window "$window" "$1" "$2"; sleep 0.03; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; }
# Drags from (x, y) by dy over a tenth of a second, as a finger's swipe.
swipe() {
  local x="$1" y="$2" dy="$3" s
  xdotool mousemove --window "$window" "$x" "$y"; sleep 0.03; xdotool mousedown 1
  for s in 1 2 3 4 5 6; do xdotool mousemove --window "$window" "$x" $((y + s * dy / 6)); sleep 0.017; done
  xdotool mouseup 1
}

previous=""
shot_n=0
# Screenshot of the screen now, named NAME, checked: drawn (not blank), not the screen before, and the expected
# screen EXPECT (menu, fight, result, interstitial, settings, pause, or several joined by commas).
shot() {
  local name="$1" expect="${2:-any}" before file
  before="$(count "Screenshot written to")"
  files="$( (find "$shots" -type f 2>/dev/null || true) | wc -l)"
  # The pointer off every button, so none is lit up by it.
  xdotool mousemove --window "$window" 530 950; sleep 0.2
  key F12
  wait_for "Screenshot written to" $((before + 1)) 10
  [ "$(find "$shots" -type f | wc -l)" -eq $((files + 1)) ] \
    || fail "$name: F12 did not add exactly one file to $shots: $(ls "$shots" | tr '\n' ' ')"
  shot_n=$((shot_n + 1))
  file="$out/$(printf '%02d' "$shot_n")-$name.png"
  cp "$(ls -t "$shots"/zarvo-*.png | head -1)" "$file"
  python3 "$here/check_screenshot.py" "$file" 540 960 64 2 >/dev/null || fail "$name: not a drawn scene"
  if [ -n "$previous" ]; then
    python3 "$here/compare_screenshots.py" "$previous" "$file" || fail "$name: the same as the screen before"
  fi
  seen=any
  if [ "$expect" != any ]; then
    seen="$(python3 "$here/screen_is.py" "$file" "$expect")" || fail "$name: not the expected screen: $seen"
  fi
  previous="$file"
  say "screenshot $file ($seen)"
}

ended() { echo $(( $(count "\[event_amplitude\] game_complete_level") + $(count "\[event_amplitude\] game_fail_level") )); }

# After a level's end: the result screen (when the build has one), tapped through, then the level-end interstitial
# (the desktop's simulated ad card), closed with its Close button, then the menu for the next level.
after_level() {
  local what="$1" t
  sleep 1.5
  if [ "$(count "Module ResultScreenModule shown")" -gt "$results" ]; then
    results="$(count "Module ResultScreenModule shown")"
    shot "result-$what" result
    # "No, thanks" to the doubled reward, and on through whatever panels follow, until the module is gone.
    for t in 1 2 3 4 5 6 7 8 9 10; do
      [ "$(count "Module ResultScreenModule hidden")" -ge "$results" ] && break
      click 270 688; sleep 1.2
    done
    [ "$(count "Module ResultScreenModule hidden")" -ge "$results" ] || { shot "result-stuck-$what"; fail "the result screen did not end"; }
    sleep 1
  else
    say "no result screen in this build ($(grep -o "ResultScreenModule could not be shown.*" "$log" | tail -1))"
  fi
  # The interstitial has a cool-down, so not every level end shows one.
  shot "after-$what" interstitial,menu
  if [ "$seen" = interstitial ]; then
    interstitials=$((interstitials + 1))
    click 430 205; sleep 1.5
    shot "menu-after-$what" menu
  fi
}
results=0
interstitials=0

# A fight won: taps, each a throw, until the level ends; a fight lost is played again, as a player would.
# The playthrough cannot see the opponent, so no rhythm of its own wins every fight: the opponent's cycle runs in game
# time, the taps in real time, and where they meet depends on the machine's load. A swipe every 1.3 s lost 1 of 15
# fights beside a full load (level 1, with every swipe read as a throw). A tap is answered by a throw as soon as the
# last stone has gone, so the game's own clock sets most of the pace; at this rhythm TapThrowTests loses none of its
# fights from any start phase, frame rate or gap and allows one in ten, so four lost in a row means the level changed.
fights=4
win() {
  local name="$1" before attempt end
  for ((attempt = 1; attempt <= fights; attempt++)); do
    before="$(ended)"
    click 270 680; sleep 1.2      # the menu's play button
    click 270 480; sleep 0.6      # tap to start
    shot "fight-$name-$attempt" fight
    end=$((SECONDS + 240))
    while [ "$(ended)" -eq "$before" ] && [ "$SECONDS" -lt "$end" ]; do
      tap 270 640; sleep 0.35
    done
    [ "$(ended)" -gt "$before" ] || fail "$name did not end within 240 s"
    if [ "$(count "\[event_amplitude\] game_complete_level")" -ge "$2" ]; then
      say "$name won (fight $attempt)"
      after_level "$name"
      return
    fi
    say "$name lost (fight $attempt of $fights)"
    after_level "$name-lost-$attempt"
  done
  fail "$name was lost $fights times"
}

# A fight lost: the player stands still until the opponent wins.
lose() {
  local name="$1" before
  before="$(ended)"
  click 270 680; sleep 1.2
  click 270 480; sleep 0.6
  shot "fight-$name" fight
  wait_for "\[event_amplitude\] game_fail_level" "$2" 240
  say "$name lost"
  after_level "$name-lost"
}

# The third level, whose opponent dodges and answers throws: played to its end, won or lost.
finish() {
  local name="$1" before end
  before="$(ended)"
  click 270 680; sleep 1.2
  click 270 480; sleep 0.6
  shot "fight-$name" fight
  # A fight ends by its time cap if not before; the bound is real time, which a slow machine stretches.
  end=$((SECONDS + 300))
  while [ "$(ended)" -eq "$before" ] && [ "$SECONDS" -lt "$end" ]; do
    swipe 270 640 220; sleep 1.1
  done
  [ "$(ended)" -gt "$before" ] || fail "$name did not end within 300 s"
  say "$name ended ($(grep -o "\[event_amplitude\] game_[a-z]*_level" "$log" | tail -1))"
  after_level "$name"
}

# The day's first menu brings the daily gift (not when this folder's preferences took it today already): taken where
# the play button is; the week's chest then opens on its own card, closed from the same place.
sleep 2
if [ "$(count "Daily gift offered")" -ge 1 ]; then
  shot "gift" gift
  click 270 680; sleep 1.5
  if [ "$(count "Daily gift taken: coin_chest")" -ge 1 ]; then
    sleep 1
    shot "chest" gift
    click 270 680; sleep 1.5
  fi
fi
shot "menu" menu
# The level map, and Back to the menu.
click 460 790; sleep 1.5
shot "map" map
click 150 810; sleep 1.5
shot "menu-after-map" menu
# The menu's settings panel, and Back to the menu.
click 270 790; sleep 1.5
shot "settings" settings
click 270 674; sleep 1.5
shot "menu-again" menu
win "level-1" 1
lose "level-2" 1
win "level-2" 2
finish "level-3"

# Esc pauses; the pause panel's Quit ends the game, which saves (the window placement among it) on the way out.
key Escape; sleep 0.5
shot "pause" pause
click 270 570
for i in $(seq 1 100); do kill -0 "$game" 2>/dev/null || break; sleep 0.1; done
kill -0 "$game" 2>/dev/null && fail "Quit did not end the game"
wait "$game" || fail "the game exited with $?"
grep -q '"Desktop.WindowPlacement"' "$prefs" || fail "the window placement was not saved on quit"
# Raylib's own captures (screenshotNNN.png, and a Ctrl+F12 GIF) went to the window's private folder, gone after the quit,
# and nothing to the working directory.
stray="$(find . -maxdepth 1 -newer "$started" \( -name 'screenshot*.png' -o -name 'screenrec*.gif' \) | sort | tr '\n' ' ')"
[ -z "$stray" ] || fail "F12 left Raylib's captures in the working directory $PWD: $stray"
private="$(grep -o "The window opened in [^,]*," "$log" | head -1 | sed 's/^The window opened in //; s/,$//')"
[ -n "$private" ] || fail "the log does not say which folder the window opened in"
[ ! -e "$private" ] || fail "the window's private folder $private is still there after the quit: $(ls -A "$private")"
[ "$interstitials" -ge 1 ] || fail "no level-end interstitial was shown"
echo "playthrough passed: $shot_n screenshots ($interstitials interstitials) in $out"
