#!/usr/bin/env python3
"""Times programs from their start to the first frame they show, in alternating rounds.

    first-frame.py ROUNDS NAME=COMMAND [NAME=COMMAND ...]

Each COMMAND (split on spaces) must open a window at the top left of the X display in $DISPLAY, on
a black screen (Xvfb -br of the window's size). The program is started, the pixel in the middle of
the screen is read over and over, and the time from the start to the first read that is no longer
black is taken; the program is then ended (SIGTERM). Prints, for each NAME, the median and the
quartiles in milliseconds, and the ratio of each median to the first NAME's.
"""
import ctypes
import ctypes.util
import os
import signal
import subprocess
import sys
import time

ZPIXMAP = 2
ALL_PLANES = 0xFFFFFFFF
TIMEOUT_S = 20.0


class XImage(ctypes.Structure):
    # Only the fields up to the functions table are read; XGetPixel is a macro over them, so the pixel is read from data.
    _fields_ = [('width', ctypes.c_int), ('height', ctypes.c_int), ('xoffset', ctypes.c_int),
                ('format', ctypes.c_int), ('data', ctypes.POINTER(ctypes.c_uint8))]


def open_display():
    xlib = ctypes.CDLL(ctypes.util.find_library('X11'))
    xlib.XOpenDisplay.restype = ctypes.c_void_p
    xlib.XOpenDisplay.argtypes = [ctypes.c_char_p]
    xlib.XDefaultRootWindow.restype = ctypes.c_ulong
    xlib.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
    xlib.XGetImage.restype = ctypes.POINTER(XImage)
    xlib.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int,
                               ctypes.c_uint, ctypes.c_uint, ctypes.c_ulong, ctypes.c_int]
    xlib.XFree.argtypes = [ctypes.c_void_p]
    xlib.XDisplayWidth.argtypes = [ctypes.c_void_p, ctypes.c_int]
    xlib.XDisplayHeight.argtypes = [ctypes.c_void_p, ctypes.c_int]
    display = xlib.XOpenDisplay(None)
    if not display:
        sys.exit('first-frame: no X display')
    return xlib, display


def centre_lit(xlib, display, root, x, y):
    image = xlib.XGetImage(display, root, x, y, 1, 1, ALL_PLANES, ZPIXMAP)
    if not image:
        return False
    lit = any(image.contents.data[i] for i in range(3))
    xlib.XFree(image.contents.data)
    xlib.XFree(image)
    return lit


def time_one(xlib, display, root, command):
    x, y = xlib.XDisplayWidth(display, 0) // 2, xlib.XDisplayHeight(display, 0) // 2
    if centre_lit(xlib, display, root, x, y):
        sys.exit('first-frame: the screen is not black before the start (is a window still open?)')
    start = time.perf_counter()
    proc = subprocess.Popen(command, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, start_new_session=True)
    shown = None
    while time.perf_counter() - start < TIMEOUT_S and proc.poll() is None:
        if centre_lit(xlib, display, root, x, y):
            shown = (time.perf_counter() - start) * 1000.0
            break
    if proc.poll() is None:
        os.kill(proc.pid, signal.SIGTERM)
    proc.wait()
    # The next program starts on a black screen again.
    while centre_lit(xlib, display, root, x, y):
        time.sleep(0.005)
    return shown


def quartiles(values):
    v = sorted(values)

    def at(q):
        pos = q * (len(v) - 1)
        low = int(pos)
        high = min(low + 1, len(v) - 1)
        return v[low] + (v[high] - v[low]) * (pos - low)
    return at(0.25), at(0.5), at(0.75)


def main():
    if len(sys.argv) < 3:
        sys.exit(__doc__)
    rounds = int(sys.argv[1])
    programs = [arg.split('=', 1) for arg in sys.argv[2:]]
    xlib, display = open_display()
    root = xlib.XDefaultRootWindow(display)
    times = {name: [] for name, _ in programs}
    for _ in range(rounds):
        for name, command in programs:
            shown = time_one(xlib, display, root, command.split())
            if shown is None:
                sys.exit(f'first-frame: {name} showed no frame within {TIMEOUT_S:.0f} s')
            times[name].append(shown)
    reference = quartiles(times[programs[0][0]])[1]
    for name, _ in programs:
        q1, median, q3 = quartiles(times[name])
        print(f'first frame {name}: median {median:.1f} ms (quartiles {q1:.1f}-{q3:.1f}) over {rounds} rounds,'
              f' ratio {median / reference:.2f}')


if __name__ == '__main__':
    main()
