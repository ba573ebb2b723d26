#!/usr/bin/env python3
"""Plays the attraction levels in the real window by keys alone (straight into each level with --level) and
saves a screenshot every few seconds, so the rides can be looked at as a player sees them: the water slide
(level 2), the elephant with its rider (level 6), the free-fall tower (level 8) and the tube and the haunted
house (level 10).

    tests/window/shoot_attractions.py [--out DIR] [--levels 1,5,7,9] [--every SECONDS] [--timeout SECONDS]

Steers like play_level1_by_keys.py, from the game's --trace lines; needs Xvfb and xdotool.
"""
import argparse, importlib.util, os, shutil, subprocess, sys, time

HERE = os.path.dirname(os.path.abspath(__file__))
spec = importlib.util.spec_from_file_location("play1", os.path.join(HERE, "play_level1_by_keys.py"))
play1 = importlib.util.module_from_spec(spec)
spec.loader.exec_module(play1)
ROOT = play1.ROOT


class LevelGame(play1.Game):
    def __init__(self, out, display, level):
        super().__init__(out, display, ("--level", str(level)))
        self.level = level


def play(game, budget, every):
    start = time.time()
    game.wait_for(lambda t: t.get("scene") == "Gameplay" and "player" in t, 90, "the park")
    next_shot = time.time() + every
    doors_opened = set()
    walk = play1.Walk()
    while time.time() - start < budget:
        if game.proc.poll() is not None:
            raise SystemExit(f"the game exited ({game.proc.returncode})")
        t = game.read()
        if time.time() > next_shot:
            game.screenshot(f"L{game.level + 1}-{int(time.time() - start):03d}s")
            next_shot = time.time() + every
        panels = set(t.get("panels", "-").split(",")) - {"-"}
        if "win" in panels:
            game.hold(set())
            time.sleep(2.0)
            game.screenshot(f"L{game.level + 1}-win")
            return time.time() - start
        if "lose" in panels:
            raise SystemExit("the level was lost")
        if panels & {"task", "ticket", "pause", "skip"}:
            game.hold(set())
            game.tap("Escape" if panels & {"pause", "skip"} else "Return")
            time.sleep(0.5)
            continue
        if "cutscene" in panels:
            game.hold(set())
            time.sleep(0.3)
            continue
        if t.get("prompt") == "1" or (t.get("door") == "1" and t.get("goal") not in doors_opened):
            if t.get("prompt") != "1":
                doors_opened.add(t.get("goal"))  # a door is opened once; pressing again would shut it
            game.hold(set())
            time.sleep(0.4)
            game.tap("e")
            time.sleep(1.5)
            continue
        if "goal" not in t or "player" not in t:
            game.hold(set())
            time.sleep(0.2)
            continue
        walk.step(game, t)
    raise SystemExit(f"level {game.level + 1} was not won within {budget} s; last trace: {game.last}")


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--out", default=os.path.join(ROOT, "out", "attractions"))
    ap.add_argument("--levels", default="1,5,7,9")
    ap.add_argument("--every", type=float, default=5)
    ap.add_argument("--timeout", type=float, default=400)
    ap.add_argument("--no-build", action="store_true")
    a = ap.parse_args()
    out = os.path.abspath(a.out)
    os.makedirs(out, exist_ok=True)
    if not a.no_build:
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src/Funfair.Desktop"), "-c", "Release", "-v", "q", "-nologo"], check=True)
    failed = 0
    for level in map(int, a.levels.split(",")):
        xvfb, display = play1.start_xvfb()
        sub = os.path.join(out, f"level{level + 1}")
        shutil.rmtree(sub, ignore_errors=True)
        os.makedirs(sub)
        game = LevelGame(sub, display, level)
        try:
            game.start()
            took = play(game, a.timeout, a.every)
            print(f"level {level + 1} played by keys: won in {took:.0f} s")
        except SystemExit as e:
            print(f"level {level + 1}: {e}")
            failed += 1
        finally:
            play1.finish(game, xvfb, sub)
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
