using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Engine.Ui;
using Velmora.Tests.Support;

namespace Velmora.Tests.Look;

/// <summary>The desktop's colours: the light, dark and high-contrast palettes from the theme's tokens, switched live,
/// and every text the app shows readable on what lies under it (WCAG AA) in each.</summary>
public class PaletasTests
{
    public static readonly TheoryData<string> Paletas = new() { "clara", "oscura", "alto contraste", "oscura de alto contraste" };

    private static Paleta Por(string nombre) => new[] { Paleta.Clara, Paleta.Oscura, Paleta.AltoContraste, Paleta.OscuraAltoContraste }.Single(p => p.Nombre == nombre);

    private static Appearance AparienciaDe(string nombre) => nombre switch
    {
        "clara" => new(false, false),
        "oscura" => new(true, false),
        "alto contraste" => new(false, true),
        _ => new(true, true),
    };

    /// <summary>WCAG 2's contrast ratio of two opaque colours.</summary>
    private static double Contraste(Color a, Color b)
    {
        static double Canal(byte v) { double c = v / 255.0; return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4); }
        static double L(Color c) => 0.2126 * Canal(c.R) + 0.7152 * Canal(c.G) + 0.0722 * Canal(c.B);
        double la = L(a), lb = L(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void The_contrast_measure_gives_the_known_figures()
    {
        Assert.Equal(21.0, Contraste(Color.Hex("#000000"), Color.Hex("#FFFFFF")), 2);
        Assert.Equal(4.54, Contraste(Color.Hex("#767676"), Color.Hex("#FFFFFF")), 2);
        Assert.Equal(1.0, Contraste(Color.Hex("#0F6E73"), Color.Hex("#0F6E73")), 2);
    }

    [Theory]
    [MemberData(nameof(Paletas))]
    public void Each_token_has_a_colour_of_its_own_so_a_switch_can_always_be_undone(string nombre)
    {
        var valores = Por(nombre).Valores();
        Assert.Equal(valores.Length, valores.Distinct().Count());
    }

    [Fact]
    public void The_portal_and_GTK_THEME_choose_the_palette()
    {
        var casos = new (Appearance apariencia, string paleta)[]
        {
            (new(false, false), "clara"), (new(true, false), "oscura"), (new(false, true), "alto contraste"), (new(true, true), "oscura de alto contraste"),
        };
        foreach (var (a, p) in casos) Assert.Equal(p, Paleta.Para(a).Nombre);
        var temas = new (string? gtk, Appearance esperada)[]
        {
            (null, new(false, false)), ("Adwaita", new(false, false)), ("Adwaita:dark", new(true, false)), ("Adwaita:DARK", new(true, false)),
            ("HighContrast", new(false, true)), ("HighContrastInverse", new(true, true)), ("  Yaru:dark ", new(true, false)),
        };
        foreach (var (gtk, esperada) in temas) Assert.Equal(esperada, Velmora.Host.DesktopAppearance.FromGtkTheme(gtk));
        // the portal: color-scheme 1 dark, 0 and 2 light; contrast 1 high; no answer keeps the fallback
        Assert.Equal(new Appearance(true, false), Velmora.Host.DesktopAppearance.FromPortal(1, 0, default));
        Assert.Equal(new Appearance(false, true), Velmora.Host.DesktopAppearance.FromPortal(2, 1, new(true, false)));
        Assert.Equal(new Appearance(false, false), Velmora.Host.DesktopAppearance.FromPortal(0, null, new(true, true)));
        Assert.Equal(new Appearance(true, true), Velmora.Host.DesktopAppearance.FromPortal(null, null, new(true, true)));
    }

    /// <summary>Every colour of every component, in order (a map that changes nothing only reads them).</summary>
    private static List<Color> Colores(Scene scene)
    {
        var lista = new List<Color>();
        foreach (var o in scene.Root.SelfAndDescendants())
            foreach (var c in o.Components)
                if (c is IRecolorable r) r.Recolor(x => { lista.Add(x); return x; });
        return lista;
    }

    [Fact]
    public void A_switch_to_dark_and_back_gives_every_colour_back_and_the_window_is_drawn_anew()
    {
        var app = new AppHeadless(1366, 768, runUntil: 4);
        var antes = Colores(app.Scene);
        app.Scene.Appearance = new Appearance(true, false);
        app.Host.Frame();
        Assert.True(app.Scene.LastFrameDrawn);
        var oscuro = Colores(app.Scene);
        Assert.Equal(Paleta.Oscura.Fondo, app.Scene.Canvas!.Background);
        Assert.True(antes.Zip(oscuro).Count(p => p.First != p.Second) > antes.Count / 2, "most colours change");
        app.Scene.Appearance = new Appearance(false, true);
        app.Scene.Appearance = default;
        Assert.Equal(antes, Colores(app.Scene));
    }

    /// <summary>The colour drawn under a label: the nearest opaque fill of it or its ancestors (a disabled control's
    /// text is left out, as WCAG leaves it out); null for a label to skip.</summary>
    private static Color? Fondo(Label l)
    {
        for (var o = l.Owner; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case Button b when !b.Interactable: return null;
                    case Button b when b.Style.Normal.A == 255: return b.Style.Normal;
                    case InputField f when f.Style.Normal.A == 255: return f.Style.Normal;
                    case Toggle t when t.Look == ToggleLook.Chip: return t.IsOn ? t.OnColor : t.OffColor;
                    case Panel p when p.Color.A == 255: return p.Color;
                    case Canvas cv: return cv.Background;
                }
            }
        }
        return null;
    }

    private static List<string> Ilegibles(AppHeadless app, string pantalla)
    {
        var malos = new List<string>();
        var screen = new RectF(0, 0, app.Scene.ScreenWidth, app.Scene.ScreenHeight);
        var t = app.Escena.T;
        foreach (var o in app.Scene.Root.SelfAndDescendants())
        {
            if (o.GetComponent<Label>() is not { } l || string.IsNullOrWhiteSpace(l.Text) || !o.Visible) continue;
            if (!o.ScreenRect.Intersect(o.ClipRect).Intersect(screen).Overlaps(screen) || o.ScreenRect.Intersect(o.ClipRect).IsEmpty) continue;
            if (Fondo(l) is not { } fondo) continue;
            bool grande = l.FontSize >= t.P(18) || l.Bold && l.FontSize >= t.P(14);
            double minimo = grande ? 3.0 : 4.5;
            double r = Contraste(l.Color, fondo);
            if (r < minimo) malos.Add($"{pantalla}: {o.Name} \"{l.Text[..Math.Min(24, l.Text.Length)]}\" {r:F2} < {minimo}");
        }
        return malos;
    }

    /// <summary>Every screen, in a phone-shaped and a desktop window, in a palette: <paramref name="ver"/> looks at
    /// each once it is drawn.</summary>
    private static void Recorrer(string nombre, Action<AppHeadless, string> ver)
    {
        foreach (var (w, h) in new[] { (450, 800), (1366, 768) })
        {
            var app = new AppHeadless(w, h, runUntil: 4);
            app.Scene.Appearance = AparienciaDe(nombre);
            void Ver(string pantalla) { app.Host.Frames(3); ver(app, $"{w}x{h} {pantalla}"); }
            Ver("inicio");
            app.Tap("categoria1");
            Ver("lista");
            app.Tap("contenedor/0");
            Ver("negocio");
            app.Tap("botonDos");
            app.Tap("toggletipo1");
            Ver("búsqueda");
            app.Tap("botonCuatro");
            Ver("agregar");
            app.Tap("botonCinco");
            app.Host.RunFor(1);
            Ver("artículos");
            app.Tap("botonMas");
            Ver("más opciones");
            app.Tap("botonAcerca");
            Ver("acerca de");
            app.Scene.Input.Enqueue(new KeyDown(Key.Escape));
            app.Scene.Input.Enqueue(new KeyDown(Key.F1));
            Ver("atajos");
        }
    }

    [Theory]
    [MemberData(nameof(Paletas))]
    public void Every_text_of_every_screen_reads_at_WCAG_AA_on_what_lies_under_it(string nombre)
    {
        var malos = new List<string>();
        Recorrer(nombre, (app, pantalla) => malos.AddRange(Ilegibles(app, pantalla)));
        Assert.True(malos.Count == 0, string.Join("\n", malos));
    }

    /// <summary>What a picture file is made of: the mean colour of its opaque pixels when they are all of about one
    /// colour (a glyph, drawn in white for a tint), else null (a picture with colours of its own: a tile, a disc, a
    /// photograph, which carry their own background); and the mean colour and opacity of a translucent shade under
    /// the glyph, when one covers much of it (the current destination's pill).</summary>
    private sealed record Pintura(Color? Tinta, Color? Sombra, double OpacidadSombra);

    private static readonly Dictionary<string, Pintura> Pinturas = new();

    private static Pintura Leer(string nombre)
    {
        if (Pinturas.TryGetValue(nombre, out var p)) return p;
        var ruta = Path.Combine(AppContext.BaseDirectory, "assets", "images", nombre + ".png");
        using var codec = SkiaSharp.SKCodec.Create(ruta) ?? throw new Xunit.Sdk.XunitException($"{ruta} is not a picture");
        var info = new SkiaSharp.SKImageInfo(codec.Info.Width, codec.Info.Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
        using var bmp = SkiaSharp.SKBitmap.Decode(codec, info);
        var px = bmp.GetPixelSpan();
        var tinta = new List<(int r, int g, int b)>();
        double sr = 0, sg = 0, sb = 0, sa = 0;
        int sombra = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            byte a = px[i + 3];
            if (a >= 128) tinta.Add((px[i], px[i + 1], px[i + 2]));
            else if (a >= 8 && a < 100) { sombra++; sr += px[i]; sg += px[i + 1]; sb += px[i + 2]; sa += a; }
        }
        Color? mediaTinta = null;
        if (tinta.Count > 0)
        {
            double mr = tinta.Average(t => t.r), mg = tinta.Average(t => t.g), mb = tinta.Average(t => t.b);
            int cerca = tinta.Count(t => Math.Sqrt(Math.Pow(t.r - mr, 2) + Math.Pow(t.g - mg, 2) + Math.Pow(t.b - mb, 2)) < 48);
            if (cerca >= tinta.Count * 0.95) mediaTinta = new Color((byte)mr, (byte)mg, (byte)mb, 255);
        }
        bool conSombra = sombra > px.Length / 4 * 0.15;
        p = new Pintura(mediaTinta, conSombra ? new Color((byte)(sr / sombra), (byte)(sg / sombra), (byte)(sb / sombra), 255) : null,
            conSombra ? sa / sombra / 255 : 0);
        Pinturas[nombre] = p;
        return p;
    }

    private static Color Multiplicar(Color a, Color b) => new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), 255);

    private static Color Sobre(Color arriba, double opacidad, Color abajo) => new(
        (byte)Math.Round(arriba.R * opacidad + abajo.R * (1 - opacidad)), (byte)Math.Round(arriba.G * opacidad + abajo.G * (1 - opacidad)),
        (byte)Math.Round(arriba.B * opacidad + abajo.B * (1 - opacidad)), 255);

    /// <summary>The nearest opaque fill drawn under an object (its own components left out).</summary>
    private static Color? FondoBajo(SceneObject objeto)
    {
        for (var o = objeto.Parent; o != null; o = o.Parent)
            foreach (var c in o.Components)
                switch (c)
                {
                    case Button b when b.Style.Normal.A == 255: return b.Style.Normal;
                    case InputField f when f.Style.Normal.A == 255: return f.Style.Normal;
                    case Panel p when p.Color.A == 255: return p.Color;
                    case Canvas cv: return cv.Background;
                }
        return null;
    }

    private static bool Mostrado(AppHeadless app, SceneObject o)
    {
        var screen = new RectF(0, 0, app.Scene.ScreenWidth, app.Scene.ScreenHeight);
        var r = o.ScreenRect.Intersect(o.ClipRect).Intersect(screen);
        return o.Visible && !r.IsEmpty;
    }

    /// <summary>The glyphs (pictures of one colour, as tinted) and the boundaries of fields, check boxes and switches
    /// that stand out less than 3:1 from what lies under them; the glyphs looked at go into <paramref name="vistos"/>.</summary>
    private static List<string> Apagados(AppHeadless app, string pantalla, ISet<string> vistos)
    {
        var malos = new List<string>();
        void Medir(SceneObject o, string que, Color color, Color? fondo)
        {
            if (fondo is not { } f) return;
            double r = Contraste(color, f);
            if (r < 3.0) malos.Add($"{pantalla}: {o.Name} {que} {r:F2} < 3");
        }
        foreach (var o in app.Scene.Root.SelfAndDescendants())
        {
            if (!Mostrado(app, o)) continue;
            foreach (var c in o.Components)
                switch (c)
                {
                    case ImageView iv when iv.Picture is { IsEmpty: false } pic && Leer(pic.Name) is { Tinta: { } tinta } pintura:
                    {
                        // the object's own button may be filled (a glyph on a filled button)
                        var fondo = o.GetComponent<Button>() is { Style.Normal.A: 255 } propio ? propio.Style.Normal : FondoBajo(o);
                        if (fondo is { } f && pintura.Sombra is { } sombra) fondo = Sobre(Multiplicar(sombra, iv.Tint), pintura.OpacidadSombra, f);
                        vistos.Add(o.Name);
                        Medir(o, $"glyph {pic.Name}", Multiplicar(tinta, iv.Tint), fondo);
                        break;
                    }
                    case InputField campo when campo.Style.Border is { } borde && campo.Interactable:
                        Medir(o, "field's border", borde, FondoBajo(o));
                        break;
                    case Toggle t when t.Look == ToggleLook.Check && t.Interactable:
                        Medir(o, "check box's border", t.IsOn ? t.OnColor : t.BorderColor, FondoBajo(o));
                        break;
                    case Toggle t when t.Look == ToggleLook.Switch && t.Interactable:
                        Medir(o, "switch's track", t.IsOn ? t.OnColor : t.OffTrack, FondoBajo(o));
                        break;
                    case Velmora.App.Search.DibujoInterruptor d when d.toggle != null:
                        Medir(o, "switch's track", d.toggle.IsOn ? d.encendido : d.apagado, o.GetComponent<Button>() is { Style.Normal.A: 255 } b ? b.Style.Normal : FondoBajo(o));
                        break;
                }
        }
        return malos;
    }

    [Theory]
    [MemberData(nameof(Paletas))]
    public void Every_glyph_and_control_boundary_of_every_screen_stands_out_at_3_to_1(string nombre)
    {
        var malos = new List<string>();
        var vistos = new HashSet<string>();
        Recorrer(nombre, (app, pantalla) => malos.AddRange(Apagados(app, pantalla, vistos)));
        Assert.True(malos.Count == 0, string.Join("\n", malos));
        // the header's, the bars' and the bottom bar's glyphs were among those measured
        foreach (var glifo in new[] { "botonInfoImagen", "botonMasImagen", "atrasListaImagen", "atrasDetalleImagen", "cerrarConsejoImagen", "consejoIcono", "botonUno", "botonDos" })
            Assert.Contains(glifo, vistos);
    }

    /// <summary>The colour the fills drawn over a point compose to (each blended over the ones before it), ignoring
    /// clips: what a person sees at that point of a control without text.</summary>
    private sealed class Pintor(System.Numerics.Vector2 punto) : IRenderer
    {
        public Color Color { get; private set; } = Color.Black;
        public void Clear(Color color) => Color = color;
        public void SetClip(RectF clip) { }
        public void FillRect(RectF rect, Color color, float radius = 0)
        {
            if (rect.Contains(punto)) Color = Sobre(color with { A = 255 }, color.A / 255.0, Color);
        }
        public void StrokeRect(RectF rect, Color color, float thickness, float radius = 0) { }
        public void DrawPicture(Picture picture, RectF dest, Color tint) { }
        public void DrawText(ReadOnlySpan<char> text, System.Numerics.Vector2 position, float sizePx, Color color, bool bold) { }
        public void FillCircle(System.Numerics.Vector2 center, float radius, Color color) { }
    }

    /// <summary>A disabled button fades toward the surface it stands on: in a dark palette the search button, before a
    /// word is typed, is a dark control, not a light slab over the dark card.</summary>
    [Theory]
    [InlineData("clara", 0.3, 1.0)]
    [InlineData("alto contraste", 0.3, 1.0)]
    [InlineData("oscura", 0.0, 0.12)]
    [InlineData("oscura de alto contraste", 0.0, 0.12)]
    public void A_disabled_button_fades_toward_its_surface_in_each_palette(string nombre, double desde, double hasta)
    {
        var app = new AppHeadless(1366, 768, runUntil: 4);
        app.Scene.Appearance = AparienciaDe(nombre);
        app.Tap("botonDos");
        app.Host.Frames(2);
        var boton = app.Find("buscarbtn");
        Assert.False(boton.GetComponent<Button>()!.Interactable);
        // a point of the button clear of its caption
        var r = boton.ScreenRect;
        var pintor = new Pintor(new System.Numerics.Vector2(r.X + 6, r.Y + r.Height / 2));
        app.Scene.Rehearse(pintor);
        double l = Luminancia(pintor.Color);
        Assert.True(l >= desde && l <= hasta, $"the disabled button is drawn {pintor.Color} (relative luminance {l:F2}), not within {desde} to {hasta}");
    }

    private static double Luminancia(Color c)
    {
        static double Canal(byte v) { double x = v / 255.0; return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4); }
        return 0.2126 * Canal(c.R) + 0.7152 * Canal(c.G) + 0.0722 * Canal(c.B);
    }
}
