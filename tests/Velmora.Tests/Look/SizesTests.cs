using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Tests.Support;

namespace Velmora.Tests.Look;

/// <summary>
/// Sizes come from the person's screen and text settings, not from the window: a point is the monitor's scale times
/// the text scale in every window but a phone-shaped one, which fits the 450 x 800 design to itself (times the text
/// scale); rows, cards and tiles are as large as their content in points, and a resized window lays out as one
/// opened at its size.
/// </summary>
public class SizesTests
{
    // window, monitor scale, text scale → phone-shaped, pixels per point, size class
    [Theory]
    [InlineData(450, 800, 1f, 1f, true, 1f, ClaseVentana.Compacta)]
    [InlineData(450, 800, 1f, 1.5f, true, 1.5f, ClaseVentana.Compacta)]
    [InlineData(900, 1600, 2f, 1f, true, 2f, ClaseVentana.Compacta)]
    [InlineData(1080, 2160, 1f, 1.25f, true, 3f, ClaseVentana.Compacta)]
    // a portrait window 600 points wide by the phone-shaped fit is no phone
    [InlineData(800, 1000, 1f, 1f, false, 1f, ClaseVentana.Media)]
    // landscape windows are never phone-shaped, however small
    [InlineData(580, 440, 1f, 1f, false, 1f, ClaseVentana.Compacta)]
    [InlineData(1280, 720, 1f, 1f, false, 1f, ClaseVentana.Grande)]
    [InlineData(1200, 400, 1f, 1f, false, 1f, ClaseVentana.Grande)]
    [InlineData(1200, 600, 1f, 1f, false, 1f, ClaseVentana.Grande)]
    [InlineData(1366, 768, 1f, 1f, false, 1f, ClaseVentana.Grande)]
    [InlineData(1366, 768, 1f, 1.5f, false, 1.5f, ClaseVentana.Expandida)]
    [InlineData(1200, 900, 1f, 1.5f, false, 1.5f, ClaseVentana.Media)]
    [InlineData(2560, 1440, 2f, 1f, false, 2f, ClaseVentana.Grande)]
    [InlineData(1000, 1000, 2f, 1f, false, 2f, ClaseVentana.Compacta)]
    public void A_point_is_the_monitor_scale_times_the_text_scale_but_in_a_phone_shaped_window(int w, int h, float escala, float texto,
        bool telefono, float unidad, ClaseVentana clase)
    {
        Assert.Equal(telefono, Tema.FormaTelefono(w, h, escala));
        Assert.Equal(unidad, Tema.UnidadPara(w, h, escala, texto), 3);
        Assert.Equal(clase, Tema.Clase(w, h, escala, texto));
    }

    private static RectF Rect(AppHeadless app, string name) => app.Scene.Root.Find(name)!.ScreenRect;

    private static AppHeadless Restaurantes(int w, int h, float escala = 1, float texto = 1)
    {
        var app = new AppHeadless(w, h, runUntil: 4, escala: escala, texto: texto);
        app.Tap("categoria1");
        app.Host.Frames(2);
        return app;
    }

    /// <summary>The distance from one built row of the result list to the next, and the first row's height.</summary>
    private static (float paso, float alto) Filas(AppHeadless app)
    {
        var filas = app.Escena.Lista.Construidas().Select(f => f.ScreenRect).OrderBy(r => r.Y).ToList();
        Assert.True(filas.Count > 2, "rows are built");
        return (filas[1].Y - filas[0].Y, filas[0].Height);
    }

    // window, monitor scale, text scale → a category tile's height, the list's row pitch and row height (pixels)
    [Theory]
    [InlineData(1200, 400, 1f, 1f, 128f, 64f, 56f)]
    [InlineData(1200, 900, 1f, 1f, 128f, 64f, 56f)]
    [InlineData(1366, 768, 1f, 1f, 128f, 64f, 56f)]
    [InlineData(1920, 1050, 1f, 1f, 128f, 64f, 56f)]
    [InlineData(1200, 900, 1f, 1.5f, 192f, 96f, 84f)]
    [InlineData(1920, 1050, 2f, 1f, 256f, 128f, 112f)]
    public void Outside_a_phone_shaped_window_tiles_and_rows_have_their_size_in_points_whatever_the_height(int w, int h, float escala, float texto,
        float ficha, float paso, float alto)
    {
        var inicio = new AppHeadless(w, h, runUntil: 4, escala: escala, texto: texto);
        Assert.Equal(ficha, Rect(inicio, "categoria1").Height, 1);
        var app = Restaurantes(w, h, escala, texto);
        Assert.Equal((paso, alto), Filas(app));
    }

    [Fact]
    public void A_low_window_scrolls_its_home_screen_and_a_phone_shaped_one_grows_with_the_text_size()
    {
        var bajo = new AppHeadless(1200, 400, runUntil: 4);
        Assert.True(Rect(bajo, "categoria24").Bottom > Rect(bajo, "menuCategorias").Bottom, "the last tiles are below the view, to scroll to");

        var normal = new AppHeadless(450, 800, runUntil: 4);
        var grande = new AppHeadless(450, 800, runUntil: 4, texto: 1.5f);
        Assert.Equal(Rect(normal, "encabezado").Height * 1.5f, Rect(grande, "encabezado").Height, 1);
        // the design's three columns do not fit 300 points across: two, each tile at its 118 points' height at least
        Assert.Equal(124.1, Rect(normal, "categoria1").Height, 1);
        Assert.Equal(177, Rect(grande, "categoria1").Height, 1);
        Assert.Equal((Rect(grande, "categoria1").Y, Rect(grande, "categoria1").Bottom), (Rect(grande, "categoria2").Y, Rect(grande, "categoria2").Bottom));
        Assert.True(Rect(grande, "categoria3").Y > Rect(grande, "categoria1").Bottom, "the third tile on the second row");
        // the rows' spacing of the aspect band, times the text scale
        Assert.Equal((60f, 52f), Filas(Restaurantes(450, 800)));
        Assert.Equal((90f, 78f), Filas(Restaurantes(450, 800, texto: 1.5f)));
    }

    [Theory]
    [InlineData(1366, 768)]
    [InlineData(800, 1000)]
    public void A_medium_or_wider_window_has_the_four_destinations_in_a_rail_at_its_left_edge(int w, int h)
    {
        var app = new AppHeadless(w, h, runUntil: 4);
        var botones = new[] { "botonUno", "botonDos", "botonCuatro", "botonCinco" }.Select(n => Rect(app, n)).ToList();
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(0, botones[i].X, 1);
            Assert.Equal(88, botones[i].Width, 1);
            if (i > 0) Assert.True(botones[i].Y >= botones[i - 1].Bottom, "one above the other");
        }
        // the screens stand beside the rail, the banner stays at the bottom centre
        Assert.Equal(88, Rect(app, "pantallas").X, 1);
        Assert.Equal(w / 2f, Rect(app, "zonaBanner").Center.X, 1);
        // and they do what the bar's buttons do
        app.Tap("botonDos");
        app.Host.Frames(2);
        Assert.True(app.Escena.Botones.panelBusqueda!.ActiveInHierarchy);
    }

    [Fact]
    public void A_compact_window_keeps_the_bottom_bar()
    {
        var app = new AppHeadless(450, 800, runUntil: 4);
        var uno = Rect(app, "botonUno");
        var cinco = Rect(app, "botonCinco");
        Assert.Equal(uno.Y, cinco.Y, 1);
        Assert.True(cinco.X > uno.X);
        Assert.Equal(800 - 50 - 64, uno.Y, 1);
    }

    // opened at, resized to → the article cards' pitch and height, and their picture's width over its height
    [Theory]
    [InlineData(1366, 768, 1366, 768, 156f, 146f)]
    [InlineData(1920, 1050, 1366, 768, 156f, 146f)]
    [InlineData(450, 800, 1366, 768, 156f, 146f)]
    [InlineData(1366, 768, 450, 800, 175f, 165f)]
    public void Article_cards_have_their_picture_s_shape_and_a_resized_window_shows_them_as_one_opened_at_its_size(int w0, int h0, int w, int h, float paso, float alto)
    {
        var app = new AppHeadless(w0, h0, runUntil: 4);
        app.Scene.Resize(w, h);
        app.Host.Frames(2);
        app.Tap("botonCinco");
        app.Host.Frames(2);
        var tarjetas = app.Escena.Scene.Root.Find("desplazableArticulos")!.Find("contenedor")!.Children.Select(c => c.ScreenRect).ToList();
        Assert.Equal(7, tarjetas.Count);
        Assert.Equal(paso, tarjetas[1].Y - tarjetas[0].Y, 1);
        Assert.Equal(alto, tarjetas[0].Height, 1);
        if (w > h)
        {
            var imagen = app.Escena.Scene.Root.Find("desplazableArticulos")!.Find("contenedor")!.Children[0].Find("imagen")!.ScreenRect;
            Assert.Equal(16f / 9, imagen.Width / imagen.Height, 2);
        }
    }

    // window → the information and more-options cards: as tall as their content, or the window's height less 16
    // points above and below (then they scroll inside)
    [Theory]
    [InlineData(1920, 1080, false)]
    [InlineData(1366, 768, false)]
    [InlineData(1200, 400, true)]
    public void Dialogs_take_the_height_of_their_content_and_scroll_inside_only_in_a_low_window(int w, int h, bool baja)
    {
        foreach (var (boton, tarjeta, desplazable, contenido) in new[]
        {
            ("botonInfo", "tarjetaInfo", "desplazableInfo", "panelinformacion"),
            ("botonMas", "tarjetaMas", "desplazableMas", "accionesMas"),
        })
        {
            var app = new AppHeadless(w, h, runUntil: 4);
            app.Tap(boton);
            app.Host.Frames(3);
            var card = Rect(app, tarjeta);
            var vista = Rect(app, desplazable);
            float fondo = app.Scene.Root.Find(contenido)!.Children.Where(c => c.ActiveSelf).Max(c => c.ScreenRect.Bottom);
            if (baja)
            {
                Assert.Equal(h - 32, card.Height, 1);
            }
            else
            {
                Assert.True(card.Height < 620 - 1, $"{tarjeta}: {card.Height} high, not the most a card may be");
                Assert.InRange(vista.Bottom - fondo, 0, 30);
            }
            Assert.Equal(h / 2f, card.Center.Y, 1);
            // a frame later nothing moves: the card's height settled
            app.Host.Frames(2);
            Assert.Equal(card, Rect(app, tarjeta));
        }
    }
}
