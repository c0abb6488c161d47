using System.Numerics;
using Velmora.App.Browse;
using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App;

/// <summary>What the composition made: the shared context and each part's record.</summary>
public sealed record PartesConstruidas(
    EscenaContexto Contexto, NavegacionConstruida Navegacion, Search.BusquedaConstruida Busqueda, Mail.CorreoConstruido Correo,
    Articles.ArticulosConstruidos Articulos, Ads.AnunciosConstruidos Anuncios, SceneObject Detalle, Disposicion Disposicion,
    Escritorio.EscritorioConstruido Escritorio);

/// <summary>Builds the app's one scene, in code. Objects that a controller's field refers to carry the field's name.</summary>
public static class VelmoraApp
{
    /// <summary>The composition of the scene (see <see cref="ConstruirPartes"/>); returns the shared context.</summary>
    public static EscenaContexto Construir(Scene scene, AjustesApp ajustes) => ConstruirPartes(scene, ajustes).Contexto;

    /// <summary>
    /// The composition of the scene, in one order, in four stages:
    /// (1) the builders, once each, in drawing order (back to front): each is given only the areas and what the
    /// builders before it returned, and returns a record of what it made (never found again by name);
    /// (2) the crossings between parts, from those records, once every builder ran (a part's controls exist only
    /// then: the bottom bar's buttons are built by the last screen builder);
    /// (3) what moves objects in the tree: the overlay is made the root's last child, so that modal panels draw
    /// over the reading panel that the articles put on the root;
    /// (4) what only reads the finished tree: the accessibility marking.
    /// </summary>
    public static PartesConstruidas ConstruirPartes(Scene scene, AjustesApp ajustes)
    {
        var t = new Tema(scene.ScreenWidth, scene.ScreenHeight, scene.UiScale, scene.TextScale);
        var u = new Ui(scene, t);
        var canvas = scene.Root.AddComponent(new Canvas(scene.ScreenWidth, scene.ScreenHeight) { Background = Tema.Fondo });
        // a resized window, or one whose monitor scale or text size changed, lays out as one opened so: the canvas
        // scales by the ratio of the theme's units
        canvas.Scale = (w, h) => Tema.UnidadPara(w, h, scene.UiScale, scene.TextScale) / t.Unidad;

        // the main areas, back to front
        var raiz = u.Objeto(scene.Root, "app", "app").Stretch();
        var codigos = u.Objeto(raiz, "codigos").Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var encabezado = u.Objeto(raiz, "encabezado").Band(0, t.P(Tema.AltoEncabezado));
        var pantallas = u.Objeto(raiz, "pantallas").Stretch(0, t.P(Tema.AltoEncabezado), 0, t.P(Tema.AltoBarra + Tema.AltoBanner));
        var barra = u.Objeto(raiz, "barra").Band(t.P(Tema.AltoBanner), t.P(Tema.AltoBarra), fromBottom: true);
        var zonaBanner = u.Objeto(raiz, "zonaBanner").Band(0, t.P(Tema.AltoBanner), fromBottom: true);
        zonaBanner.AddComponent(new Panel { Color = Paleta.Clara.ZonaBanner });
        var superposicion = u.Objeto(raiz, "superposicion").Stretch();

        // browse first: its controllers are what the other parts talk to
        var nav = EscenaNavegacion.Construir(scene, ajustes, u, canvas, codigos, encabezado, pantallas, superposicion);
        var c = new EscenaContexto
        {
            Scene = scene, Ajustes = ajustes, T = t, U = u, Canvas = canvas, Raiz = raiz, Pantallas = pantallas,
            Superposicion = superposicion, Codigos = codigos, ZonaBanner = zonaBanner, AccionesMas = nav.AccionesMas,
            Almacen = nav.Almacen, Botones = nav.Botones, Lista = nav.Lista, Escala = nav.Escala, Lectura = nav.Lectura,
            Aviso = nav.Aviso, PanelListaInicio = nav.PanelListaInicio, MenuCategorias = nav.PanelBotones,
        };

        // the other screens, in drawing order, under the detail panel
        var busqueda = Search.EscenaBusqueda.Construir(c);
        var correo = Mail.EscenaCorreo.Construir(c);
        var panelAgregar = correo.PanelAgregar;
        var articulos = Articles.EscenaArticulos.Construir(c);
        // under the detail: what stands in its place beside the list until a business is chosen
        var marcador = EscenaNavegacion.ConstruirMarcadorDetalle(u, pantallas);
        var panelInfo = EscenaNavegacion.ConstruirDetalle(u, pantallas, nav);
        var guardados = Saved.EscenaGuardados.Construir(c, nav.Info, panelInfo);
        var anuncios = Ads.EscenaAnuncios.Construir(c);
        EscenaNavegacion.ConstruirBarra(u, barra, nav.Botones, c);
        var escritorio = Escritorio.EscenaEscritorio.Construir(c);

        // crossings: the screens that the bottom bar and the back key switch between
        nav.Botones.panelBusqueda = busqueda.Panel;
        nav.Botones.panelAgregar = panelAgregar;
        nav.Botones.panelTurismo = articulos.PanelLista;
        nav.Botones.panelturismo2 = articulos.PanelLectura;
        nav.Botones.panelInfo = panelInfo;
        // the result list's notice row is the search's: it offers close keywords after a search that found nothing
        nav.Lista.lineaaviso = busqueda.PlantillaAviso;
        // the aspect sizing also fits the search's scrolling part
        nav.Escala.panelbusqueda = busqueda.Contenido;
        // back from the results, the word is ready to be typed over
        nav.Botones.alVolverABusqueda = () => EnfocarBusqueda(scene, busqueda.Campo);
        // however the search is opened (a click, a key, a screen reader), the word can be typed at once
        nav.Botones.botonDos!.OnClick.Add(() => EnfocarBusqueda(scene, busqueda.Campo));
        scene.Input.Shortcuts.Add((tecla, mods) => Atajo(scene, nav.Botones, tecla, mods));
        // the desktop's colours, followed live: the palette of its colour scheme and contrast
        MenuLook.Current = new MenuLook(Tema.Tarjeta, Tema.Borde, Tema.Texto, Paleta.Clara.BotonInactivo, Tema.TextoSuave, Tema.TarjetaEncima, Paleta.Clara.TarjetaPresionada);
        var esquema = scene.Root.AddComponent(new EsquemaColores());
        scene.AppearanceChanged.Add(a => esquema.Aplicar(Paleta.Para(a)));
        // a business opened from outside the list (a completion's name, a saved business) opens as a tap on its row would
        var abridor = new AbridorNegocios { Botones = nav.Botones, Lista = nav.Lista, Inicio = nav.Inicio, PanelLista = nav.PanelListaInicio };
        busqueda.Completado.abrirNegocio = e => abridor.DesdeBusqueda(busqueda.Panel, e, e.nombre);
        guardados.Control.abrir = abridor.DesdeInicio;
        // while a message is being sent, Ctrl+Q still quits at once (what was typed is kept as a draft)
        scene.PassesHeldInput = e => e is KeyDown { Key: Key.Q, Mods: KeyMods.Control };

        // the layout of the window's size class, fitted before each layout pass of the areas
        var disposicion = raiz.AddComponent(new Disposicion
        {
            tema = t, rejilla = nav.Escala.panel2!.GetComponent<Grid>(),
            panelLista = nav.PanelListaInicio, panelDetalle = panelInfo, panelBusqueda = busqueda.Panel, botones = nav.Botones, barra = barra.GetComponent<EvenRow>(),
            columnaLectura = c.Lectura.lecturapanelcontenido!.GetComponent<Stack>(), imagenLectura = c.Lectura.imagen!.Owner,
            escala = nav.Escala, lista = nav.Lista, articulos = articulos.Admin,
            zonaBarra = barra, zonaPantallas = pantallas, panelLectura = articulos.PanelLectura,
            atrasDetalle = panelInfo.Find("atrasDetalle")?.GetComponent<Button>(),
            marcadorDetalle = marcador.panel, imagenMarcador = marcador.imagen, inicio = nav.Inicio,
            accionesDetalle = panelInfo.Find("accionesDetalle")?.GetComponent<Grid>(),
            logoEncabezado = encabezado.Find("logoEncabezado"), tituloApp = encabezado.Find("tituloApp")?.GetComponent<Label>(),
        });
        // the tip's card and the card of a business's name grow with their text's lines (a large text in a narrow window)
        CrecerConLineas.En(anuncios.Consejo.Find("consejoTexto")!.GetComponent<Label>()!, t.P(Tema.AltoConsejo), t.P(8));
        CrecerConLineas.En(nav.Info.nombre!, t.P(96), t.P(12));
        disposicion.Acotar(busqueda.Panel, Tema.AnchoLegible);
        // an expanded window keeps the form at the left of its results: a new word can be searched at once
        busqueda.Control.quedaJuntoAResultados = () => disposicion.ListaYDetalle;
        disposicion.Acotar(panelAgregar, Tema.AnchoLegible);
        // the article cards at the reading column's width
        disposicion.Acotar(articulos.PanelLista, Tema.AnchoLectura + 24);
        disposicion.Acotar(nav.Aviso.Owner, Tema.AnchoTarjeta);
        // every dialog's card is as tall as what it holds, and scrolls inside only when the window is lower
        foreach (var tarjeta in nav.Tarjetas.Concat(correo.Tarjetas).Concat(escritorio.Tarjetas)) disposicion.Acotar(tarjeta, Tema.AnchoTarjeta);
        disposicion.AcotarPorContenido(nav.Tarjetas[0], nav.Escala.panelinformacion!.GetComponent<Stack>()!, 8 + 72);
        disposicion.AcotarPorContenido(nav.Tarjetas[1], nav.AccionesMas.GetComponent<Stack>()!, 134 + 72);
        foreach (var (tarjeta, contenido, cromo) in escritorio.PorContenido) disposicion.AcotarPorContenido(tarjeta, contenido, cromo);
        // the mail dialogs in a compact window too: their cards are as tall as their content there as well
        foreach (var (tarjeta, contenido, cromo) in correo.PorContenido) disposicion.AcotarPorContenido(tarjeta, contenido, cromo, compacta: true);

        // the start-up cover, over everything, hidden by the catalog store
        nav.Almacen.panelazul = EscenaNavegacion.ConstruirPortada(u, scene.Root);
        // modal panels stay above the screens, the reading panel (which the articles put on the app's root) included
        raiz.Add(superposicion);
        Accesibilidad.Marcar(c, nav, busqueda, correo, articulos, guardados, panelInfo, encabezado);
        return new PartesConstruidas(c, nav, busqueda, correo, articulos, anuncios, panelInfo, disposicion, escritorio);
    }

    /// <summary>The desktop's shortcuts: Ctrl+Q quits at once; Ctrl+F opens the search (as the bottom bar's "Buscar"
    /// does) with its word field focused, unless a dialog is open.</summary>
    private static bool Atajo(Scene scene, ControlBotones botones, Key tecla, KeyMods mods)
    {
        if (mods != KeyMods.Control) return false;
        switch (tecla)
        {
            case Key.Q:
                scene.Quit();
                return true;
            case Key.F:
                if (scene.Input.OpenDialog() != null) return true;
                botones.botonDos!.Press();
                return true;
        }
        return false;
    }

    private static void EnfocarBusqueda(Scene scene, InputField campo)
    {
        scene.Focus.Set(campo);
        campo.SelectAll();
    }

    /// <summary>A full-width secondary button for a list of actions (height 48 points).</summary>
    public static Button Opcion(Ui u, SceneObject parent, string nombre, string texto, Action accion)
    {
        var t = u.T;
        var b = u.Boton(parent, nombre, texto, accion, Tema.PrimarioClaro, Tema.PrimarioOscuro);
        b.Owner.SizeOffset = new Vector2(0, t.P(Tema.AltoControl));
        return b;
    }
}
