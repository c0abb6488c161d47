#!/usr/bin/python3
"""Listens to every key as Orca does (synchronously, able to consume, for every modifier combination) and consumes
none, until terminated: the screen reader's side of the key latency benchmark."""
import gi

gi.require_version("Atspi", "2.0")
from gi.repository import Atspi, GLib  # noqa: E402
import pyatspi  # noqa: E402

Atspi.init()
pyatspi.Registry.registerKeystrokeListener(lambda e: False, mask=list(pyatspi.allModifiers()),
                                           kind=(pyatspi.KEY_PRESSED_EVENT, pyatspi.KEY_RELEASED_EVENT),
                                           synchronous=True, preemptive=True)
print("listening", flush=True)
GLib.MainLoop().run()
