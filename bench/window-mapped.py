#!/usr/bin/env python3
"""Usage: bench/window-mapped.py COMMAND [ARGS...]

Starts COMMAND and prints the milliseconds from starting it to the X server mapping its first top-level window
("mapped N ms"), then COMMAND's own output. Listens on $DISPLAY's root window for MapNotify (no polling), so
any program can be timed the same way: the game, bench/BareRaylib, or another game.
"""
import ctypes
import ctypes.util
import select
import subprocess
import sys
import time

SUBSTRUCTURE_NOTIFY_MASK = 1 << 19
MAP_NOTIFY = 19


def main(argv):
    if not argv:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    x11 = ctypes.CDLL(ctypes.util.find_library("X11"))
    x11.XOpenDisplay.restype = ctypes.c_void_p
    x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
    x11.XDefaultRootWindow.restype = ctypes.c_ulong
    x11.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
    x11.XSelectInput.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_long]
    x11.XSync.argtypes = [ctypes.c_void_p, ctypes.c_int]
    x11.XPending.argtypes = [ctypes.c_void_p]
    x11.XNextEvent.argtypes = [ctypes.c_void_p, ctypes.c_void_p]
    x11.XConnectionNumber.argtypes = [ctypes.c_void_p]
    display = x11.XOpenDisplay(None)
    if not display:
        print("window-mapped: cannot open the display", file=sys.stderr)
        return 1
    x11.XSelectInput(display, x11.XDefaultRootWindow(display), SUBSTRUCTURE_NOTIFY_MASK)
    x11.XSync(display, 0)
    event = (ctypes.c_long * 24)()  # XEvent is a union of 24 longs; its type is the first int
    fd = x11.XConnectionNumber(display)

    start = time.monotonic()
    child = subprocess.Popen(argv, stdout=subprocess.PIPE, stderr=subprocess.STDOUT)
    mapped = None
    while mapped is None:
        exited = child.poll() is not None  # a window mapped just before the exit is still read below
        while mapped is None and x11.XPending(display):
            x11.XNextEvent(display, event)
            if ctypes.cast(event, ctypes.POINTER(ctypes.c_int))[0] == MAP_NOTIFY:
                mapped = (time.monotonic() - start) * 1000
        if mapped is None and exited:
            break
        if mapped is None:
            select.select([fd], [], [], 0.05)
    output, _ = child.communicate()
    print(f"mapped {mapped:.0f} ms" if mapped is not None else "mapped never")
    sys.stdout.write(output.decode(errors="replace"))
    return child.returncode


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
