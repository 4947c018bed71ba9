#!/usr/bin/env python3
"""Kills, damaged files and hostile data for the built game, with figures at the end.

    tools/robustness.py [kill] [random] [fuzz] [twocopies] [special] [soak] [--fuzz-count N] [--jobs N]

kill    kills the program at its K-th commit point (K = 1, 2, ... until a run has fewer), traced with strace:
        the K-th rename of a temporary file over prefs.json or flush to disk (fsync) of any data file, over a
        two-level headless run; then restarts it and plays on to level 3. Counts levels paid twice and stored
        wins lost.
random  kills a three-level headless autoplay with SIGKILL after a random time, 100 times, checks the file
        left behind and plays on to level 4; counts kills after which the last printed level line is not stored.
fuzz    mutates the preferences file, the settings file and a level file N times each (default 1000) and runs
        the program on each: counts stack traces, hangs (over 30 s) and deaths by a signal.

twocopies  two copies on one data folder: a 2,000-level headless run and a second one started while it plays
        (headless, then as a window under Xvfb when xvfb-run is there), and a window in play with a headless one
        started beside it. The second must exit 1 in one line and write nothing; the first's progress must be whole
        and every analytics line one object.
special a FIFO, a device, a huge sparse file, a folder or a link loop where each file is read (prefs.json,
        window.json, analytics.jsonl, startup.jitprofile, the --level file, an asset under --check): each run
        must end within 30 s with one line about it.
soak    20,000 levels headless, with and without --stats: resident memory at level 1,000 and at the end, and the
        same run under a 16 MB heap limit.

With no command it runs kill, random and fuzz. It builds the Release program first. Needs strace for "kill".
"""
import argparse
import concurrent.futures
import json
import os
import random
import shutil
import stat
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
BIN = os.path.join(ROOT, "src", "Tacksmith.Desktop", "bin", "Release", "net10.0")
DLL = os.path.join(BIN, "Tacksmith.Desktop.dll")
BONUS = 30  # the next button's bonus
MAX_COINS = 100  # maxCoinsPerLevel: a level won at sturdiness 1 pays it, whatever its nails


def pay(level):
    """Coins a perfect strike of every nail of level (1-based) pays."""
    return MAX_COINS


def earned(won):
    """Balance after won perfect levels, each with its bonus."""
    return sum(pay(n) + BONUS for n in range(1, won + 1))


def run(args, data=None, timeout=60, prefix=(), dll=DLL):
    cmd = list(prefix) + ["dotnet", dll] + list(args)
    if data is not None:
        cmd += ["--data-dir", data]
    try:
        p = subprocess.run(cmd, capture_output=True, text=True, timeout=timeout, errors="replace")
        return p.returncode, p.stdout, p.stderr
    except subprocess.TimeoutExpired:
        return "hang", "", ""


def stored(data):
    """(levels won, coins, win pending) from prefs.json, or None when the file does not parse."""
    path = os.path.join(data, "prefs.json")
    if not os.path.exists(path):
        return (0, 0, 0)
    try:
        with open(path, encoding="utf-8") as f:
            d = json.load(f)
        get = lambda k: d.get(k, {}).get("value", 0)
        return (get("level"), get("coins"), get("lvl.incr"))
    except (ValueError, AttributeError):
        return None


def between_frames(state):
    """A state the game passes through between two frames when every strike is perfect."""
    if state is None:
        return False
    won, coins, pending = state
    if pending == 0:
        return coins == earned(won)
    # Paid, waiting for the next button (bonus not yet) or for the reset that raises the level.
    return coins in (earned(won) + pay(won + 1), earned(won + 1))


def play_to(data, target_won):
    """Restarts on the data folder and autoplays until target_won levels are stored as won; returns the state."""
    state = stored(data) or (0, 0, 0)
    won_after_reset = state[0] + state[2]
    levels = target_won - won_after_reset
    if levels > 0:
        rc, out, err = run(["--headless", "--autoplay", str(levels)], data)
    else:
        rc, out, err = run(["--headless", "--frames", "5"], data)
    return rc, stored(data), err


def judge(state_after_kill, final, target_won):
    paid_twice = final is not None and final[1] > earned(target_won)
    win_lost = final is None or final[0] < target_won or final[1] < earned(target_won) - BONUS
    return paid_twice, win_lost, between_frames(state_after_kill)


def kill_at_each_commit():
    if shutil.which("strace") is None:
        print("kill: strace is not installed; skipped")
        return
    print("kill at the K-th commit point (rename over prefs.json or fsync), two levels, then on to level 3")
    rows, k = [], 1
    while True:
        data = tempfile.mkdtemp(prefix="tacksmith-kill-")
        trace = ["strace", "-f", "-qq", "-o", os.devnull, "-e", "trace=rename,fsync",
                 "-e", f"inject=rename,fsync:signal=SIGKILL:when={k}"]
        rc, out, err = run(["--headless", "--autoplay", "2"], data, prefix=trace)
        if rc == 0:
            shutil.rmtree(data)
            break
        after_kill = stored(data)
        rc2, final, err2 = play_to(data, 3 - 1)
        paid_twice, lost, ok = judge(after_kill, final, 2)
        rows.append((k, after_kill, final, paid_twice, lost, ok, rc2))
        print(f"  K={k:2}: left {after_kill}, after the restart {final}, exit {rc2}"
              + ("  PAID TWICE" if paid_twice else "") + ("  WIN LOST" if lost else "")
              + ("" if ok else "  NOT A STATE BETWEEN FRAMES"))
        shutil.rmtree(data)
        k += 1
    print(f"kill: {len(rows)} kills; paid twice {sum(r[3] for r in rows)}, stored wins lost {sum(r[4] for r in rows)}, "
          f"states not between frames {sum(not r[5] for r in rows)}, restarts failing {sum(r[6] != 0 for r in rows)}")


def random_kills(count=100, seed=1):
    print(f"random kills: {count} runs of three levels killed after 0.05-0.9 s, then on to level 4")
    rng = random.Random(seed)
    bad_state = paid_twice = lost = failed = ahead = 0
    for i in range(count):
        data = tempfile.mkdtemp(prefix="tacksmith-rkill-")
        out_path = data + ".out"
        with open(out_path, "w") as out_file:
            p = subprocess.Popen(["dotnet", DLL, "--headless", "--autoplay", "3", "--data-dir", data],
                                 stdout=out_file, stderr=subprocess.DEVNULL)
            try:
                p.wait(timeout=rng.uniform(0.05, 0.9))
            except subprocess.TimeoutExpired:
                p.kill()
                p.wait()
        after_kill = stored(data)
        printed = [int(l.split()[1]) for l in open(out_path) if l.startswith("level ")]
        os.remove(out_path)
        # A printed "level N" line says level N was won and kept.
        if printed and (after_kill is None or after_kill[0] + after_kill[2] < max(printed)):
            ahead += 1
            print(f"  run {i}: printed level {max(printed)}, stored {after_kill}")
        rc, final, err = play_to(data, 3)
        twice, gone, ok = judge(after_kill, final, 3)
        bad_state += not ok
        paid_twice += twice
        lost += gone
        failed += rc != 0
        if twice or gone or not ok or rc != 0:
            print(f"  run {i}: left {after_kill}, after the restart {final}, exit {rc}: {err.strip()[:200]}")
        shutil.rmtree(data)
    print(f"random kills: {count} runs; states not between frames {bad_state}, paid twice {paid_twice}, "
          f"stored wins lost {lost}, restarts failing {failed}, printed lines ahead of the disk {ahead}")


# ---- mutation ----

def mutate(rng, data: bytes) -> bytes:
    b = bytearray(data)
    for _ in range(rng.randint(1, 4)):
        op = rng.randrange(10)
        if not b:
            b += b"{"
        i = rng.randrange(len(b))
        if op == 0:
            b[i] = rng.randrange(256)  # any byte, invalid UTF-8 and control bytes included
        elif op == 1:
            del b[i:i + rng.randint(1, 20)]
        elif op == 2:
            b[i:i] = bytes(rng.randrange(256) for _ in range(rng.randint(1, 8)))
        elif op == 3:
            b = b[:i]  # torn
        elif op == 4:
            j = rng.randrange(len(b))
            lo, hi = min(i, j), max(i, j)
            b[hi:hi] = b[lo:hi]  # a repeated stretch: repeated keys, doubled entries
        elif op == 5:
            b[i:i] = rng.choice([b"1e39", b"-3.5e38", b"99999999999999999999", b"-1", b"1e-45", b"NaN", b"null",
                                 b"true", b"\"\"", b"[]", b"{}", b"1.8e19", b"-2147483649", b"0.5"])
        elif op == 6:
            b[i:i] = b"[" * rng.randint(60, 3000)  # deep nesting
        elif op == 7:
            b[i:i] = rng.choice([b"\x1b[2J", b"\r\n", b"\x00", b"\xc3\x28", b"\xef\xbb\xbf", b"\\u0000", b"\\ud800"])
        elif op == 8:
            # a number in place of a number
            digits = [k for k in range(len(b)) if chr(b[k]).isdigit()]
            if digits:
                k = rng.choice(digits)
                b[k:k + 1] = rng.choice([b"1e30", b"-9999999", b"100001", b"3601", b"0", b"-0"])
        else:
            b[i:i] = b"\"level\": {\"type\": \"int\", \"value\": 7},"
    return bytes(b)


def crashed(rc, out, err):
    """A stack trace, a hang or a death by a signal."""
    if rc == "hang":
        return "hang"
    if rc < 0 or rc >= 128:
        return f"signal/exit {rc}"
    if "Unhandled exception" in err or "\n   at " in err or "\n   at " in out:
        return "stack trace"
    if rc not in (0, 1):
        return f"exit {rc}"
    # Every message is one line of plain text that says what it is.
    for line in err.splitlines():
        if not (line.startswith("warning: ") or line.startswith("error: ")):
            return f"a message over several lines: {line[:80]!r}"
        if any(ord(c) < 32 or ord(c) == 127 for c in line):
            return f"control characters in a message: {line[:80]!r}"
    if rc == 1 and sum(line.startswith("error: ") for line in err.splitlines()) != 1:
        return "refused without exactly one error line"
    return None


def fuzz(count, jobs, seed=7):
    work = tempfile.mkdtemp(prefix="tacksmith-fuzz-")
    prefs_base = json.dumps({"coins": {"type": "int", "value": 5000}, "lvl.incr": {"type": "int", "value": 0},
                             "level": {"type": "int", "value": 40}, "sound": {"type": "int", "value": 1}},
                            indent=2).encode()
    settings_base = open(os.path.join(ROOT, "assets", "settings", "GameSettings.json"), "rb").read()
    level_base = open(os.path.join(ROOT, "assets", "levels", "chair.json"), "rb").read()
    moved_aside = []

    def prefs_case(i):
        rng = random.Random(seed * 1_000_003 + i)
        data = os.path.join(work, f"p{i}")
        os.makedirs(data)
        body = mutate(rng, prefs_base)
        with open(os.path.join(data, "prefs.json"), "wb") as f:
            f.write(body)
        res = run(["--headless", "--frames", "30"], data, timeout=30)
        problem = crashed(*res)
        # A file that was refused must still be there, moved aside, byte for byte.
        if problem is None and res[0] == 0:
            copies = [n for n in os.listdir(data) if n.startswith("prefs.json.corrupt-")]
            if copies:
                moved_aside.append(i)
                if open(os.path.join(data, copies[0]), "rb").read() != body:
                    problem = "damaged file not kept intact"
        shutil.rmtree(data)
        return problem, res

    # Settings and level files live beside the program: each worker gets its own copy of it.
    def copy_of_program(tag):
        dst = os.path.join(work, f"bin-{tag}")
        if not os.path.exists(dst):
            shutil.copytree(BIN, dst)
        return dst

    def asset_case(kind, i):
        rng = random.Random(seed * 7_000_003 + i + (0 if kind == "settings" else 500_000))
        data = os.path.join(work, f"{kind[0]}{i}")
        os.makedirs(data)
        if kind == "settings":
            program = copy_of_program(f"s{i % jobs}")
            with open(os.path.join(program, "assets", "settings", "GameSettings.json"), "wb") as f:
                f.write(mutate(rng, settings_base))
            res = run(["--headless", "--autoplay", "1"], data, timeout=30, dll=os.path.join(program, "Tacksmith.Desktop.dll"))
        else:
            level = os.path.join(data, "chair.json")
            with open(level, "wb") as f:
                f.write(mutate(rng, level_base))
            res = run(["--headless", "--autoplay", "1", "--level", level], data, timeout=30)
        shutil.rmtree(data)
        return crashed(*res), res

    figures = {}
    for kind in ("prefs", "settings", "level"):
        problems, refused = [], 0
        if kind == "settings":
            # One worker per copy of the program, so that no two runs share a settings file.
            with concurrent.futures.ThreadPoolExecutor(jobs) as pool:
                lanes = [list(range(j, count, jobs)) for j in range(jobs)]
                def lane(ids):
                    return [(i, asset_case("settings", i)) for i in ids]
                results = [r for part in pool.map(lane, lanes) for r in part]
        else:
            with concurrent.futures.ThreadPoolExecutor(jobs) as pool:
                f = prefs_case if kind == "prefs" else (lambda i: asset_case("level", i))
                results = list(enumerate(pool.map(f, range(count))))
        for i, (problem, (rc, out, err)) in results:
            if rc == 1:
                refused += 1
            if problem:
                problems.append((i, problem, err.strip()[:300]))
        figures[kind] = (count, refused, problems)
        aside = f"{len(moved_aside)} moved aside intact and played with defaults, " if kind == "prefs" else ""
        print(f"fuzz {kind}: {count} mutated files; {aside}{refused} refused with one message (exit 1), "
              f"{len(problems)} stack traces, hangs, signals or other exits")
        for i, problem, err in problems[:10]:
            print(f"  case {i}: {problem}: {err}")
    shutil.rmtree(work)
    return figures


# ---- two copies ----

def analytics_broken(data):
    """Lines of analytics.jsonl that are not one JSON object each."""
    path = os.path.join(data, "analytics.jsonl")
    if not os.path.exists(path):
        return 0
    bad = 0
    for line in open(path, encoding="utf-8", errors="replace"):
        try:
            if not isinstance(json.loads(line), dict):
                bad += 1
        except ValueError:
            bad += 1
    return bad


def summary_state(out):
    """(levels won, balance) from the summary line of an autoplay run."""
    for line in out.splitlines():
        if line.startswith("summary: "):
            balance = int(line.split("balance ")[1].split()[0])
            level = int(line.split("now on level ")[1].split()[0].rstrip(","))
            return (level - 1, balance)
    return None


def start(args, data, env=None, prefix=()):
    return subprocess.Popen(list(prefix) + ["dotnet", DLL] + list(args) + ["--data-dir", data],
                            stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True, env=env)


def wait_for_line(p, starts):
    """Reads p's stdout until a line starting with `starts`; returns what was read."""
    seen = []
    for line in p.stdout:
        seen.append(line)
        if line.startswith(starts):
            break
    return "".join(seen)


def two_copies():
    xvfb = shutil.which("xvfb-run")
    cases = [("headless beside headless", False, False)]
    if xvfb:
        cases += [("window beside headless", False, True), ("headless beside a window", True, False)]
    else:
        print("twocopies: xvfb-run is not installed; window cases skipped")
    failures = 0
    for name, first_window, second_window in cases:
        data = tempfile.mkdtemp(prefix="tacksmith-two-")
        wrap = [xvfb, "-a", "-s", "-screen 0 1280x1024x24"] if xvfb else []
        # Headless, more lines than the pipe holds: unread meanwhile, the first waits on its output and is still there.
        first_args = ["--autoplay", "3"] if first_window else ["--headless", "--autoplay", "2000"]
        first = start(first_args, data, prefix=wrap if first_window else ())
        head = wait_for_line(first, "level ")
        before = sorted(os.listdir(data))
        second_args = ["--autoplay", "50"] if second_window else ["--headless", "--autoplay", "50"]
        rc, out, err = run(second_args, data, timeout=60, prefix=wrap if second_window else ())
        after = sorted(os.listdir(data))
        rest, first_err = first.communicate(timeout=600)
        state = stored(data)
        summary = summary_state(head + rest)
        lines = [l for l in err.splitlines() if not l.startswith("ALSA lib")]
        ok_second = rc == 1 and len(lines) == 1 and "another copy of the game" in lines[0] and out == ""
        whole = summary is not None and state is not None and (state[0] + state[2], state[1]) == summary
        broken = analytics_broken(data)
        new_files = [n for n in after if n not in before and not n.startswith(".")]
        good = ok_second and whole and broken == 0 and first.returncode == 0
        failures += not good
        print(f"twocopies {name}: second exit {rc}, {len(lines)} line(s) {lines[:1]}; first exit {first.returncode}, "
              f"summary {summary}, stored {state}; broken analytics lines {broken}; files new while the second ran (the first may write too) {new_files}"
              + ("" if good else "  FAILED"))
        shutil.rmtree(data)
    print(f"twocopies: {len(cases)} cases, {failures} failed")


# ---- special files ----

def special_files():
    work = tempfile.mkdtemp(prefix="tacksmith-special-")
    level_base = os.path.join(ROOT, "assets", "levels", "chair.json")
    results = []

    # Run as root, a write through a link replaces what it leads to: the links lead to private copies of the
    # devices, never to /dev itself.
    def device(name, minor):
        if os.geteuid() != 0:
            return f"/dev/{name}"
        node = os.path.join(work, name)
        if not os.path.exists(node):
            os.mknod(node, stat.S_IFCHR | 0o666, os.makedev(1, minor))
        return node

    def place(path, kind):
        if kind == "fifo":
            os.mkfifo(path)
        elif kind == "zero":
            os.symlink(device("zero", 5), path)
        elif kind == "urandom":
            os.symlink(device("urandom", 9), path)
        elif kind == "huge":
            with open(path, "wb") as f:
                f.truncate(3 << 30)  # sparse: 3 GB that take no disk
        elif kind == "folder":
            os.mkdir(path)
        elif kind == "loop":
            os.symlink(path, path)

    def case(what, kind):
        data = os.path.join(work, f"{what}-{kind}")
        os.makedirs(data)
        args = ["--headless", "--autoplay", "1"]
        dll = DLL
        if what in ("prefs.json", "window.json", "analytics.jsonl", "startup.jitprofile"):
            place(os.path.join(data, what), kind)
            if what == "window.json":
                args = ["--frames", "20"]
        elif what == "--level":
            level = os.path.join(data, "level.json")
            place(level, kind)
            args += ["--level", level]
        else:  # an asset under --check
            program = os.path.join(work, f"bin-{kind}")
            shutil.copytree(BIN, program)
            target = os.path.join(program, "assets", "levels", "chair.json")
            os.remove(target)
            place(target, kind)
            dll = os.path.join(program, "Tacksmith.Desktop.dll")
            args = ["--check"]
        prefix = [shutil.which("xvfb-run"), "-a", "-s", "-screen 0 1280x1024x24"] if args[0] == "--frames" else []
        if args[0] == "--frames" and not prefix[0]:
            return (what, kind, "skipped (no xvfb-run)", [])
        rc, out, err = run(args, data, timeout=30, prefix=prefix, dll=dll)
        lines = [l for l in err.splitlines() if l.strip() and not l.startswith("ALSA lib") and "audio" not in l.lower()]
        mentions = [l for l in lines if what.lstrip("-") in l or "level.json" in l or "chair.json" in l]
        expect_refusal = what in ("--level",) or (what == "--check")
        if rc == "hang":
            verdict = "HANG"
        elif what == "--level" and kind == "folder" and rc == 2 and len(lines) == 1:
            verdict = "refused in one line (a bad argument)"
        elif expect_refusal and rc == 1 and len(lines) <= 1 and (what == "--check" or len(mentions) == 1):
            verdict = "refused in one line"
        elif not expect_refusal and rc == 0 and len(mentions) == 1 and len(lines) == 1:
            verdict = "skipped with one warning"
        else:
            verdict = f"exit {rc}, {len(lines)} lines  FAILED"
        if what == "--check" and rc == 1:
            fails = [l for l in out.splitlines() if l.startswith("FAIL") and "chair.json" in l]
            verdict = "refused in one FAIL line" if len(fails) == 1 and len(lines) == 0 else f"exit 1, {len(fails)} FAIL lines  FAILED"
        shutil.rmtree(data, ignore_errors=True)
        return (what, kind, verdict, (lines or out.splitlines())[:2])

    kinds = {
        "prefs.json": ["fifo", "zero", "huge", "folder", "loop"],
        "window.json": ["fifo", "zero", "huge", "loop"],
        "analytics.jsonl": ["fifo", "zero", "loop"],
        "startup.jitprofile": ["fifo", "zero", "huge"],
        "--level": ["fifo", "zero", "urandom", "huge", "folder", "loop"],
        "--check": ["fifo", "zero", "huge"],
    }
    jobs = [(w, k) for w, ks in kinds.items() for k in ks]
    with concurrent.futures.ThreadPoolExecutor(4) as pool:
        results = list(pool.map(lambda j: case(*j), jobs))
    failed = 0
    for what, kind, verdict, said in results:
        failed += "FAILED" in verdict or "HANG" in verdict
        print(f"  {what:18} {kind:8} {verdict}: {said[:1]}")
    shutil.rmtree(work, ignore_errors=True)
    print(f"special: {len(results)} cases, {failed} failed (hangs or more than one line)")


# ---- soak ----

def rss_kib(pid):
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmRSS:"):
                return int(line.split()[1])
    return 0


def soak_run(levels, extra=(), env=None):
    """Resident memory (KiB) when level 1,000's line is printed and when the last one is; exit code and last line."""
    data = tempfile.mkdtemp(prefix="tacksmith-soak-")
    e = dict(os.environ, **(env or {}))
    p = subprocess.Popen(["dotnet", DLL, "--headless", "--autoplay", str(levels), "--data-dir", data] + list(extra),
                         stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True, env=e)
    at_1000 = at_end = 0
    last = ""
    for line in p.stdout:
        last = line.strip() or last
        if line.startswith("level "):
            n = int(line.split()[1])
            if n == 1000:
                at_1000 = rss_kib(p.pid)
            if n == levels:
                at_end = rss_kib(p.pid)
    err = p.stderr.read()
    p.wait()
    shutil.rmtree(data)
    return at_1000, at_end, p.returncode, last, err.strip().splitlines()[-1:] if err.strip() else []


def soak(levels=20_000):
    for name, extra, env in (("headless", (), None), ("headless --stats", ("--stats",), None),
                             ("headless, 16 MB heap limit", (), {"DOTNET_GCHeapHardLimit": "0x1000000"})):
        a, b, rc, last, err = soak_run(levels, extra, env)
        growth = f"{100.0 * (b - a) / a:+.1f} %" if a and b else "n/a"
        print(f"soak {name}: {levels} levels, exit {rc}; resident at level 1,000 {a / 1024:.1f} MiB, "
              f"at level {levels:,} {b / 1024:.1f} MiB ({growth}); last line: {last[:160]}" + (f"; stderr: {err}" if err else ""))


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("what", nargs="*", help="kill, random, fuzz (default: all three)")
    ap.add_argument("--fuzz-count", type=int, default=1000)
    ap.add_argument("--random-count", type=int, default=100)
    ap.add_argument("--jobs", type=int, default=max(1, (os.cpu_count() or 2) // 2))
    a = ap.parse_args()
    what = a.what or ["kill", "random", "fuzz"]
    for w in what:
        if w not in ("kill", "random", "fuzz", "twocopies", "special", "soak"):
            ap.error(f"unknown command {w!r} (kill, random, fuzz, twocopies, special, soak)")
    subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Tacksmith.Desktop"), "-c", "Release", "-v", "q", "-nologo"],
                   check=True, stdout=subprocess.DEVNULL)
    if "kill" in what:
        kill_at_each_commit()
    if "random" in what:
        random_kills(a.random_count)
    if "fuzz" in what:
        fuzz(a.fuzz_count, a.jobs)
    if "twocopies" in what:
        two_copies()
    if "special" in what:
        special_files()
    if "soak" in what:
        soak()


if __name__ == "__main__":
    sys.exit(main())
