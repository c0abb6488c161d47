using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Escena;

/// <summary>One value of each of the theme's colour tokens.</summary>
public sealed record Paleta(
    string Nombre,
    Color Primario, Color PrimarioOscuro, Color PrimarioClaro, Color Acento, Color AcentoOscuro,
    Color Fondo, Color Tarjeta, Color Texto, Color TextoSuave, Color Borde, Color BordeFuerte, Color Exito, Color Error,
    Color Velo, Color Presionado, Color Encima, Color TarjetaEncima, Color TarjetaPresionada, Color Inactivo,
    Color CampoInactivo, Color BotonInactivo, Color ZonaBanner, Color InterruptorApagado, Color BordeFicha,
    Color SobrePrimario, Color Seleccion)
{
    /// <summary>Every token's value, in the record's order (tokens map to tokens of the same place).</summary>
    public Color[] Valores() => new[]
    {
        Primario, PrimarioOscuro, PrimarioClaro, Acento, AcentoOscuro, Fondo, Tarjeta, Texto, TextoSuave, Borde,
        BordeFuerte, Exito, Error, Velo, Presionado, Encima, TarjetaEncima, TarjetaPresionada, Inactivo,
        CampoInactivo, BotonInactivo, ZonaBanner, InterruptorApagado, BordeFicha, SobrePrimario, Seleccion,
    };

    /// <summary>The light palette, the app's own: every text colour has at least 4.5:1 against its background.</summary>
    public static readonly Paleta Clara = new("clara",
        Primario: Color.Hex("#0F6E73"), PrimarioOscuro: Color.Hex("#0A4F53"), PrimarioClaro: Color.Hex("#D7ECEC"),
        Acento: Color.Hex("#F28C28"), AcentoOscuro: Color.Hex("#B35A00"), Fondo: Color.Hex("#F6F4EF"),
        Tarjeta: Color.Hex("#FFFFFF"), Texto: Color.Hex("#1F2A30"), TextoSuave: Color.Hex("#4E5B61"),
        Borde: Color.Hex("#D5DADC"), BordeFuerte: Color.Hex("#5E6B70"), Exito: Color.Hex("#2E7D32"), Error: Color.Hex("#C62828"),
        Velo: new(20, 30, 34, 150), Presionado: new(0, 0, 0, 28), Encima: new(0, 0, 0, 12),
        TarjetaEncima: Color.Hex("#F0F6F6"), TarjetaPresionada: Color.Hex("#E4EFEF"), Inactivo: Color.Hex("#EEEEEE"),
        CampoInactivo: Color.Hex("#ECEFF0"), BotonInactivo: Color.Hex("#9AA5A9"), ZonaBanner: Color.Hex("#E9E6DF"),
        InterruptorApagado: Color.Hex("#76838A"), BordeFicha: Color.Hex("#7D8A8F"),
        SobrePrimario: Color.Hex("#FEFEFE"), Seleccion: Color.Hex("#0F6E7350"));

    /// <summary>The dark palette, for a desktop that prefers dark: light text on near-black cards, the teal lightened.</summary>
    public static readonly Paleta Oscura = new("oscura",
        Primario: Color.Hex("#5CC6CB"), PrimarioOscuro: Color.Hex("#A9E3E5"), PrimarioClaro: Color.Hex("#1F4446"),
        Acento: Color.Hex("#F5A65B"), AcentoOscuro: Color.Hex("#F7B877"), Fondo: Color.Hex("#121819"),
        Tarjeta: Color.Hex("#1C2427"), Texto: Color.Hex("#E7EDEF"), TextoSuave: Color.Hex("#AEBBC0"),
        Borde: Color.Hex("#35423F"), BordeFuerte: Color.Hex("#8C9BA0"), Exito: Color.Hex("#81CC85"), Error: Color.Hex("#FF8A80"),
        Velo: new(0, 0, 0, 170), Presionado: new(255, 255, 255, 30), Encima: new(255, 255, 255, 14),
        TarjetaEncima: Color.Hex("#243033"), TarjetaPresionada: Color.Hex("#2B3A3D"), Inactivo: Color.Hex("#2A3033"),
        CampoInactivo: Color.Hex("#262D30"), BotonInactivo: Color.Hex("#4A5558"), ZonaBanner: Color.Hex("#181F21"),
        InterruptorApagado: Color.Hex("#6B7A80"), BordeFicha: Color.Hex("#7F8E93"),
        SobrePrimario: Color.Hex("#0B1214"), Seleccion: Color.Hex("#5CC6CB60"));

    /// <summary>The high-contrast palette: black on white, strong borders, the teal darkened.</summary>
    public static readonly Paleta AltoContraste = new("alto contraste",
        Primario: Color.Hex("#004A4F"), PrimarioOscuro: Color.Hex("#00282B"), PrimarioClaro: Color.Hex("#E6F4F4"),
        Acento: Color.Hex("#B84A00"), AcentoOscuro: Color.Hex("#7A3000"), Fondo: Color.Hex("#FFFFFF"),
        Tarjeta: Color.Hex("#FDFDFD"), Texto: Color.Hex("#000000"), TextoSuave: Color.Hex("#1A1A1A"),
        Borde: Color.Hex("#2B2B2B"), BordeFuerte: Color.Hex("#000001"), Exito: Color.Hex("#1B5E20"), Error: Color.Hex("#8E0000"),
        Velo: new(0, 0, 0, 200), Presionado: new(0, 0, 0, 60), Encima: new(0, 0, 0, 30),
        TarjetaEncima: Color.Hex("#E8F2F2"), TarjetaPresionada: Color.Hex("#D4E6E6"), Inactivo: Color.Hex("#E0E0E0"),
        CampoInactivo: Color.Hex("#E3E3E3"), BotonInactivo: Color.Hex("#5A5A5A"), ZonaBanner: Color.Hex("#F2F2F2"),
        InterruptorApagado: Color.Hex("#6B6B6B"), BordeFicha: Color.Hex("#111111"),
        SobrePrimario: Color.Hex("#FFFFFE"), Seleccion: Color.Hex("#004A4F50"));

    /// <summary>The dark palette with high contrast: white on black.</summary>
    public static readonly Paleta OscuraAltoContraste = Oscura with
    {
        Nombre = "oscura de alto contraste",
        Fondo = Color.Hex("#000000"), Tarjeta = Color.Hex("#050505"), Texto = Color.Hex("#FFFFFF"), TextoSuave = Color.Hex("#F0F0F0"),
        Borde = Color.Hex("#D8D8D8"), BordeFuerte = Color.Hex("#FFFFFD"), Primario = Color.Hex("#7FE3E8"), PrimarioOscuro = Color.Hex("#CFF5F6"),
        PrimarioClaro = Color.Hex("#08383B"), SobrePrimario = Color.Hex("#000002"),
    };

    /// <summary>The palette for the desktop's appearance.</summary>
    public static Paleta Para(Appearance a) => (a.Dark, a.HighContrast) switch
    {
        (false, false) => Clara,
        (true, false) => Oscura,
        (false, true) => AltoContraste,
        (true, true) => OscuraAltoContraste,
    };

    /// <summary>The colour of each token of this palette in <paramref name="otra"/>; the pressed and hovered shades
    /// the builders derive from a fill follow their fill, and white as the builders write it (text on a filled
    /// button) is <see cref="SobrePrimario"/>. Colours that are no token's map to themselves.</summary>
    public Func<Color, Color> Hacia(Paleta otra)
    {
        var mapa = new Dictionary<Color, Color>();
        var de = Valores();
        var a = otra.Valores();
        for (int i = 0; i < de.Length; i++) mapa.TryAdd(de[i], a[i]);
        for (int i = 0; i < de.Length; i++)
        {
            mapa.TryAdd(Ui.Oscurecer(de[i]), Ui.Oscurecer(a[i]));
            mapa.TryAdd(Ui.Oscurecer(de[i], 0.92f), Ui.Oscurecer(a[i], 0.92f));
        }
        if (ReferenceEquals(this, Clara)) mapa.TryAdd(Color.White, otra.SobrePrimario);
        return c => mapa.TryGetValue(c, out var n) ? n : c;
    }
}

/// <summary>
/// The palette a scene shows, on its root: the builders write the light palette's colours, and
/// <see cref="Aplicar"/> turns every colour of every component (templates and hidden screens included) from the
/// palette shown to the new one. What is built later (a menu, a focus ring) asks <see cref="Map"/> for a light
/// colour's value now.
/// </summary>
public sealed class EsquemaColores : Component, IColorScheme
{
    public Paleta Actual { get; private set; } = Paleta.Clara;
    private Func<Color, Color> desdeClara = c => c;

    public Color Map(Color light) => desdeClara(light);

    public void Aplicar(Paleta nueva)
    {
        if (ReferenceEquals(nueva, Actual)) return;
        var mapa = Actual.Hacia(nueva);
        Actual = nueva;
        desdeClara = ReferenceEquals(nueva, Paleta.Clara) ? c => c : Paleta.Clara.Hacia(nueva);
        foreach (var o in Scene.Root.SelfAndDescendants())
            foreach (var c in o.Components)
                if (c is IRecolorable r) r.Recolor(mapa);
        Scene.Invalidate();
    }
}
