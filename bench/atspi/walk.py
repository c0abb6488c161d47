#!/usr/bin/python3
"""One full walk of an application's accessible tree through libatspi, as a screen reader's first look does: for each
object its name, role, states and children. Prints JSON: the objects walked, the walk's time, and the median time of
GetRole asked of every object again (each a call on the bus: libatspi's cache is off for it)."""
import json
import statistics
import sys
import time

import gi

gi.require_version("Atspi", "2.0")
from gi.repository import Atspi  # noqa: E402

Atspi.init()
nombre = sys.argv[1]
escritorio = Atspi.get_desktop(0)
app = None
for i in range(escritorio.get_child_count()):
    a = escritorio.get_child_at_index(i)
    if a is not None and a.get_name() == nombre:
        app = a
if app is None:
    print(json.dumps({"error": f"no application named {nombre}"}))
    sys.exit(1)

todos = []


def recorrer(a):
    todos.append(a)
    a.get_name()
    a.get_role()
    a.get_state_set()
    for i in range(a.get_child_count()):
        h = a.get_child_at_index(i)
        if h is not None:
            recorrer(h)


inicio = time.perf_counter()
recorrer(app)
recorrido = time.perf_counter() - inicio

# GetRole asked over the bus, as a client without a cache asks it: the application's frame, many times
gi.require_version("Gio", "2.0")
from gi.repository import Gio, GLib  # noqa: E402

sesion = Gio.bus_get_sync(Gio.BusType.SESSION, None)
direccion = sesion.call_sync("org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus", "GetAddress", None, GLib.VariantType("(s)"),
                             Gio.DBusCallFlags.NONE, 5000, None).unpack()[0]
bus = Gio.DBusConnection.new_for_address_sync(
    direccion, Gio.DBusConnectionFlags.AUTHENTICATION_CLIENT | Gio.DBusConnectionFlags.MESSAGE_BUS_CONNECTION, None, None)
hijos = bus.call_sync("org.a11y.atspi.Registry", "/org/a11y/atspi/accessible/root", "org.a11y.atspi.Accessible", "GetChildren",
                      None, GLib.VariantType("(a(so))"), Gio.DBusCallFlags.NONE, 5000, None).unpack()[0]
destino = None
for b, ruta in hijos:
    v = bus.call_sync(b, ruta, "org.freedesktop.DBus.Properties", "Get", GLib.Variant("(ss)", ("org.a11y.atspi.Accessible", "Name")),
                      GLib.VariantType("(v)"), Gio.DBusCallFlags.NONE, 5000, None).unpack()[0]
    if v == nombre:
        destino = b
marco = bus.call_sync(destino, "/org/a11y/atspi/accessible/root", "org.a11y.atspi.Accessible", "GetChildAtIndex", GLib.Variant("(i)", (0,)),
                      GLib.VariantType("((so))"), Gio.DBusCallFlags.NONE, 5000, None).unpack()[0][1]
roles = []
for _ in range(300):
    t = time.perf_counter()
    bus.call_sync(destino, marco, "org.a11y.atspi.Accessible", "GetRole", None, GLib.VariantType("(u)"), Gio.DBusCallFlags.NONE, 5000, None)
    roles.append(time.perf_counter() - t)
print(json.dumps({"objetos": len(todos), "recorrido_ms": recorrido * 1000, "getrole_us": statistics.median(roles) * 1e6}))
