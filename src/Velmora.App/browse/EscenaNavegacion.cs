/*
 * Builds the browse screens as scene objects in code and connects them to the controllers that
 * drive them. Construir makes the controllers first, because the private builders bind buttons to
 * their methods, and then hands the finished panels back through the controllers' fields. The
 * detail panel, its placeholder, the bottom bar and the cover have entry points of their own; the
 * detail panel takes the record that Construir returns, and the bar's click handlers use panels
 * made there. Panels start hidden either by deactivation or by zero scale, and whoever shows one
 * must undo the same kind of hiding. Sizes go through the theme's P and font sizes through its F.
 */
using System.Numerics;
using Velmora.App.Articles;
using Velmora.App.Catalog;
using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Browse;

/// <summary>What the browse builder made: its controllers, the panels that other parts and the composition use, and
/// the cards of its dialogs (the information and more panels), which the composition bounds.</summary>
public sealed record NavegacionConstruida(
    Almacen Almacen, ControlBotones Botones, ControlInformacionElemento Info, ControlListaPrincipal Lista,
    Controlnicio Inicio, ControlEscala Escala, LecturaGrafico Lectura, Aviso Aviso,
    SceneObject PanelInicio, SceneObject PanelInicio2, SceneObject PanelBotones, SceneObject PanelListaInicio,
    SceneObject PanelInfo, SceneObject PanelMas, SceneObject AccionesMas, IReadOnlyList<SceneObject> Tarjetas);

/// <summary>
/// The browse part of the scene: the controllers that rows look up by tag as they start, the header, the category
/// menu, the result list with its row template, the information and more panels (over the screens), the notice,
/// the business detail panel, the bottom bar and the start-up cover. <see cref="VelmoraApp.Construir"/> calls
/// these in its order.
/// </summary>
public static class EscenaNavegacion
{
    /// <summary>The save toggle's caption while the business is not saved, and while it is.</summary>
    public const string TextoGuardar = "Guardar";
    public const string TextoGuardado = "Guardado";

    /// <summary>The controllers, the header, the home screens and the result list under <paramref name="pantallas"/>,
    /// the notice and the information and more panels under <paramref name="superposicion"/>.</summary>
    public static NavegacionConstruida Construir(Scene scene, AjustesApp ajustes, Ui u, Canvas canvas,
        SceneObject codigos, SceneObject encabezado, SceneObject pantallas, SceneObject superposicion)
    {
        // controllers (their objects carry the tags that rows look up when they start)
        var almacen = u.Objeto(codigos, "almacen").AddComponent(new Almacen());
        // The store receives the platform's load function as a delegate, so it can obtain pictures
        // without holding a reference to the scene.
        almacen.asignarImagenes(scene.Platform.Pictures.Load);
        // The last argument is the tag that ElementoGrafico.Buscar searches for. If it changes
        // here alone, the row's controlbotones stays null and metodo1 fails at its last step,
        // after the detail has already been filled.
        var botones = u.Objeto(codigos, "codigobotonesprincipal", "codigobotonesprincipal").AddComponent(new ControlBotones
        {
            numeroContacto = ajustes.NumeroContacto,
            paginaCreadores = ajustes.PaginaCreadores,
            paginaTienda = ajustes.PaginaDescarga,
            canvas = canvas,
        });
        // Found by tag from the rows, like the controller above. Its labels and picture are still
        // null at this point: ConstruirDetalle assigns them, and metodo1 dereferences them without
        // a check, so the detail panel must be built before a row can be opened.
        var info = u.Objeto(codigos, "codigoinformacion", "codigoinformacion").AddComponent(new ControlInformacionElemento { canvas = canvas });
        // Not usable yet: contenedor and lineaObj are set by ConstruirLista, and Columna
        // dereferences the container as soon as it is read.
        var lista = u.Objeto(codigos, "controlistaprincipal").AddComponent(new ControlListaPrincipal { almacen = almacen });
        // For a row with a second line, Mostrar takes this amount off the height of both texts and
        // moves them by half of it, the name down and the detail up. It equals the top and bottom
        // insets of 4 in PlantillaFila; change them together to keep one-line and two-line rows
        // aligned.
        lista.margenFila = u.T.P(4);
        // Without a theme, Espacio would use the aspect band's spacing in every window; with it,
        // windows that are not phone-shaped get the fixed row step in points.
        lista.tema = u.T;
        var inicio = u.Objeto(codigos, "controlnicio").AddComponent(new Controlnicio { almacen = almacen, controllista = lista, controlbotones = botones });
        // The two controllers refer to each other, so this direction can be set only once both
        // exist.
        lista.inicio = inicio;
        // Created empty; its two panels are assigned further down, after the builders have made
        // them.
        var escala = u.Objeto(codigos, "controlescala").AddComponent(new ControlEscala());
        var lectura = u.Objeto(codigos, "controllectura", "controllectura").AddComponent(new LecturaGrafico { canvas = canvas });
        // Both fields point to the same list controller. Code that swaps the list has to set the
        // two of them, or botones would work on two different lists.
        botones.controlistaprincipal = lista;
        botones.controllista = lista;
        botones.lectura = lectura;

        // One notice object serves both the detail controller and the buttons. It has a single
        // label, so it holds one text at a time, whichever of them wrote it.
        var aviso = ConstruirAviso(u, superposicion);
        info.aviso = aviso;
        botones.aviso = aviso;

        // The header's handlers are bound now but run on a click, so it does not matter that the
        // panels botones works with are assigned later in this method.
        ConstruirEncabezado(u, encabezado, botones);
        // The three results are all SceneObjects and are matched by position, so a changed order
        // in ConstruirInicio would compile and quietly wire the wrong panels. panelbotones lies
        // inside panelInicio: hiding the latter hides the category menu too, whatever the menu's
        // own active state.
        var (panelInicio, panelbotones, panel2) = ConstruirInicio(u, pantallas, inicio);
        var panelInicio2 = u.Objeto(pantallas, "panelInicio2").Stretch();
        panelInicio2.AddComponent(new Panel { Color = Tema.Fondo });
        panelInicio2.SetActive(false);
        // Besides returning the panel, this call completes the list controller by giving it its
        // container and row templates.
        var panellistainicio = ConstruirLista(u, pantallas, lista, botones, inicio);
        // inicio and botones share the category menu and the list panel, so a change of visibility
        // made through one controller is what the other finds.
        inicio.panelbotones = panelbotones;
        inicio.panellistainicio = panellistainicio;
        botones.panelInicio = panelInicio;
        botones.panelInicio2 = panelInicio2;
        botones.panelbotones = panelbotones;
        botones.panellistainicio = panellistainicio;
        // This and panelinformacion below are scroll contents stretched to their viewport with the
        // pivot at the top, so height added to them extends downwards.
        escala.panel2 = panel2;

        // Another match by position in which the first four values have the same type; keep the
        // order equal to the return statement of ConstruirInfoYMas.
        var (panelinfo, panelmas, accionesMas, panelinformacion, tarjetas) = ConstruirInfoYMas(u, superposicion, botones, ajustes);
        botones.panelinfo = panelinfo;
        botones.panelmas = panelmas;
        // This is the scrolling content of the app's information card. It shares its name with the
        // tag "panelinformacion", which ConstruirDetalle puts on the business detail panel and
        // which the rows look up; the two are different objects.
        escala.panelinformacion = panelinformacion;

        // The record's panels are positional and of one type, so the arguments must follow its
        // declaration exactly. The business detail panel is not among them: it is built from this
        // record afterwards.
        return new NavegacionConstruida(almacen, botones, info, lista, inicio, escala, lectura, aviso,
            panelInicio, panelInicio2, panelbotones, panellistainicio, panelinfo, panelmas, accionesMas, tarjetas);
    }

    /// <summary>The business detail panel, as the last screen under <paramref name="pantallas"/> (hidden by scale).</summary>
    public static SceneObject ConstruirDetalle(Ui u, SceneObject pantallas, NavegacionConstruida n)
        => ConstruirDetalle(u, pantallas, n.Info, n.Botones);

    /// <summary>
    /// What stands in a business's place beside its list while none is chosen (an expanded or wider window): the
    /// category's picture and a quiet line, neither of them a control.
    /// </summary>
    public static (SceneObject panel, ImageView imagen) ConstruirMarcadorDetalle(Ui u, SceneObject pantallas)
    {
        // The picture is returned along with the panel so that the caller can replace "item1", its
        // initial value, with the picture of the category on show.
        var t = u.T;
        var panel = u.Objeto(pantallas, "marcadorDetalle").Stretch();
        var imagen = u.Imagen(panel, "marcadorImagen", "item1");
        // Picture and text are both anchored to the panel's centre and grow away from it: the
        // picture's bottom edge is 8 above and the text's top edge 8 below, a gap of 16. With a
        // height of 96 the picture reaches 104 above the centre, and the text box ends 74 below
        // it.
        imagen.Owner.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1), new Vector2(0, -t.P(8)), new Vector2(t.P(96), t.P(96)));
        var texto = u.Texto(panel, "marcadorTexto", TextoMarcadorDetalle, Tema.Cuerpo, Tema.TextoSuave, align: TextAlign.Center, maxLines: 3);
        texto.Owner.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0), new Vector2(0, t.P(8)), new Vector2(t.P(320), t.P(66)));
        // Starts inactive; the caller activates it when there is a list with no business chosen
        // beside it.
        panel.SetActive(false);
        return (panel, imagen);
    }

    public const string TextoMarcadorDetalle = "Elige un negocio para ver sus datos";

    private static Aviso ConstruirAviso(Ui u, SceneObject parent)
    {
        var t = u.T;
        // Stands 16 above the bottom edge, 44 high, with 40 free on either side. The growth set up
        // below is given the same 44 as its base height, so the two values belong together.
        var o = u.Objeto(parent, "aviso").Band(t.P(16), t.P(44), t.P(40), t.P(40), fromBottom: true);
        // The radius is half of the base height of 44, which gives fully rounded ends. The panel
        // does not block raycasts, so a tap on the notice reaches the controls beneath it.
        o.AddComponent(new Panel { Color = Tema.Texto, Radius = t.P(22), BlocksRaycast = false });
        var l = u.Texto(o, "avisoTexto", "", Tema.Pequeno, Color.White, align: TextAlign.Center, valign: TextAlign.Center);
        l.Owner.Stretch(t.P(12), 0, t.P(12), 0);
        // a notice longer than two lines (a large text in a narrow window) grows upwards with its lines
        Escena.CrecerConLineas.En(l, t.P(44), t.P(12));
        var a = o.AddComponent(new Aviso { texto = l });
        o.SetActive(false);
        return a;
    }

    private static void ConstruirEncabezado(Ui u, SceneObject e, ControlBotones botones)
    {
        var t = u.T;
        e.AddComponent(new Panel { Color = Tema.Tarjeta, BorderColor = Tema.Borde, BorderWidth = 1 });
        var logo = u.Imagen(e, "logoEncabezado", "logo");
        logo.Owner.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(t.P(10), 0), new Vector2(t.P(38), t.P(38)));
        var titulo = u.Texto(e, "tituloApp", "Velmora App", Tema.Subtitulo, Tema.Primario, bold: true, valign: TextAlign.Center, maxLines: 1);
        // Leaves room for its neighbours: the logo covers 10 to 48 from the left, so the title
        // starts at 56; the two icon buttons cover 4 to 100 from the right, so it stops at 110.
        // Wider or additional buttons need a larger right inset.
        titulo.Owner.Stretch(t.P(56), 0, t.P(110), 0);
        var infoBtn = u.Icono(e, "botonInfo", "icono_info", botones.mostrarinfo, 12);
        // The offset of 52 is the other button's margin of 4 plus its width of 48, so the two
        // 48-point touch areas meet without overlapping.
        infoBtn.Owner.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-t.P(52), 0), new Vector2(t.P(48), t.P(48)));
        var masBtn = u.Icono(e, "botonMas", "icono_mas", botones.mostrarmas, 12);
        masBtn.Owner.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-t.P(4), 0), new Vector2(t.P(48), t.P(48)));
    }

    private static (SceneObject panelInicio, SceneObject panelbotones, SceneObject panel2) ConstruirInicio(Ui u, SceneObject pantallas, Controlnicio inicio)
    {
        var t = u.T;
        var panelInicio = u.Panel(pantallas, "panelInicio", Tema.Fondo);
        var panelbotones = u.Objeto(panelInicio, "panelbotones").Stretch();
        var (vista, panel2) = u.Desplazable(panelbotones, "menuCategorias", "panel2");
        // stretched to the viewport; the aspect sizing adds room below the menu
        panel2.AnchorMax = new Vector2(1, 1);
        // A pivot at the top keeps the first row of categories in place when the aspect sizing
        // changes the height; with a centred pivot the added room would be split between top and
        // bottom.
        panel2.Pivot = new Vector2(0.5f, 0);
        // The 24 categories in 3 columns make 8 rows. With these values they take 8 × 118 + 7 × 10
        // + 2 × 12 = 1038 points, so the menu scrolls in most windows.
        var grid = panel2.AddComponent(new Grid { Columns = 3, CellHeight = t.P(118), Gap = t.P(10), Padding = t.P(12), Fill = true });
        // The order of these operations is the order of the categories: entry i must open the
        // category named by NombresCategorias[i].
        var ops = inicio.Operaciones();
        // The index is zero-based while object and picture names count from one: i = 0 gives
        // "categoria1", "item1", ops[0] and the first category name. Both collections need at
        // least 24 entries, or building the scene throws. A new category has to be added to the
        // operations, names and pictures at the same position.
        for (int i = 0; i < 24; i++)
        {
            var b = u.Objeto(panel2, $"categoria{i + 1}");
            var btn = b.AddComponent(new Button { Style = u.EstiloTarjeta() });
            btn.OnClick.Add(ops[i]);
            var img = u.Imagen(b, $"categoria{i + 1}Imagen", $"item{i + 1}");
            // The height comes from the anchors and the width from SizeOffset. In a cell of 118
            // the span from 8% to 62% is about 64 points, which matches the width of 64 and makes
            // the picture's box nearly square; another cell height changes that proportion.
            img.Owner.AnchorMin = new Vector2(0.5f, 0.08f);
            img.Owner.AnchorMax = new Vector2(0.5f, 0.62f);
            img.Owner.Pivot = new Vector2(0.5f, 0);
            img.Owner.SizeOffset = new Vector2(t.P(64), 0);
            img.Owner.AnchoredPosition = Vector2.Zero;
            var l = u.Texto(b, $"categoria{i + 1}Texto", Catalog.Almacen.NombresCategorias[i], Tema.Leyenda, Tema.Texto, bold: true, align: TextAlign.Center, valign: TextAlign.Center, maxLines: 3);
            // Takes the rest of the card from the picture's lower edge at 62%. In a cell of 118
            // that is about 45 points, less the 4 taken off at the bottom by the top pivot, for up
            // to three lines.
            l.Owner.AnchorMin = new Vector2(0, 0.62f);
            l.Owner.AnchorMax = new Vector2(1, 1);
            l.Owner.Pivot = new Vector2(0.5f, 0);
            l.Owner.SizeOffset = new Vector2(-t.P(8), -t.P(4));
            l.Owner.AnchoredPosition = Vector2.Zero;
        }
        _ = vista; _ = grid;
        return (panelInicio, panelbotones, panel2);
    }

    private static SceneObject ConstruirLista(Ui u, SceneObject pantallas, ControlListaPrincipal lista, ControlBotones botones, Controlnicio inicio)
    {
        var t = u.T;
        // The tag lets ElementoGrafico find this panel and hide it when a business opens over the
        // list; in a wide window that shows list and detail together, it stays visible.
        var panel = u.Panel(pantallas, "panellistainicio", Tema.Fondo, tag: "panellista");
        // beside a business's detail in a wide window, each is read whole before the other
        panel.AddComponent(new ReadingBlock());
        // The title starts empty because it depends on what is listed; TituloLista receives the
        // label together with the controllers it needs to fill it.
        var (_, titulo) = u.BarraAtras(panel, "barraLista", "atrasLista", botones.retrocederLista, "tituloLista", "");
        panel.AddComponent(new TituloLista { titulo = titulo, botones = botones, inicio = inicio, lista = lista });
        // The top inset of 52 keeps the rows clear of the back bar, as the detail panel does with
        // the same value.
        var (vista, contenedor) = u.Desplazable(panel, "desplazableLista", "contenedor", 0, 52, 0, 0);
        // The column must be on this very object: ControlListaPrincipal.Columna fetches it from
        // contenedor and takes for granted that it is there.
        contenedor.AddComponent(new RecyclingColumn { PaddingX = t.P(12), Gap = t.P(8) });
        lista.contenedor = contenedor;
        _ = vista;

        // templates (outside the scene tree)
        lista.lineaObj = PlantillaFila(u);
        // It has no components or children, so the copies that modificarLista adds as filler
        // occupy an entry in the column and show nothing.
        lista.lineavacia = new SceneObject("lineavacia");
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the model for the rows with plain SceneObjects, since it has no parent in the scene.
    /// Mostrar also reads it while the app runs: before filling a row it copies the placement,
    /// alignment and line limit from here, which removes what the row's previous business left
    /// behind. Changing the template while rows exist therefore affects later bindings.
    /// </summary>
    private static SceneObject PlantillaFila(Ui u)
    {
        var t = u.T;
        var fila = new SceneObject("lineaObj");
        var btn = fila.AddComponent(new Button { Style = u.EstiloTarjeta() });
        var img = fila.Add(new SceneObject("imagen"));
        // Anchored over the full height of the row and 16 shorter, the picture keeps 8 free above
        // and below however tall the row is. It spans 10 to 66 from the left, which leaves 12
        // before the texts at 78.
        img.AnchorMin = new Vector2(0, 0); img.AnchorMax = new Vector2(0, 1); img.Pivot = new Vector2(0, 0.5f);
        img.SizeOffset = new Vector2(t.P(56), -t.P(16)); img.AnchoredPosition = new Vector2(t.P(10), 0);
        var iv = img.AddComponent(new ImageView());
        // Name and detail start with the same rectangle, which suits a row with the name alone.
        // When there is a second line, Mostrar splits it at 56% of the height, so vertical values
        // set here then give way to its own. The right inset of 36 clears the arrow, which covers
        // 10 to 30 from that edge.
        var nombreObj = fila.Add(new SceneObject("nombre")).Stretch(t.P(78), t.P(4), t.P(36), t.P(4));
        // a row's texts keep their size (a large text in a narrow window): a name too long for its line ends in an
        // ellipsis instead of being drawn smaller
        var nombre = nombreObj.AddComponent(new Label { FontSize = t.F(Tema.Cuerpo), Bold = true, Color = Tema.Texto, VerticalAlign = TextAlign.Center, MaxLines = 2, ShrinkLimit = 1 });
        // the second line (address, delivery) tells apart businesses of the same name; hidden when it has nothing to say
        var detalleObj = fila.Add(new SceneObject("detalle")).Stretch(t.P(78), t.P(4), t.P(36), t.P(4));
        // Aligned to the top of its half, while Mostrar aligns the name to the bottom of the
        // other, so the two lines stay close together in a tall row.
        var detalle = detalleObj.AddComponent(new Label { FontSize = t.F(Tema.Pequeno), Color = Tema.TextoSuave, VerticalAlign = TextAlign.Start, MaxLines = 1, ShrinkLimit = 1 });
        var flecha = fila.Add(new SceneObject("flecha")).Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-t.P(10), 0), new Vector2(t.P(20), t.P(28)));
        flecha.AddComponent(new Label { Text = "›", FontSize = t.F(26), Color = Tema.TextoSuave, Align = TextAlign.Center, VerticalAlign = TextAlign.Center });
        // Mostrar reads these references on the template as well as on the rows, so a label left
        // out here would break the filling of rows, not just its own display.
        var g = fila.AddComponent(new ElementoGrafico { nombre = nombre, imagen = iv, detalle = detalle });
        // metodo1 opens the business held in elemento, which Mostrar sets; a row that has not been
        // filled yet has nothing to open and would throw.
        btn.OnClick.Add(g.metodo1);
        return fila;
    }

    /// <summary>
    /// Builds the panel and stores its labels, picture and action buttons in the controller's
    /// fields, which metodo1 then fills for the business tapped. The sections are children of one
    /// vertical stack, so the order in which they are created is their order on the screen.
    /// </summary>
    private static SceneObject ConstruirDetalle(Ui u, SceneObject pantallas, ControlInformacionElemento c, ControlBotones botones)
    {
        var t = u.T;
        // The tag is how ElementoGrafico finds the panel to show it; without it panelInfo stays
        // null and opening a business fails.
        var panel = u.Panel(pantallas, "panelInfo", Tema.Fondo, tag: "panelinformacion");
        panel.AddComponent(new ReadingBlock());
        (_, c.clase) = u.BarraAtras(panel, "barraDetalle", "atrasDetalle", botones.retroceder, "clase", "", tamano: Tema.Pequeno, color: Tema.Primario, lineas: 2);

        var (_, contenido) = u.Desplazable(panel, "desplazableDetalle", "contenidoDetalle", 0, 52, 0, 0);
        var stack = contenido.AddComponent(new Stack { Gap = t.P(10), PaddingTop = t.P(14), PaddingBottom = t.P(24), PaddingX = t.P(16), GrowToFit = true });

        var cabecera = u.Objeto(contenido, "cabeceraDetalle");
        // The width is left to the stack, and the height fits the picture: 72 plus 12 above and
        // below. The name's left inset of 96 is the same sum taken across.
        cabecera.SizeOffset = new Vector2(0, t.P(96));
        cabecera.AddComponent(new Panel { Color = Tema.Tarjeta, Radius = t.P(Tema.Radio) });
        c.imagen = u.Imagen(cabecera, "imagen", "item1");
        c.imagen.Owner.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(t.P(12), 0), new Vector2(t.P(72), t.P(72)));
        // as many lines as the name needs: the card grows with them
        c.nombre = u.Texto(cabecera, "nombre", "", Tema.Titulo, Tema.Texto, bold: true, valign: TextAlign.Center);
        c.nombre.Owner.Stretch(t.P(96), t.P(6), t.P(12), t.P(6));

        // one row of the actions the business has; a narrow detail (a large text) puts them on more rows (the layout
        // of the window's size class sets the columns and the height)
        var acciones = u.Objeto(contenido, "accionesDetalle");
        // One row of cells without padding is exactly this high. Any further row needs another
        // AltoAccion plus the gap of 6.
        acciones.SizeOffset = new Vector2(0, t.P(Tema.AltoAccion));
        acciones.AddComponent(new Grid { Columns = 4, CellHeight = t.P(Tema.AltoAccion), Gap = t.P(6), Padding = 0 });
        c.telefonoboton = Accion(u, acciones, "telefonoboton", "icono_llamar", "Llamar", c.llamar);
        c.whatsappboton = Accion(u, acciones, "whatsappboton", "icono_whatsapp", "WhatsApp", c.irWhatsapp);
        c.ubicacionboton = Accion(u, acciones, "ubicacionboton", "icono_mapa", "Ubicación", c.irmaps);
        c.facebookboton = Accion(u, acciones, "facebookboton", "icono_facebook", "Facebook", c.irfacebook);
        c.instagranbuton = Accion(u, acciones, "instagranbuton", "icono_instagram", "Instagram", c.irfacebook);

        // keeping the business and copying its details
        var guardar = u.Objeto(contenido, "guardarDetalle");
        guardar.SizeOffset = new Vector2(0, t.P(Tema.AltoControl));
        guardar.AddComponent(new EvenRow { Gap = t.P(8) });
        var guardarboton = u.Objeto(guardar, "guardarboton");
        var toggle = guardarboton.AddComponent(new Toggle
        {
            Look = ToggleLook.Chip, Radius = t.P(Tema.Radio), OnColor = Tema.Primario, OffColor = Tema.PrimarioClaro, BorderColor = Tema.Primario,
            // a switch of its own: Enter flips it as Space does
            EnterFlips = true,
        });
        var lGuardar = u.Texto(guardarboton, "guardarbotonTexto", TextoGuardar, Tema.Cuerpo, Tema.PrimarioOscuro, bold: true,
            align: TextAlign.Center, valign: TextAlign.Center, maxLines: 1);
        lGuardar.Owner.Stretch(t.P(8), t.P(2), t.P(8), t.P(2));
        // The colour for the unsaved state repeats the label's initial one, so the caption looks
        // the same before and after this component first acts. Each text colour belongs to a
        // toggle fill: dark on PrimarioClaro when off, Tarjeta on Primario when on.
        guardarboton.AddComponent(new Search.EstiloCasilla { toggle = toggle, texto = lGuardar, colorApagado = Tema.PrimarioOscuro, colorEncendido = Tema.Tarjeta });
        u.Boton(guardar, "copiarboton", "Copiar datos", c.copiardatos, Tema.PrimarioClaro, Tema.PrimarioOscuro);

        var ficha = u.Objeto(contenido, "fichaDetalle");
        // The height is the sum of fixed bands: telephone from 10 to 50, address from 72 to 132,
        // delivery title from 140 to 158 and note from 160 to 190, plus 14 at the bottom. Giving a
        // field more lines means moving the bands below it and raising this value.
        ficha.SizeOffset = new Vector2(0, t.P(204));
        ficha.AddComponent(new Panel { Color = Tema.Tarjeta, Radius = t.P(Tema.Radio) });
        c.telefono = Dato(u, ficha, 0, "Teléfono", "telefono", 1);
        c.direccion = Dato(u, ficha, 1, "Dirección", "direccion", 2);
        // the delivery note fits its box by best fit: the description's font size follows it
        var lDom = u.Texto(ficha, "domiciliosTitulo", "Domicilios", Tema.Pequeno, Tema.TextoSuave);
        lDom.Owner.Band(t.P(140), t.P(18), t.P(14), t.P(14));
        c.domicilios = u.Texto(ficha, "domicilios", "Consulta aquí si hace domicilios", Tema.Cuerpo, Tema.Texto, bold: true, valign: TextAlign.Center);
        // With wrapping off, the note stays on one line and its font shrinks between MaxSize and
        // MinSize to fit the width. The text given above stands until metodo1 writes the
        // business's own.
        c.domicilios.BestFit = true;
        c.domicilios.MinSize = t.F(11);
        c.domicilios.MaxSize = t.F(Tema.Cuerpo);
        c.domicilios.Wrap = false;
        c.domicilios.Owner.Band(t.P(160), t.P(30), t.P(14), t.P(14));

        var dTitulo = u.Texto(contenido, "descripcionTitulo", "Descripción", Tema.Pequeno, Tema.TextoSuave, bold: true);
        c.descripcion = u.Texto(contenido, "descripcion", "", Tema.Cuerpo, Tema.Texto);
        c.descripcion.LineSpacing = 1.1f;
        _ = stack; _ = dTitulo;
        // Hidden by scale because metodo1 shows the panel by setting its scale to one and does not
        // activate it; a deactivated panel would stay invisible when a row is tapped.
        panel.LocalScale = Vector3.Zero;
        return panel;
    }

    /// <summary>
    /// Makes one action button and returns its object for the controller to keep. The icon covers 6
    /// to 46 from the top and the caption 50 to 72, so the grid's cells must be at least 72 high.
    /// </summary>
    private static SceneObject Accion(Ui u, SceneObject fila, string nombre, string icono, string texto, Action accion)
    {
        var t = u.T;
        var o = u.Objeto(fila, nombre);
        var b = o.AddComponent(new Button { Style = u.EstiloTarjeta(borde: false) });
        b.OnClick.Add(accion);
        var img = u.Imagen(o, nombre + "Imagen", icono);
        img.Owner.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, t.P(6)), new Vector2(t.P(40), t.P(40)));
        var l = u.Texto(o, nombre + "Texto", texto, Tema.Leyenda, Tema.Texto, align: TextAlign.Center, valign: TextAlign.Center, maxLines: 1);
        l.Owner.Band(t.P(50), t.P(22), t.P(2), t.P(2));
        return o;
    }

    /// <summary>
    /// Adds a caption with its value below and returns the value's label, still empty. Rows count
    /// from zero and are 62 apart: row 1 starts at 72, its caption ends at 90 and its value starts
    /// at 92. Two lines of 20 end 60 below the row's start, just inside the step; three would run
    /// into the next row.
    /// </summary>
    private static Label Dato(Ui u, SceneObject ficha, int fila, string titulo, string nombre, int lineas)
    {
        var t = u.T;
        float y = t.P(10 + fila * 62);
        var l = u.Texto(ficha, nombre + "Titulo", titulo, Tema.Pequeno, Tema.TextoSuave);
        l.Owner.Band(y, t.P(18), t.P(14), t.P(14));
        var v = u.Texto(ficha, nombre, "", Tema.Cuerpo, Tema.Texto, maxLines: lineas);
        v.Owner.Band(y + t.P(20), t.P(lineas * 20), t.P(14), t.P(14));
        return v;
    }

    private static (SceneObject panelinfo, SceneObject panelmas, SceneObject acciones, SceneObject panelinformacion, SceneObject[] tarjetas) ConstruirInfoYMas(Ui u, SceneObject sup, ControlBotones botones, AjustesApp ajustes)
    {
        var t = u.T;
        // information panel: shown and hidden by activation
        var panelinfo = u.Panel(sup, "panelinfo", Tema.Velo);
        var tarjeta = u.Objeto(panelinfo, "tarjetaInfo").Stretch(t.P(20), t.P(60), t.P(20), t.P(60));
        tarjeta.AddComponent(new Panel { Color = Tema.Tarjeta, Radius = t.P(18) });
        // The bottom inset of 72 is kept for the close button, which starts 12 from the card's
        // edge and is AltoControl high; a control height above 60 would make the text and the
        // button overlap.
        var (_, contenidoInfo) = u.Desplazable(tarjeta, "desplazableInfo", "panelinformacion", 0, 8, 0, 72);
        contenidoInfo.AnchorMax = new Vector2(1, 1);
        contenidoInfo.Pivot = new Vector2(0.5f, 0);
        contenidoInfo.AddComponent(new Stack { Gap = t.P(10), PaddingTop = t.P(16), PaddingX = t.P(20), PaddingBottom = t.P(12), GrowToFit = true });
        var logo = u.Imagen(contenidoInfo, "logoInfo", "logo");
        logo.Owner.SizeOffset = new Vector2(0, t.P(88));
        u.Texto(contenidoInfo, "tituloInfo", "Velmora App", Tema.Titulo, Tema.Primario, bold: true, align: TextAlign.Center);
        u.Texto(contenidoInfo, "textoInfo", "La guía de los negocios y servicios de Velmora: busca por categoría o por palabra, mira quién lleva a domicilio y comunícate con cada negocio en segundos.", Tema.Cuerpo, Tema.Texto, align: TextAlign.Center);
        // Read once while the scene is built, so a later change of the setting does not reach this
        // label.
        u.Texto(contenidoInfo, "versionInfo", "Versión del catálogo: " + ajustes.FechaActualizacion, Tema.Pequeno, Tema.TextoSuave, bold: true, align: TextAlign.Center);
        u.Texto(contenidoInfo, "ayudaInfo", "Los datos de cada negocio llegan con cada nueva versión de la app. Si un dato cambió, cuéntanos desde «Más opciones».", Tema.Pequeno, Tema.TextoSuave, align: TextAlign.Center);
        var cerrar = u.Boton(tarjeta, "cerrarinfo", "Cerrar", botones.cerrarinfo);
        cerrar.Owner.Band(t.P(12), t.P(Tema.AltoControl), t.P(20), t.P(20), fromBottom: true);
        // The dialog closes through the same method as the button, so both ways of leaving the
        // card go through the same steps in botones.
        panelinfo.AddComponent(new Dialog { Card = tarjeta, OnClose = botones.cerrarinfo });
        panelinfo.SetActive(false);

        // more panel: shown and hidden by scale
        var panelmas = u.Panel(sup, "panelmas", Tema.Velo);
        var tarjetaMas = u.Objeto(panelmas, "tarjetaMas").Stretch(t.P(20), t.P(50), t.P(20), t.P(50));
        tarjetaMas.AddComponent(new Panel { Color = Tema.Tarjeta, Radius = t.P(18) });
        var textmas = u.Texto(tarjetaMas, "textmas", "Más opciones", Tema.Titulo, Tema.Primario, bold: true, align: TextAlign.Center, valign: TextAlign.Center);
        textmas.BestFit = true;
        textmas.MinSize = t.F(12);
        // the text below takes this title's fitted size: keep it at a reading size
        textmas.MaxSize = t.F(Tema.Cuerpo + 1);
        textmas.Wrap = false;
        textmas.Owner.Band(t.P(14), t.P(34), t.P(20), t.P(20));
        var textocomen = u.Texto(tarjetaMas, "textocomen", "Llama o escribe a quienes hacemos Velmora App, síguenos, actualiza la app o cuéntanos qué mejorar.", Tema.Cuerpo, Tema.TextoSuave, align: TextAlign.Center, maxLines: 3);
        // The card is divided by fixed offsets: title from 14 to 48, this text from 54 to 126, and
        // the scrolling options from 134. A taller text needs the top inset of the options raised
        // as well.
        textocomen.Owner.Band(t.P(54), t.P(72), t.P(20), t.P(20));
        var (_, acciones) = u.Desplazable(tarjetaMas, "desplazableMas", "accionesMas", 0, 134, 0, 72);
        acciones.AddComponent(new Stack { Gap = t.P(10), PaddingTop = t.P(4), PaddingX = t.P(20), PaddingBottom = t.P(8), GrowToFit = true });
        // These options run the methods of botones, which carries the app's own contact number and
        // pages from the settings; the similarly named actions in the business detail belong to
        // ControlInformacionElemento.
        VelmoraApp.Opcion(u, acciones, "botonLlamar", "Llamar a Velmora App", botones.llamar);
        VelmoraApp.Opcion(u, acciones, "botonWhatsapp", "Escribir por WhatsApp", botones.irWhatsapp);
        VelmoraApp.Opcion(u, acciones, "botonFacebook", "Nuestra página en Facebook", botones.irfacebook);
        VelmoraApp.Opcion(u, acciones, "botonActualizar", "Buscar actualización", botones.buscaractualizacion);
        var cerrarMas = u.Boton(tarjetaMas, "cerrarmas", "Cerrar", botones.cerrarmas);
        cerrarMas.Owner.Band(t.P(12), t.P(Tema.AltoControl), t.P(20), t.P(20), fromBottom: true);
        panelmas.AddComponent(new Dialog { Card = tarjetaMas, OnClose = botones.cerrarmas });
        // Unlike panelinfo, this panel stays active while hidden, so its active state does not
        // tell whether it is open; its scale does.
        panelmas.LocalScale = Vector3.Zero;
        botones.textmas = textmas;
        botones.textocomen = textocomen;
        // The fourth value is the information card's scroll content, which Construir passes to
        // escala. The cards come in the order information, more.
        return (panelinfo, panelmas, acciones, contenidoInfo, new[] { tarjeta, tarjetaMas });
    }

    /// <summary>
    /// Gives botones its four bar buttons. The context is captured by the click handlers and read
    /// at the moment of the click, so its list panel and its controller's panelbotones must be set
    /// by then, not necessarily when the bar is built.
    /// </summary>
    public static void ConstruirBarra(Ui u, SceneObject barra, ControlBotones botones, EscenaContexto c)
    {
        var t = u.T;
        barra.AddComponent(new Panel { Color = Tema.Tarjeta, BorderColor = Tema.Borde, BorderWidth = 1 });
        barra.AddComponent(new EvenRow());
        botones.botonUno = BotonBarra(u, barra, "botonUno", "btn_casa1", "Inicio", botones.metodoBotonUno, c);
        botones.botonDos = BotonBarra(u, barra, "botonDos", "btn_carrito0", "Buscar", botones.metodoBotonDos, c);
        botones.botonCuatro = BotonBarra(u, barra, "botonCuatro", "btn_diversion0", "Agregar", botones.metodoBotonCuatro, c);
        botones.botonCinco = BotonBarra(u, barra, "botonCinco", "btn_mapa0", "Velmora", botones.metodoBotonCinco, c);
    }

    /// <summary>
    /// The final digit of the picture's name chooses the initial tint: "btn_casa1" ends in 1 and
    /// gets the primary colour, while "btn_mapa0" gets the soft one. Home is therefore the
    /// destination marked at the start, and a new picture name has to follow this ending.
    /// </summary>
    private static Button BotonBarra(Ui u, SceneObject barra, string nombre, string imagen, string texto, Action accion, EscenaContexto c)
    {
        var t = u.T;
        var o = u.Objeto(barra, nombre);
        var b = o.AddComponent(new Button { Style = new ControlStyle(Color.Transparent, Tema.Presionado, Color.Transparent, t.P(8)) });
        // a white glyph: the current destination's in the primary colour (its pill too), the others' in the soft text colour
        o.AddComponent(new ImageView
        {
            Picture = u.Imagen(imagen), PadTop = t.P(6), PadBottom = t.P(22), TintFollowsScheme = true,
            Tint = imagen.EndsWith('1') ? Tema.Primario : Tema.TextoSuave,
        });
        // Added before the handler below because the order matters: the action switches the screen
        // first, and the next handler then puts the list and the category menu into their final
        // state.
        b.OnClick.Add(accion);
        // after the screen switch: no list left over it, and home shows its category menu
        b.OnClick.Add(() => { c.PanelListaInicio.SetActive(false); c.Botones.panelbotones!.SetActive(true); });
        var l = u.Texto(o, nombre + "Texto", texto, Tema.Leyenda, Tema.TextoSuave, align: TextAlign.Center, maxLines: 1);
        // Covers 4 to 20 from the bottom edge, within the 22 that the glyph's PadBottom keeps
        // free.
        l.Owner.Band(t.P(4), t.P(16), 0, 0, fromBottom: true);
        return b;
    }

    /// <summary>
    /// Returns the cover so that the caller can take it away when the start-up is over; nothing
    /// here hides it.
    /// </summary>
    public static SceneObject ConstruirPortada(Ui u, SceneObject root)
    {
        var t = u.T;
        var p = u.Panel(root, "panelazul", Tema.Primario);
        var logo = u.Imagen(p, "logoPortada", "logo");
        // The logo is centred at 40% of the height and reaches 85 below that point. The title at
        // 100 and the subtitle at 148 hang from the same anchor, so the group keeps its spacing in
        // any window; a larger logo needs both offsets raised.
        logo.Owner.Place(new Vector2(0.5f, 0.4f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(t.P(170), t.P(170)));
        var titulo = u.Texto(p, "tituloPortada", "Velmora App", 32, Color.White, bold: true, align: TextAlign.Center);
        titulo.Owner.Place(new Vector2(0.5f, 0.4f), new Vector2(0.5f, 0), new Vector2(0, t.P(100)), new Vector2(t.P(360), t.P(44)));
        var sub = u.Texto(p, "subtituloPortada", "Todos los negocios de Velmora en tu mano", Tema.Cuerpo, Color.Hex("#E6F3F3"), align: TextAlign.Center);
        sub.Owner.Place(new Vector2(0.5f, 0.4f), new Vector2(0.5f, 0), new Vector2(0, t.P(148)), new Vector2(t.P(360), t.P(44)));
        var carga = u.Texto(p, "cargaPortada", "Cargando el directorio…", Tema.Pequeno, Color.Hex("#CFE7E7"), align: TextAlign.Center);
        carga.Owner.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -t.P(40)), new Vector2(t.P(360), t.P(24)));
        return p;
    }
}
