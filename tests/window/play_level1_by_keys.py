#!/usr/bin/env python3
"""Plays level 1 in the real window by the keyboard alone, under a virtual display, from the main menu
through the avatar and level selection to the win panel.

The keys go in through xdotool (keydown, a pause of at least 0.3 s, keyup) to the focused window, as a
player's would; nothing else touches the game. To steer, the script reads what a player would see from the
game's --trace lines in its log (the player, the camera, the goal the arrow points at, the open panels).

    tests/window/play_level1_by_keys.py [--out DIR] [--timeout SECONDS]

Needs Xvfb and xdotool (see .ci/run). Exits 0 when the win panel showed, 1 otherwise; prints the time it took
and leaves screenshots and the game's log in DIR (default out/play-level1).
"""
import argparse, math, os, re, shutil, subprocess, sys, time

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
TRACE = re.compile(r"trace (.*)$")


def parse_trace(line):
    fields = {}
    for part in line.split():
        if "=" in part:
            k, v = part.split("=", 1)
            fields[k] = v
    return fields


def start_xvfb():
    """A virtual screen of its own: the server and its display name."""
    rfd, wfd = os.pipe()
    xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(wfd), "-screen", "0", "1280x720x24", "-nolisten", "tcp"], pass_fds=(wfd,),
                            stderr=subprocess.DEVNULL)
    os.close(wfd)
    display = ":" + os.read(rfd, 16).decode().strip()
    os.close(rfd)
    return xvfb, display


class Game:
    def __init__(self, out, display, args=()):
        self.out = out
        self.display = display
        self.args = list(args)
        self.env = dict(os.environ, DISPLAY=display)
        self.data = os.path.join(out, "data")
        self.log = os.path.join(self.data, "funfair.log")
        self.held = set()
        self.shots = 0
        self.log_pos = 0
        self.last = {}

    def start(self):
        alsa = os.path.join(self.out, "asound.conf")
        with open(alsa, "w") as f:
            f.write("pcm.!default { type null }\nctl.!default { type hw card 0 }\n")
        env = dict(self.env, ALSA_CONFIG_PATH=alsa)
        exe = os.path.join(ROOT, "src/Funfair.Desktop/bin/Release/net10.0/Funfair.Desktop.dll")
        self.proc = subprocess.Popen(["dotnet", exe, "--data-dir", self.data, "--trace", *self.args], env=env,
                                     stdout=open(os.path.join(self.out, "stdout.txt"), "w"), stderr=subprocess.STDOUT)
        # The window appears once the game has started; xdotool gives up at once when the display is not ready yet.
        found = []
        end = time.time() + 120
        while not found and time.time() < end:
            if self.proc.poll() is not None:
                raise SystemExit(f"the game exited ({self.proc.returncode}) before its window opened; see {self.out}/stdout.txt")
            found = self.xdo("search", "--name", "^Funfair$").split()
            if not found:
                time.sleep(0.5)
        if not found:
            raise SystemExit("the game's window did not appear")
        self.window = found[0]
        self.xdo("windowfocus", "--sync", self.window)

    def xdo(self, *args):
        return subprocess.run(["xdotool", *args], env=self.env, capture_output=True, text=True, timeout=60).stdout

    # ---- what the player sees ----

    def read(self):
        """The newest trace line's fields."""
        try:
            with open(self.log, encoding="utf-8", errors="replace") as f:
                f.seek(self.log_pos)
                chunk = f.read()
                self.log_pos = f.tell()
        except FileNotFoundError:
            return self.last
        for line in chunk.splitlines():
            m = TRACE.search(line)
            if m:
                self.last = parse_trace(m.group(1))
        return self.last

    def wait_for(self, condition, seconds, what):
        end = time.time() + seconds
        while time.time() < end:
            if self.proc.poll() is not None:
                raise SystemExit(f"the game exited ({self.proc.returncode}) while waiting for {what}")
            t = self.read()
            if t and condition(t):
                return t
            time.sleep(0.1)
        raise SystemExit(f"timed out waiting for {what}; last trace: {self.last}")

    # ---- the player's hands ----

    def tap(self, key):
        self.xdo("keydown", key)
        time.sleep(0.3)
        self.xdo("keyup", key)
        time.sleep(0.2)

    def hold(self, keys):
        for k in self.held - keys:
            self.xdo("keyup", k)
        for k in keys - self.held:
            self.xdo("keydown", k)
        self.held = set(keys)

    def screenshot(self, name):
        before = set(os.listdir(self.data)) if os.path.isdir(self.data) else set()
        self.tap("F12")
        end = time.time() + 5
        while time.time() < end:
            new = [f for f in set(os.listdir(self.data)) - before if f.startswith("funfair-") and f.endswith(".png")]
            if new:
                time.sleep(0.3)
                self.shots += 1
                target = os.path.join(self.out, f"{self.shots:02d}-{name}.png")
                shutil.move(os.path.join(self.data, sorted(new)[-1]), target)
                print(f"  screenshot {target}")
                return
            time.sleep(0.1)
        print(f"  (no screenshot for {name})")

    def stop(self):
        self.hold(set())
        if self.proc.poll() is None:
            self.proc.terminate()
            try:
                self.proc.wait(10)
            except subprocess.TimeoutExpired:
                self.proc.kill()


KEYS = {0: {"w"}, 1: {"w", "d"}, 2: {"d"}, 3: {"s", "d"}, 4: {"s"}, -4: {"s"}, -3: {"s", "a"}, -2: {"a"}, -1: {"w", "a"}}


def steer_keys(t, detour):
    """The keys that walk towards the goal, relative to the camera as the walking keys are."""
    px, pz = map(float, t["player"].split(","))
    gx, gz = map(float, t["goal"].split(","))
    yaw = math.radians(float(t.get("camera", "0")))
    dx, dz = gx - px, gz - pz
    dist = math.hypot(dx, dz)
    fwd = dx * math.sin(yaw) + dz * math.cos(yaw)
    right = dx * math.cos(yaw) - dz * math.sin(yaw)
    angle = math.degrees(math.atan2(right, fwd)) + detour
    angle = (angle + 180) % 360 - 180
    keys = set(KEYS[int(round(angle / 45))])
    if dist > 6:
        keys.add("Shift_L")
    return keys, dist, (px, pz)


class Walk:
    """Walks towards the trace's goal; stuck against something, it goes round it for a moment, alternating sides."""

    def __init__(self):
        self.detour, self.detour_until, self.detour_sign = 0.0, 0.0, 1
        self.check_at, self.check_pos = time.time() + 1.5, None

    def step(self, game, t):
        now = time.time()
        if now > self.detour_until:
            self.detour = 0.0
        keys, dist, pos = steer_keys(t, self.detour)
        game.hold(keys)
        if now > self.check_at:
            if self.check_pos is not None and math.dist(pos, self.check_pos) < 0.6 and dist > 1.5:
                self.detour = 75.0 * self.detour_sign
                self.detour_sign = -self.detour_sign
                self.detour_until = now + 1.2
            self.check_pos, self.check_at = pos, now + 1.5
        time.sleep(0.15)


def play(game, budget):
    start = time.time()
    t = game.wait_for(lambda t: t.get("scene") == "Main_Menu", 60, "the main menu")
    time.sleep(1.5)
    game.screenshot("main-menu")
    menu_at = time.time()
    game.tap("Return")  # PLAY has the focus first
    game.wait_for(lambda t: t.get("scene") == "CharacterSelection", 30, "the avatar selection")
    time.sleep(2.0)
    game.screenshot("avatar-selection")
    game.tap("Return")  # SELECT
    game.wait_for(lambda t: t.get("scene") == "LevelSelection", 30, "the level selection")
    time.sleep(1.5)
    game.screenshot("level-selection")
    game.tap("Return")  # PLAY: level 1, the only one open
    game.wait_for(lambda t: t.get("scene") == "Gameplay" and "player" in t, 60, "the park")

    seen = set()
    walk = Walk()
    while time.time() - start < budget:
        if game.proc.poll() is not None:
            raise SystemExit(f"the game exited ({game.proc.returncode})")
        t = game.read()
        panels = set(t.get("panels", "-").split(",")) - {"-"}
        if "win" in panels:
            game.hold(set())
            took = time.time() - menu_at
            time.sleep(1.0)
            game.screenshot("win-panel")
            return took
        if "lose" in panels:
            raise SystemExit("the level was lost")
        if panels & {"cutscene", "task", "ticket", "pause", "skip"}:
            game.hold(set())
            for p in ("cutscene", "task", "ticket"):
                if p in panels and p not in seen:
                    seen.add(p)
                    time.sleep(0.5)
                    game.screenshot(p)
            if "cutscene" in panels:
                game.tap("Escape")  # its SKIP
            elif "pause" in panels or "skip" in panels:
                game.tap("Escape")
            else:
                game.tap("Return")  # LET'S GO!, BUY
            time.sleep(0.5)
            continue
        if t.get("prompt") == "1":
            game.hold(set())
            time.sleep(0.4)
            name = f"prompt-{t.get('goal', 'x')}"
            if name not in seen:
                seen.add(name)
                game.screenshot("action-point")
            game.tap("e")
            time.sleep(1.5)  # the fade, then the line
            continue
        if "goal" not in t or "player" not in t:
            game.hold(set())  # riding, a fade or a line between goals
            time.sleep(0.2)
            continue
        walk.step(game, t)
    raise SystemExit(f"the level was not won within {budget} s; last trace: {game.last}")


def finish(game, xvfb, out):
    """Stops the game and its virtual display and keeps the game's log beside the screenshots."""
    game.stop()
    xvfb.terminate()
    if out and os.path.exists(game.log):
        shutil.copy(game.log, os.path.join(out, "funfair.log"))


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--out", default=os.path.join(ROOT, "out", "play-level1"))
    ap.add_argument("--timeout", type=float, default=900)
    ap.add_argument("--no-build", action="store_true")
    a = ap.parse_args()
    out = os.path.abspath(a.out)
    shutil.rmtree(out, ignore_errors=True)
    os.makedirs(out)
    if not a.no_build:
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src/Funfair.Desktop"), "-c", "Release", "-v", "q", "-nologo"], check=True)
    xvfb, display = start_xvfb()
    game = Game(out, display)
    try:
        began = time.time()
        game.start()
        took = play(game, a.timeout)
        print(f"level 1 played by keys alone: main menu to win panel in {took:.0f} s ({time.time() - began:.0f} s from launch)")
        return 0
    except SystemExit as e:
        print(f"play-through failed: {e}")
        return 1
    finally:
        finish(game, xvfb, out)


if __name__ == "__main__":
    sys.exit(main())
