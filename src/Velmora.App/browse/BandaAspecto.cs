using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Browse;

/// <summary>
/// The screen-aspect rule: the ratio height / width (single precision) falls into one of six bands, each with a
/// reference height R; a size for numerator N is h × N / R. A ratio of exactly 1.8 is taken as band 5.
/// </summary>
public static class BandaAspecto
{
    public readonly record struct Banda(int Numero, float Referencia);

    public enum Columna { ListaPrincipal, Articulos, Turismo, Panel2, PanelBusqueda, PanelAgregar, PanelInformacion }

    // band → reference height and the numerators of each column (NaN: that panel is not touched in the band)
    private static readonly float[,] Numeradores =
    {
        //  lista  articulos turismo panel2 busqueda agregar informacion
        { 136, 390, 130, 1636, 160, 160, 100 },
        { 160, 460, 150, 1754, 160, 160, 100 },
        { 86, 250, 82, 900, 96, 96, 50 },
        { 142, 400, 136, 1374, 100, 100, 40 },
        { 96, 280, 92, 840, float.NaN, float.NaN, float.NaN },
        { 192, 560, 184, 1523, -180, -180, -180 },
    };

    private static readonly float[] Referencias = { 1280, 1600, 960, 1680, 1280, 2960 };

    public static Banda DeLaPantalla(int ancho, int alto)
    {
        float h = alto, w = ancho;
        float r = h / w;
        int b = r < 1.3f ? 1 : r < 1.4f ? 2 : r < 1.55f ? 3 : r < 1.7f ? 4 : r <= 1.8f ? 5 : 6;
        return new Banda(b, Referencias[b - 1]);
    }

    /// <summary>The numerator of a column in a band, or NaN when the band leaves that panel alone.</summary>
    public static float Numerador(int banda, Columna columna) => Numeradores[banda - 1, (int)columna];

    /// <summary>h × N / R for the screen's band: multiplication first, then division, in single precision.</summary>
    public static float Valor(int ancho, int alto, Columna columna)
    {
        var banda = DeLaPantalla(ancho, alto);
        float h = alto;
        float n = Numerador(banda.Numero, columna);
        return h * n / banda.Referencia;
    }

    /// <summary>
    /// h × N / R for the scene: the band from the window's shape, h the screen's height in the units the canvas lays
    /// the scene out in. A window opened at its size has one unit per pixel; after a resize the canvas keeps its
    /// design height and scales, and the rule in pixels would scale the value a second time.
    /// </summary>
    public static float Valor(Scene scene, Columna columna)
    {
        var banda = DeLaPantalla(scene.ScreenWidth, scene.ScreenHeight);
        return AltoEnUnidades(scene) * Numerador(banda.Numero, columna) / banda.Referencia;
    }

    /// <summary>The canvas's height in its own units (the screen's height in pixels without a canvas).</summary>
    public static float AltoEnUnidades(Scene scene) => scene.Canvas?.ReferenceHeight ?? scene.ScreenHeight;
}

/// <summary>
/// Sizes four panels of the scene by the screen's aspect band when it starts, and again whenever the window's size,
/// its monitor scale or the text size changed (<see cref="dimensionar"/>): a resized window is sized as one opened at
/// its size. Every size is the rule's times the person's text scale (the menu's panel grows so that the whole menu is).
/// </summary>
public sealed class ControlEscala : Component
{
    public SceneObject? panel2;
    public SceneObject? panelbusqueda;
    public SceneObject? panelinformacion;
    public SceneObject? panelAgregar;
    private (int, int, float, float, float) dimensionadoPara;
    // the sizes the scene gave the three smaller panels, which band 5 leaves them (a window resized into it gets them back)
    private Vector2? busquedaEscena, agregarEscena, informacionEscena;

    protected override void Start() => dimensionar();

    /// <summary>Sizes the panels for the scene's size and scales unless they are sized for them already.</summary>
    public void dimensionar()
    {
        // the canvas's height too: a start step that runs after a resize and before the layout pass fits the canvas
        // to it sizes them again once it is fitted
        var para = (Scene.ScreenWidth, Scene.ScreenHeight, Scene.UiScale, Scene.TextScale, BandaAspecto.AltoEnUnidades(Scene));
        if (para == dimensionadoPara) return;
        dimensionadoPara = para;
        busquedaEscena ??= panelbusqueda?.SizeOffset;
        agregarEscena ??= panelAgregar?.SizeOffset;
        informacionEscena ??= panelinformacion?.SizeOffset;
        var banda = BandaAspecto.DeLaPantalla(Scene.ScreenWidth, Scene.ScreenHeight);
        float h = BandaAspecto.AltoEnUnidades(Scene);
        float k = Scene.TextScale;
        // panel2 stretches over the home screen's view, whose height is the window's less what stands around it in
        // points: (k - 1) x h more makes the whole menu k times as tall as at the normal text size
        float mas = (k - 1) * h;
        switch (banda.Numero)
        {
            case <= 4:
                panel2!.SizeOffset = new Vector2(0, h * BandaAspecto.Numerador(banda.Numero, BandaAspecto.Columna.Panel2) / banda.Referencia * k + mas);
                float v = h * BandaAspecto.Numerador(banda.Numero, BandaAspecto.Columna.PanelBusqueda) / banda.Referencia * k;
                panelbusqueda!.SizeOffset = new Vector2(0, v);
                panelAgregar!.SizeOffset = new Vector2(0, v);
                panelinformacion!.SizeOffset = new Vector2(0, h * BandaAspecto.Numerador(banda.Numero, BandaAspecto.Columna.PanelInformacion) / banda.Referencia * k);
                break;
            case 5:
                panel2!.SizeOffset = new Vector2(0, h * 840 / 1280 * k + mas);
                if (panelbusqueda != null && busquedaEscena is { } b) panelbusqueda.SizeOffset = b;
                if (panelAgregar != null && agregarEscena is { } a) panelAgregar.SizeOffset = a;
                if (panelinformacion != null && informacionEscena is { } i) panelinformacion.SizeOffset = i;
                break;
            default:
                panel2!.SizeOffset = new Vector2(0, h * 1523 / 2960 * k + mas);
                float n = h * 180 / -2960 * k;
                panelinformacion!.SizeOffset = new Vector2(0, n);
                panelbusqueda!.SizeOffset = new Vector2(0, n);
                panelAgregar!.SizeOffset = new Vector2(0, n);
                break;
        }
    }
}
