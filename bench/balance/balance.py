#!/usr/bin/env python3
"""Plays the ladder headless with the autoplay bot over several seeds at once and sums up the balance.

    bench/balance/balance.py [--profile casual|steady] [--seeds 1-10] [--levels 21] [--frames 120000]
                             [--scene FILE] [--binary PATH] [--json OUT]

Each seed is its own process with its own data folder, so the runs are independent and run in parallel. The
summary checks the ladder's targets: level 1 won at the first attempt, the attempts levels 4 on take, how many
of them see an upgrade bought, and how long attempts last (game seconds).
"""
import argparse, json, os, statistics, subprocess, sys, tempfile
from concurrent.futures import ThreadPoolExecutor

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
DEFAULT_BINARY = os.path.join(ROOT, "src/Squeaky.Desktop/bin/Release/net10.0/Squeaky")


def seeds(text):
    first, _, last = text.partition("-")
    return list(range(int(first), int(last or first) + 1))


def play(binary, profile, seed, frames, scene):
    with tempfile.TemporaryDirectory(prefix="squeaky-balance-") as folder:
        report = os.path.join(folder, "report.json")
        command = [binary, "--headless", "--frames", str(frames), "--autoplay", profile, "--seed", str(seed),
                   "--data-dir", os.path.join(folder, "data"), "--report", report]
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


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--profile", default="casual")
    parser.add_argument("--seeds", type=seeds, default=seeds("1-10"))
    parser.add_argument("--levels", type=int, default=21)
    parser.add_argument("--frames", type=int, default=120000)
    parser.add_argument("--scene")
    parser.add_argument("--binary", default=DEFAULT_BINARY)
    parser.add_argument("--json")
    args = parser.parse_args()

    with ThreadPoolExecutor(max_workers=len(args.seeds)) as pool:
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
