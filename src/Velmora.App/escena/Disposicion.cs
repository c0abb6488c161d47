using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Escena;

/// <summary>
/// Fits the scene to the window's size class at every layout pass, before the app's areas are laid out (it is a
/// layout group on the app's root object that places none of its children itself). A compact window keeps the
/// phone-shaped layout as built. Wider: the category grid takes as many columns as fit tiles of at most
/// <see cref="Tema.AnchoMaximoFicha"/> points; lists, forms, the search panel and modal cards stand centred at a
/// readable width; an article's text is a centred column with its picture above it. Expanded and wider: a
/// business's detail stands beside the list it was chosen from.
/// </summary>
public sealed class Disposicion : Component, ILayoutGroup
{
    public Tema? tema;
    public Grid? rejilla;
    public SceneObject? panelLista;
    public SceneObject? panelDetalle;
    /// <summary>The article's scrolling column and its picture.</summary>
    public Stack? columnaLectura;
    public SceneObject? imagenLectura;
    public Browse.ControlBotones? botones;

    private readonly List<(SceneObject o, float puntos, Horizontal compacta)> acotados = new();
    private Horizontal listaCompacta, detalleCompacto;
    /// <summary>The article's margins, as the reading panel is built with them (points).</summary>
    private const float MargenLectura = 18;
    private bool iniciada;

    public ClaseVentana Clase { get; private set; } = ClaseVentana.Compacta;
    /// <summary>True when a business's detail stands beside its list instead of over it.</summary>
    public bool ListaYDetalle => Clase >= ClaseVentana.Expandida;

    /// <summary>What a compact window gives an object horizontally, kept to give it back.</summary>
    private readonly record struct Horizontal(float AnchorMin, float AnchorMax, float Pivot, float Size, float Position)
    {
        public static Horizontal De(SceneObject o) => new(o.AnchorMin.X, o.AnchorMax.X, o.Pivot.X, o.SizeOffset.X, o.AnchoredPosition.X);

        public void Aplicar(SceneObject o)
        {
            o.AnchorMin = new Vector2(AnchorMin, o.AnchorMin.Y);
            o.AnchorMax = new Vector2(AnchorMax, o.AnchorMax.Y);
            o.Pivot = new Vector2(Pivot, o.Pivot.Y);
            o.SizeOffset = new Vector2(Size, o.SizeOffset.Y);
            o.AnchoredPosition = new Vector2(Position, o.AnchoredPosition.Y);
        }

        /// <summary>The object's width in a parent <paramref name="ancho"/> wide.</summary>
        public float Ancho(float ancho) => ancho * (AnchorMax - AnchorMin) + Size;
    }

    /// <summary>In a wider window than compact, <paramref name="o"/> (in a full-width parent) is at most this many points wide, centred.</summary>
    public void Acotar(SceneObject o, float puntos) => acotados.Add((o, puntos, Horizontal.De(o)));

    public void Arrange(Vector2 size)
    {
        var t = tema!;
        if (!iniciada)
        {
            iniciada = true;
            listaCompacta = Horizontal.De(panelLista!);
            detalleCompacto = Horizontal.De(panelDetalle!);
        }
        var antes = Clase;
        Clase = Tema.Clase(Scene.ScreenWidth, Scene.ScreenHeight, t.Escala);
        bool ancha = Clase != ClaseVentana.Compacta;

        Menu(size.X, ancha);
        foreach (var (o, puntos, compacta) in acotados)
        {
            float max = t.P(puntos);
            if (ancha && compacta.Ancho(size.X) > max) new Horizontal(0.5f, 0.5f, 0.5f, max, 0).Aplicar(o);
            else compacta.Aplicar(o);
        }
        ListaYDetalleSegunClase(antes, size.X, ancha);
        Lectura(size);
    }

    private void Menu(float ancho, bool ancha)
    {
        var t = tema!;
        var g = rejilla!;
        if (!ancha)
        {
            g.Columns = 3;
            g.CellHeight = t.P(118);
            g.Fill = true;
            g.FitRows = false;
            return;
        }
        // the aspect sizing's extra room under the menu is for the phone-shaped grid that fills it: a wide grid
        // is as tall as its rows
        g.FitRows = true;
        float util = ancho - 2 * g.Padding + g.Gap;
        g.Columns = Math.Clamp((int)MathF.Ceiling(util / (t.P(Tema.AnchoMaximoFicha) + g.Gap)), 3, 8);
        g.CellHeight = t.P(128);
        g.Fill = false;
    }

    private void ListaYDetalleSegunClase(ClaseVentana antes, float anchoTotal, bool ancha)
    {
        var t = tema!;
        var lista = panelLista!;
        var detalle = panelDetalle!;
        bool detalleVisible = detalle.LocalScale.X != 0;
        bool juntos = ListaYDetalle && detalleVisible && botones is { estado: 2 or 4 };
        // crossing between a compact window and a wide one with a detail open: the list shows beside it or hides under it
        if (detalleVisible && botones is { estado: 2 or 4 } && (antes >= ClaseVentana.Expandida) != ListaYDetalle)
            lista.SetActive(ListaYDetalle);
        if (!juntos)
        {
            // a detail over its list, or the list alone: the list at a readable width
            float legible = t.P(Tema.AnchoLegible);
            var sola = ancha && listaCompacta.Ancho(anchoTotal) > legible ? new Horizontal(0.5f, 0.5f, 0.5f, legible, 0) : listaCompacta;
            sola.Aplicar(lista);
            var solo = ancha && detalleCompacto.Ancho(anchoTotal) > legible ? new Horizontal(0.5f, 0.5f, 0.5f, legible, 0) : detalleCompacto;
            solo.Aplicar(detalle);
            return;
        }
        float anchoLista = Math.Min(t.P(Tema.AnchoListaDetalle), anchoTotal * 0.42f);
        float anchoDetalle = Math.Min(t.P(Tema.AnchoDetalle), anchoTotal - anchoLista);
        float x0 = (anchoTotal - anchoLista - anchoDetalle) / 2;
        new Horizontal(0, 0, 0, anchoLista, x0).Aplicar(lista);
        new Horizontal(0, 0, 0, anchoDetalle, x0 + anchoLista).Aplicar(detalle);
    }

    /// <summary>The article's column: at most <see cref="Tema.AnchoLectura"/> points, centred, the picture as wide.</summary>
    private void Lectura(Vector2 size)
    {
        var t = tema!;
        var columna = columnaLectura!;
        float margen = t.P(MargenLectura);
        float texto = Math.Min(size.X - 2 * margen, t.P(Tema.AnchoLectura));
        columna.PaddingX = (size.X - texto) / 2;
        var img = imagenLectura!;
        img.SizeOffset = new Vector2(img.SizeOffset.X, Math.Min(texto * 9 / 16, size.Y * 0.35f));
    }
}
