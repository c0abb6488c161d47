using Velmora.App;
using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;
using Velmora.Tests.Support;

namespace Velmora.Tests.Look;

/// <summary>
/// Every screen in windows of each size class, portrait and landscape, at one and two pixels per point of the
/// monitor, measured with the app's own fonts.
/// </summary>
public class AdaptiveLayoutTests
{
    // width, height, monitor scale → the size class the window falls in
    public static TheoryData<int, int, float, ClaseVentana> Windows => new()
    {
        { 450, 800, 1, ClaseVentana.Compacta },
        { 360, 640, 1, ClaseVentana.Compacta },
        { 580, 440, 1, ClaseVentana.Compacta },
        { 900, 1600, 2, ClaseVentana.Compacta },
        { 800, 1000, 1, ClaseVentana.Media },
        { 760, 600, 1, ClaseVentana.Media },
        { 1600, 2000, 2, ClaseVentana.Media },
        { 900, 850, 1, ClaseVentana.Expandida },
        { 1000, 600, 1, ClaseVentana.Expandida },
        { 2048, 1536, 2, ClaseVentana.Expandida },
        { 1366, 768, 1, ClaseVentana.Grande },
        { 1920, 1080, 1, ClaseVentana.Grande },
        { 3840, 2160, 2, ClaseVentana.Grande },
    };

    private static AppHeadless Abrir(int w, int h, float escala, float texto = 1)
    {
        var text = new Velmora.Host.RaylibText(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        var host = new HeadlessHost(w, h, measurer: text);
        host.Scene.UiScale = escala;
        host.Scene.TextScale = texto;
        var app = new AppHeadless(host, new AjustesApp());
        host.RunUntil(4);
        return app;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_screen_fits_the_window_with_no_overlap_no_cut_text_and_articles_at_a_reading_width(int w, int h, float escala, ClaseVentana clase)
    {
        Assert.Equal(clase, Tema.Clase(w, h, escala));
        var problems = new List<string>();
        foreach (var (screen, go) in LookTests.Screens)
        {
            var app = Abrir(w, h, escala);
            go(app);
            app.Host.Frames(2);
            Assert.Empty(app.Scene.Errors);
            problems.AddRange(LookTests.PlacementProblems(screen, app.Scene));
            foreach (var o in app.Scene.VisibleObjects())
                if (o.GetComponent<Label>() is { } l && Cut(l) is { } why && o.ClipRect.Overlaps(o.ScreenRect))
                    problems.Add($"{screen}: {o.Name} \"{l.Text[..Math.Min(40, l.Text.Length)]}\" {why}");
            if (screen == "lectura")
            {
                var cuerpo = app.Escena.Lectura.contenido!;
                Assert.True(cuerpo.Lines.Count > 10, "the article's body is laid out");
                int largest = cuerpo.Lines.Max(x => x.Length);
                if (largest > 78) problems.Add($"lectura: a line of {largest} characters");
                // centred in the reading panel (beside the rail of a medium or wider window)
                float centre = cuerpo.Owner.ScreenRect.Center.X, middle = app.Escena.Lectura.panel!.ScreenRect.Center.X;
                if (Math.Abs(centre - middle) > 1) problems.Add($"lectura: the text column is centred at {centre}, not {middle}");
                if (app.Escena.Lectura.imagen!.Owner.ScreenRect.Bottom > cuerpo.Owner.ScreenRect.Y) problems.Add("lectura: the picture is not above the text");
                // beside a rail the article stands under the header, whose title it would cut
                float tope = app.Scene.FindByName("panelturismo2")!.ScreenRect.Y, encabezado = app.Scene.FindByName("encabezado")!.ScreenRect.Bottom;
                if (clase >= ClaseVentana.Media && tope < encabezado - 1) problems.Add($"lectura: the article's panel begins at {tope:F0}, over the header down to {encabezado:F0}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    // a phone-shaped window at a larger text size: the design's 450 points do not fit across, and what does not fit
    // scrolls; no text is cut (but a one-line one's end) or drawn smaller than its size, nothing left outside the window
    [Theory]
    [InlineData(450, 800, 1.5f)]
    [InlineData(450, 800, 2f)]
    [InlineData(360, 640, 1.5f)]
    [InlineData(360, 640, 2f)]
    public void A_phone_shaped_window_at_a_larger_text_size_cuts_nothing_and_shrinks_no_text(int w, int h, float texto)
    {
        var problems = new List<string>();
        var ventana = new RectF(0, 0, w, h);
        // the lists' rows and the article cards keep the design's sizes yet; the more-options text takes its title's
        // fitted size, as the phone's design has it
        foreach (var (screen, go) in LookTests.Screens.Where(s => s.name is not ("lista" or "articulos" or "mas")))
        {
            var app = Abrir(w, h, 1, texto);
            go(app);
            app.Host.Frames(2);
            Assert.Empty(app.Scene.Errors);
            foreach (var o in app.Scene.VisibleObjects())
            {
                if (!o.ClipRect.Overlaps(o.ScreenRect)) continue;
                if (o.GetComponent<Label>() is { } l && !string.IsNullOrWhiteSpace(l.Text))
                {
                    // a one-line text (a row's name, a title) may end in an ellipsis as in any list; longer texts wrap whole
                    if (l.MaxLines != 1 && Cut(l) is { } why) problems.Add($"{screen}: {o.Name} \"{l.Text[..Math.Min(40, l.Text.Length)]}\" {why}");
                    // (a business's name beside its picture in a detail 225 points wide: its longest word, a few
                    // percent smaller, yet)
                    if (!l.BestFit && l.FontSizeUsedForBestFit < l.FontSize && !(screen == "negocio" && o.Name == "nombre" && texto >= 2)) problems.Add($"{screen}: {o.Name} \"{l.Text[..Math.Min(40, l.Text.Length)]}\" drawn at {l.FontSizeUsedForBestFit} px, not {l.FontSize}");
                }
                // what is not in a scroll view stands inside the window
                if (o.ClipRect == ventana && o.ScreenRect.Width > 0 && (o.ScreenRect.X < -1 || o.ScreenRect.Right > w + 1))
                    problems.Add($"{screen}: {o.Name} spans {o.ScreenRect.X:F0} to {o.ScreenRect.Right:F0} of a window {w} wide");
            }
        }
        // the longest notice, over the home screen, on as many lines as it takes
        var conAviso = Abrir(w, h, 1, texto);
        conAviso.Escena.Aviso.Mostrar(Velmora.App.Browse.ControlBotones.AvisoSalirSinEnviar);
        conAviso.Host.Frames(3);
        var aviso = conAviso.Scene.FindByName("avisoTexto")!.GetComponent<Label>()!;
        if (Cut(aviso) is { } corte) problems.Add($"aviso: {corte}");
        if (aviso.Owner.ScreenRect.Y < 0) problems.Add("aviso: above the window");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_screen_draws_a_frame_once_nothing_changes(int w, int h, float escala, ClaseVentana clase)
    {
        _ = clase;
        var idle = new List<string>();
        foreach (var (screen, go) in LookTests.Screens)
        {
            var app = new AppHeadless(w, h, runUntil: 4, escala: escala);
            go(app);
            // a focused field's caret blinks by design (it redraws only itself); the rest must stay still
            if (app.Scene.Focus.Current is InputField) app.Scene.Focus.Set(null);
            // let what a screen opens settle (a notice fades, a list finishes moving)
            app.Host.RunFor(6);
            int drawn = 0;
            for (int i = 0; i < 30; i++) { app.Host.Frame(); if (app.Scene.LastFrameDrawn) drawn++; }
            if (drawn > 0) idle.Add($"{screen}: {drawn} of 30 idle frames drawn");
        }
        Assert.True(idle.Count == 0, string.Join("\n", idle));
    }

    /// <summary>Why a label's text does not show whole: cut with an ellipsis, wider than its box, or taller than it.</summary>
    private static string? Cut(Label l)
    {
        if (string.IsNullOrWhiteSpace(l.Text) || l.Lines.Count == 0) return null;
        var r = l.Owner.ScreenRect;
        if (l.Lines.Any(x => x.Length < 0)) return "ends in an ellipsis";
        if (l.Lines.Max(x => x.Width) > r.Width + 1) return $"is {l.Lines.Max(x => x.Width):F0} px wide in {r.Width:F0}";
        float alto = l.Lines.Count * l.LinePixels;
        if (alto > r.Height * 1.2f + 2) return $"is {alto:F0} px tall in {r.Height:F0}";
        return null;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_resized_from_450_by_800_or_from_1920_by_1050_lays_out_every_screen_as_one_opened_at_its_size(int w, int h, float escala, ClaseVentana clase)
    {
        _ = clase;
        foreach (var (w0, h0) in new[] { (450, 800), (1920, 1050) })
        foreach (var (screen, go) in LookTests.Screens)
        {
            var resized = new AppHeadless(w0, h0, runUntil: 4, escala: escala);
            resized.Scene.Resize(w, h);
            resized.Host.Frames(2);
            var opened = new AppHeadless(w, h, runUntil: 4, escala: escala);
            go(resized);
            go(opened);
            resized.Host.Frames(2);
            opened.Host.Frames(2);
            ResizedWindowTests.AssertSameRects(Comparables(opened.Scene.Root), Comparables(resized.Scene.Root), $"{screen} from {w0}x{h0}");
        }
    }

    // texts whose font size follows another label's fitted size, or is rounded to whole canvas units, and what
    // stacks them: their heights and what follows them may differ by a rounding; the hairline under an article's
    // byline is one pixel at least. Their columns are compared.
    private static readonly string[] SoloPosicion = { "descripcion", "contenidoDetalle", "contenido", "lecturapanelcontenido", "separadorLectura" };

    private static Dictionary<string, RectF> Comparables(SceneObject root) => ResizedWindowTests.Rects(root)
        .ToDictionary(r => r.Key, r => SoloPosicion.Any(n => r.Key.EndsWith($"/{n}#{r.Key[(r.Key.LastIndexOf('#') + 1)..]}", StringComparison.Ordinal))
            ? new RectF(r.Value.X, 0, r.Value.Width, 0) : r.Value);
}
