/*
 * Checks when and how the app asks for its advertising banner, and where the banner ends up on
 * screen. One group of tests gives the app a recording SDK and reads its list of calls, whose
 * order matters; the other shows the house banner and measures it in the scene. Time is moved by
 * hand: RunUntil goes to a moment of the run, RunFor goes on from the current one. The request
 * comes about half a second after the start, so each test first runs to the side of that moment it
 * needs.
 */
using Velmora.App;
using Velmora.App.Ads;
using static Velmora.App.Ads.SdkAnunciosGrabador;

namespace Velmora.Tests.Ads;

public class AnuncioTests
{
    /// <summary>
    /// The rows at 0.5 and 0.53 close in on the moment of the request: the target is still 60 at
    /// the first and already 30 at the second.
    /// </summary>
    [Theory]
    [InlineData(0.1, 60)]
    [InlineData(0.5, 60)]   // the component started on the first frame: its half second is not over yet
    [InlineData(0.53, 30)]
    [InlineData(5.0, 30)]
    public void The_frame_rate_target_keeps_the_engine_default_until_the_banner_is_requested_and_is_30_from_then(double segundos, int esperado)
    {
        var sdk = new SdkAnunciosGrabador();
        var app = new AppAnuncios(sdk);
        app.Host.RunUntil(segundos);

        Assert.Equal(esperado, app.Scene.TargetFrameRate);
        // the rate and the request come in the same step
        Assert.Equal(esperado == 30, sdk.Llamadas.Count > 0);
        Assert.Empty(app.Scene.Errors);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("ca-app-pub-1111222233334444~5555666677", "ca-app-pub-1111222233334444/8888999900")]
    public void The_sdk_is_started_with_the_application_id_then_one_standard_banner_at_the_bottom_centre_is_loaded_with_an_empty_request(
        string? idAplicacion, string? idBanner)
    {
        // A null value reads the same as a variable that is not set, so the first row of the
        // theory expects the identifiers built into AjustesApp.
        var entorno = new Dictionary<string, string?> { ["VELMORA_AD_APP_ID"] = idAplicacion, ["VELMORA_AD_BANNER_ID"] = idBanner };
        var ajustes = AjustesApp.DesdeEntorno(n => entorno.GetValueOrDefault(n));
        var porDefecto = new AjustesApp();
        var sdk = new SdkAnunciosGrabador();
        var app = new AppAnuncios(sdk, ajustes);
        app.Host.RunUntil(2);

        // Collection demands exactly these four calls in this order; one more or one fewer fails
        // as well.
        Assert.Collection(sdk.Llamadas,
            l => Assert.Equal(new Inicio(idAplicacion ?? porDefecto.AnuncioAplicacion), l),
            l =>
            {
                var b = Assert.IsType<Banner>(l);
                Assert.Equal(idBanner ?? porDefecto.AnuncioBanner, b.IdUnidad);
                Assert.Equal(new TamanoAnuncio(320, 50), b.Tamano);
                Assert.Equal(PosicionAnuncio.Abajo, b.Posicion);
            },
            l => Assert.True(Assert.IsType<Solicitud>(l).Creada.SinOpciones),
            l =>
            {
                // the banner just made is loaded with the request just built
                var c = Assert.IsType<Carga>(l);
                // The indexes rely on the order already checked above: 1 is the banner and 2 the
                // request. Same asks for the very objects, not for equal ones.
                Assert.Same(((Banner)sdk.Llamadas[1]).Vista, c.Vista);
                Assert.Same(((Solicitud)sdk.Llamadas[2]).Creada, c.Solicitud);
                Assert.True(c.Solicitud.SinOpciones);
            });
        Assert.Empty(app.Scene.Errors);
    }

    [Fact]
    public void The_built_in_identifiers_have_the_sdk_forms_and_one_publisher()
    {
        var d = new AjustesApp();
        var editor = IdentificadoresAnuncio.EditorDeAplicacion(d.AnuncioAplicacion);
        // Has to come before the comparison, since two identifiers without a readable publisher
        // could both give null and pass as equal.
        Assert.NotNull(editor);
        Assert.Equal(editor, IdentificadoresAnuncio.EditorDeUnidad(d.AnuncioBanner));
    }

    [Fact]
    public void One_banner_per_run_however_the_user_moves_around()
    {
        var (app, sdk) = AppAnuncios.ConCasa();
        app.Host.RunUntil(4);
        // Held from here so that the end of the test can tell the same banner from a new one put
        // in its place.
        var banner = Assert.Single(app.Banners);

        app.Tap("categoria1");
        app.Host.RunFor(0.5);
        app.Tap("lineaObj");
        // Two Escapes for the two taps that went deeper; the loop after them then opens the
        // screens of the bottom bar one by one.
        app.Host.Key(Velmora.Engine.Key.Escape);
        app.Host.Key(Velmora.Engine.Key.Escape);
        foreach (var boton in new[] { "botonDos", "botonCuatro", "botonCinco", "botonUno" })
        {
            app.Tap(boton);
            app.Host.RunFor(0.5);
        }
        app.Tap("cerrarConsejo");
        app.Host.RunUntil(10);

        Assert.Same(banner, Assert.Single(app.Banners));
        Assert.True(banner.Visible);
        Assert.Single(sdk.Llamadas.OfType<Inicio>());
        Assert.Single(sdk.Llamadas.OfType<Banner>());
        Assert.Single(sdk.Llamadas.OfType<Carga>());
        Assert.Empty(app.Scene.Errors);
    }

    /// <summary>
    /// The sizes cover several portrait shapes and one window wider than it is high, since the
    /// banner's place follows from both measures.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(450, 800)]
    [InlineData(360, 640)]
    [InlineData(1080, 2400)]
    [InlineData(800, 600)]
    public void The_house_banner_shows_the_creative_at_320_by_50_points_centred_on_the_bottom_edge_below_the_bottom_bar(int ancho, int alto)
    {
        var app = new AppAnuncios(ancho: ancho, alto: alto);
        // Stops short of the half second after which the banner is requested, so that its absence
        // can be checked first.
        app.Host.RunUntil(0.4);
        Assert.Empty(app.Banners);   // nothing before it is loaded
        app.Host.RunUntil(4);

        var banner = Assert.Single(app.Banners);
        Assert.True(banner.Visible);
        Assert.Same(app.Escena.ZonaBanner, banner.Parent);
        Assert.Equal("banner_casa", banner.GetComponent<Velmora.Engine.Ui.ImageView>()!.Picture!.Name);

        // Turns points into pixels for this window, so the expected size follows the scale of each
        // row and is not a fixed 320 by 50 pixels.
        var t = app.Escena.T;
        var r = banner.ScreenRect;
        Assert.Equal(t.P(320), r.Width, 0.01);
        Assert.Equal(t.P(50), r.Height, 0.01);
        // The middle of the banner must lie on the middle of the window, at 225 for a width of
        // 450, and its lower edge on the window's own. The tolerance of 0.01 absorbs rounding.
        Assert.Equal(ancho / 2f, r.X + r.Width / 2, 0.01);
        Assert.Equal(alto, r.Bottom, 0.01);
        Assert.True(r.Right <= ancho && r.X >= 0);

        var barra = app.Scene.FindByName("barra")!.ScreenRect;
        Assert.True(r.Y >= barra.Bottom - 0.01, $"banner {r} reaches into the bottom bar {barra}");
        // a tap on the banner goes to the banner itself ("¡Agrégalo gratis!" opens the proposal form)
        Assert.Same(banner, app.Scene.HitTest(r.Center));
        Assert.Contains(banner.Components, c => c is Velmora.Engine.Ui.Button);
        Assert.Empty(app.Scene.Errors);
    }
}
