#!/usr/bin/env python3
"""A few window manager requests through Xlib, for the window checks (on $DISPLAY):

  xwindow.py close NAME       asks the top-level window NAME to close as a window manager does: a WM_PROTOCOLS
                              client message carrying WM_DELETE_WINDOW
  xwindow.py resize NAME W H  resizes it to W by H pixels
  xwindow.py size NAME        prints its size as "W H"

Exits 1 when there is no display or no such window."""
import ctypes
import ctypes.util
import sys

Window = Atom = ctypes.c_ulong
c_int, c_uint, c_ulong, c_void_p = ctypes.c_int, ctypes.c_uint, ctypes.c_ulong, ctypes.c_void_p


class ClientMessage(ctypes.Structure):
    _fields_ = [("type", c_int), ("serial", c_ulong), ("send_event", c_int), ("display", c_void_p),
                ("window", Window), ("message_type", Atom), ("format", c_int), ("data", ctypes.c_long * 5)]


class Event(ctypes.Union):
    # An X event is 24 longs whatever its kind.
    _fields_ = [("client", ClientMessage), ("pad", ctypes.c_long * 24)]


def load_xlib():
    x = ctypes.cdll.LoadLibrary(ctypes.util.find_library("X11") or "libX11.so.6")
    x.XOpenDisplay.restype = c_void_p
    x.XOpenDisplay.argtypes = [ctypes.c_char_p]
    x.XDefaultRootWindow.restype = Window
    x.XDefaultRootWindow.argtypes = [c_void_p]
    x.XInternAtom.restype = Atom
    x.XInternAtom.argtypes = [c_void_p, ctypes.c_char_p, c_int]
    x.XQueryTree.argtypes = [c_void_p, Window, ctypes.POINTER(Window), ctypes.POINTER(Window),
                             ctypes.POINTER(ctypes.POINTER(Window)), ctypes.POINTER(c_uint)]
    x.XFetchName.argtypes = [c_void_p, Window, ctypes.POINTER(ctypes.c_char_p)]
    x.XSendEvent.argtypes = [c_void_p, Window, c_int, ctypes.c_long, ctypes.POINTER(Event)]
    x.XResizeWindow.argtypes = [c_void_p, Window, c_uint, c_uint]
    x.XGetGeometry.argtypes = [c_void_p, Window, ctypes.POINTER(Window), ctypes.POINTER(c_int), ctypes.POINTER(c_int),
                               ctypes.POINTER(c_uint), ctypes.POINTER(c_uint), ctypes.POINTER(c_uint), ctypes.POINTER(c_uint)]
    x.XFlush.argtypes = [c_void_p]
    x.XCloseDisplay.argtypes = [c_void_p]
    return x


def find_window(x, display, name):
    root, parent = Window(), Window()
    children, count = ctypes.POINTER(Window)(), c_uint()
    x.XQueryTree(display, x.XDefaultRootWindow(display), ctypes.byref(root), ctypes.byref(parent),
                 ctypes.byref(children), ctypes.byref(count))
    for i in range(count.value):
        title = ctypes.c_char_p()
        if x.XFetchName(display, children[i], ctypes.byref(title)) and title.value == name:
            return children[i]
    return None


def close(x, display, window):
    event = Event()
    event.client.type = 33  # ClientMessage
    event.client.window = window
    event.client.message_type = x.XInternAtom(display, b"WM_PROTOCOLS", 0)
    event.client.format = 32
    event.client.data[0] = x.XInternAtom(display, b"WM_DELETE_WINDOW", 0)
    event.client.data[1] = 0  # CurrentTime
    x.XSendEvent(display, window, 0, 0, ctypes.byref(event))


def size(x, display, window):
    root, px, py = Window(), c_int(), c_int()
    w, h, border, depth = c_uint(), c_uint(), c_uint(), c_uint()
    x.XGetGeometry(display, window, ctypes.byref(root), ctypes.byref(px), ctypes.byref(py),
                   ctypes.byref(w), ctypes.byref(h), ctypes.byref(border), ctypes.byref(depth))
    print(w.value, h.value)


def main(args):
    commands = {"close": 0, "resize": 2, "size": 0}
    if len(args) < 2 or args[0] not in commands or len(args) != 2 + commands[args[0]]:
        print(__doc__, file=sys.stderr)
        return 2
    x = load_xlib()
    display = x.XOpenDisplay(None)
    if not display:
        print("xwindow.py: cannot open the display", file=sys.stderr)
        return 1
    try:
        window = find_window(x, display, args[1].encode())
        if window is None:
            print("xwindow.py: no window named %s" % args[1], file=sys.stderr)
            return 1
        if args[0] == "close":
            close(x, display, window)
        elif args[0] == "resize":
            x.XResizeWindow(display, window, int(args[2]), int(args[3]))
        else:
            size(x, display, window)
        x.XFlush(display)
        return 0
    finally:
        x.XCloseDisplay(display)


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
