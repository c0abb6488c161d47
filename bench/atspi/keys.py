#!/usr/bin/python3
"""Key latency with the screen-reader bridge: from a real X key press (Tab on the home screen) to the first changed
pixel, for the app (1) without the bridge, (2) registered on an accessibility bus where no one listens to keys, (3)
with a listener that hears every key synchronously, as Orca does. Run on a 450x800 display of its own inside a
private session bus (bench/atspi/run keys does). Prints NAME VALUE lines (medians and 90th percentiles, ms)."""
import os
import subprocess
import sys
import time

import gi

gi.require_version("Gio", "2.0")
from gi.repository import Gio, GLib  # noqa: E402

aqui = os.path.dirname(os.path.abspath(__file__))
latencia, programa = sys.argv[1], sys.argv[2:]
count = os.environ.get("LATENCY_COUNT", "60")
sesion = Gio.bus_get_sync(Gio.BusType.SESSION, None)


def medir(entorno):
    app = subprocess.Popen(programa, env=entorno)
    try:
        time.sleep(8)
        r = subprocess.run([latencia, "key", "Tab", count], capture_output=True, text=True, timeout=300)
        figuras = dict(l.split() for l in r.stdout.splitlines() if l.startswith(("median_ms", "p90_ms")))
        return figuras.get("median_ms", "nan"), figuras.get("p90_ms", "nan")
    finally:
        app.terminate()
        app.wait(10)


procesos = []
try:
    sin = medir(dict(os.environ, NO_AT_BRIDGE="1"))
    procesos.append(subprocess.Popen(["/usr/libexec/at-spi-bus-launcher", "--launch-immediately"]))
    time.sleep(1)
    direccion = sesion.call_sync("org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus", "GetAddress", None, GLib.VariantType("(s)"),
                                 Gio.DBusCallFlags.NONE, 5000, None).unpack()[0]
    entorno = dict(os.environ, AT_SPI_BUS_ADDRESS=direccion)
    procesos.append(subprocess.Popen(["/usr/libexec/at-spi2-registryd"], env=entorno))
    time.sleep(1)
    registrada = medir(entorno)
    oyente = subprocess.Popen(["/usr/bin/python3", os.path.join(aqui, "listener.py")], env=entorno, stdout=subprocess.PIPE, text=True)
    procesos.append(oyente)
    oyente.stdout.readline()
    con_oyente = medir(entorno)
    for nombre, (m, p) in (("no_bridge", sin), ("registered", registrada), ("listener", con_oyente)):
        print(f"atspi_key_latency_{nombre}_median_ms {m}")
        print(f"atspi_key_latency_{nombre}_p90_ms {p}")
finally:
    for p in reversed(procesos):
        p.terminate()
