#!/usr/bin/python3
"""A GTK 3 window with a given number of accessible objects, for the walk benchmark: a frame, a box, and buttons and
labels in turn (a GTK 3 button shows a screen reader no children)."""
import sys

import gi

gi.require_version("Gtk", "3.0")
from gi.repository import Gtk  # noqa: E402

objetos = int(sys.argv[1])
ventana = Gtk.Window(title="Ventana GTK")
caja = Gtk.Box(orientation=Gtk.Orientation.VERTICAL)
desplazable = Gtk.ScrolledWindow()
desplazable.add(caja)
ventana.add(desplazable)
ventana.set_default_size(450, 800)
# the frame, the scroll pane with its two scroll bars, the viewport and the box make six objects
for i in range(max(0, objetos - 6)):
    caja.add(Gtk.Button(label=f"Botón {i}") if i % 2 == 0 else Gtk.Label(label=f"Texto {i}"))
ventana.connect("destroy", Gtk.main_quit)
ventana.show_all()
Gtk.main()
