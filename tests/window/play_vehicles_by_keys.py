#!/usr/bin/env python3
"""Plays level 4 (the car round the service road) or level 7 (the helicopter through the rings) in the real
window by the keyboard alone, under a virtual display, from the level's start to its win panel.

As tests/window/play_level1_by_keys.py does, it presses keys through xdotool and steers by what a player sees,
read from the game's --trace lines: the vehicle and its heading, the course's next checkpoint (the one its arrow
points at) and the helicopter's engine display.

    tests/window/play_vehicles_by_keys.py --level 3|6 [--out DIR] [--timeout SECONDS] [--no-build]

Exits 0 when the win panel showed, 1 otherwise; leaves screenshots and the game's log in DIR
(default out/play-level<N+1>).
"""
import argparse, math, os, shutil, subprocess, sys, time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from play_level1_by_keys import ROOT, Game, Walk, finish, start_xvfb  # noqa: E402


def vec(t, key):
    return tuple(map(float, t[key].split(","))) if key in t else None


def turn_to(heading, frm, to):
    """Degrees to turn right (positive) from a heading (degrees, 0 north, 90 east) to face a point."""
    want = math.degrees(math.atan2(to[0] - frm[0], to[2] - frm[2]))
    return (want - heading + 180) % 360 - 180


def begin(game, seen):
    """Through the cutscene and the task card, to the first goal."""
    while True:
        t = game.read()
        panels = set(t.get("panels", "-").split(",")) - {"-"}
        if "cutscene" in panels:
            if "cutscene" not in seen:
                seen.add("cutscene")
                time.sleep(2.0)
                game.screenshot("cutscene")
            game.tap("Escape")
        elif "task" in panels:
            game.screenshot("task")
            game.tap("Return")
        elif "goal" in t and "player" in t and not panels:
            return
        time.sleep(0.3)


def board(game, budget_end):
    """Walks to the goal (the car or the helicopter's door) and acts there: E for the door or the action point."""
    walk = Walk()
    while time.time() < budget_end:
        t = game.read()
        if "vehicle" in t:
            game.hold(set())
            return
        if t.get("door") == "1" or t.get("prompt") == "1":
            game.hold(set())
            time.sleep(0.4)
            game.screenshot("boarding")
            game.tap("e")
            time.sleep(2.0)
            continue
        if "goal" in t and "player" in t:
            walk.step(game, t)
        else:
            game.hold(set())
            time.sleep(0.2)
    raise SystemExit("never got into the vehicle")


def drive(game, budget_end):
    """The car: throttle, steering towards the arch the arrow shows, slowing for sharp turns; backs out when stuck."""
    last_pos, last_time, speed = None, time.time(), 0.0
    stuck_since, passed, shots = None, None, set()
    while time.time() < budget_end:
        t = game.read()
        panels = set(t.get("panels", "-").split(",")) - {"-"}
        if "win" in panels:
            game.hold(set())
            return
        car, nxt = vec(t, "vehicle"), vec(t, "next")
        if car is None or nxt is None:
            game.hold(set())
            time.sleep(0.1)
            continue
        now = time.time()
        if last_pos is not None and now - last_time > 0.2:
            speed = math.dist((car[0], car[2]), (last_pos[0], last_pos[2])) / (now - last_time)
            last_pos, last_time = car, now
        elif last_pos is None:
            last_pos, last_time = car, now
        if nxt != passed:
            n = len(shots)
            if n in (1, 2, 4):
                game.screenshot(f"course-{n}")
            shots.add(nxt)
            passed = nxt
        heading = float(t["heading"])
        turn = turn_to(heading, car, nxt)
        keys = set()
        # The trace comes four times a second: keep the speed where that is enough to steer by.
        limit = 5.0 if abs(turn) > 30 else 9.0
        if speed < limit:
            keys.add("w")
        if turn > 6:
            keys.add("d")
        elif turn < -6:
            keys.add("a")
        # Not moving with the throttle held: against something. Back off with the wheels turned the other way.
        if "w" in keys and speed < 0.5:
            stuck_since = stuck_since or now
            if now - stuck_since > 1.5:
                game.hold({"s", "a" if turn > 0 else "d"})
                time.sleep(1.2)
                game.hold(set())
                stuck_since = None
                continue
        else:
            stuck_since = None
        game.hold(keys)
        time.sleep(0.08)
    raise SystemExit(f"the course was not finished; last trace: {game.last}")


def fly(game, budget_end):
    """The helicopter, as its line says: a tap of Space (or C) sets the engine changing, and a direction key stops
    it. The engine changes by 40 a second (the panel sends its slot eight times a physics step), far too fast to
    stop by reading the display, so this pilot does what a practised player does: it times the second key."""
    shots, passed, seen = set(), None, None
    while time.time() < budget_end:
        t = game.read()
        # Only a new trace line says anything new: acting twice on one would press keys on what has gone (a tap
        # of Space after the last ring would work the win panel's NEXT LEVEL).
        if t is seen:
            time.sleep(0.02)
            continue
        seen = t
        panels = set(t.get("panels", "-").split(",")) - {"-"}
        if "win" in panels:
            game.hold(set())
            return
        heli, ring = vec(t, "vehicle"), vec(t, "next")
        if heli is None or ring is None or "engine" not in t:
            continue
        if ring != passed:
            n = len(shots)
            if n in (0, 2, 4):
                game.screenshot(f"ring-{n + 1}")
            shots.add(ring)
            passed = ring
        engine = float(t["engine"])
        height = heli[1]
        # A steady engine value holds the height where lift meets gravity: y = 100 (1 - 9.81 / E).
        hold = 9.81 / max(0.2, 1 - ring[1] / 100)
        want = hold + max(-1.0, min(1.0, (ring[1] - height) * 0.2))
        turn = turn_to(float(t["heading"]), heli, ring)
        way = {"e"} if turn > 15 else {"q"} if turn < -15 else {"w"}
        if abs(engine - want) > 1.5 or height < 3:
            key, rate = ("space", 40.0) if engine < want or height < 3 else ("c", 48.0)
            game.hold(set())
            game.xdo("keydown", key)
            # xdotool takes a few hundredths of a second a call: allowed for in the wait.
            time.sleep(max(0.0, abs(want - engine) / rate - 0.03))
            game.xdo("keyup", key)
            game.xdo("keydown", "w")
            time.sleep(0.05)
            game.xdo("keyup", "w")
            time.sleep(0.3)
            continue
        # A direction key held flies or turns; the engine stays as it is.
        game.hold(way)
    raise SystemExit(f"the rings were not finished; last trace: {game.last}")


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--level", type=int, choices=(3, 6), required=True)
    ap.add_argument("--out")
    ap.add_argument("--timeout", type=float, default=400)
    ap.add_argument("--no-build", action="store_true")
    a = ap.parse_args()
    out = os.path.abspath(a.out or os.path.join(ROOT, "out", f"play-level{a.level + 1}"))
    shutil.rmtree(out, ignore_errors=True)
    os.makedirs(out)
    if not a.no_build:
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src/Funfair.Desktop"), "-c", "Release", "-v", "q", "-nologo"], check=True)
    xvfb, display = start_xvfb()
    game = Game(out, display, ["--level", str(a.level)])
    try:
        game.start()
        began = time.time()
        end = began + a.timeout
        seen = set()
        game.wait_for(lambda t: t.get("scene") == "Gameplay", 90, "the park")
        begin(game, seen)
        board(game, end)
        time.sleep(1.0)
        game.screenshot("aboard")
        (drive if a.level == 3 else fly)(game, end)
        time.sleep(1.0)
        game.screenshot("win-panel")
        print(f"level {a.level + 1} played by keys alone: start to win panel in {time.time() - began:.0f} s")
        return 0
    except SystemExit as e:
        game.screenshot("failed")
        print(f"play-through failed: {e}")
        return 1
    finally:
        finish(game, xvfb, out)


if __name__ == "__main__":
    sys.exit(main())
