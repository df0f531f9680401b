#!/usr/bin/env python3
"""Sweeps one or two battle tuning values over many seeds of self-played headless battles.

For every value (or pair of values) and every seed it runs

    Tarvo --headless --autoplay --battles B --seed S --tune NAME=VALUE ... --data-dir TMP

several processes at once (on this machine, or on the workers of a Dask cluster given by
`--scheduler tcp://HOST:8786`), reads the `battle N: winner=... length=...` lines they print, and
writes a report into the output folder, the same wherever the battles ran:

    battles.csv   one row per battle: the swept values, seed, battle number, winner, length, throws,
                  landed dice and cubes of each side
    summary.csv   one row per value (pair): battles, the player's win rate and the mean battle length,
                  each with its 95 % interval over the seeds
    sweep.png     the player's win rate and the mean battle length against the (first) value, with
                  the 95 % interval over the seeds shaded; a second swept value gives one line each

The game is built once in Release (`dotnet build -c Release src/App`), then the built Tarvo.dll is
run directly, so a sweep costs only the battles. The seeds' battles are independent runs, so the
spread over seeds is the honest spread of a value's outcome.

On a Dask cluster (Debian: `apt-get install -y python3-distributed`; `dask scheduler` on one
machine, `dask worker tcp://HOST:8786 --nthreads N` on each of the others) every run is one task;
the workers run the game at the path `--game` names (default: this checkout's Release build), so
each worker needs the game there: the same checkout built at the same path, or a players' archive
(tools/release/make.sh) unpacked there and `--game` naming its Tarvo executable, which needs no .NET.

Needs python3 and matplotlib (Debian/Ubuntu: `apt-get install -y python3-matplotlib`). The Debian
package lands in the system's /usr/bin/python3: run from another python3 (a pyenv or venv one)
without matplotlib, the script starts itself again under /usr/bin/python3 when that one has it.
Without matplotlib anywhere the CSVs are still written and the plot is skipped with a note. The
same goes for Dask's python3-distributed, which only `--scheduler` needs.

Examples (from the repository's root):

    python3 tools/tune/sweep.py --sweep mThrowCD=1,1.5,2,2.5,3 --seeds 24 --battles 5
    python3 tools/tune/sweep.py --sweep mThrowCD=1:3:0.5 --sweep mPlayerThrowCD=1.5,2,2.5 --out tune-out
    python3 tools/tune/sweep.py --sweep mRadius=0,1.5,3,4.5 --tune mSpeed=2 --plot docs/tuning-mRadius.png
    python3 tools/tune/sweep.py --sweep mThrowCD=1:3:0.25 --seeds 96 --scheduler tcp://tune-head:8786
"""

import argparse
import csv
import itertools
import math
import os
import re
import shutil
import socket
import statistics
import subprocess
import sys
import tempfile
from concurrent.futures import ThreadPoolExecutor, as_completed

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
DLL = os.path.join(ROOT, "src", "App", "bin", "Release", "net10.0", "Tarvo.dll")
NAMES = ["mHeightChange", "mPlayerThrowCD", "mThrowCD", "mThrowHeight", "mDiceMoveSpeed", "mRadius", "mSpeed"]
LINE = re.compile(
    r"^battle (\d+): winner=(player|enemy) length=([\d.]+) throws=(\d+)/(\d+) dice=(\d+)/(\d+) cubes=(\d+)/(\d+)\s*$")

# Two-sided 95 % quantiles of Student's t for 1..30 degrees of freedom; above that the normal's.
T95 = [12.706, 4.303, 3.182, 2.776, 2.571, 2.447, 2.365, 2.306, 2.262, 2.228, 2.201, 2.179, 2.160, 2.145,
       2.131, 2.120, 2.110, 2.101, 2.093, 2.086, 2.080, 2.074, 2.069, 2.064, 2.060, 2.056, 2.052, 2.048,
       2.045, 2.042]


def parse_values(text):
    """NAME=V1,V2,... or NAME=START:STOP:STEP (STOP included) -> (name, [floats])."""
    name, sep, values_text = text.partition("=")
    if not sep or name not in NAMES:
        sys.exit(f"sweep.py: --sweep wants NAME=VALUES with NAME one of {', '.join(NAMES)}, not '{text}'")
    try:
        if ":" in values_text:
            start, stop, step = (float(p) for p in values_text.split(":"))
            if step <= 0 or stop < start:
                raise ValueError
            count = int(math.floor((stop - start) / step + 1e-9)) + 1
            values = [round(start + i * step, 10) for i in range(count)]
        else:
            values = [float(v) for v in values_text.split(",") if v.strip()]
    except ValueError:
        sys.exit(f"sweep.py: bad values in '{text}': give V1,V2,... or START:STOP:STEP")
    if not values:
        sys.exit(f"sweep.py: no values in '{text}'")
    return name, values


def fmt(v):
    return f"{v:g}"


def build():
    print("building the game (Release) ...", flush=True)
    r = subprocess.run(["dotnet", "build", "-c", "Release", "-clp:ErrorsOnly", os.path.join(ROOT, "src", "App")],
                       stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    if r.returncode != 0 or not os.path.exists(DLL):
        sys.exit(f"sweep.py: the build failed:\n{r.stdout}")


def run_one(game, combo, seed, battles, fixed):
    """Runs one process of the game at `game` (a Tarvo.dll, run by dotnet, or an executable) in a
    scratch folder of its own, here or on a Dask worker; returns (combo, seed, [battle rows]) or
    raises with the process's error."""
    scratch = tempfile.mkdtemp(prefix="tarvo-sweep-")
    data = os.path.join(scratch, "data")
    args = (["dotnet", game] if game.endswith(".dll") else [game]) + [
        "--headless", "--autoplay", "--battles", str(battles), "--seed", str(seed), "--data-dir", data]
    for name, value in list(combo) + fixed:
        args += ["--tune", f"{name}={fmt(value)}"]
    try:
        r = subprocess.run(args, stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True, cwd=scratch)
    except OSError as e:
        raise RuntimeError(f"{' '.join(args)} could not start on {socket.gethostname()}: {e}") from None
    finally:
        shutil.rmtree(scratch, ignore_errors=True)
    rows = [m.groups() for m in (LINE.match(line) for line in r.stdout.splitlines()) if m]
    if r.returncode != 0 or len(rows) != battles:
        raise RuntimeError(f"{' '.join(args)} exited {r.returncode} after {len(rows)} of {battles} battles:\n"
                           f"{r.stderr.strip()[-2000:]}")
    return combo, seed, rows


def mean_ci(xs):
    """Mean and the half-width of its 95 % interval (Student's t over the samples)."""
    m = statistics.fmean(xs)
    if len(xs) < 2:
        return m, 0.0
    t = T95[len(xs) - 2] if len(xs) - 1 <= len(T95) else 1.96
    return m, t * statistics.stdev(xs) / math.sqrt(len(xs))


def has_module(name):
    try:
        __import__(name)
        return True
    except ImportError:
        return False


def run_local(jobs, work, count):
    """Runs work(job) for every job on `count` threads (each waits on its own process); yields the
    results as they come."""
    with ThreadPoolExecutor(max_workers=count) as pool:
        for f in as_completed([pool.submit(work, *job) for job in jobs]):
            yield f.result()


def run_dask(jobs, work, scheduler):
    """Runs work(job) for every job as a task on the Dask cluster at `scheduler`; yields the results
    as they come. A task that fails stops the sweep with its error."""
    from distributed import Client, as_completed as dask_completed
    try:
        client = Client(scheduler, timeout="20s")
    except (OSError, TimeoutError) as e:
        sys.exit(f"sweep.py: no Dask scheduler answers at {scheduler}: {e}")
    with client:
        threads = sum(client.nthreads().values())
        if threads == 0:
            sys.exit(f"sweep.py: the Dask cluster at {scheduler} has no workers")
        print(f"  on the Dask cluster at {scheduler}: {len(client.nthreads())} workers, {threads} threads", flush=True)
        # pure=False: every run is its own task, even where two look alike.
        futures = [client.submit(work, *job, pure=False) for job in jobs]
        for f in dask_completed(futures):
            yield f.result()


def main():
    # Debian's matplotlib and Dask land in the system's python3, which a version manager may shadow:
    # start again under it when it has what this one lacks.
    wanted = ["matplotlib"] + (["distributed"] if any(x == "--scheduler" or x.startswith("--scheduler=") for x in sys.argv) else [])
    system = "/usr/bin/python3"
    if (not all(has_module(m) for m in wanted) and os.path.exists(system)
            and os.path.realpath(sys.executable) != os.path.realpath(system)
            and subprocess.run([system, "-c", "; ".join(f"import {m}" for m in wanted)], capture_output=True).returncode == 0):
        os.execv(system, [system, os.path.abspath(__file__)] + sys.argv[1:])
    ap = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    ap.add_argument("--sweep", action="append", required=True, metavar="NAME=VALUES",
                    help="a value to sweep: NAME=V1,V2,... or NAME=START:STOP:STEP (once or twice)")
    ap.add_argument("--tune", action="append", default=[], metavar="NAME=VALUE",
                    help="a value held fixed for every run (repeatable)")
    ap.add_argument("--seeds", type=int, default=20, help="seeds 1..N per value (default 20)")
    ap.add_argument("--battles", type=int, default=5, help="battles per seed, in one process (default 5)")
    ap.add_argument("--jobs", type=int, default=os.cpu_count() or 4, help="processes at once here (default: CPUs)")
    ap.add_argument("--scheduler", metavar="tcp://HOST:8786",
                    help="run the battles on this Dask cluster's workers instead of here")
    ap.add_argument("--game", default=DLL,
                    help="the game to run, where the runs are: a Tarvo.dll or a players' Tarvo executable "
                         "(default: this checkout's Release build, which the sweep builds)")
    ap.add_argument("--out", default="tune-out", help="folder of the report (default tune-out)")
    ap.add_argument("--plot", help="where the PNG goes (default OUT/sweep.png)")
    ap.add_argument("--no-build", action="store_true", help="use the Release build already there")
    a = ap.parse_args()

    if not 1 <= len(a.sweep) <= 2:
        sys.exit("sweep.py: sweep one or two values")
    if a.seeds < 1 or a.battles < 1 or a.jobs < 1:
        sys.exit("sweep.py: --seeds, --battles and --jobs want whole numbers of at least 1")
    axes = [parse_values(s) for s in a.sweep]
    if len(axes) == 2 and axes[0][0] == axes[1][0]:
        sys.exit("sweep.py: the two swept values must differ")
    fixed = []
    for t in a.tune:
        name, sep, value = t.partition("=")
        if not sep or name not in NAMES or name in (ax[0] for ax in axes):
            sys.exit(f"sweep.py: --tune wants NAME=VALUE with a NAME not swept, one of {', '.join(NAMES)}, not '{t}'")
        try:
            fixed.append((name, float(value)))
        except ValueError:
            sys.exit(f"sweep.py: --tune {t}: the value is not a number")

    if a.scheduler is not None and not has_module("distributed"):
        sys.exit("sweep.py: --scheduler needs Dask's distributed (apt-get install -y python3-distributed)")
    if not a.no_build and a.game == DLL:
        build()
    elif a.scheduler is None and not os.path.exists(a.game):
        sys.exit(f"sweep.py: there is no game at {a.game}")

    combos = [tuple(zip([ax[0] for ax in axes], vs)) for vs in itertools.product(*[ax[1] for ax in axes])]
    jobs = [(c, s) for c in combos for s in range(1, a.seeds + 1)]
    os.makedirs(a.out, exist_ok=True)
    results = {}
    runs = [(a.game, c, s, a.battles, fixed) for c, s in jobs]
    if a.scheduler is None:
        print(f"{len(jobs)} runs of {a.battles} battles, {a.jobs} at once ...", flush=True)
        done_runs = run_local(runs, run_one, a.jobs)
    else:
        print(f"{len(jobs)} runs of {a.battles} battles ...", flush=True)
        done_runs = run_dask(runs, run_one, a.scheduler)
    # The report is written in the jobs' order, whatever order the runs finished in.
    for done, (combo, seed, rows) in enumerate(done_runs, 1):
        results[(combo, seed)] = rows
        if done % max(1, len(jobs) // 10) == 0 or done == len(jobs):
            print(f"  {done}/{len(jobs)}", flush=True)

    names = [ax[0] for ax in axes]
    with open(os.path.join(a.out, "battles.csv"), "w", newline="") as fh:
        w = csv.writer(fh)
        w.writerow(names + ["seed", "battle", "winner", "length", "throws_player", "throws_enemy",
                            "dice_player", "dice_enemy", "cubes_player", "cubes_enemy"])
        for c, s in jobs:
            for row in results[(c, s)]:
                w.writerow([fmt(v) for _, v in c] + [s] + list(row))

    summary = {}
    for c in combos:
        per_seed = [results[(c, s)] for s in range(1, a.seeds + 1)]
        win = mean_ci([sum(r[1] == "player" for r in rows) / len(rows) for rows in per_seed])
        length = mean_ci([statistics.fmean(float(r[2]) for r in rows) for rows in per_seed])
        summary[c] = (win, length)
    with open(os.path.join(a.out, "summary.csv"), "w", newline="") as fh:
        w = csv.writer(fh)
        w.writerow(names + ["battles", "win_rate", "win_rate_ci95", "mean_length", "mean_length_ci95"])
        for c in combos:
            (wm, wh), (lm, lh) = summary[c]
            w.writerow([fmt(v) for _, v in c] + [a.seeds * a.battles, f"{wm:.4f}", f"{wh:.4f}", f"{lm:.3f}", f"{lh:.3f}"])
            print(f"  {' '.join(f'{n}={fmt(v)}' for n, v in c)}: win rate {wm:.2f} ± {wh:.2f}, "
                  f"mean length {lm:.1f} ± {lh:.1f} s")

    plot_path = a.plot or os.path.join(a.out, "sweep.png")
    try:
        import matplotlib
        matplotlib.use("Agg")
        import matplotlib.pyplot as plt
    except ImportError:
        print("matplotlib is missing (apt-get install -y python3-matplotlib): no plot", file=sys.stderr)
        return
    fig, (top, bottom) = plt.subplots(2, 1, figsize=(7, 7), sharex=True)
    lines = axes[1][1] if len(axes) == 2 else [None]
    for second in lines:
        xs = axes[0][1]
        cs = [((names[0], x),) if second is None else ((names[0], x), (names[1], second)) for x in xs]
        label = None if second is None else f"{names[1]}={fmt(second)}"
        for ax, k in ((top, 0), (bottom, 1)):
            m = [summary[c][k][0] for c in cs]
            h = [summary[c][k][1] for c in cs]
            line, = ax.plot(xs, m, marker="o", label=label)
            # The interval is clipped to what the quantity can be: a rate within 0..1, a length not below 0.
            hi = 1.0 if k == 0 else math.inf
            ax.fill_between(xs, [max(0.0, p - q) for p, q in zip(m, h)], [min(hi, p + q) for p, q in zip(m, h)],
                            color=line.get_color(), alpha=0.2, linewidth=0)
    extra = "".join(f", {n}={fmt(v)}" for n, v in fixed)
    top.set_title(f"{a.seeds} seeds × {a.battles} battles per value{extra}\nshaded: 95 % interval of the mean over seeds",
                  fontsize=10)
    top.set_ylabel("player's win rate")
    top.set_ylim(-0.05, 1.05)
    bottom.set_ylabel("mean battle length (s)")
    bottom.set_xlabel(names[0])
    for ax in (top, bottom):
        ax.grid(alpha=0.3)
    if len(axes) == 2:
        top.legend()
    fig.tight_layout()
    os.makedirs(os.path.dirname(os.path.abspath(plot_path)), exist_ok=True)
    fig.savefig(plot_path, dpi=100)
    print(f"wrote {os.path.join(a.out, 'battles.csv')}, {os.path.join(a.out, 'summary.csv')} and {plot_path}")


if __name__ == "__main__":
    main()
