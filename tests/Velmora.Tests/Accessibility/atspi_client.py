#!/usr/bin/python3
"""A screen reader's view of Velmora App, through the real AT-SPI library.

Run inside a private session bus (dbus-run-session). Starts the accessibility bus and its registry, starts the app
given after "--", and walks the scenario: the tree of each screen, a category pressed through Action, a word typed
through EditableText, a search, a business opened and its phone read, the focus followed while Tab moves.

Prints one JSON object per line: {"paso": ..., ...}; the last line is {"paso": "fin", "fallos": [...]}.
"""
import json
import os
import re
import subprocess
import sys
import time

import gi

gi.require_version("Gio", "2.0")
from gi.repository import Gio, GLib  # noqa: E402

fallos = []
procesos = []
contexto = GLib.MainContext.default()


def girar(segundos):
    fin = time.monotonic() + segundos
    while True:
        while contexto.pending():
            contexto.iteration(False)
        if time.monotonic() >= fin:
            return
        time.sleep(0.01)




def decir(paso, **datos):
    datos["paso"] = paso
    print(json.dumps(datos, ensure_ascii=False), flush=True)


def comprobar(cond, texto):
    if not cond:
        fallos.append(texto)
        decir("fallo", texto=texto)
    return cond


def esperar(cond, segundos, que):
    fin = time.monotonic() + segundos
    while time.monotonic() < fin:
        girar(0.05)
        try:
            v = cond()
        except GLib.Error:
            v = None
        if v:
            return v
    raise SystemExit(terminar(f"no llegó a tiempo: {que}"))


def tiene_dueno(conexion, nombre):
    r = conexion.call_sync("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "NameHasOwner",
                           GLib.Variant("(s)", (nombre,)), GLib.VariantType("(b)"), Gio.DBusCallFlags.NONE, 2000, None)
    return r.unpack()[0]


def encontrado():
    """What the accessibility bus held when a wait ran out: the window's tree once the window was found, otherwise the
    applications on the desktop, or nothing before the library was started."""
    g = globals()

    def bajo(a, lista):
        for i in range(a.get_child_count()):
            h = a.get_child_at_index(i)
            if h is not None:
                lista.append(h)
                bajo(h, lista)
        return lista

    de = g.get("estados", lambda a: set())
    try:
        if g.get("ventana") is not None:
            return {"objetos": [(a.get_role_name(), a.get_name(), sorted(de(a))) for a in bajo(g["ventana"], [])][:150]}
        if "Atspi" in g:
            escritorio = g["Atspi"].get_desktop(0)
            hijos = (escritorio.get_child_at_index(i) for i in range(escritorio.get_child_count()))
            return {"aplicaciones": [(a.get_name(), a.get_process_id()) for a in hijos if a is not None]}
        return {"aplicaciones": None}
    except GLib.Error as e:
        return {"error": str(e)}


def terminar(motivo=None):
    if motivo:
        fallos.append(motivo)
        decir("arbol", **encontrado())
    for p in reversed(procesos):
        if p.poll() is None:
            p.terminate()
            try:
                p.wait(5)
            except subprocess.TimeoutExpired:
                p.kill()
    decir("fin", fallos=fallos)
    return 0


# ---------------------------------------------------------------- the buses

sesion = Gio.bus_get_sync(Gio.BusType.SESSION, None)
procesos.append(subprocess.Popen(["/usr/libexec/at-spi-bus-launcher", "--launch-immediately"]))
esperar(lambda: tiene_dueno(sesion, "org.a11y.Bus"), 15, "el bus de accesibilidad")
direccion = sesion.call_sync("org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus", "GetAddress", None,
                             GLib.VariantType("(s)"), Gio.DBusCallFlags.NONE, 5000, None).unpack()[0]
os.environ["AT_SPI_BUS_ADDRESS"] = direccion
procesos.append(subprocess.Popen(["/usr/libexec/at-spi2-registryd"]))
a11y = Gio.DBusConnection.new_for_address_sync(
    direccion, Gio.DBusConnectionFlags.AUTHENTICATION_CLIENT | Gio.DBusConnectionFlags.MESSAGE_BUS_CONNECTION, None, None)
esperar(lambda: tiene_dueno(a11y, "org.a11y.atspi.Registry"), 15, "el registro")
decir("buses", accesibilidad=True)

gi.require_version("Atspi", "2.0")
from gi.repository import Atspi  # noqa: E402

Atspi.init()

eventos = []


def oir(e):
    try:
        fuente = e.source
        eventos.append((e.type, e.detail1, fuente.get_role_name(), fuente.get_name()))
    except GLib.Error:
        eventos.append((e.type, e.detail1, "", ""))


oyente = Atspi.EventListener.new(oir)

# ---------------------------------------------------------------- the app

procesos.append(subprocess.Popen(sys.argv[sys.argv.index("--") + 1:]))


def buscar_app():
    escritorio = Atspi.get_desktop(0)
    for i in range(escritorio.get_child_count()):
        a = escritorio.get_child_at_index(i)
        if a is not None and a.get_name() == "Velmora App":
            return a
    return None


app = esperar(buscar_app, 40, "la aplicación en el escritorio")
decir("app", rol=app.get_role_name(), hijos=app.get_child_count())
comprobar(app.get_role() == Atspi.Role.APPLICATION, "la raíz es una aplicación")
ventana = app.get_child_at_index(0)
comprobar(ventana.get_role() == Atspi.Role.FRAME and ventana.get_name() == "Velmora App", "un marco con el nombre de la ventana")
# libatspi asked for the app's private connection and talks to it there, past the bus daemon, as to GTK's
privados = [n for n in os.listdir(os.environ["XDG_RUNTIME_DIR"]) if n.startswith("velmora-atspi-")]
comprobar(len(privados) == 1 and os.path.exists(os.path.join(os.environ["XDG_RUNTIME_DIR"], privados[0], "socket")),
          "la conexión privada de la aplicación")


def estados(a):
    s = a.get_state_set()
    return {n for n, v in (("showing", Atspi.StateType.SHOWING), ("visible", Atspi.StateType.VISIBLE),
                           ("focused", Atspi.StateType.FOCUSED), ("focusable", Atspi.StateType.FOCUSABLE),
                           ("checked", Atspi.StateType.CHECKED), ("sensitive", Atspi.StateType.SENSITIVE),
                           ("enabled", Atspi.StateType.ENABLED), ("editable", Atspi.StateType.EDITABLE),
                           ("active", Atspi.StateType.ACTIVE), ("modal", Atspi.StateType.MODAL),
                           ("expandable", Atspi.StateType.EXPANDABLE), ("expanded", Atspi.StateType.EXPANDED),
                           ("has-popup", Atspi.StateType.HAS_POPUP), ("selected", Atspi.StateType.SELECTED),
                           ("required", Atspi.StateType.REQUIRED)) if s.contains(v)}


def todos(a, lista=None):
    if lista is None:
        lista = []
    for i in range(a.get_child_count()):
        h = a.get_child_at_index(i)
        if h is None:
            continue
        lista.append(h)
        todos(h, lista)
    return lista


def visibles(rol=None, nombre=None):
    return [a for a in todos(ventana)
            if (rol is None or a.get_role() == rol) and (nombre is None or a.get_name() == nombre)
            and "showing" in estados(a)]


def uno(rol, nombre):
    v = visibles(rol, nombre)
    return v[0] if v else None


def resumen(pantalla):
    filas = [(a.get_role_name(), a.get_name(), sorted(estados(a))) for a in visibles()]
    decir("pantalla", pantalla=pantalla, objetos=len(filas), muestra=filas[:60])
    return filas


# ---------------------------------------------------------------- home

esperar(lambda: uno(Atspi.Role.PUSH_BUTTON, "RESTAURANTES"), 30, "el menú de categorías")
# the start-up cover goes once the directory is built
esperar(lambda: uno(Atspi.Role.LABEL, "Cargando el directorio…") is None, 15, "el fin de la portada")
# ---------------------------------------------------------------- Orca, when asked: what it would speak

if len(sys.argv) > 2 and sys.argv[1] == "--orca":
    registro_orca = sys.argv[2]
    preferencias = os.path.join(os.environ["HOME"], "orca")
    os.makedirs(preferencias, exist_ok=True)
    # never --replace: it would end every other Orca of the same user
    procesos.insert(2, subprocess.Popen(["/usr/bin/orca", "-u", preferencias, "--debug-file", registro_orca]))

    def dichos():
        if not os.path.exists(registro_orca):
            return []
        with open(registro_orca, encoding="utf-8", errors="replace") as f:
            return re.findall(r"SPEECH OUTPUT: '(.*?)'\s*(?:\{|$)", f.read(), re.M)

    esperar(lambda: any("Screen reader on" in d for d in dichos()), 30, "Orca en marcha")
    ventana_x = subprocess.run(["xdotool", "search", "--all", "--pid", str(procesos[-1].pid), "--name", "^Velmora App$"],
                               capture_output=True, text=True).stdout.split()
    subprocess.run(["xdotool", "windowfocus", ventana_x[-1]], check=False)
    girar(1.5)
    # the header's two buttons, the tip's close button above the tiles, the first tile and the next
    def tecla(*teclas, espera=1.0):
        for t in teclas:
            subprocess.run(["xdotool", "key", "--window", ventana_x[-1], t], check=False)
            girar(espera)

    def enfocado():
        f = [a for a in visibles() if "focused" in estados(a)]
        return f[0] if f else None

    def hasta(teclas, cond, que, veces=12):
        # presses the key until what the app has focused meets the condition
        for _ in range(veces):
            f = enfocado()
            if f is not None and cond(f):
                return f
            tecla(teclas)
        f = enfocado()
        if f is not None and cond(f):
            return f
        raise SystemExit(terminar(f"no se llegó con {teclas}: {que}"))

    tecla("Tab", "Tab", "Tab", "Tab", "Tab")
    # back to the first tile, and Enter: the list opens with its title
    hasta("shift+Tab", lambda f: f.get_name() == "RESTAURANTES", "la primera categoría")
    tecla("Return", espera=1.5)
    esperar(lambda: uno(Atspi.Role.HEADING, "RESTAURANTES"), 10, "la lista de restaurantes")
    # into the list, one row down, and Enter: the business opens
    primera = hasta("Tab", lambda f: f.get_role() == Atspi.Role.LIST_ITEM, "la primera fila")
    tecla("Down")
    fila = esperar(lambda: (f := enfocado()) is not None and f.get_role() == Atspi.Role.LIST_ITEM and f.get_name() != primera.get_name() and f, 5,
                   "la fila siguiente")
    negocio = fila.get_name()
    tecla("Return", espera=1.5)
    esperar(lambda: uno(Atspi.Role.HEADING, negocio), 10, f"el detalle de «{negocio}»")
    # the phone is the first text that Tab reaches
    telefono = hasta("Tab", lambda f: f.get_role() == Atspi.Role.LABEL, "el teléfono")
    numero = telefono.get_name()
    # back to the list, back home, and the quit warning
    tecla("Escape", espera=1.5)
    tecla("Escape", espera=2.5)
    tecla("Escape", espera=1.5)
    # a comment that cannot be sent: its failure is spoken
    uno(Atspi.Role.PUSH_BUTTON, "Más opciones").do_action(0)
    esperar(lambda: uno(Atspi.Role.DIALOG, "Más opciones"), 10, "el diálogo de más opciones")
    uno(Atspi.Role.PUSH_BUTTON, "Enviar un comentario o reportar un error").do_action(0)
    campo = esperar(lambda: uno(Atspi.Role.ENTRY, "Comentarios y errores"), 10, "el campo del comentario")
    campo.set_text_contents("Falta la farmacia nueva")
    enviar = esperar(lambda: (b := uno(Atspi.Role.PUSH_BUTTON, "Enviar comentario")) and "sensitive" in estados(b) and b, 5,
                     "«Enviar comentario» habilitado")
    enviar.do_action(0)
    esperar(lambda: uno(Atspi.Role.NOTIFICATION, None), 20, "el resultado del envío")
    girar(3.0)
    with open(registro_orca, encoding="utf-8", errors="replace") as f:
        teclas = len(re.findall(r"ATSPI_KEY_PRESSED_EVENT", f.read()))
    decir("teclas", pulsadas=teclas, negocio=negocio, numero=numero)
    orca = procesos.pop(2)
    orca.terminate()
    orca.wait(10)
    decir("orca", dichos=dichos())
    raise SystemExit(terminar())

# read while nobody listens to events (the app builds its tree when asked)
inicio = resumen("inicio")
# from here on the client listens, as a screen reader does
for tipo in ("object:state-changed", "object:children-changed", "object:text-changed", "object:text-caret-moved",
             "object:property-change:accessible-name", "window:activate"):
    oyente.register(tipo)
girar(0.5)
# the window takes the keyboard: its frame becomes active
ventana_x = subprocess.run(["xdotool", "search", "--all", "--pid", str(procesos[-1].pid), "--name", "^Velmora App$"],
                           capture_output=True, text=True).stdout.split()
comprobar(len(ventana_x) > 0, "la ventana X de la app")
activa = "active" in estados(ventana)
subprocess.run(["xdotool", "windowfocus", ventana_x[-1]], check=False)
intentos = [time.monotonic()]


def enfocada():
    # a focus asked for before the server took the window is lost: it is asked for again each second
    if "active" in estados(ventana):
        return True
    if time.monotonic() - intentos[-1] > 1 and ventana_x:
        subprocess.run(["xdotool", "windowfocus", ventana_x[-1]], check=False)
        intentos.append(time.monotonic())
    return False


esperar(enfocada, 10, "el marco activo")
if not activa:
    esperar(lambda: any(t == "window:activate" for t, *_ in eventos), 5, "el aviso de ventana activa")
menu = uno(Atspi.Role.LIST, "Categorías")
comprobar(menu is not None and menu.get_child_count() == 24, "la lista de categorías tiene 24 botones")
for nombre in ("Inicio", "Buscar", "Agregar", "Velmora", "Información", "Más opciones"):
    comprobar(uno(Atspi.Role.PUSH_BUTTON, nombre) is not None, f"botón «{nombre}»")
comprobar(uno(Atspi.Role.HEADING, "Velmora App") is not None, "el título de la app es un encabezado")
comprobar(not any(r == "image" for r, _, _ in inicio), "ninguna imagen decorativa")

# ---------------------------------------------------------------- a category through Action

restaurantes = uno(Atspi.Role.PUSH_BUTTON, "RESTAURANTES")
comprobar(restaurantes.get_n_actions() == 1 and restaurantes.get_action_name(0) == "press", "la categoría se pulsa")
restaurantes.do_action(0)
esperar(lambda: uno(Atspi.Role.HEADING, "RESTAURANTES"), 10, "la lista de restaurantes")
negocios = esperar(lambda: uno(Atspi.Role.LIST, "Negocios"), 10, "la lista de negocios")
filas = [negocios.get_child_at_index(i) for i in range(negocios.get_child_count())]
nombres = [f.get_name() for f in filas]
decir("restaurantes", filas=nombres, mostradas=sum("showing" in estados(f) for f in filas))
comprobar(len(filas) > 0 and all(f.get_role() == Atspi.Role.LIST_ITEM for f in filas), "filas como elementos de lista")
comprobar(all(n for n in nombres), "cada fila tiene nombre")
# each row tells its place among all 26 restaurants, not among the rows the list has built
lugares = [(a.get("posinset"), a.get("setsize")) for a in (f.get_attributes() or {} for f in filas)]
comprobar(len(filas) == 26, f"la lista tiene sus 26 restaurantes, construidas sus filas o no: {len(filas)}")
comprobar(lugares == [(str(i + 1), "26") for i in range(len(filas))], f"cada fila dice su lugar entre los 26: {lugares}")
# the last restaurant's row is not built: pressed, it opens as any other, and back at the list the rows are as before
ultima = filas[-1]
comprobar("showing" not in estados(ultima), "la última fila no se muestra")
nombre_ultima = ultima.get_name()
comprobar(ultima.do_action(0), "la última fila se pulsa")
esperar(lambda: uno(Atspi.Role.HEADING, nombre_ultima), 10, f"el detalle de «{nombre_ultima}»")
uno(Atspi.Role.PUSH_BUTTON, "Atrás").do_action(0)
esperar(lambda: uno(Atspi.Role.HEADING, "RESTAURANTES"), 10, "la lista de nuevo")
comprobar(uno(Atspi.Role.PUSH_BUTTON, "RESTAURANTES") is None, "el menú ya no se muestra")
# a row shown lies inside the window on the screen; its window and screen extents differ by the window's place
marco = ventana.get_extents(Atspi.CoordType.SCREEN)
fila = filas[0].get_extents(Atspi.CoordType.SCREEN)
en_ventana = filas[0].get_extents(Atspi.CoordType.WINDOW)
decir("extensiones", marco=[marco.x, marco.y, marco.width, marco.height], fila=[fila.x, fila.y, fila.width, fila.height])
comprobar(marco.width == 450 and marco.height == 800, "el marco mide lo que la ventana")
comprobar(marco.x <= fila.x and fila.x + fila.width <= marco.x + marco.width and marco.y <= fila.y
          and fila.y + fila.height <= marco.y + marco.height and fila.width > 0 and fila.height > 0, "la fila está dentro de la ventana")
comprobar((fila.x - en_ventana.x, fila.y - en_ventana.y) == (marco.x, marco.y), "la pantalla suma el lugar de la ventana")
resumen("lista")

# ---------------------------------------------------------------- search through EditableText

uno(Atspi.Role.PUSH_BUTTON, "Buscar").do_action(0)
campo = esperar(lambda: uno(Atspi.Role.ENTRY, "Palabra de búsqueda"), 10, "el campo de búsqueda")
resumen("buscar")
comprobar(campo.get_description() == "Escribe una palabra, por ejemplo: pizza", "la ayuda del campo es su descripción")
comprobar("editable" in estados(campo), "el campo es editable")
todas = uno(Atspi.Role.CHECK_BOX, "Todas las categorías")
comprobar(todas is not None and "checked" in estados(todas), "«Todas las categorías» marcada")
domicilio = uno(Atspi.Role.CHECK_BOX, "Solo con domicilio")
comprobar(domicilio is not None and "checked" not in estados(domicilio), "«Solo con domicilio» sin marcar")
botones = [b for b in visibles(Atspi.Role.PUSH_BUTTON, "Buscar") if b.get_parent().get_name() == "Buscar"]
comprobar(len(botones) == 1 and "sensitive" not in estados(botones[0]), "el botón Buscar no se puede pulsar sin palabra")
antes = len(eventos)
comprobar(campo.set_text_contents("pizza"), "el campo acepta el texto")
esperar(lambda: campo.get_text(0, -1) == "pizza", 5, "el texto escrito")
girar(0.3)
comprobar(any(t.startswith("object:text-changed:insert") for t, *_ in eventos[antes:]), "aviso de texto insertado")
# the completions of the word: a list attached to the field (the combo box pattern)
sugerencias = esperar(lambda: uno(Atspi.Role.LIST, "Sugerencias de búsqueda"), 5, "la lista de completados")
comprobar({"expandable", "expanded", "has-popup"} <= estados(campo), "el campo dice que su lista está abierta")
entradas = [h for h in (sugerencias.get_child_at_index(i) for i in range(sugerencias.get_child_count())) if "showing" in estados(h)]
decir("completados", entradas=[(h.get_name(), h.get_description(), h.get_role_name()) for h in entradas])
comprobar("pizza" in [h.get_name() for h in entradas] and "Pizza Loca Velmora" in [h.get_name() for h in entradas],
          "los completados de «pizza» tienen la palabra y el negocio")
comprobar(all(h.get_role() == Atspi.Role.LIST_ITEM for h in entradas), "cada completado es un elemento de la lista")
# offsets count characters, not UTF-16 units
campo.insert_text(5, "🍕x", 1)
esperar(lambda: campo.get_character_count() == 6, 5, "el carácter fuera del plano básico")
comprobar(campo.get_text(5, 6) == "🍕", "un carácter fuera del plano básico cuenta uno")
campo.delete_text(5, 6)
esperar(lambda: campo.get_text(0, -1) == "pizza", 5, "el texto sin el carácter")
buscar = esperar(lambda: "sensitive" in estados(botones[0]) and botones[0], 5, "el botón Buscar habilitado")
buscar.do_action(0)
# the title says what was searched and how many were found
esperar(lambda: next((a for a in visibles(Atspi.Role.HEADING) if a.get_name().endswith(" para «pizza»")), None), 10,
        "los resultados")
negocios = uno(Atspi.Role.LIST, "Negocios")
resultados = [negocios.get_child_at_index(i).get_name() for i in range(negocios.get_child_count())]
decir("resultados", filas=resultados)
comprobar(len(resultados) > 0, "la búsqueda encuentra negocios")

# ---------------------------------------------------------------- a business and its phone

primera = negocios.get_child_at_index(0)
nombre_negocio = primera.get_name()
primera.do_action(0)
esperar(lambda: uno(Atspi.Role.PUSH_BUTTON, "Llamar"), 10, "el detalle del negocio")
resumen("negocio")
comprobar(uno(Atspi.Role.HEADING, nombre_negocio) is not None, "el nombre del negocio es un encabezado")
titulo = uno(Atspi.Role.LABEL, "Teléfono")
telefono = None
for r in titulo.get_relation_set() if titulo else []:
    if r.get_relation_type() == Atspi.RelationType.LABEL_FOR:
        telefono = r.get_target(0)
comprobar(telefono is not None, "la leyenda «Teléfono» nombra su valor")
numero = telefono.get_text(0, -1) if telefono else ""
decir("negocio", nombre=nombre_negocio, telefono=numero)
comprobar(re.fullmatch(r"[0-9 ]{7,}", numero or "") is not None, "el teléfono son cifras")
for accion in ("Llamar", "WhatsApp", "Ubicación"):
    comprobar(uno(Atspi.Role.PUSH_BUTTON, accion) is not None, f"la acción «{accion}»")

# ---------------------------------------------------------------- focus follows Tab

# what an action opened takes the focus: the detail's first control
enfocado = esperar(lambda: [a for a in visibles() if "focused" in estados(a)], 15, "el foco en el detalle abierto")
decir("abierto", foco=[(a.get_role_name(), a.get_name()) for a in enfocado])
comprobar(len(enfocado) == 1 and enfocado[0].get_name() == "Atrás", "el detalle abierto tiene el foco en su primer control")
antes = len(eventos)
if ventana_x:
    for _ in range(10):
        subprocess.run(["xdotool", "key", "--window", ventana_x[-1], "Tab"], check=False)
        girar(0.4)
def focos_desde(antes):
    return [(rol, nombre) for t, d, rol, nombre in eventos[antes:] if t == "object:state-changed:focused" and d == 1]


# on a loaded machine the events may come later than the keys
esperar(lambda: len(focos_desde(antes)) >= 10, 15, "un aviso de foco por cada Tab")
focos = focos_desde(antes)
decir("foco", recorrido=focos)
enfocado = [a for a in visibles() if "focused" in estados(a)]
comprobar(len(enfocado) == 1 and focos and (enfocado[0].get_role_name(), enfocado[0].get_name()) == focos[-1],
          "el objeto enfocado es el del último aviso")

# the focus from the bus: Component.GrabFocus on the back button
atras = uno(Atspi.Role.PUSH_BUTTON, "Atrás")
antes = len(eventos)
comprobar(atras is not None and atras.grab_focus(), "el botón Atrás toma el foco")
esperar(lambda: any(t == "object:state-changed:focused" and d == 1 and n == "Atrás" for t, d, _, n in eventos[antes:]), 5,
        "el aviso de foco del botón Atrás")

# ---------------------------------------------------------------- the other screens

uno(Atspi.Role.PUSH_BUTTON, "Agregar").do_action(0)
esperar(lambda: uno(Atspi.Role.HEADING, "Agrega un negocio"), 10, "el formulario de propuesta")
resumen("agregar")
# the caption's "*" is not read: the field is required
nombre_campo = uno(Atspi.Role.ENTRY, "Nombre del negocio")
comprobar(nombre_campo is not None and nombre_campo.get_description() == "Ej.: Panadería La Espiga",
          "el campo lleva el nombre de su leyenda y la ayuda como descripción")
comprobar(nombre_campo is not None and "required" in estados(nombre_campo), "el campo es obligatorio")
comprobar(uno(Atspi.Role.ENTRY, "Dirección") is not None and "required" not in estados(uno(Atspi.Role.ENTRY, "Dirección")),
          "la dirección no es obligatoria")
comprobar(uno(Atspi.Role.HEADING, "Agrega un negocio").get_attributes().get("level") == "1", "el título es un encabezado de nivel 1")
# it may lie below the fold: in the tree and visible, showing or not
envio = [a for a in todos(ventana) if a.get_role() == Atspi.Role.PUSH_BUTTON and a.get_name() == "Enviar propuesta"]
comprobar(len(envio) == 1 and "visible" in estados(envio[0]) and "sensitive" not in estados(envio[0]),
          "«Enviar propuesta» no se puede pulsar con el formulario vacío")

uno(Atspi.Role.PUSH_BUTTON, "Velmora").do_action(0)
articulos = esperar(lambda: (l := uno(Atspi.Role.LIST, "Artículos")) and l.get_child_count() == 7 and l, 10, "los artículos")
resumen("articulos")
articulo = articulos.get_child_at_index(0)
titulo_articulo = articulo.get_name()
articulo.do_action(0)
lectura = esperar(lambda: uno(Atspi.Role.DOCUMENT_TEXT, "Lectura"), 10, "el artículo abierto")
comprobar(uno(Atspi.Role.HEADING, titulo_articulo) is not None, "el artículo abierto lleva su título como encabezado")
decir("articulo", titulo=titulo_articulo)
uno(Atspi.Role.PUSH_BUTTON, "Atrás").do_action(0)
esperar(lambda: uno(Atspi.Role.DOCUMENT_TEXT, "Lectura") is None, 10, "el artículo cerrado")

uno(Atspi.Role.PUSH_BUTTON, "Más opciones").do_action(0)
mas = esperar(lambda: uno(Atspi.Role.DIALOG, "Más opciones"), 10, "el diálogo de más opciones")
comprobar("modal" in estados(mas), "el diálogo es modal")
uno(Atspi.Role.PUSH_BUTTON, "Enviar un comentario o reportar un error").do_action(0)
comentario = esperar(lambda: uno(Atspi.Role.DIALOG, "Comentarios y errores"), 10, "el diálogo de comentarios")
resumen("comentario")
campo_comentario = uno(Atspi.Role.ENTRY, "Comentarios y errores")
comprobar(campo_comentario is not None and "focused" in estados(campo_comentario), "el campo del comentario tiene el foco")
comprobar(campo_comentario is not None and campo_comentario.set_text_contents("Falta la farmacia nueva\ndel parque"),
          "el comentario se escribe")
enviar = esperar(lambda: (b := uno(Atspi.Role.PUSH_BUTTON, "Enviar comentario")) and "sensitive" in estados(b) and b, 5,
                 "«Enviar comentario» habilitado")
comprobar(campo_comentario.get_text(0, -1) == "Falta la farmacia nueva\ndel parque", "el comentario de dos líneas")

# ---------------------------------------------------------------- the whole tree at once

def llamar_bus(destino, ruta, interfaz, metodo, args, tipo):
    return a11y.call_sync(destino, ruta, interfaz, metodo, args, GLib.VariantType(tipo), Gio.DBusCallFlags.NONE, 5000,
                          None).unpack()


# the app's name on the bus: the connection of its process
nombre_bus = None
for n in llamar_bus("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "ListNames", None, "(as)")[0]:
    if n.startswith(":"):
        try:
            pid = llamar_bus("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus",
                             "GetConnectionUnixProcessID", GLib.Variant("(s)", (n,)), "(u)")[0]
        except GLib.Error:
            continue
        if pid == procesos[-1].pid:
            nombre_bus = n
items = llamar_bus(nombre_bus, "/org/a11y/atspi/cache", "org.a11y.atspi.Cache", "GetItems", None,
                   "(a((so)(so)(so)iiassusau))")[0]
roles = {}
for item in items:
    roles[item[7]] = roles.get(item[7], 0) + 1
decir("cache", objetos=len(items), por_rol=roles)
comprobar(len(items) > 50, "la caché da el árbol entero")

# ---------------------------------------------------------------- the registry restarts

registro = procesos[1]
registro.terminate()
registro.wait(5)
esperar(lambda: not tiene_dueno(a11y, "org.a11y.atspi.Registry"), 10, "el fin del registro")
procesos[1] = subprocess.Popen(["/usr/libexec/at-spi2-registryd"])
esperar(lambda: tiene_dueno(a11y, "org.a11y.atspi.Registry"), 15, "el registro nuevo")
otra = esperar(buscar_app, 30, "la aplicación en el escritorio del registro nuevo")
girar(3)


def veces_en_escritorio():
    escritorio = Atspi.get_desktop(0)
    return sum(1 for i in range(escritorio.get_child_count())
               if (a := escritorio.get_child_at_index(i)) is not None and a.get_name() == "Velmora App")


decir("registro", vuelve=otra is not None and otra.get_child_at_index(0).get_name() == "Velmora App",
      veces=veces_en_escritorio())

# ---------------------------------------------------------------- the accessibility bus restarts

for p in (procesos[1], procesos[0]):
    p.terminate()
    p.wait(5)
esperar(lambda: not tiene_dueno(sesion, "org.a11y.Bus"), 10, "el fin del bus de accesibilidad")
procesos[0] = subprocess.Popen(["/usr/libexec/at-spi-bus-launcher", "--launch-immediately"])
esperar(lambda: tiene_dueno(sesion, "org.a11y.Bus"), 15, "el bus de accesibilidad nuevo")
nueva = sesion.call_sync("org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus", "GetAddress", None,
                         GLib.VariantType("(s)"), Gio.DBusCallFlags.NONE, 5000, None).unpack()[0]
entorno = dict(os.environ, AT_SPI_BUS_ADDRESS=nueva)
procesos[1] = subprocess.Popen(["/usr/libexec/at-spi2-registryd"], env=entorno)
bus2 = Gio.DBusConnection.new_for_address_sync(
    nueva, Gio.DBusConnectionFlags.AUTHENTICATION_CLIENT | Gio.DBusConnectionFlags.MESSAGE_BUS_CONNECTION, None, None)
esperar(lambda: tiene_dueno(bus2, "org.a11y.atspi.Registry"), 15, "el registro del bus nuevo")


def nombres_en_escritorio():
    hijos = bus2.call_sync("org.a11y.atspi.Registry", "/org/a11y/atspi/accessible/root", "org.a11y.atspi.Accessible",
                           "GetChildren", None, GLib.VariantType("(a(so))"), Gio.DBusCallFlags.NONE, 5000, None).unpack()[0]
    nombres = []
    for bus, ruta in hijos:
        v = bus2.call_sync(bus, ruta, "org.freedesktop.DBus.Properties", "Get",
                           GLib.Variant("(ss)", ("org.a11y.atspi.Accessible", "Name")), GLib.VariantType("(v)"),
                           Gio.DBusCallFlags.NONE, 5000, None).unpack()[0]
        nombres.append(v)
    return nombres


vuelve = "Velmora App" in esperar(lambda: "Velmora App" in nombres_en_escritorio() and nombres_en_escritorio(), 40,
                                  "la aplicación en el bus de accesibilidad nuevo")
girar(3)
decir("bus", vuelve=vuelve, veces=nombres_en_escritorio().count("Velmora App"))

terminar()
