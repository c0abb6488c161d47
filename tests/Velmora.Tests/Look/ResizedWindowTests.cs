using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Ui;
using Velmora.Tests.Support;

namespace Velmora.Tests.Look;

/// <summary>A window resized after it opened lays out and draws as one opened at the new size.</summary>
public class ResizedWindowTests
{
    // the new size and the result list's row pitch that a window opened at that size has, in pixels
    public static TheoryData<int, int, float> Sizes => new()
    {
        // no phone: the row as tall as its content
        { 1000, 1300, 64f },
        { 250, 445, 33.375f },
        { 900, 1600, 120f },
        { 720, 1280, 96f },
        { 600, 1000, 84.524f },
        { 1080, 2160, 140.108f },
    };

    private static AppHeadless Resized(int w, int h, double runUntil)
    {
        var app = new AppHeadless(450, 800, runUntil: runUntil);
        app.Scene.Resize(w, h);
        app.Host.RunUntil(Math.Max(4, runUntil));
        app.Host.Frame();
        return app;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Result_lists_built_after_a_resize_have_the_row_pitch_of_a_window_opened_at_that_size(int w, int h, float pitch)
    {
        var app = Resized(w, h, runUntil: 4);
        app.Tap("categoria1");
        app.Host.Frames(30);
        var rows = Rows(app);
        Assert.True(rows.Count > 3);
        Assert.Equal(pitch, rows[1].Y - rows[0].Y, 0.01);

        // search results go through the same list
        app.Tap("botonDos");
        app.Tap("campoBusqueda");
        app.Host.Type("restaurante");
        app.Tap("buscarbtn");
        app.Host.Frames(30);
        rows = Rows(app);
        Assert.True(rows.Count > 3);
        Assert.Equal(pitch, rows[1].Y - rows[0].Y, 0.01);
    }

    /// <summary>
    /// Sizes up to the design's 9:16, where the canvas scales the design points as a window opened there does (a
    /// taller window opened at its size scales them by its width, a resized one by its height).
    /// </summary>
    public static TheoryData<int, int, string, bool> SizesAndScreens()
    {
        var data = new TheoryData<int, int, string, bool>();
        foreach (var (w, h) in new[] { (1000, 1300), (900, 1600), (600, 1000), (250, 440), (768, 1024) })
        {
            // resized once the app runs: the lists built afterwards
            foreach (var screen in new[] { "lista", "resultados" })
                data.Add(w, h, screen, false);
            // resized by the window manager as it opens, before the start-up sizing and the article list
            foreach (var screen in new[] { "inicio", "lista", "resultados", "articulos" })
                data.Add(w, h, screen, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SizesAndScreens))]
    public void A_resized_window_lays_out_its_screens_as_one_opened_at_that_size(int w, int h, string screen, bool asItOpens)
    {
        var go = LookTests.Screens.Single(s => s.name == screen).go;
        var resized = Resized(w, h, runUntil: asItOpens ? 0 : 4);
        var opened = new AppHeadless(w, h, runUntil: 4);
        go(resized);
        go(opened);
        resized.Host.Frames(2);
        opened.Host.Frames(2);
        var under = asItOpens ? opened.Scene.Root : opened.Escena.PanelListaInicio;
        AssertSameRects(Rects(under), Rects(asItOpens ? resized.Scene.Root : resized.Escena.PanelListaInicio));
    }

    // window size → the article's text column after a resize from 450 x 800, in pixels (500 points, centred beside
    // the 88-point rail)
    [Theory]
    [InlineData(1920, 1080, 754f, 500f)]
    [InlineData(1366, 768, 477f, 500f)]
    [InlineData(1000, 600, 294f, 500f)]
    public void An_article_opened_in_a_landscape_window_reads_in_a_centred_column_of_the_panel_beside_the_rail(int w, int h, float left, float width)
    {
        var app = Resized(w, h, runUntil: 4);
        app.Tap("botonCinco");
        app.Host.Frames(5);
        app.Host.Tap(app.Find("contenedor/0"));
        app.Host.RunFor(1);
        var contenido = app.Escena.Lectura.lecturapanelcontenido!;
        var panel = app.Escena.Lectura.panel!;
        Assert.True(panel.Visible, "the reading panel is shown");
        Assert.Equal(88, panel.ScreenRect.X, 1);
        Assert.Equal(w - 88, panel.ScreenRect.Width, 1);
        Assert.Equal(88, contenido.ScreenRect.X, 1);
        foreach (var name in new[] { "imagen", "encabezado", "descripcion", "contenido", "cajaTitulo" })
        {
            var r = contenido.Find(name)!.ScreenRect;
            Assert.Equal(left, r.X, 1);
            Assert.Equal(width, r.Width, 1);
        }
    }

    [Fact]
    public void The_first_frame_after_a_resize_draws_the_text_at_the_new_size()
    {
        var app = new AppHeadless(450, 800, runUntil: 4);
        app.Host.Frames(3);
        app.Scene.Resize(900, 1600);
        app.Host.Frame();
        Assert.True(app.Scene.LastFrameDrawn, "a resize draws at once");
        var label = (string name) => app.Scene.FindByName(name)!.GetComponent<Label>()!;
        // twice the design size: 18 and 12 design points
        Assert.Equal(36, label("tituloApp").FontSizeUsedForBestFit);
        Assert.Equal(24, label("categoria1Texto").FontSizeUsedForBestFit);
        var first = Texts(app.Scene);
        app.Scene.Input.Enqueue(new PointerMove(new Vector2(10, 10)));
        app.Host.Frames(3);
        Assert.Equal(Texts(app.Scene), first);
    }

    private static List<string> Texts(Scene s) => s.VisibleObjects()
        .Select(o => (o, l: o.GetComponent<Label>()))
        .Where(x => x.l != null)
        .Select(x => $"{x.o.Name} {x.l!.FontSizeUsedForBestFit} {string.Join("|", x.l.Lines.Select(l => x.l.LineText(l).ToString()))}")
        .ToList();

    private static List<RectF> Rows(AppHeadless app) =>
        app.Escena.Lista.contenedor!.Children.Where(c => !c.IsDestroyPending).Select(c => c.ScreenRect).ToList();

    /// <summary>Every visible object under <paramref name="root"/> by its path of names, with its rectangle.</summary>
    internal static Dictionary<string, RectF> Rects(SceneObject root)
    {
        var d = new Dictionary<string, RectF>();
        void Walk(SceneObject o, string path)
        {
            if (!o.ActiveSelf || o.IsDestroyPending || o.LocalScale.X == 0 || o.LocalScale.Y == 0) return;
            d[path] = o.ScreenRect;
            int i = 0;
            foreach (var c in o.Children) Walk(c, $"{path}/{c.Name}#{i++}");
        }
        Walk(root, root.Name);
        return d;
    }

    internal static void AssertSameRects(Dictionary<string, RectF> expected, Dictionary<string, RectF> actual, string what = "")
    {
        Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
        var wrong = expected.Where(e => !Near(e.Value, actual[e.Key])).Select(e => $"{what} {e.Key}: {e.Value} opened, {actual[e.Key]} resized").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Take(12)));
    }

    private static bool Near(RectF a, RectF b) =>
        Math.Abs(a.X - b.X) < 0.05f && Math.Abs(a.Y - b.Y) < 0.05f && Math.Abs(a.Width - b.Width) < 0.05f && Math.Abs(a.Height - b.Height) < 0.05f;
}
