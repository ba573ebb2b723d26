#!/usr/bin/env python3
"""Rides level 9 ("Motocross") in the real window by keys alone under a virtual display, steering by the
vehicle fields of the game's --trace lines, and saves F12 screenshots:

    tests/window/shoot_motocross.py bike  OUT     the bike on the track, a few seconds after the start
    tests/window/shoot_motocross.py crash OUT     full throttle into the park's east wall, the rider thrown
    tests/window/shoot_motocross.py quad  OUT [Y] the quad (picked in the RIDE list, its row at Y) over the tabletop

CORES=N pins the game to those CPUs (a slower window gives the 4-a-second trace more say over the steering).
The quad's round of the east turn is steered from a trace a quarter of a second old, so it does not always
reach the jump; run it again if it misses. Needs Xvfb and xdotool, like play_level1_by_keys.py.
"""
import sys, os, math, time, importlib.util
HERE = os.path.dirname(os.path.abspath(__file__))
spec = importlib.util.spec_from_file_location("play1", os.path.join(HERE, "play_level1_by_keys.py"))
play1 = importlib.util.module_from_spec(spec); spec.loader.exec_module(play1)

SOUTH, NORTH, WEST, EAST, R = -96.0, -76.0, 66.0, 94.0, 10.0
CZ = (SOUTH + NORTH) / 2
def racing_line():
    line = []
    x = 70.0
    while x < EAST: line.append((x, SOUTH)); x += 4
    for i in range(13):
        a = -math.pi / 2 + math.pi * i / 12
        line.append((EAST + math.cos(a) * R, CZ + math.sin(a) * R))
    x = EAST - 4
    while x > WEST: line.append((x, NORTH)); x -= 4
    for i in range(13):
        a = math.pi / 2 + math.pi * i / 12
        line.append((WEST + math.cos(a) * R, CZ + math.sin(a) * R))
    x = WEST + 4
    while x <= 92: line.append((x, SOUTH)); x += 4
    return line
LINE = racing_line()
CORES = os.environ.get("CORES")
_Popen = play1.subprocess.Popen
def _popen(cmd, *a, **k):
    if CORES and isinstance(cmd, list) and cmd and cmd[0] == "dotnet": cmd = ["taskset", "-c", CORES] + cmd
    return _Popen(cmd, *a, **k)
play1.subprocess.Popen = _popen

def ground(x, z):
    if abs(z - NORTH) > 4: return 0.0
    if 85 <= x <= 90: return 1.1 * (90 - x) / 5
    if 80 <= x <= 85: return 1.1
    if 74 <= x <= 80: return 1.1 * (x - 74) / 6
    return 0.0

def fields(t):
    x, y, z = map(float, t["at"].split(","))
    fx, fz = map(float, t["fwd"].split(","))
    return x, y, z, fx, fz, float(t.get("speed", 0)), float(t.get("bar", 0)), float(t.get("limit", 45))

CRASH_STEER = os.environ.get("CRASH_STEER") == "1"
LOOK = os.environ.get("LOOK")
def main(mode, out):
    os.makedirs(out, exist_ok=True)
    xvfb, display = play1.start_xvfb()
    game = play1.Game(out, display, ("--level", "8", "--frames", "1000000") + (("--look", LOOK) if LOOK else ()))
    try:
        game.start()
        t = game.wait_for(lambda t: t.get("scene") == "Gameplay" and "task" in t.get("panels", ""), 120, "the task card")
        time.sleep(1.0)
        game.tap("Return")
        game.wait_for(lambda t: "vehicle" in t and "task" not in t.get("panels", ""), 60, "the bike")
        if mode == "quad":
            game.xdo("mousemove", "--sync", "220", "117"); game.xdo("click", "1"); time.sleep(1.5)
            game.screenshot("dropdown")
            game.xdo("mousemove", "--sync", "220", sys.argv[3] if len(sys.argv) > 3 else "185"); game.xdo("click", "1"); time.sleep(1.0)
            game.xdo("mousemove", "--sync", "640", "300")
            game.wait_for(lambda t: t.get("vehicle", "").lower().find("quad") >= 0, 30, "the quad")
            time.sleep(1.0)
        along = 0
        start = time.time()
        shot_track = False
        thrown_at = None
        airborne_shots = 0
        while time.time() - start < 400:
            t = game.read()
            if "vehicle" not in t: time.sleep(0.05); continue
            x, y, z, fx, fz, speed, bar, limit = fields(t)
            if mode == "crash":
                if t.get("rider") == "thrown":
                    if thrown_at is None:
                        thrown_at = time.time(); game.hold(set()); print("thrown at", x, z)
                    elif time.time() - thrown_at > 1.2:
                        game.screenshot("ragdoll-a"); time.sleep(0.5); game.screenshot("ragdoll-b"); return 0
                    time.sleep(0.1); continue
                keys = {"w"}
                if CRASH_STEER and x > 80: keys.add("d")
                game.hold(keys); time.sleep(0.1); continue
            # Follow the racing line like the play-through rider.
            best = along
            for i in range(along, min(len(LINE), along + 6)):
                if math.dist((x, z), LINE[i]) < math.dist((x, z), LINE[best]): best = i
            along = best
            aim = LINE[min(len(LINE) - 1, along + 2)]
            tx, tz = aim[0] - x, aim[1] - z
            hl = math.hypot(fx, fz); tl = math.hypot(tx, tz)
            if hl < 1e-6 or tl < 1e-6: time.sleep(0.05); continue
            fx, fz, tx, tz = fx / hl, fz / hl, tx / tl, tz / tl
            side = tx * fz - tz * fx   # dot with right = (fz, -fx)
            wanted = -max(-limit, min(limit, side * 3 * limit))
            keys = set()
            if bar > wanted + 1.5: keys.add("d")
            if bar < wanted - 1.5: keys.add("a")
            in_turn = x > EAST - 2 and along < 20 and not (z > -84 and fx < -0.3)
            north = z > -82 and fx < -0.7 and x < 97
            cap = 4.5 if in_turn else (11 if north else (6 if abs(side) > 0.2 else 10))
            if speed < cap: keys.add("w")
            if north and x > 85 and speed < cap: keys.add("e")
            elif speed > cap + 1.5: keys.add("b")
            game.hold(keys)
            if mode == "bike" and not shot_track and time.time() - start > 6 and x > 74:
                game.screenshot("bike-track"); shot_track = True; return 0
            if mode == "quad":
                h = y - ground(x, z)
                if abs(z - NORTH) < 4 and 74 < x < 90 and h > 0.35:
                    print(f"airborne at x={x:.1f} y={y:.2f} h={h:.2f}")
                    game.screenshot(f"quad-air-{airborne_shots}"); airborne_shots += 1
                    game.read()
                    if airborne_shots >= 2: return 0
                if along > 30 and airborne_shots > 0: return 0
            time.sleep(0.03)
        print("ran out of time; last", t)
        return 1
    finally:
        play1.finish(game, xvfb, None)

if __name__ == "__main__":
    sys.exit(main(sys.argv[1], sys.argv[2]))
