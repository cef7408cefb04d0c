#!/usr/bin/env python3
"""Plays a level again and again in the real game and samples its resident memory.

    tools/rss/measure-rss.py --game <Rondo executable> --level <level folder or name> [--plays N]
                             [--data <data folder>] [--csv <file>] [--interval 0.25]

It starts its own virtual screen (Xvfb), runs the game with `--level ... --auto` on SDL's dummy audio driver
(or the one in SDL_AUDIO_DRIVER), reads VmRSS from /proc/<pid>/status every interval, and on every
"Scene Results loaded." line of the game's log presses R (retry) with xdotool, so the next play starts from the
end screen as a player's would. After the last play it closes the game and prints, per play, the peak RSS
during the play and the RSS when its results were shown, then the growth from the first play to the last.
Other environment variables (DOTNET_gcServer, DOTNET_GCgen0size, ...) are passed on, so settings can be compared.
Needs Xvfb and xdotool (Debian: xvfb xdotool).
"""

import argparse
import os
import re
import subprocess
import sys
import threading
import time


def rss_mb(pid):
    try:
        with open(f"/proc/{pid}/status") as status:
            for line in status:
                if line.startswith("VmRSS:"):
                    return int(line.split()[1]) / 1024
    except OSError:
        return None
    return None


def start_screen():
    """A virtual screen of its own (Xvfb picks a free number and tells it), so no other window takes the focus."""
    read, write = os.pipe()
    xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(write), "-screen", "0", "1920x1080x24", "-nolisten", "tcp"],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, pass_fds=(write,))
    os.close(write)
    number = b""
    while not number.endswith(b"\n"):
        got = os.read(read, 16)
        if not got:
            raise SystemExit("Xvfb did not start")
        number += got
    os.close(read)
    return xvfb, int(number)


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--game", required=True, help="the built Rondo executable (src/Rondo/bin/<config>/net10.0/Rondo)")
    parser.add_argument("--level", required=True, help="level folder (installed on the first run) or installed level name")
    parser.add_argument("--plays", type=int, default=10)
    parser.add_argument("--data", default=None, help="XDG_DATA_HOME for the run (default: a new folder under /tmp)")
    parser.add_argument("--csv", default=None, help="write every sample here (seconds, play, MB)")
    parser.add_argument("--interval", type=float, default=0.25)
    parser.add_argument("--timeout", type=float, default=600, help="seconds one play may take before the run is abandoned")
    args = parser.parse_args()

    data = args.data or f"/tmp/rondo-rss-{os.getpid()}"
    os.makedirs(data, exist_ok=True)
    xvfb, display = start_screen()
    env = dict(os.environ, DISPLAY=f":{display}", XDG_DATA_HOME=data)
    env.setdefault("SDL_AUDIO_DRIVER", "dummy")
    log_path = os.path.join(data, "measure-rss.log")
    log = open(log_path, "w")
    game = subprocess.Popen([args.game, "--level", args.level, "--auto"], env=env,
                            stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, bufsize=1)

    events = []  # (time, "play" | "results")
    lock = threading.Lock()

    def read_log():
        for line in game.stdout:
            log.write(line)
            log.flush()
            now = time.monotonic()
            if "Scene Gameplay loaded." in line:
                with lock:
                    events.append((now, "play"))
            elif "Scene Results loaded." in line:
                with lock:
                    events.append((now, "results"))

    reader = threading.Thread(target=read_log, daemon=True)
    reader.start()

    start = time.monotonic()
    samples = []  # (seconds, play index, MB)
    plays = []  # dicts: peak, at_results
    play = 0
    in_play = False
    peak = 0.0
    handled = 0
    last_event = start
    csv = open(args.csv, "w", buffering=1) if args.csv else None
    if csv:
        csv.write("seconds,play,rss_mb\n")
    try:
        while game.poll() is None:
            now = time.monotonic()
            mb = rss_mb(game.pid)
            if mb is not None:
                samples.append((now - start, play, mb))
                if csv:
                    csv.write(f"{now - start:.2f},{play},{mb:.1f}\n")
                if in_play:
                    peak = max(peak, mb)
            with lock:
                pending = events[handled:]
                handled = len(events)
            for at, kind in pending:
                last_event = at
                if kind == "play":
                    play += 1
                    in_play = True
                    peak = mb or 0.0
                elif kind == "results" and in_play:
                    in_play = False
                    plays.append({"peak": peak, "results": mb or 0.0})
                    print(f"play {play:3d}: peak {peak:7.1f} MB, at results {mb or 0:7.1f} MB", flush=True)
                    if len(plays) >= args.plays:
                        raise StopIteration
                    # The end screen takes keys once its intro has run.
                    time.sleep(2.0)
                    window = subprocess.run(["xdotool", "search", "--pid", str(game.pid)], env=env,
                                            capture_output=True, text=True).stdout.split()
                    target = ["--window", window[0]] if window else []
                    if window:
                        subprocess.run(["xdotool", "windowfocus", window[0]], env=env, stderr=subprocess.DEVNULL)
                    subprocess.run(["xdotool", "key", *target, "r"], env=env)
            if now - last_event > args.timeout:
                print("a play took longer than the timeout; stopping", file=sys.stderr)
                break
            time.sleep(args.interval)
    except StopIteration:
        pass
    finally:
        game.terminate()
        try:
            game.wait(10)
        except subprocess.TimeoutExpired:
            game.kill()
        xvfb.terminate()
        if csv:
            csv.close()

    if not plays:
        print(f"no play finished; see {log_path}", file=sys.stderr)
        return 1
    peaks = [p["peak"] for p in plays]
    ends = [p["results"] for p in plays]
    print(f"plays: {len(plays)}; peak during a play: first {peaks[0]:.1f} MB, max {max(peaks):.1f} MB, last {peaks[-1]:.1f} MB")
    print(f"RSS at results: first {ends[0]:.1f} MB, last {ends[-1]:.1f} MB, growth {100 * (ends[-1] / ends[0] - 1):+.1f} %")
    return 0


if __name__ == "__main__":
    sys.exit(main())
