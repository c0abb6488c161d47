#!/usr/bin/python3
"""The screen-reader walk benchmark: Velmora App's window and a GTK 3 window with as many accessible objects, side by
side on one private accessibility bus, each walked whole through libatspi by a fresh client RUNS times (a screen
reader's first look at a window). Run inside a private session bus and a display (bench/atspi/run does).
Prints NAME VALUE lines: medians of the walks, of GetRole, and their ratios."""
import json
import os
import statistics
import subprocess
import sys
import time

import gi

gi.require_version("Gio", "2.0")
from gi.repository import Gio, GLib  # noqa: E402

aqui = os.path.dirname(os.path.abspath(__file__))
programa = sys.argv[1:]
runs = int(os.environ.get("RUNS", "9"))
procesos = []
sesion = Gio.bus_get_sync(Gio.BusType.SESSION, None)
procesos.append(subprocess.Popen(["/usr/libexec/at-spi-bus-launcher", "--launch-immediately"]))


def esperar(cond, segundos, que):
    fin = time.monotonic() + segundos
    while time.monotonic() < fin:
        try:
            if cond():
                return
        except GLib.Error:
            pass
        time.sleep(0.1)
    raise SystemExit(f"not in time: {que}")


def dueno(conexion, nombre):
    return conexion.call_sync("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "NameHasOwner",
                              GLib.Variant("(s)", (nombre,)), GLib.VariantType("(b)"), Gio.DBusCallFlags.NONE, 2000, None).unpack()[0]


esperar(lambda: dueno(sesion, "org.a11y.Bus"), 15, "the accessibility bus")
direccion = sesion.call_sync("org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus", "GetAddress", None, GLib.VariantType("(s)"),
                             Gio.DBusCallFlags.NONE, 5000, None).unpack()[0]
os.environ["AT_SPI_BUS_ADDRESS"] = direccion
procesos.append(subprocess.Popen(["/usr/libexec/at-spi2-registryd"]))
time.sleep(1)


def caminar(nombre):
    r = subprocess.run(["/usr/bin/python3", os.path.join(aqui, "walk.py"), nombre], capture_output=True, text=True, timeout=120)
    return json.loads(r.stdout.strip().splitlines()[-1])


try:
    procesos.append(subprocess.Popen(programa))
    esperar(lambda: "objetos" in caminar("Velmora App"), 40, "Velmora App on the bus")
    time.sleep(3)
    n = caminar("Velmora App")["objetos"]
    # the GTK window's application object sits above its frame, as Velmora App's does
    os.environ["GTK_A11Y"] = "atspi"
    procesos.append(subprocess.Popen(["/usr/bin/python3", os.path.join(aqui, "gtk_window.py"), str(n - 1)]))
    esperar(lambda: "objetos" in caminar("gtk_window.py"), 40, "the GTK window on the bus")
    time.sleep(2)
    medidas = {"app": [], "gtk": []}
    for _ in range(runs):
        # alternating, so that what the machine does meanwhile falls on both
        medidas["app"].append(caminar("Velmora App"))
        medidas["gtk"].append(caminar("gtk_window.py"))
    for k, m in medidas.items():
        print(f"atspi_walk_{k}_objects {m[0]['objetos']}")
        print(f"atspi_walk_{k}_ms {statistics.median(x['recorrido_ms'] for x in m):.1f}")
        print(f"atspi_getrole_{k}_us {statistics.median(x['getrole_us'] for x in m):.0f}")
    app_ms = statistics.median(x["recorrido_ms"] for x in medidas["app"])
    gtk_ms = statistics.median(x["recorrido_ms"] for x in medidas["gtk"])
    print(f"atspi_walk_app_over_gtk_ratio {app_ms / gtk_ms:.2f}")
    print(f"atspi_getrole_app_over_gtk_ratio {statistics.median(x['getrole_us'] for x in medidas['app']) / statistics.median(x['getrole_us'] for x in medidas['gtk']):.2f}")
finally:
    for p in reversed(procesos):
        p.terminate()
