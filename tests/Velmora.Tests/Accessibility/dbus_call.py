#!/usr/bin/python3
"""One D-Bus method call through GDBus, printed as gdbus prints replies (or the error's message).

dbus_call.py ADDRESS DESTINATION PATH INTERFACE.METHOD [ARGUMENTS]: with DESTINATION "-" the address is a peer's
(no bus daemon: no Hello, no destination); ARGUMENTS is the body as GVariant text, e.g. "(0,)"."""
import sys

import gi

gi.require_version("Gio", "2.0")
from gi.repository import Gio, GLib  # noqa: E402

direccion, destino, ruta, metodo = sys.argv[1:5]
cuerpo = GLib.Variant.parse(None, sys.argv[5], None, None) if len(sys.argv) > 5 else None
banderas = Gio.DBusConnectionFlags.AUTHENTICATION_CLIENT
if destino != "-":
    banderas |= Gio.DBusConnectionFlags.MESSAGE_BUS_CONNECTION
try:
    c = Gio.DBusConnection.new_for_address_sync(direccion, banderas, None, None)
    interfaz, _, nombre = metodo.rpartition(".")
    r = c.call_sync(None if destino == "-" else destino, ruta, interfaz, nombre, cuerpo, None, Gio.DBusCallFlags.NONE, 10000, None)
    print(r.print_(True))
except GLib.Error as e:
    print("error: " + e.message)
