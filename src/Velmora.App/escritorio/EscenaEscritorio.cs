/*
 * Builds two hidden dialogs once and afterwards only switches them on and off. Dialogo makes the
 * common frame (veil, card, title, scrolling column, close button) and hands back the panel and
 * its column, which Construir then fills from the Atajos and Licencias tables. Every way of
 * opening goes through the local function Mostrar, while closing just deactivates the panel, so
 * the filled content is kept for the next time. Objects are found again by name, so the names
 * given to Dialogo and those looked up later must match. The returned record hands the panels,
 * buttons and cards to the caller.
 */
using System.Numerics;
using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Escritorio;

/// <summary>What the desktop's own dialogs are: the keyboard shortcuts window and the About dialog, with the two
/// buttons that open the About dialog (the shortcuts window's and the one in "Más opciones"), and how their cards are
/// as tall as their content.</summary>
public sealed record EscritorioConstruido(SceneObject PanelAtajos, SceneObject PanelAcerca, Button AbrirAcerca, Button AcercaEnMas,
    IReadOnlyList<SceneObject> Tarjetas, IReadOnlyList<TarjetaPorContenido> PorContenido);

/// <summary>
/// The desktop's dialogs: the keyboard shortcuts (F1 or Ctrl+?, every key of the app) and "Acerca de Velmora App"
/// (the version, the catalog's date, the makers and every licence shipped), opened from "Más opciones" and from the
/// shortcuts window. Both are dialogs over the screens, shown by activation; the back key and their close buttons
/// close them.
/// </summary>
public static class EscenaEscritorio
{
    /// <summary>Every key, in groups, as the shortcuts window lists them.</summary>
    public static readonly (string grupo, (string teclas, string accion)[] atajos)[] Atajos =
    {
        ("General", new[]
        {
            ("Ctrl+F", "Buscar un negocio"),
            ("Escape, Alt+Izquierda", "Volver atrás (en una pantalla principal, dos veces para salir)"),
            ("F1, Ctrl+?", "Ver los atajos de teclado"),
            ("Ctrl+Q", "Salir"),
        }),
        ("Moverse", new[]
        {
            ("Tab, Mayús+Tab", "Ir al control siguiente o al anterior"),
            ("Intro", "Pulsar el control enfocado, o buscar"),
            ("Espacio", "Marcar o desmarcar la casilla enfocada"),
            ("Re Pág, Av Pág", "Desplazar una página"),
            ("Espacio, Mayús+Espacio", "Desplazar una página hacia abajo o hacia arriba"),
            ("Arriba, Abajo", "Desplazar un poco"),
            ("Inicio, Fin", "Ir al principio o al final"),
        }),
        ("Campos de texto", new[]
        {
            ("Ctrl+Z", "Deshacer"),
            ("Ctrl+Mayús+Z, Ctrl+Y", "Rehacer"),
            ("Ctrl+X, Ctrl+C, Ctrl+V", "Cortar, copiar y pegar"),
            ("Ctrl+A", "Seleccionar todo"),
            ("Ctrl+Izquierda, Ctrl+Derecha", "Ir a la palabra anterior o a la siguiente"),
            ("Ctrl+Retroceso, Ctrl+Supr", "Borrar la palabra anterior o la siguiente"),
            ("Mayús+Supr", "Cortar"),
            ("Menú, Mayús+F10, clic derecho", "Abrir el menú del texto"),
            ("Clic central", "Pegar lo último seleccionado"),
        }),
    };

    /// <summary>
    /// Needs c.AccionesMas to exist already, because an option is added to it. Meant for one call
    /// per scene: each call adds another pair of panels and another shortcut handler.
    /// </summary>
    public static EscritorioConstruido Construir(EscenaContexto c)
    {
        var u = c.U;
        var t = c.T;
        var sup = c.Superposicion;
        var scene = c.Scene;

        // the shortcuts window
        var (atajos, contenidoAtajos) = Dialogo(u, sup, "panelAtajos", "tarjetaAtajos", "Atajos de teclado", "cerrarAtajos");
        foreach (var (grupo, lista) in Atajos)
        {
            // Spaces are dropped from the group's title to form the object name: "Campos de texto"
            // gives "grupoAtajosCamposdetexto".
            var g = u.Texto(contenidoAtajos, "grupoAtajos" + grupo.Replace(" ", ""), grupo, Tema.Subtitulo, Tema.Primario, bold: true);
            g.Owner.AddComponent(new AccessibleHint { Role = AccessibleRole.Heading, Level = 2 });
            foreach (var (teclas, accion) in lista)
            {
                var fila = u.Objeto(contenidoAtajos, "atajo" + teclas);
                fila.SizeOffset = new Vector2(0, t.P(40));
                // One hint on the row joins both texts, such as "Ctrl+Q: Salir", so that the keys
                // and their action are announced together.
                fila.AddComponent(new AccessibleHint { Role = AccessibleRole.Label, Name = $"{teclas}: {accion}" });
                var k = u.Texto(fila, fila.Name + "Teclas", teclas, Tema.Pequeno, Tema.Texto, bold: true, valign: TextAlign.Center, maxLines: 2);
                k.Owner.AnchorMin = Vector2.Zero;
                k.Owner.AnchorMax = new Vector2(0.42f, 1);
                // The keys' column spans the left 42 % of the row. With the pivot on its left
                // edge, the 8 points taken from its width come off the right, leaving a gap before
                // the action's text, which starts at the same 42 %.
                k.Owner.SizeOffset = new Vector2(-t.P(8), 0);
                k.Owner.Pivot = new Vector2(0, 0.5f);
                var a = u.Texto(fila, fila.Name + "Accion", accion, Tema.Pequeno, Tema.TextoSuave, valign: TextAlign.Center, maxLines: 2);
                a.Owner.AnchorMin = new Vector2(0.42f, 0);
                a.Owner.AnchorMax = Vector2.One;
                a.Owner.Pivot = new Vector2(0, 0.5f);
            }
        }
        // Created here to stand below the last group, with an empty action because the About
        // dialog does not exist yet; the real action is added once it and Mostrar do.
        var abrirAcerca = VelmoraApp.Opcion(u, contenidoAtajos, "abrirAcercaAtajos", "Acerca de Velmora App", () => { });

        // the About dialog
        var (acerca, contenidoAcerca) = Dialogo(u, sup, "panelAcerca", "tarjetaAcerca", "Acerca de Velmora App", "cerrarAcerca");
        var logo = u.Imagen(contenidoAcerca, "logoAcerca", "logo");
        logo.Owner.SizeOffset = new Vector2(0, t.P(72));
        u.Texto(contenidoAcerca, "versionAcerca", $"Versión {AjustesApp.VersionPrograma} · Catálogo del {AjustesApp.FechaCatalogo}", Tema.Cuerpo, Tema.Texto, bold: true, align: TextAlign.Center);
        u.Texto(contenidoAcerca, "textoAcerca", "La guía de los negocios y servicios de Velmora.", Tema.Cuerpo, Tema.Texto, align: TextAlign.Center);
        u.Texto(contenidoAcerca, "creadoresAcerca", $"Hecha por el equipo de Velmora App · {c.Ajustes.PaginaInicio}", Tema.Pequeno, Tema.TextoSuave, align: TextAlign.Center);
        var lic = u.Texto(contenidoAcerca, "tituloLicencias", "Licencias", Tema.Subtitulo, Tema.Primario, bold: true);
        lic.Owner.AddComponent(new AccessibleHint { Role = AccessibleRole.Heading, Level = 2 });
        // Numbers the object names, as the licence texts offer no short unique one: licencia0,
        // licencia1 and so on in table order.
        int i = 0;
        foreach (var (nombre, licencia) in Licencias.Componentes)
            u.Texto(contenidoAcerca, $"licencia{i++}", $"{nombre}: {licencia}", Tema.Pequeno, Tema.Texto);
        u.Texto(contenidoAcerca, "textosLicencias", Licencias.DondeTextos, Tema.Pequeno, Tema.TextoSuave);

        // Shows a panel, then moves the focus to the button named foco, here the dialog's close
        // button. If no such button is found the panel still opens and the focus stays where it
        // was.
        void Mostrar(SceneObject panel, string foco, bool teclado = false)
        {
            panel.SetActive(true);
            // About can be opened from the shortcuts window, which stays active underneath, so the
            // panel shown last has to be moved above its siblings.
            panel.SetAsLastSibling();
            if (panel.Find(foco)?.GetComponent<Button>() is not { } b) return;
            if (teclado) scene.Focus.Show(b);
            else scene.Focus.Set(b);
        }
        abrirAcerca.OnClick.Add(() => Mostrar(acerca, "cerrarAcerca"));
        // the more panel offers it too
        var acercaEnMas = VelmoraApp.Opcion(u, c.AccionesMas, "botonAcerca", "Acerca de Velmora App", () => Mostrar(acerca, "cerrarAcerca"));
        scene.Input.Shortcuts.Add((tecla, mods) =>
        {
            // F1 counts only without modifiers, so Shift+F1 is left alone. For the question mark
            // Control is required and Alt excluded, but Shift is let through because many layouts
            // need it to type the character: Ctrl+Shift+? opens the window, Ctrl+Alt+? does not.
            bool abre = tecla == Key.F1 && mods == KeyMods.None || tecla == Key.Question && (mods & KeyMods.Control) != 0 && (mods & KeyMods.Alt) == 0;
            if (!abre) return false;
            // When the window is already active nothing is shown again and the focus does not
            // move, yet the handler still returns true.
            if (!atajos.ActiveSelf) Mostrar(atajos, "cerrarAtajos", teclado: true);
            return true;
        });
        // These names must equal the ones passed to Dialogo above; the null-forgiving mark checks
        // nothing at run time.
        var tarjetaAtajos = atajos.Find("tarjetaAtajos")!;
        var tarjetaAcerca = acerca.Find("tarjetaAcerca")!;
        return new EscritorioConstruido(atajos, acerca, abrirAcerca, acercaEnMas, new[] { tarjetaAtajos, tarjetaAcerca }, new[]
        {
            new TarjetaPorContenido(tarjetaAtajos, contenidoAtajos.GetComponent<Stack>()!, CromoDialogo),
            new TarjetaPorContenido(tarjetaAcerca, contenidoAcerca.GetComponent<Stack>()!, CromoDialogo),
        });
    }

    /// <summary>Around a dialog's scrolling content: its title above, its "Cerrar" button below (points).</summary>
    private const float CromoDialogo = 56 + 72;

    /// <summary>A dialog on a veil over the screens: a card with a title, a scrolling column and a close button.</summary>

    private static (SceneObject panel, SceneObject contenido) Dialogo(Ui u, SceneObject sup, string nombre, string nombreTarjeta, string titulo, string nombreCerrar)
    {
        var t = u.T;
        var panel = u.Panel(sup, nombre, Tema.Velo);
        var tarjeta = u.Objeto(panel, nombreTarjeta).Stretch(t.P(20), t.P(40), t.P(20), t.P(40));
        tarjeta.AddComponent(new Panel { Color = Tema.Tarjeta, Radius = t.P(18) });
        tarjeta.AddComponent(new AccessibleHint { Role = AccessibleRole.Dialog, Name = titulo });
        var cabecera = u.Texto(tarjeta, nombre + "Titulo", titulo, Tema.Titulo, Tema.Primario, bold: true, align: TextAlign.Center, valign: TextAlign.Center, maxLines: 1);
        cabecera.Owner.Band(t.P(12), t.P(36), t.P(20), t.P(20));
        cabecera.Owner.AddComponent(new AccessibleHint { Role = AccessibleRole.Heading });
        // The 56 above and 72 below are the two terms of CromoDialogo (128), used for the card's
        // height, so change them together. The title band ends at 12 + 36 = 48, inside the upper
        // 56.
        var (_, contenido) = u.Desplazable(tarjeta, nombre + "Desplazable", nombre + "Contenido", 0, 56, 0, 72);
        // Construir fetches this Stack again to tie the card's height to its content, so it must
        // stay on the object returned as contenido.
        contenido.AddComponent(new Stack { Gap = t.P(8), PaddingTop = t.P(4), PaddingX = t.P(20), PaddingBottom = t.P(12), GrowToFit = true });
        void Cerrar() => panel.SetActive(false);
        var cerrar = u.Boton(tarjeta, nombreCerrar, "Cerrar", Cerrar);
        cerrar.Owner.Band(t.P(12), t.P(Tema.AltoControl), t.P(20), t.P(20), fromBottom: true);
        // The close button and the Dialog component share Cerrar, so both ways of closing do the
        // same.
        panel.AddComponent(new Dialog { Card = tarjeta, OnClose = Cerrar });
        // Starts hidden; the caller fills the column while the panel is inactive.
        panel.SetActive(false);
        return (panel, contenido);
    }
}
