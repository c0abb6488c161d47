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

    [Theory]
    [MemberData(nameof(Paletas))]
    public void Every_text_of_every_screen_reads_at_WCAG_AA_on_what_lies_under_it(string nombre)
    {
        var malos = new List<string>();
        foreach (var (w, h) in new[] { (450, 800), (1366, 768) })
        {
            var app = new AppHeadless(w, h, runUntil: 4);
            app.Scene.Appearance = AparienciaDe(nombre);
            void Ver(string pantalla) { app.Host.Frames(3); malos.AddRange(Ilegibles(app, $"{w}x{h} {pantalla}")); }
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
        Assert.True(malos.Count == 0, string.Join("\n", malos));
    }
}
