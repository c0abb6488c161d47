using System.Numerics;
using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Search;

/// <summary>
/// The search panel: a fixed band with the search field and the search button, and below it a scrolling list with
/// the delivery switch, the all-categories chip and one chip per category in two columns. Also the result list's
/// notice row, which offers close keywords after a search that found nothing.
/// </summary>
/// <summary>What the search builder made: its panel (hidden), the panel's scrolling part, its controller and the
/// result list's notice row template.</summary>
public sealed record BusquedaConstruida(SceneObject Panel, SceneObject Contenido, ControlBusqueda Control, SceneObject PlantillaAviso, InputField Campo,
    ControlCompletado Completado);

public static class EscenaBusqueda
{
    public const string Ayuda = "Escribe una palabra, por ejemplo: pizza";
    public const string TextoTodas = "Todas las categorías";
    public const string TextoDomicilios = "Solo con domicilio";
    public const string TextoBuscar = "Buscar";

    // sizes in design points
    private const float AltoCabecera = 132;
    private const float AltoCasilla = 52;
    private const float Separacion = 8;

    /// <summary>The outline of an unticked chip: 3.5 : 1 against its white fill.</summary>
    private static readonly Color BordeFicha = Color.Hex("#7D8A8F");

    /// <summary>Builds the search panel under the screens area (hidden) and the result list's notice row.</summary>
    public static BusquedaConstruida Construir(EscenaContexto c)
    {
        var t = c.T;
        var u = c.U;
        var panel = u.Panel(c.Pantallas, "panelBusqueda", Tema.Fondo);
        // beside its results in a wide window, read whole before them
        panel.AddComponent(new ReadingBlock());

        // the controller lives on an object that is active from the start, so that its selection exists at once
        var control = u.Objeto(c.Codigos, "controlbusqueda").AddComponent(new ControlBusqueda
        {
            almacen = c.Almacen,
            controllista = c.Lista,
            panellista = c.PanelListaInicio,
            panelbusqueda = panel,
            controlbotones = c.Botones,
        });

        // ---- fixed band: the word and the button
        var cabecera = u.Objeto(panel, "cabeceraBusqueda").Band(0, t.P(AltoCabecera));
        cabecera.AddComponent(new Panel { Color = Tema.Tarjeta, BorderColor = Tema.Borde, BorderWidth = 1 });
        var campo = u.Campo(cabecera, "campoBusqueda", "textoBusqueda", Ayuda);
        campo.Owner.Band(t.P(14), t.P(Tema.AltoControl), t.P(Tema.Margen), t.P(Tema.Margen));
        var buscar = u.Boton(cabecera, "buscarbtn", TextoBuscar);
        buscar.Owner.Band(t.P(14 + Tema.AltoControl + 10), t.P(Tema.AltoControl), t.P(Tema.Margen), t.P(Tema.Margen));

        // ---- scrolling part: filters and categories
        var (vista, contenido) = u.Desplazable(panel, "desplazableBusqueda", "panelbusqueda", 0, AltoCabecera, 0, 0);
        // stretched to its viewport, pivot at the top: the screen-aspect sizing adds (or takes) room below
        contenido.AnchorMax = new Vector2(1, 1);
        contenido.Pivot = new Vector2(0.5f, 0);
        contenido.AddComponent(new Stack
        {
            Gap = t.P(Tema.Espacio), PaddingTop = t.P(14), PaddingBottom = t.P(24), PaddingX = t.P(Tema.Margen), GrowToFit = true,
        });
        _ = vista;

        var domicilios = Interruptor(c, contenido, "toggledomicilios", TextoDomicilios, "Negocios que llevan tu pedido a casa");

        var titulo = u.Texto(contenido, "tituloCategorias", "Buscar en", Tema.Pequeno, Tema.TextoSuave, bold: true);
        _ = titulo;
        var todas = Ficha(c, contenido, "toggletodos", TextoTodas);
        todas.Owner.SizeOffset = new Vector2(0, t.P(AltoCasilla));

        var rejilla = u.Objeto(contenido, "togglestipos");
        int n = Catalog.Almacen.NombresCategorias.Length;
        int filas = (n + 1) / 2;
        rejilla.SizeOffset = new Vector2(0, t.P(filas * AltoCasilla + (filas - 1) * Separacion));
        rejilla.AddComponent(new Grid { Columns = 2, CellHeight = t.P(AltoCasilla), Gap = t.P(Separacion), Padding = 0 });
        var tipos = new Toggle[n];
        for (int i = 0; i < n; i++)
        {
            var nombre = Catalog.Almacen.NombresCategorias[i];
            var toggle = Ficha(c, rejilla, $"toggletipo{i + 1}", nombre, Tema.Pequeno);
            var te = toggle.Owner.AddComponent(new ToggleElemento { nombretipo = nombre, controlbusqueda = control });
            toggle.OnValueChanged.Add(te.metodo1);
            tipos[i] = toggle;
        }

        // ---- the controller's references and the bindings
        control.togglestipos = tipos;
        control.buscarbtn = buscar;
        control.toggledomicilios = domicilios;
        control.toggletodos = todas;
        control.textoBusqueda = campo.TextComponent;
        todas.OnValueChanged.Add(control.toogleTodosMetodo);
        domicilios.OnValueChanged.Add(control.toggleDomiciliosmetodo);
        campo.OnValueChanged.Add(control.textocambio);
        // Enter searches only when the button can be pressed (Press does nothing otherwise)
        campo.OnSubmit.Add(buscar.Press);
        buscar.OnClick.Add(control.busquedaGeneral);
        // Enter searches from anywhere on the panel (a chip or the delivery switch just clicked) but another button
        buscar.Owner.AddComponent(new DefaultButton());

        // rest state: every category, no filter, nothing typed, the button not pressable
        todas.SetIsOnWithoutNotify(true);
        domicilios.SetIsOnWithoutNotify(false);
        buscar.Interactable = false;

        var completado = Completado(c, panel, campo, control);
        buscar.OnClick.Add(completado.Cerrar);

        panel.SetActive(false);
        return new BusquedaConstruida(panel, contenido, control, PlantillaAviso(c, control, campo), campo, completado);
    }

    /// <summary>
    /// The list of completions under the word field and its button, over the rest of the panel (its last child), and its controller
    /// (on an object active from the start, so that the completions are made as soon as the catalog is built).
    /// </summary>
    private static ControlCompletado Completado(EscenaContexto c, SceneObject panel, InputField campo, ControlBusqueda control)
    {
        var t = c.T;
        var u = c.U;
        const float alto = 48, relleno = 4;
        // under the search button, which stays in reach while the list is open
        float arriba = 14 + Tema.AltoControl + 10 + Tema.AltoControl + 4;
        var lista = u.Objeto(panel, "completado");
        lista.Band(t.P(arriba), t.P(2 * relleno), t.P(Tema.Margen), t.P(Tema.Margen));
        lista.AddComponent(new Panel { Color = Tema.Tarjeta, Radius = t.P(Tema.Radio), BorderColor = Tema.BordeFuerte, BorderWidth = 1 });
        lista.AddComponent(new Stack { Gap = 0, PaddingTop = t.P(relleno), PaddingBottom = t.P(relleno), PaddingX = t.P(relleno) });
        var estilo = u.EstiloTarjeta(borde: false);
        var completado = u.Objeto(c.Codigos, "controlcompletado").AddComponent(new ControlCompletado
        {
            campo = campo, controlbusqueda = control, almacen = c.Almacen, lista = lista,
            estilo = estilo, estiloElegida = estilo with { Normal = Tema.PrimarioClaro, Hover = Tema.PrimarioClaro },
            alto = n =>
            {
                // a low window shows fewer: the list stays within the panel
                float escala = c.Canvas.ScaleFactor;
                float altoPanel = escala > 0 ? panel.ScreenRect.Height / escala : 0;
                float sitio = altoPanel - t.P(arriba + 2 * relleno + Tema.Espacio);
                if (altoPanel > 0) n = Math.Min(n, Math.Max(1, (int)(sitio / t.P(alto))));
                lista.SizeOffset = new Vector2(lista.SizeOffset.X, t.P(n * alto + 2 * relleno));
                return n;
            },
        });
        var filas = new Button[IndiceCompletado.Maximo];
        var textos = new Label[filas.Length];
        var notas = new Label[filas.Length];
        for (int i = 0; i < filas.Length; i++)
        {
            var o = u.Objeto(lista, $"completado{i + 1}");
            o.SizeOffset = new Vector2(0, t.P(alto));
            filas[i] = o.AddComponent(new Button { Style = estilo, Focusable = false });
            textos[i] = u.Texto(o, $"completado{i + 1}Texto", "", Tema.Cuerpo, Tema.Texto, bold: true, valign: TextAlign.Center, maxLines: 1);
            textos[i].Owner.Stretch(t.P(12), 0, t.P(150), 0);
            notas[i] = u.Texto(o, $"completado{i + 1}Nota", "", Tema.Pequeno, Tema.TextoSuave, align: TextAlign.End, valign: TextAlign.Center, maxLines: 1);
            var nota = notas[i].Owner;
            nota.AnchorMin = new Vector2(1, 0);
            nota.AnchorMax = new Vector2(1, 1);
            nota.Pivot = new Vector2(1, 0.5f);
            nota.SizeOffset = new Vector2(t.P(134), 0);
            nota.AnchoredPosition = new Vector2(-t.P(12), 0);
        }
        completado.filas = filas;
        completado.textos = textos;
        completado.notas = notas;
        return completado;
    }

    /// <summary>A chip toggle with a centred caption that turns white on the filled chip.</summary>
    private static Toggle Ficha(EscenaContexto c, SceneObject parent, string nombre, string texto, float tamano = Tema.Cuerpo)
    {
        var t = c.T;
        var o = c.U.Objeto(parent, nombre);
        var toggle = o.AddComponent(new Toggle
        {
            Look = ToggleLook.Chip, Radius = t.P(14), OnColor = Tema.Primario, OffColor = Tema.Tarjeta, BorderColor = BordeFicha,
        });
        var l = c.U.Texto(o, nombre + "Texto", texto, tamano, Tema.Texto, align: TextAlign.Center, valign: TextAlign.Center, maxLines: 2);
        l.Owner.Stretch(t.P(10), t.P(2), t.P(10), t.P(2));
        o.AddComponent(new EstiloCasilla { toggle = toggle, texto = l, colorApagado = Tema.Texto, colorEncendido = Color.White });
        return toggle;
    }

    /// <summary>A card with a caption, a line of help and a switch at its right.</summary>
    private static Toggle Interruptor(EscenaContexto c, SceneObject parent, string nombre, string texto, string ayuda)
    {
        var t = c.T;
        var o = c.U.Objeto(parent, nombre);
        o.SizeOffset = new Vector2(0, t.P(64));
        o.AddComponent(new Panel { Color = Tema.Tarjeta, Radius = t.P(Tema.Radio), BorderColor = Tema.Borde, BorderWidth = 1 });
        // the toggle draws only its pressed look and focus ring; the switch is drawn in the theme's units
        var toggle = o.AddComponent(new Toggle
        {
            Look = ToggleLook.Chip, Radius = t.P(Tema.Radio), OnColor = Color.Transparent, OffColor = Color.Transparent, BorderColor = Color.Transparent,
        });
        o.AddComponent(new DibujoInterruptor { toggle = toggle, alto = t.P(28), margen = t.P(14), encendido = Tema.Primario });
        var l = c.U.Texto(o, nombre + "Texto", texto, Tema.Cuerpo, Tema.Texto, bold: true, valign: TextAlign.End, maxLines: 1);
        l.Owner.Stretch(t.P(14), t.P(8), t.P(76), t.P(34));
        var a = c.U.Texto(o, nombre + "Ayuda", ayuda, Tema.Leyenda, Tema.TextoSuave, maxLines: 1);
        a.Owner.Stretch(t.P(14), t.P(34), t.P(76), t.P(8));
        return toggle;
    }

    /// <summary>
    /// The notice row: a card that says that nothing was found and, after a search for a word, offers close keywords.
    /// The list counts the row as one spacing; the card below its top grows with what it shows.
    /// </summary>
    private static SceneObject PlantillaAviso(EscenaContexto c, ControlBusqueda control, InputField campo)
    {
        var t = c.T;
        var u = c.U;
        var fila = new SceneObject("lineaaviso");
        var aviso = fila.AddComponent(new AvisoSugerencias { controlbusqueda = control, controlbotones = c.Botones, campoBusqueda = campo });

        var tarjeta = u.Objeto(fila, "tarjetaAviso");
        tarjeta.AnchorMin = new Vector2(0, 0);
        tarjeta.AnchorMax = new Vector2(1, 0);
        tarjeta.Pivot = new Vector2(0.5f, 0);
        tarjeta.SizeOffset = Vector2.Zero;
        tarjeta.AddComponent(new Panel { Color = Tema.Tarjeta, Radius = t.P(Tema.Radio), BorderColor = Tema.Borde, BorderWidth = 1 });
        tarjeta.AddComponent(new Stack { Gap = t.P(8), PaddingTop = t.P(14), PaddingBottom = t.P(14), PaddingX = t.P(16), GrowToFit = true });

        u.Texto(tarjeta, "avisoTexto", "No se encontraron negocios", Tema.Cuerpo, Tema.Texto, bold: true, align: TextAlign.Center);
        aviso.buscarentodas = u.Boton(tarjeta, "buscarentodas", TextosBusqueda.BuscarEnTodas(0), aviso.buscarEnTodas);
        aviso.buscarentodas.Owner.SizeOffset = new Vector2(0, t.P(Tema.AltoControl));
        aviso.textoSugerencias = u.Texto(tarjeta, "textoSugerencias", AvisoSugerencias.Pregunta, Tema.Pequeno, Tema.TextoSuave, align: TextAlign.Center);
        var acciones = new Action[] { aviso.sugerencia1, aviso.sugerencia2, aviso.sugerencia3 };
        aviso.sugerencias = new Button[acciones.Length];
        for (int i = 0; i < acciones.Length; i++)
        {
            var b = u.Boton(tarjeta, $"sugerencia{i + 1}", "", acciones[i], Tema.PrimarioClaro, Tema.PrimarioOscuro);
            b.Owner.SizeOffset = new Vector2(0, t.P(44));
            aviso.sugerencias[i] = b;
        }
        return fila;
    }
}
