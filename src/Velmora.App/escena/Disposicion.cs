using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Escena;

/// <summary>A dialog's card that is as tall as its scrolling <paramref name="Contenido"/> and <paramref name="Cromo"/>
/// points around it (its title, close buttons), up to the window's height.</summary>
public sealed record TarjetaPorContenido(SceneObject Tarjeta, Stack Contenido, float Cromo);

/// <summary>
/// Fits the scene to the window's size class at every layout pass, before the app's areas are laid out (it is a
/// layout group on the app's root object that places none of its children itself). A compact window keeps the
/// phone-shaped layout as built. Wider: the category grid takes as many columns as fit tiles of at most
/// <see cref="Tema.AnchoMaximoFicha"/> points; lists, forms, the search panel and modal cards stand centred at a
/// readable width; an article's text is a centred column with its picture above it. Expanded and wider: a
/// business's detail stands beside the list it was chosen from.
/// </summary>
public sealed class Disposicion : Component, ILayoutGroup, IRecolorable
{
    public void Recolor(Func<Color, Color> map) => estiloElegida = estiloElegida?.Recolored(map);

    public Tema? tema;
    public Grid? rejilla;
    public SceneObject? panelLista;
    public SceneObject? panelDetalle;
    /// <summary>The search panel: in an expanded or wider window it stays at the left of its results.</summary>
    public SceneObject? panelBusqueda;
    /// <summary>The article's scrolling column and its picture.</summary>
    public Stack? columnaLectura;
    public SceneObject? imagenLectura;
    public Browse.ControlBotones? botones;
    /// <summary>The bottom bar's row of buttons.</summary>
    public EvenRow? barra;
    /// <summary>What is sized by the window's shape or by content, laid out again whenever the window's size or its
    /// scales change: the aspect sizing's panels, the result list and the article list.</summary>
    public Browse.ControlEscala? escala;
    /// <summary>The bottom bar's area, the screens' area and the reading panel (over the header and the screens in a
    /// compact window): in a medium or wider window the bar's buttons stand in a rail at the left edge, the other two
    /// beside it under the header.</summary>
    public SceneObject? zonaBarra;
    public SceneObject? zonaPantallas;
    public SceneObject? panelLectura;
    /// <summary>The detail's own way back: a ✕ that closes the pane beside its list, a ← over it.</summary>
    public Button? atrasDetalle;
    private bool? cerrarDetalle;
    /// <summary>In the detail's place beside a category's list while no business is chosen: the category's picture
    /// (<see cref="imagenMarcador"/>, of the category <see cref="inicio"/> chose) and a quiet line.</summary>
    public SceneObject? marcadorDetalle;
    public ImageView? imagenMarcador;
    public Browse.Controlnicio? inicio;
    public Browse.ControlListaPrincipal? lista;
    public Articles.AdminAticulos? articulos;
    /// <summary>The header's logo and title: a window too narrow in points for both (a large text in a phone-shaped
    /// window) shows the title alone, on two lines when it needs them.</summary>
    public SceneObject? logoEncabezado;
    /// <summary>A business's actions: as many columns as fit actions of <see cref="Tema.AnchoMinimoAccion"/> points.</summary>
    public Grid? accionesDetalle;
    private float anchoAcciones = float.NaN;

    public Label? tituloApp;
    private Rect tituloCompacto;

    private readonly List<(SceneObject o, float ancho, float? alto, Eje x, Eje y)> acotados = new();
    private readonly List<(SceneObject tarjeta, Stack contenido, float cromo, bool compacta)> porContenido = new();
    private readonly Dictionary<SceneObject, float?> ultimoAlto = new();
    private Eje listaCompacta, detalleCompacto;
    private Rect barraCompacta, pantallasCompacta, lecturaCompacta;

    /// <summary>An object's place in its parent, as built, to give back.</summary>
    private readonly record struct Rect(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Size, Vector2 Position)
    {
        public static Rect De(SceneObject o) => new(o.AnchorMin, o.AnchorMax, o.Pivot, o.SizeOffset, o.AnchoredPosition);

        /// <summary>Gives <paramref name="o"/> this place unless it has it (a change lays the scene out again).</summary>
        public void Aplicar(SceneObject o)
        {
            if (De(o) == this) return;
            o.AnchorMin = AnchorMin;
            o.AnchorMax = AnchorMax;
            o.Pivot = Pivot;
            o.SizeOffset = Size;
            o.AnchoredPosition = Position;
        }
    }
    /// <summary>The article's margins, as the reading panel is built with them (points).</summary>
    private const float MargenLectura = 18;
    private bool iniciada;
    private Button? elegida;
    private object? elegido;
    private ControlStyle? estiloElegida;

    public ClaseVentana Clase { get; private set; } = ClaseVentana.Compacta;
    /// <summary>True in a phone-shaped window (<see cref="Tema.FormaTelefono"/>): the design fitted to it.</summary>
    public bool Telefono { get; private set; } = true;
    /// <summary>True when the four destinations stand in a rail at the left edge (medium and wider windows).</summary>
    public bool Riel => Clase >= ClaseVentana.Media;
    /// <summary>True when a business's detail stands beside its list instead of over it, and the search form beside
    /// its results.</summary>
    public bool ListaYDetalle => Clase >= ClaseVentana.Expandida;

    /// <summary>What a compact window gives an object along one axis (0: across, 1: down), kept to give it back.</summary>
    private readonly record struct Eje(int Indice, float AnchorMin, float AnchorMax, float Pivot, float Size, float Position)
    {
        public static Eje De(SceneObject o, int i = 0) => new(i, o.AnchorMin[i], o.AnchorMax[i], o.Pivot[i], o.SizeOffset[i], o.AnchoredPosition[i]);

        /// <summary>Centred in its parent, <paramref name="tamano"/> long.</summary>
        public static Eje Centrado(int i, float tamano) => new(i, 0.5f, 0.5f, 0.5f, tamano, 0);

        public void Aplicar(SceneObject o)
        {
            o.AnchorMin = Con(o.AnchorMin, AnchorMin);
            o.AnchorMax = Con(o.AnchorMax, AnchorMax);
            o.Pivot = Con(o.Pivot, Pivot);
            o.SizeOffset = Con(o.SizeOffset, Size);
            o.AnchoredPosition = Con(o.AnchoredPosition, Position);
        }

        private Vector2 Con(Vector2 v, float valor) => Indice == 0 ? new Vector2(valor, v.Y) : new Vector2(v.X, valor);

        /// <summary>The object's length along this axis in a parent <paramref name="largo"/> long.</summary>
        public float Largo(float largo) => largo * (AnchorMax - AnchorMin) + Size;

        /// <summary>As in a compact window, or centred at <paramref name="maximo"/> when that is shorter and the window is wider.</summary>
        public void Acotar(SceneObject o, bool ancha, float largo, float maximo) =>
            (ancha && Largo(largo) > maximo ? Centrado(Indice, maximo) : this).Aplicar(o);
    }

    /// <summary>
    /// In a wider window than compact, <paramref name="o"/> (in a parent as large as the window) is at most
    /// <paramref name="ancho"/> points wide and, when given, <paramref name="alto"/> points high, centred.
    /// </summary>
    public void Acotar(SceneObject o, float ancho, float? alto = null) => acotados.Add((o, ancho, alto, Eje.De(o), Eje.De(o, 1)));

    /// <summary>
    /// In a wider window than compact, the dialog card <paramref name="tarjeta"/> is as tall as its scrolling
    /// <paramref name="contenido"/> and <paramref name="cromo"/> points around it (title, buttons), up to
    /// <see cref="Tema.AltoTarjeta"/> and the window's height: it scrolls inside only when its content is taller.
    /// </summary>
    /// <param name="compacta">also in a compact window, where the card is otherwise as built</param>
    public void AcotarPorContenido(SceneObject tarjeta, Stack contenido, float cromo, bool compacta = false) =>
        porContenido.Add((tarjeta, contenido, cromo, compacta));

    /// <summary>
    /// A row whose business is shown beside the list: it looks chosen until the detail closes, the window turns
    /// compact or another row is chosen. The look follows the business: a row of the list that is given another
    /// business as the list scrolls looks as any other, and the row that shows the chosen business again looks chosen
    /// (<see cref="Mostrando"/>).
    /// </summary>
    public void Elegir(Button fila, object? negocio = null)
    {
        Soltar();
        if (!ListaYDetalle) return;
        elegido = negocio;
        Marcar(fila);
    }

    /// <summary>A row of the list now shows <paramref name="negocio"/>: it looks chosen exactly when that is the chosen one.</summary>
    public void Mostrando(Button fila, object negocio)
    {
        if (elegido == null) return;
        bool es = ReferenceEquals(negocio, elegido);
        if (fila == elegida && !es) Devolver();
        else if (fila != elegida && es)
        {
            Devolver();
            Marcar(fila);
        }
    }

    private void Marcar(Button fila)
    {
        elegida = fila;
        fila.Selectable = fila.Selected = true;
        estiloElegida = fila.Style;
        var esquema = Scene.Root.GetComponent<EsquemaColores>();
        fila.Style = fila.Style with { Normal = esquema?.Map(Tema.PrimarioClaro) ?? Tema.PrimarioClaro, Border = esquema?.Map(Tema.Primario) ?? Tema.Primario, BorderWidth = 2 };
    }

    /// <summary>The chosen row looks as any other again.</summary>
    private void Devolver()
    {
        if (elegida != null && estiloElegida != null && elegida.IsAlive) elegida.Style = estiloElegida;
        if (elegida != null) elegida.Selectable = elegida.Selected = false;
        elegida = null;
        estiloElegida = null;
    }

    private void Soltar()
    {
        Devolver();
        elegido = null;
    }

    public void Arrange(Vector2 size)
    {
        var t = tema!;
        if (!iniciada)
        {
            iniciada = true;
            listaCompacta = Eje.De(panelLista!);
            detalleCompacto = Eje.De(panelDetalle!);
            if (zonaBarra != null) barraCompacta = Rect.De(zonaBarra);
            if (zonaPantallas != null) pantallasCompacta = Rect.De(zonaPantallas);
            if (panelLectura != null) lecturaCompacta = Rect.De(panelLectura);
            if (tituloApp != null) tituloCompacto = Rect.De(tituloApp.Owner);
        }
        var antes = Clase;
        int w = Scene.ScreenWidth, h = Scene.ScreenHeight;
        Clase = Tema.Clase(w, h, Scene.UiScale, Scene.TextScale);
        Telefono = Tema.FormaTelefono(w, h, Scene.UiScale);
        bool ancha = Clase != ClaseVentana.Compacta;

        // a window resized, or moved to a monitor of another scale, or given another text size: laid out as one opened so
        escala?.dimensionar();
        lista?.reespaciar();
        articulos?.reespaciar();
        Menu(size.X, !Telefono);
        Encabezado(size.X / t.P(1));
        Acciones();
        float izquierda = Riel && zonaPantallas != null ? t.P(Tema.AnchoRiel) : 0;
        BusquedaJunto(size.X - izquierda);
        foreach (var (o, ancho, alto, x, y) in acotados)
        {
            // the search form beside its results is placed with them
            if (busquedaJunto && o == panelBusqueda) continue;
            x.Acotar(o, ancha, size.X, t.P(ancho));
            if (alto is { } a) y.Acotar(o, ancha, size.Y, t.P(a));
        }
        foreach (var (tarjeta, contenido, cromo, compacta) in porContenido)
        {
            if (!(ancha || compacta) || !tarjeta.Visible) { ultimoAlto.Remove(tarjeta); continue; }
            // measured as the last pass laid it out: until two passes agree (a first opening, a new width), one more
            var medido = AltoContenido(contenido);
            if (!ultimoAlto.TryGetValue(tarjeta, out var previo) || previo != medido) Scene.Invalidate();
            ultimoAlto[tarjeta] = medido;
            if (medido is { } alto)
            {
                float altoTarjeta = Math.Min(t.P(cromo + 1) + alto, Math.Min(t.P(Tema.AltoTarjeta), size.Y - t.P(2 * Tema.Margen)));
                var eje = Eje.Centrado(1, altoTarjeta);
                if (Eje.De(tarjeta, 1) != eje) eje.Aplicar(tarjeta);
            }
        }
        Barra(ancha);
        ListaYDetalleSegunClase(antes, size.X - izquierda, ancha);
        Lectura(new Vector2(size.X - izquierda, size.Y));
    }

    /// <summary>The height of a stack's content as last laid out (canvas units), or null before it was.</summary>
    private float? AltoContenido(Stack pila)
    {
        var o = pila.Owner;
        if (!o.ActiveInHierarchy || o.ScreenRect.Height <= 0) return null;
        float k = Scene.Canvas?.ScaleFactor ?? 1, fondo = float.NegativeInfinity;
        foreach (var c in o.Children)
            if (c.ActiveSelf && c.ScreenRect.Height > 0) fondo = Math.Max(fondo, c.ScreenRect.Bottom);
        if (float.IsNegativeInfinity(fondo)) return null;
        return (fondo - o.ScreenRect.Y) / k + pila.PaddingBottom;
    }

    /// <summary>
    /// The detail's actions, laid out as wide as the last pass gave them: all on one row where they fit, else on as few
    /// rows as hold them, the object as tall as its rows.
    /// </summary>
    private void Acciones()
    {
        if (accionesDetalle is not { } g) return;
        var o = g.Owner;
        float k = Scene.Canvas?.ScaleFactor ?? 1, ancho = o.ScreenRect.Width / k;
        // measured as the last pass laid it out: until two passes agree (a new width), or while the detail shows
        // but was not laid out shown yet (it opened), one more
        if (ancho != anchoAcciones || (ancho <= 0 && o.Visible)) Scene.Invalidate();
        anchoAcciones = ancho;
        if (ancho <= 0) return;
        var t = tema!;
        int n = 0;
        foreach (var c in o.Children) if (c.ActiveSelf) n++;
        int columnas = Math.Clamp((int)((ancho + g.Gap) / (t.P(Tema.AnchoMinimoAccion) + g.Gap)), 1, Math.Max(1, n));
        int filas = Math.Max(1, (n + columnas - 1) / columnas);
        float alto = filas * t.P(Tema.AltoAccion) + (filas - 1) * g.Gap;
        if (g.Columns != columnas) g.Columns = columnas;
        if (Math.Abs(o.SizeOffset.Y - alto) > 0.5f) o.SizeOffset = new Vector2(o.SizeOffset.X, alto);
    }

    /// <summary>The header in a window <paramref name="puntos"/> wide: the logo goes when the title would not fit beside it.</summary>
    private void Encabezado(float puntos)
    {
        if (logoEncabezado == null || tituloApp == null) return;
        bool logo = puntos >= Tema.AnchoEncabezadoConLogo;
        if (logoEncabezado.ActiveSelf != logo) logoEncabezado.SetActive(logo);
        var r = tituloCompacto;
        // without the logo the title starts at the header's margin
        float ganado = logo ? 0 : tema!.P(Tema.IzquierdaTitulo - 10);
        new Rect(r.AnchorMin, r.AnchorMax, r.Pivot, r.Size + new Vector2(ganado, 0), r.Position - new Vector2(ganado / 2, 0)).Aplicar(tituloApp.Owner);
        int lineas = logo ? 1 : 2;
        if (tituloApp.MaxLines != lineas) tituloApp.MaxLines = lineas;
    }

    /// <summary>
    /// The four destinations: a bar under the content in a compact window (its buttons together at a readable width
    /// when it is not phone-shaped), a rail at the left edge, one above the other, in a medium or wider one.
    /// </summary>
    private void Barra(bool ancha)
    {
        var t = tema!;
        if (barra != null)
        {
            barra.Vertical = Riel;
            barra.MaxItemHeight = t.P(Tema.AltoBotonRiel);
            barra.Gap = Riel ? t.P(4) : 0;
            barra.MaxWidth = ancha ? t.P(Tema.AnchoLegible) : float.PositiveInfinity;
        }
        if (zonaBarra == null || zonaPantallas == null) return;
        if (!Riel)
        {
            barraCompacta.Aplicar(zonaBarra);
            pantallasCompacta.Aplicar(zonaPantallas);
            if (panelLectura != null) lecturaCompacta.Aplicar(panelLectura);
            return;
        }
        float riel = t.P(Tema.AnchoRiel), encabezado = t.P(Tema.AltoEncabezado), banner = t.P(Tema.AltoBanner);
        // the rail: the left edge, from under the header to the banner
        new Rect(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(riel, -(encabezado + banner)),
            new Vector2(0, (encabezado - banner) / 2)).Aplicar(zonaBarra);
        Estirado(riel, encabezado, banner).Aplicar(zonaPantallas);
        // beside the rail, under the header: over it, the header's title would show cut at the rail's edge
        if (panelLectura != null) Estirado(riel, encabezado, banner).Aplicar(panelLectura);
    }

    /// <summary>Stretched across its parent less <paramref name="izquierda"/> at the left, <paramref name="arriba"/> above and <paramref name="abajo"/> below.</summary>
    private static Rect Estirado(float izquierda, float arriba, float abajo) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-izquierda, -(arriba + abajo)), new Vector2(izquierda / 2, (arriba - abajo) / 2));

    private void Menu(float ancho, bool ancha)
    {
        var t = tema!;
        var g = rejilla!;
        float util = ancho - 2 * g.Padding + g.Gap;
        // no tile narrower than its caption's longest word at its size: a larger text takes fewer columns
        int caben = Math.Max(1, (int)(util / (t.P(Tema.AnchoMinimoFicha) + g.Gap)));
        if (!ancha)
        {
            g.Columns = Math.Min(3, caben);
            g.CellHeight = t.P(118);
            g.Fill = true;
            g.FitRows = false;
            return;
        }
        // the aspect sizing's extra room under the menu is for the phone-shaped grid that fills it: a wide grid
        // is as tall as its rows
        g.FitRows = true;
        int minimo = Math.Min(3, caben);
        int columnas = Math.Clamp((int)MathF.Ceiling(util / (t.P(Tema.AnchoMaximoFicha) + g.Gap)), minimo, 12);
        // as few columns as fill the same number of rows: no last row of a tile or two
        int fichas = 0;
        foreach (var f in g.Owner.Children) if (f.ActiveSelf) fichas++;
        if (fichas > 0) columnas = Math.Max(minimo, (int)Math.Ceiling(fichas / Math.Ceiling(fichas / (double)columnas)));
        g.Columns = columnas;
        g.CellHeight = t.P(128);
        g.Fill = false;
    }

    private bool busquedaJunto;

    /// <summary>The search form's width beside its results in screens <paramref name="anchoTotal"/> wide.</summary>
    private float AnchoBusqueda(float anchoTotal) => Math.Min(tema!.P(Tema.AnchoListaDetalle), anchoTotal * 0.45f);

    /// <summary>
    /// Whether the search form stands at the left of its results (an expanded or wider window, in state 3), and of
    /// the results and a detail opened from them (state 4) where all three fit: the form shows exactly then among
    /// the results' states (in a compact window the results take its place).
    /// </summary>
    private void BusquedaJunto(float anchoTotal)
    {
        var t = tema!;
        busquedaJunto = panelBusqueda != null && ListaYDetalle && botones is { estado: 3 or 4 }
            && (botones.estado == 3 || anchoTotal - AnchoBusqueda(anchoTotal) >= t.P(Tema.AnchoListaDetalle + Tema.AnchoDetalleMinimo));
        if (panelBusqueda != null && botones is { estado: 3 or 4 } && panelBusqueda.ActiveSelf != busquedaJunto) panelBusqueda.SetActive(busquedaJunto);
    }

    private void ListaYDetalleSegunClase(ClaseVentana antes, float anchoTotal, bool ancha)
    {
        var t = tema!;
        var lista = panelLista!;
        var detalle = panelDetalle!;
        bool detalleVisible = detalle.LocalScale.X != 0;
        bool conBusqueda = busquedaJunto;
        // a category's list with no business chosen stands where it does beside a detail, the placeholder beside it
        bool marcador = ListaYDetalle && !detalleVisible && botones is { estado: 1 } && !conBusqueda && lista.ActiveInHierarchy;
        bool juntos = ListaYDetalle && detalleVisible && botones is { estado: 2 or 4 } || marcador;
        float anchoBusqueda = conBusqueda ? AnchoBusqueda(anchoTotal) : 0;
        // crossing between a compact window and a wide one with a detail open: the list shows beside it or hides under it
        if (detalleVisible && botones is { estado: 2 or 4 } && (antes >= ClaseVentana.Expandida) != ListaYDetalle)
            lista.SetActive(ListaYDetalle);
        DetalleSeCierra(juntos);
        Marcador(marcador);
        if (!juntos)
        {
            // the chosen row stays chosen while its detail is open (over the list in a compact window, to show again
            // beside it when the window widens)
            if (detalleVisible && botones is { estado: 2 or 4 }) Devolver();
            else Soltar();
            detalleCompacto.Acotar(detalle, ancha, anchoTotal, t.P(Tema.AnchoLegible));
            if (conBusqueda)
            {
                // the results take what the form leaves, up to the width at which their rows still read as rows
                float anchoResultados = Math.Min(anchoTotal - anchoBusqueda, t.P(Tema.AnchoResultadosJuntoABusqueda));
                float x = (anchoTotal - anchoBusqueda - anchoResultados) / 2;
                new Eje(0, 0, 0, 0, anchoBusqueda, x).Aplicar(panelBusqueda!);
                new Eje(0, 0, 0, 0, anchoResultados, x + anchoBusqueda).Aplicar(lista);
                return;
            }
            // a detail over its list, or the list alone: at a readable width
            listaCompacta.Acotar(lista, ancha, anchoTotal, t.P(Tema.AnchoLegible));
            return;
        }
        // beside the rail half the room at most goes to the list, which keeps its rows' two lines whole
        float resto = anchoTotal - anchoBusqueda;
        float anchoLista = Math.Min(t.P(Tema.AnchoListaDetalle), resto * 0.5f);
        float anchoDetalle = Math.Min(t.P(Tema.AnchoDetalle), resto - anchoLista);
        float x0 = (resto - anchoLista - anchoDetalle) / 2;
        if (conBusqueda) new Eje(0, 0, 0, 0, anchoBusqueda, x0).Aplicar(panelBusqueda!);
        new Eje(0, 0, 0, 0, anchoLista, x0 + anchoBusqueda).Aplicar(lista);
        new Eje(0, 0, 0, 0, anchoDetalle, x0 + anchoBusqueda + anchoLista).Aplicar(marcador ? marcadorDetalle! : detalle);
        // the detail closed (its ✕): no row looks chosen
        if (marcador) { Soltar(); return; }
        if (elegida == null && elegido != null && this.lista != null)
            foreach (var (_, fila) in this.lista.Columna.BuiltRows)
                if (ReferenceEquals(fila.GetComponent<Browse.ElementoGrafico>()?.elemento, elegido) && fila.GetComponent<Button>() is { } b)
                {
                    Marcar(b);
                    break;
                }
    }

    /// <summary>Shows or hides the placeholder beside the list, with the chosen category's picture.</summary>
    private void Marcador(bool mostrar)
    {
        if (marcadorDetalle == null) return;
        if (marcadorDetalle.ActiveSelf != mostrar) marcadorDetalle.SetActive(mostrar);
        if (mostrar && imagenMarcador != null && inicio?.claseElegida?.item is { } item && imagenMarcador.Picture != item)
            imagenMarcador.Picture = item;
    }

    /// <summary>Beside its list the detail closes by a ✕ of its own (the list's ← leaves the list); over the list, by ←.</summary>
    private void DetalleSeCierra(bool juntos)
    {
        if (atrasDetalle == null || cerrarDetalle == juntos) return;
        cerrarDetalle = juntos;
        var imagen = atrasDetalle.Owner.GetComponentInChildren<ImageView>();
        if (imagen != null) imagen.Picture = Scene.Platform.Pictures.Load(juntos ? "icono_cerrar" : "icono_atras");
        if (atrasDetalle.Owner.GetComponent<AccessibleHint>() is { } h) h.Name = juntos ? "Cerrar" : "Atrás";
    }

    /// <summary>The article's column: at most <see cref="Tema.AnchoLectura"/> points, centred, the picture as wide.</summary>
    private void Lectura(Vector2 size)
    {
        var t = tema!;
        var columna = columnaLectura!;
        float margen = t.P(MargenLectura);
        float texto = Math.Min(size.X - 2 * margen, t.P(Tema.AnchoLectura));
        columna.PaddingX = (size.X - texto) / 2;
        // an opening puts the column at the window's left edge: beside the rail, it stays flush with its view
        var o = columna.Owner;
        if (o.AnchoredPosition.X != 0) o.AnchoredPosition = new Vector2(0, o.AnchoredPosition.Y);
        var img = imagenLectura!;
        // the picture at its own shape; only a phone-shaped window keeps it to a third of its height
        img.SizeOffset = new Vector2(img.SizeOffset.X, Telefono ? Math.Min(texto * 9 / 16, size.Y * 0.35f) : texto * 9 / 16);
    }
}
