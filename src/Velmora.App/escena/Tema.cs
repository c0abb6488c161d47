using Velmora.Engine;

namespace Velmora.App.Escena;

/// <summary>
/// The app's one visual theme: palette, type scale, spacing and corner radius. Sizes are given in design points and
/// converted to canvas units with <see cref="P"/>.
/// </summary>
/// <remarks>
/// A point is as many pixels as the monitor's scale times the person's text scale (<see cref="UnidadPara"/>),
/// whatever the window's size: content that does not fit scrolls. The one exception is a phone-shaped window
/// (portrait and compact, <see cref="FormaTelefono"/>), which fits the 450 x 800 design to its size as a phone's
/// screen does, times the text scale.
/// </remarks>
public sealed class Tema
{
    public Tema(int screenWidth, int screenHeight, float escala = 1, float texto = 1)
    {
        Escala = escala;
        EscalaTexto = texto;
        Unidad = UnidadPara(screenWidth, screenHeight, escala, texto);
    }

    /// <summary>Canvas units per design point (pixels per point for the size the scene was built at).</summary>
    public float Unidad { get; }
    /// <summary>The monitor's scale the scene was built for.</summary>
    public float Escala { get; }
    /// <summary>The person's text scale the scene was built for.</summary>
    public float EscalaTexto { get; }

    /// <summary>Pixels per point of the phone-shaped rule: the 450 x 800 design fitted to the window.</summary>
    public static float UnidadTelefono(int ancho, int alto) => Math.Max(0.35f, Math.Min(ancho / 450f, alto / 800f));

    /// <summary>
    /// A phone-shaped window: taller than wide and narrower than 600 points by the larger of the monitor's scale and
    /// the phone-shaped fit, so that a tall window stays phone-shaped at any pixel size.
    /// </summary>
    public static bool FormaTelefono(int ancho, int alto, float escala) =>
        alto > ancho && ancho / Math.Max(escala, UnidadTelefono(ancho, alto)) < 600;

    /// <summary>Pixels per point: the monitor's scale times the text scale; in a phone-shaped window the design
    /// fitted to it times the text scale.</summary>
    public static float UnidadPara(int ancho, int alto, float escala, float texto = 1) =>
        (FormaTelefono(ancho, alto, escala) ? UnidadTelefono(ancho, alto) : escala) * texto;

    /// <summary>The window's width in points.</summary>
    public static float AnchoEnPuntos(int ancho, int alto, float escala, float texto = 1) => ancho / UnidadPara(ancho, alto, escala, texto);

    /// <summary>The window's size class: compact when phone-shaped, else by its width in points.</summary>
    public static ClaseVentana Clase(int ancho, int alto, float escala, float texto = 1) =>
        FormaTelefono(ancho, alto, escala) ? ClaseVentana.Compacta : AnchoEnPuntos(ancho, alto, escala, texto) switch
        {
            < 600 => ClaseVentana.Compacta,
            < 840 => ClaseVentana.Media,
            < 1200 => ClaseVentana.Expandida,
            _ => ClaseVentana.Grande,
        };

    public float P(float points) => points * Unidad;
    public int F(float points) => Math.Max(6, (int)MathF.Round(points * Unidad));

    // palette (every text colour below has at least 4.5:1 against the background it is used on)
    public static readonly Color Primario = Color.Hex("#0F6E73");
    public static readonly Color PrimarioOscuro = Color.Hex("#0A4F53");
    public static readonly Color PrimarioClaro = Color.Hex("#D7ECEC");
    public static readonly Color Acento = Color.Hex("#F28C28");
    public static readonly Color AcentoOscuro = Color.Hex("#B35A00");
    public static readonly Color Fondo = Color.Hex("#F6F4EF");
    public static readonly Color Tarjeta = Color.Hex("#FFFFFF");
    public static readonly Color Texto = Color.Hex("#1F2A30");
    public static readonly Color TextoSuave = Color.Hex("#4E5B61");
    public static readonly Color Borde = Color.Hex("#D5DADC");
    public static readonly Color BordeFuerte = Color.Hex("#5E6B70");
    public static readonly Color Exito = Color.Hex("#2E7D32");
    public static readonly Color Error = Color.Hex("#C62828");
    public static readonly Color Velo = new(20, 30, 34, 150);
    public static readonly Color Presionado = new(0, 0, 0, 28);
    /// <summary>Under the resting pointer of a desktop: a control shows it can be pressed.</summary>
    public static readonly Color Encima = new(0, 0, 0, 12);
    public static readonly Color TarjetaEncima = Color.Hex("#F0F6F6");

    // type scale, in points
    public const float Titulo = 22;
    public const float Subtitulo = 18;
    public const float Cuerpo = 15;
    public const float Pequeno = 13;
    public const float Leyenda = 11.5f;

    // spacing and shape, in points
    public const float Margen = 16;
    public const float Espacio = 10;
    public const float Radio = 12;
    public const float AltoEncabezado = 56;
    public const float AltoBarra = 64;
    public const float AltoBanner = 50;
    public const float AltoControl = 48;
    /// <summary>A business's action (call, WhatsApp, map, social page): its height, and the narrowest it gets before
    /// the actions take another row.</summary>
    public const float AltoAccion = 78;
    public const float AnchoMinimoAccion = 76;
    /// <summary>The home screen's tip card, at least.</summary>
    public const float AltoConsejo = 56;
    /// <summary>Where the header's title starts, right of the logo.</summary>
    public const float IzquierdaTitulo = 56;
    /// <summary>The narrowest header with the logo beside the title and the two buttons (a larger text in a
    /// phone-shaped window makes it narrower in points).</summary>
    public const float AnchoEncabezadoConLogo = 290;

    // a list's row: two lines (15 and 13 points, at about 1.3 line height) and 10 points above and below
    public const float AltoFila = 56;
    /// <summary>From one row of a list to the next: the row and the list's 8-point gap.</summary>
    public const float PasoFila = AltoFila + 8;
    /// <summary>An article's card outside phone-shaped windows: its 16:9 picture 224 points wide, 10 points around it.</summary>
    public const float AnchoImagenArticulo = 224;
    public const float AltoArticulo = AnchoImagenArticulo * 9 / 16 + 20;
    /// <summary>From one article card to the next: the card and the list's 10-point gap.</summary>
    public const float PasoArticulo = AltoArticulo + 10;

    /// <summary>The navigation rail of a medium or wider window, and each of its destinations.</summary>
    public const float AnchoRiel = 88;
    public const float AltoBotonRiel = 72;

    // wide windows, in points
    /// <summary>The narrowest a category tile gets: its caption's longest word ("SUPERMERCADOS") at its size.</summary>
    public const float AnchoMinimoFicha = 128;
    /// <summary>The widest a category tile gets.</summary>
    public const float AnchoMaximoFicha = 240;
    /// <summary>A list, a form or the search panel in a wide window.</summary>
    public const float AnchoLegible = 640;
    /// <summary>A modal card in a wide window.</summary>
    public const float AnchoTarjeta = 520;
    public const float AltoTarjeta = 620;
    /// <summary>An article's text column: about 75 characters of its 16-point body.</summary>
    public const float AnchoLectura = 500;
    /// <summary>The list beside a business's detail, and the detail itself.</summary>
    public const float AnchoListaDetalle = 440;
    public const float AnchoDetalle = 640;
    /// <summary>The narrowest a detail gets beside the search form and its results (else the form gives way).</summary>
    public const float AnchoDetalleMinimo = 480;
    /// <summary>The results beside the search form.</summary>
    public const float AnchoResultadosJuntoABusqueda = 880;
}

/// <summary>Window size classes: a phone-shaped window is compact, any other by its width in points (<see cref="Tema.AnchoEnPuntos"/>).</summary>
public enum ClaseVentana
{
    /// <summary>Below 600 points: the phone-shaped app.</summary>
    Compacta,
    /// <summary>600 to 840: wider category grid, lists and forms at a readable width.</summary>
    Media,
    /// <summary>840 to 1200: a list and the business chosen from it side by side.</summary>
    Expandida,
    /// <summary>1200 and above.</summary>
    Grande,
}
