#!/usr/bin/env python3
"""Plays the ladder headless with the autoplay bot over several seeds at once and sums up the balance.

    bench/balance/balance.py [--profile casual|steady] [--seeds 1-10] [--levels 21] [--frames 120000]
                             [--scene FILE] [--binary PATH] [--json OUT] [--processes 8]
    bench/balance/balance.py --time-to-win spread [--preset power=2] [--profile casual] [--seeds 1-3]

With --time-to-win UPGRADE it measures instead how long the first attempt at each level takes to win when it
starts with that upgrade at each of its levels (and the --preset ones), with a tank too big to run dry and
nothing bought: how much faster (or slower) each step of the upgrade cleans.

Each seed is its own process with its own data folder, so the runs are independent and run in parallel. The
summary checks the ladder's targets: level 1 won at the first attempt, the attempts levels 4 on take, how many
of them see an upgrade bought, and how long attempts last (game seconds).
"""
import argparse, json, os, statistics, subprocess, sys, tempfile
from concurrent.futures import ThreadPoolExecutor

# At most this many game processes at once unless --processes says otherwise: the machine is shared.
MOST_PROCESSES = 8
# The upgrades a time-to-win run can sweep or preset; the tank is always endless there.
UPGRADES = {"power": "SprayPower", "spread": "SprayRadius"}
# Seconds of tank for the time-to-win runs: no attempt runs dry.
ENDLESS_TANK = 600

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
DEFAULT_BINARY = os.path.join(ROOT, "src/Squeaky.Desktop/bin/Release/net10.0/Squeaky")


def seeds(text):
    first, _, last = text.partition("-")
    return list(range(int(first), int(last or first) + 1))


def play(binary, profile, seed, frames, scene, prefs=None):
    with tempfile.TemporaryDirectory(prefix="squeaky-balance-") as folder:
        report = os.path.join(folder, "report.json")
        data = os.path.join(folder, "data")
        if prefs:
            os.makedirs(data)
            with open(os.path.join(data, "prefs.json"), "w") as f:
                json.dump(prefs, f)
        command = [binary, "--headless", "--frames", str(frames), "--autoplay", profile, "--seed", str(seed),
                   "--data-dir", data, "--report", report]
        if scene:
            command += ["--scene", scene]
        done = subprocess.run(command, capture_output=True, text=True)
        if done.returncode != 0:
            sys.exit(f"seed {seed}: exit {done.returncode}: {done.stderr.strip()}")
        with open(report) as f:
            return json.load(f)


def spread(seconds):
    return f"{min(seconds):.0f}-{statistics.median(seconds):.0f}-{max(seconds):.0f}" if seconds else "-"


def summarise(reports, level_count):
    rows = []
    for level in range(level_count):
        entries = [next((l for l in r["levels"] if l["level"] == level), None) for r in reports]
        won = [e for e in entries if e and e["wins"] > 0]
        rows.append({
            "level": level + 1,
            "model": next((e["model"] for e in entries if e), "?"),
            "dirt": next((e.get("dirt") for e in entries if e), "?"),
            "won": len(won),
            "attempts": [e["attempts"] if e else 0 for e in entries],
            "bought": sum(1 for e in won if e["upgradesBought"] > 0),
            "seconds": [s for e in won for s in e["attemptSeconds"]],
            "stars": [e.get("stars", 0) for e in won],
        })
    return rows


def upgrade_controllers(node):
    if isinstance(node, dict):
        if node.get("component") in ("UpgradeController", "SprayPowerUpgradeController"):
            yield node
        for value in node.values():
            yield from upgrade_controllers(value)
    elif isinstance(node, list):
        for value in node:
            yield from upgrade_controllers(value)


def time_to_win(args):
    """The first attempt's length at each level, per step of one upgrade, with an endless tank."""
    scene_path = args.scene or os.path.join(ROOT, "src/Squeaky.Game/Scenes/main.scene.json")
    with open(scene_path) as f:
        scene = json.load(f)
    controllers = {c["type"]: c for c in upgrade_controllers(scene)}
    swept = UPGRADES[args.time_to_win]
    steps = range(int(controllers[swept]["powerCurve"][-1][0]) + 1)
    controllers["WaterVolume"]["powerCurve"] = [[0, ENDLESS_TANK]]
    presets = {}
    for preset in args.preset:
        name, _, level = preset.partition("=")
        if name not in UPGRADES or not level.isdigit():
            sys.exit(f"--preset {preset}: expected power=LEVEL or spread=LEVEL")
        presets[f"Upgrade_{UPGRADES[name]}_Value"] = int(level)
    with tempfile.TemporaryDirectory(prefix="squeaky-time-to-win-") as folder:
        variant = os.path.join(folder, "scene.json")
        with open(variant, "w") as f:
            json.dump(scene, f)
        runs = [(level, step, seed) for level in range(args.levels) for step in steps for seed in args.seeds]

        def first_win(run):
            level, step, seed = run
            prefs = {**presets, "LevelIndex": level, f"Upgrade_{swept}_Value": step}
            report = play(args.binary, args.profile, seed, args.frames, variant, prefs)
            entry = next((l for l in report["levels"] if l["level"] == level), None)
            if not entry or entry["wins"] == 0 or entry["attempts"] != 1 or entry["upgradesBought"] != 0:
                sys.exit(f"level {level + 1}, {args.time_to_win} {step}, seed {seed}: no win in one attempt "
                         "on the preset upgrades alone")
            return entry, entry["attemptSeconds"][0]

        with ThreadPoolExecutor(max_workers=args.processes) as pool:
            results = dict(zip(runs, pool.map(first_win, runs)))

    preset_text = ", ".join(args.preset) or "nothing else"
    print(f"{args.profile} bot, seeds {args.seeds[0]}-{args.seeds[-1]}: seconds to win the first attempt with an "
          f"endless tank, by {args.time_to_win} level ({preset_text} preset)")
    print("| level | model | dirt | " + " | ".join(f"{args.time_to_win} {s}" for s in steps) + " |")
    print("|---|---|---|" + "---|" * len(steps))
    means = {step: [] for step in steps}
    for level in range(args.levels):
        entry = results[(level, 0, args.seeds[0])][0]
        cells = []
        for step in steps:
            mean = statistics.mean(results[(level, step, seed)][1] for seed in args.seeds)
            means[step].append(mean)
            cells.append(f"{mean:.1f}")
        print(f"| {level + 1} | {entry['model']} | {entry.get('dirt')} | " + " | ".join(cells) + " |")
    overall = {step: statistics.mean(means[step]) for step in steps}

    def worst(step):
        level = max(range(args.levels), key=lambda l: means[step][l] / means[0][l])
        return f"level {level + 1}: {(means[step][level] / means[0][level] - 1) * 100:+.1f} %"

    summary = {f"{args.time_to_win}{step}": {
        "meanSeconds": round(overall[step], 2),
        "againstNone": f"{(overall[step] / overall[0] - 1) * 100:+.1f} %",
        "levelsSlowerThanNone": sum(1 for a, b in zip(means[step], means[0]) if a > b),
        "worstAgainstNone": worst(step)} for step in steps}
    print(json.dumps(summary, indent=1))


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--profile", default="casual")
    parser.add_argument("--seeds", type=seeds, default=seeds("1-10"))
    parser.add_argument("--levels", type=int, default=21)
    parser.add_argument("--frames", type=int, default=120000)
    parser.add_argument("--scene")
    parser.add_argument("--binary", default=DEFAULT_BINARY)
    parser.add_argument("--json")
    parser.add_argument("--processes", type=int, default=MOST_PROCESSES, help="game processes at once")
    parser.add_argument("--time-to-win", choices=sorted(UPGRADES))
    parser.add_argument("--preset", action="append", default=[], help="power=LEVEL or spread=LEVEL, with --time-to-win")
    args = parser.parse_args()
    if args.time_to_win:
        if args.frames == parser.get_default("frames"):
            args.frames = 6000
        time_to_win(args)
        return

    with ThreadPoolExecutor(max_workers=min(len(args.seeds), args.processes)) as pool:
        reports = list(pool.map(lambda s: play(args.binary, args.profile, s, args.frames, args.scene), args.seeds))
    rows = summarise(reports, args.levels)
    n = len(reports)

    print(f"{args.profile} bot, seeds {args.seeds[0]}-{args.seeds[-1]}, first {args.levels} levels")
    print("| level | model | dirt | won | attempts (mean) | most | upgrade bought | attempt s (min-median-max) | stars (mean) |")
    print("|---|---|---|---|---|---|---|---|---|")
    for row in rows:
        a = row["attempts"]
        stars = statistics.mean(row["stars"]) if row["stars"] else 0
        print(f"| {row['level']} | {row['model']} | {row['dirt']} | {row['won']}/{n} | {statistics.mean(a):.1f} | "
              f"{max(a)} | {row['bought']}/{n} | {spread(row['seconds'])} | {stars:.1f} |")

    first = reports and sum(1 for r in reports if next((l for l in r["levels"] if l["level"] == 0), {}).get("attemptSeconds", [None, None])[:1]
                            and next(l for l in r["levels"] if l["level"] == 0)["wins"] > 0
                            and next(l for l in r["levels"] if l["level"] == 0)["attempts"] == 1)
    later = rows[3:]
    attempts = [a for row in later for a in row["attempts"]]
    unfinished = sum(n - row["won"] for row in rows)
    seconds = [s for r in reports for l in r["levels"] if l["level"] < args.levels for s in l["attemptSeconds"]]
    summary = {
        "level1FirstTry": f"{first}/{n}",
        "meanAttemptsLevels4On": round(statistics.mean(attempts), 2) if attempts else None,
        "mostAttemptsLevels4On": max(attempts) if attempts else None,
        "upgradeBoughtLevels4On": f"{sum(row['bought'] for row in later)}/{n * len(later)}",
        "attemptSeconds": {"min": min(seconds), "median": round(statistics.median(seconds), 2), "max": max(seconds)} if seconds else None,
        "levelsNotWonInTheRun": unfinished,
    }
    print(json.dumps(summary, indent=1))
    if args.json:
        with open(args.json, "w") as f:
            json.dump({"rows": rows, "summary": summary, "reports": reports}, f, indent=1)


if __name__ == "__main__":
    main()
