#!/usr/bin/env python3
"""Starts the program once and times its start from outside the process.

The launch time is taken here, just before the program is started. Every line the program writes to standard
error is stamped when it arrives here, and the X screen (a virtual one, whose root is black) is read every few
milliseconds through Xlib:

  first frame   the first read in which any pixel is not black: the window shows a drawn frame
  home visible  the first read showing the home screen's Play button (its yellow, at any strength of the fade-in)
  home ready    the first read showing that button at full strength: the home screen has faded in
  play loaded   the arrival of the line "Scene Gameplay loaded." (a play started with --level/--auto): the scene
                is built, its components are about to start
  play ready    the arrival of the line "Scene Gameplay drawn.": the play scene's first frame is on the screen

Prints one line of "name=milliseconds" pairs. Used by tools/startup-time.sh; see that file for the set-up.
  startup-watch.py --exe Rondo.dll [--shot FILE] [--first-shot FILE] [--timeout S] [--settle S] [-- program arguments]
--shot keeps a screenshot taken --settle seconds after ready; --first-shot keeps the read that saw the first frame.
"""
import argparse
import ctypes
import os
import subprocess
import sys
import threading
import time


class XImage(ctypes.Structure):
    _fields_ = [("width", ctypes.c_int), ("height", ctypes.c_int), ("xoffset", ctypes.c_int),
                ("format", ctypes.c_int), ("data", ctypes.c_void_p), ("byte_order", ctypes.c_int),
                ("bitmap_unit", ctypes.c_int), ("bitmap_bit_order", ctypes.c_int), ("bitmap_pad", ctypes.c_int),
                ("depth", ctypes.c_int), ("bytes_per_line", ctypes.c_int), ("bits_per_pixel", ctypes.c_int)]


class Screen:
    """Reads the root window of $DISPLAY (24-bit, 32 bits a pixel, blue first)."""

    def __init__(self):
        x = ctypes.cdll.LoadLibrary("libX11.so.6")
        x.XOpenDisplay.restype = ctypes.c_void_p
        x.XOpenDisplay.argtypes = [ctypes.c_char_p]
        x.XDefaultRootWindow.restype = ctypes.c_ulong
        x.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
        x.XDisplayWidth.argtypes = [ctypes.c_void_p, ctypes.c_int]
        x.XDisplayHeight.argtypes = [ctypes.c_void_p, ctypes.c_int]
        x.XGetImage.restype = ctypes.POINTER(XImage)
        x.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint,
                                ctypes.c_uint, ctypes.c_ulong, ctypes.c_int]
        x.XDestroyImage.argtypes = [ctypes.POINTER(XImage)]
        self._x = x
        self._display = x.XOpenDisplay(None)
        if not self._display:
            sys.exit("startup-watch: cannot open the display " + os.environ.get("DISPLAY", "(none)"))
        self._root = x.XDefaultRootWindow(self._display)
        self.width = x.XDisplayWidth(self._display, 0)
        self.height = x.XDisplayHeight(self._display, 0)

    def grab(self):
        """The screen's rows of bytes and the length of a row."""
        image = self._x.XGetImage(self._display, self._root, 0, 0, self.width, self.height, 0xFFFFFFFF, 2)
        row = image.contents.bytes_per_line
        data = ctypes.string_at(image.contents.data, row * self.height)
        self._x.XDestroyImage(image)
        return data, row


STEP = 6  # every sixth pixel of every sixth row is looked at


def samples(data, row, height):
    for y in range(0, height, STEP):
        line = data[y * row:(y + 1) * row]
        yield line[0::4 * STEP], line[1::4 * STEP], line[2::4 * STEP]


def drawn(data, row, height):
    return any(max(b) > 3 or max(g) > 3 or max(r) > 3 for b, g, r in samples(data, row, height))


def yellow(data, row, height, strong):
    """Pixels of the Play button's yellow (about 255, 183, 0): at full strength, or at any point of its fade."""
    count = 0
    for b, g, r in samples(data, row, height):
        if max(r) < 40:
            continue
        for i in range(len(r)):
            red, green, blue = r[i], g[i], b[i]
            if strong:
                if red > 235 and 150 < green < 215 and blue < 60:
                    count += 1
            elif red > 40 and 0.55 * red < green < 0.85 * red and blue < 0.35 * red:
                count += 1
    return count >= 20


def save(path, data, row, width, height):
    """Writes a read of the screen (blue, green, red, unused) as an image through ImageMagick's convert."""
    rgb = bytearray(width * height * 3)
    for y in range(height):
        line = data[y * row:y * row + width * 4]
        out = rgb[y * width * 3:(y + 1) * width * 3]
        out[0::3], out[1::3], out[2::3] = line[2::4], line[1::4], line[0::4]
        rgb[y * width * 3:(y + 1) * width * 3] = out
    ppm = path + ".ppm"
    with open(ppm, "wb") as f:
        f.write(b"P6 %d %d 255\n" % (width, height) + bytes(rgb))
    subprocess.run(["convert", ppm, path], check=False)
    os.remove(ppm)


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--exe", required=True)
    parser.add_argument("--shot")
    parser.add_argument("--first-shot")
    parser.add_argument("--timeout", type=float, default=30)
    parser.add_argument("--settle", type=float, default=1.0, help="seconds to keep running once ready")
    parser.add_argument("--log")
    parser.add_argument("args", nargs="*")
    options = parser.parse_args()
    play = any(a in ("--level", "--auto", "--difficulty") for a in options.args)

    screen = Screen()
    if drawn(*screen.grab(), screen.height):
        sys.exit("startup-watch: the screen is not black before the start (another window on it?)")

    lines = []
    start = time.monotonic()
    program = subprocess.Popen(["dotnet", options.exe, *options.args], stdin=subprocess.DEVNULL,
                               stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True, errors="replace")

    def read():
        for line in program.stderr:
            lines.append((time.monotonic() - start, line.rstrip("\n")))

    reader = threading.Thread(target=read, daemon=True)
    reader.start()

    def ms(t):
        return round(t * 1000)

    marks = {}
    reads = 0
    ready_at = None
    while time.monotonic() - start < options.timeout and program.poll() is None:
        before = time.monotonic() - start
        data, row = screen.grab()
        reads += 1
        now = time.monotonic() - start
        # A read shows what was on the screen somewhere between its start and its end: the start is kept.
        if "first_frame" not in marks and drawn(data, row, screen.height):
            marks["first_frame"] = before
            first_read = (data, row)
        if "first_frame" in marks and not play:
            if "home_visible" not in marks and yellow(data, row, screen.height, strong=False):
                marks["home_visible"] = before
            if "home_visible" in marks and "home_ready" not in marks and yellow(data, row, screen.height, strong=True):
                marks["home_ready"] = before
                ready_at = now
        if play and ready_at is None:
            for t, line in list(lines):
                if "Scene Gameplay drawn." in line:
                    marks["play_ready"] = t
                    ready_at = now
        if ready_at is not None and now - ready_at >= options.settle:
            break
        time.sleep(0.002)

    if options.shot and ready_at is not None:
        subprocess.run(["import", "-window", "root", options.shot], check=False)
    if options.first_shot and "first_frame" in marks:
        save(options.first_shot, *first_read, screen.width, screen.height)
    program.terminate()
    try:
        program.wait(10)
    except subprocess.TimeoutExpired:
        program.kill()
    reader.join(2)

    for t, line in lines:
        if "Window " in line and " px " in line and "window_open" not in marks:
            marks["window_open"] = t
        if "Scene Hub loaded." in line and "hub_loaded" not in marks:
            marks["hub_loaded"] = t
        if "Scene Gameplay loaded." in line and "play_loaded" not in marks:
            marks["play_loaded"] = t
    if options.log:
        with open(options.log, "w") as f:
            for t, line in lines:
                f.write(f"{ms(t):7d} {line}\n")
    order = ["window_open", "first_frame", "hub_loaded", "home_visible", "home_ready", "play_loaded", "play_ready"]
    print(" ".join(f"{k}={ms(marks[k])}" for k in order if k in marks) + f" reads={reads}")
    wanted = "play_ready" if play else "home_ready"
    return 0 if wanted in marks else 1


if __name__ == "__main__":
    sys.exit(main())
