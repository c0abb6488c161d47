/*
 * Covers a house banner that cannot be shown and the rules by which the house SDK starts, loads
 * and places one. The first class runs two whole apps side by side, one set up to fail by Caso and
 * one in working order, and demands equal scene descriptions, from which Estado leaves the banner
 * out. The second needs no app: it works on a bare host with a band at the bottom and calls the
 * SDK in the order a banner needs, which is Colocar, Iniciar, CrearBanner, Cargar. The last theory
 * checks the identifier forms alone.
 */
using Velmora.App;
using Velmora.App.Ads;
using Velmora.Engine.Platform;

namespace Velmora.Tests.Ads;

/// <summary>A banner that cannot be shown leaves the app exactly as it would be with one, minus the banner.</summary>
public class SinBannerTests
{
    /// <summary>
    /// The first cause is a missing picture and the other four are identifiers: an application id
    /// with a slash in place of the tilde, an empty one, a unit with nine digits after the slash,
    /// and a well-formed unit under another publisher number.
    /// </summary>
    public enum Causa { CreativoVacio, AplicacionMalFormada, AplicacionVacia, BloqueMalFormado, BloqueDeOtraCuenta }

    /// <summary>
    /// Builds the SDK and the settings that belong together for one cause. The log is null for the
    /// missing picture, which tells the test to skip its check of the log lines.
    /// </summary>
    private static (AnunciosCasa casa, AjustesApp ajustes, RecordingLog? log) Caso(Causa causa)
    {
        var d = new AjustesApp();
        return causa switch
        {
            Causa.CreativoVacio => (new AnunciosCasa(imagenes: new NamedPictures(new RecordingLog(), known: Array.Empty<string>())), d, null),
            Causa.AplicacionMalFormada => Con(new AjustesApp { AnuncioAplicacion = "ca-app-pub-4817263950184726/3905718264" }),
            Causa.AplicacionVacia => Con(new AjustesApp { AnuncioAplicacion = "" }),
            Causa.BloqueMalFormado => Con(new AjustesApp { AnuncioBanner = "ca-app-pub-4817263950184726/602739184" }),
            Causa.BloqueDeOtraCuenta => Con(new AjustesApp { AnuncioBanner = "ca-app-pub-1111222233334444/6027391845" }),
            _ => throw new ArgumentOutOfRangeException(nameof(causa)),
        };

        // The same log goes to the SDK and back to the caller, so the test reads just what this
        // SDK wrote.
        static (AnunciosCasa, AjustesApp, RecordingLog?) Con(AjustesApp a)
        {
            var log = new RecordingLog();
            return (new AnunciosCasa(log: log), a, log);
        }
    }

    [Theory]
    [InlineData(Causa.CreativoVacio)]
    [InlineData(Causa.AplicacionMalFormada)]
    [InlineData(Causa.AplicacionVacia)]
    [InlineData(Causa.BloqueMalFormado)]
    [InlineData(Causa.BloqueDeOtraCuenta)]
    public void Without_a_banner_the_app_looks_and_works_as_with_one(Causa causa)
    {
        var (casa, ajustes, log) = Caso(causa);
        var (sin, _) = AppAnuncios.ConCasa(casa, ajustes);
        var (con, _) = AppAnuncios.ConCasa();

        // Both apps stop at the same scene time, otherwise anything still moving would make the
        // two descriptions differ.
        foreach (var app in new[] { sin, con }) app.Host.RunUntil(4);
        Assert.Empty(sin.Banners);
        Assert.Single(con.Banners);
        // The descriptions hold each object's rectangle, so a layout that closed up over the empty
        // band would show as a different line.
        Assert.Equal(con.Estado(), sin.Estado());
        // One line is wanted for the whole run: a silent refusal fails, and so does one logged
        // again and again.
        if (log != null) Assert.Single(log.Lines, l => l.StartsWith("Anuncios:"));

        // the bottom bar and the menu answer as usual
        foreach (var app in new[] { sin, con })
        {
            app.Tap("botonDos");
            Assert.True(app.Scene.FindByName("panelBusqueda")!.Visible);
            app.Tap("botonUno");
            app.Tap("categoria3");
            Assert.True(app.Scene.FindByName("panellistainicio")!.Visible);
            // Runs to a fixed second rather than for a length of time, so the two apps are level
            // again before the second comparison.
            app.Host.RunUntil(10);
        }
        Assert.Equal(con.Estado(), sin.Estado());
        Assert.Empty(sin.Banners);
        Assert.Equal(30, sin.Scene.TargetFrameRate);
        Assert.Empty(sin.Scene.Errors);
        Assert.Empty(con.Scene.Errors);
    }
}

public class AnunciosCasaTests
{
    /// <summary>
    /// The zone is 50 high along the bottom of a 450 by 800 window, so its top edge lies at 800 -
    /// 50 = 750.
    /// </summary>
    private static (Velmora.Engine.Hosting.HeadlessHost h, Velmora.Engine.SceneObject zona) Superficie()
    {
        var h = new Velmora.Engine.Hosting.HeadlessHost(450, 800);
        var zona = h.Scene.Root.Add(new Velmora.Engine.SceneObject("zona")).Band(0, 50, fromBottom: true);
        return (h, zona);
    }

    /// <summary>
    /// All the steps but Iniciar are taken. Cargar must then leave the zone without a child, and
    /// the host's log stays empty.
    /// </summary>
    [Fact]
    public void A_banner_of_an_sdk_that_was_not_started_never_shows()
    {
        var (h, zona) = Superficie();
        var casa = new AnunciosCasa();
        casa.Colocar(zona, p => p);
        var b = casa.CrearBanner(new AjustesApp().AnuncioBanner, TamanoAnuncio.Banner, PosicionAnuncio.Abajo);
        casa.Cargar(b, casa.CrearSolicitud());
        h.Frame();
        Assert.Equal(0, zona.ChildCount);
        Assert.Empty(h.Log.Lines);
    }

    /// <summary>
    /// The second load passes the same view and must reuse its object. The third view has the same
    /// unit, size and position but was made with new instead of CrearBanner, so the SDK does not
    /// know it as its own. Either one adding a child would break the Single below.
    /// </summary>
    [Fact]
    public void Loading_a_banner_again_keeps_one_object_and_a_banner_of_another_sdk_is_ignored()
    {
        var (h, zona) = Superficie();
        var d = new AjustesApp();
        var casa = new AnunciosCasa();
        casa.Colocar(zona, p => p);
        casa.Iniciar(d.AnuncioAplicacion);
        var b = casa.CrearBanner(d.AnuncioBanner, TamanoAnuncio.Banner, PosicionAnuncio.Abajo);
        casa.Cargar(b, casa.CrearSolicitud());
        casa.Cargar(b, casa.CrearSolicitud());
        casa.Cargar(new VistaBanner(d.AnuncioBanner, TamanoAnuncio.Banner, PosicionAnuncio.Abajo), casa.CrearSolicitud());
        h.Frame();
        Assert.Equal("bannerView", Assert.Single(zona.Children).Name);
    }

    /// <summary>
    /// The banner is 320 wide in a zone of 450, which leaves 130 over: half of it, 65, on the left
    /// when centred, none at the left edge, all 130 at the right edge.
    /// </summary>
    [Theory]
    [InlineData(PosicionAnuncio.Abajo, 65)]
    [InlineData(PosicionAnuncio.AbajoIzquierda, 0)]
    [InlineData(PosicionAnuncio.AbajoDerecha, 130)]
    public void The_position_places_the_banner_along_the_bottom_edge(PosicionAnuncio posicion, float x)
    {
        var (h, zona) = Superficie();
        var d = new AjustesApp();
        var casa = new AnunciosCasa();
        // The conversion p => p leaves lengths as they are, so the expected rectangle can be
        // written in plain pixels.
        casa.Colocar(zona, p => p);
        casa.Iniciar(d.AnuncioAplicacion);
        var b = casa.CrearBanner(d.AnuncioBanner, TamanoAnuncio.Banner, posicion);
        casa.Cargar(b, casa.CrearSolicitud());
        h.Frame();
        Assert.Equal(new Velmora.Engine.RectF(x, 750, 320, 50), Assert.Single(zona.Children).ScreenRect);
    }

    /// <summary>
    /// An accepted id is the lower-case prefix, sixteen digits, a tilde for an application or a
    /// slash for a unit, and ten digits, with nothing before or after. The result is the part
    /// before the separator, and null for any other form. The trailing line break is a case of its
    /// own because a regular expression ending in $ would let it through; likewise \d in .NET also
    /// matches digits of other scripts.
    /// </summary>
    [Theory]
    [InlineData("ca-app-pub-4817263950184726~3905718264", "ca-app-pub-4817263950184726", null)]
    [InlineData("ca-app-pub-4817263950184726/3905718264", null, "ca-app-pub-4817263950184726")]
    [InlineData("ca-app-pub-481726395018472~3905718264", null, null)]     // fifteen-digit publisher
    [InlineData("ca-app-pub-48172639501847261~3905718264", null, null)]   // seventeen
    [InlineData("ca-app-pub-4817263950184726~390571826", null, null)]     // nine-digit number
    [InlineData("ca-app-pub-4817263950184726~39057182641", null, null)]   // eleven
    [InlineData(" ca-app-pub-4817263950184726~3905718264", null, null)]
    [InlineData("ca-app-pub-4817263950184726~3905718264\n", null, null)]
    [InlineData("CA-APP-PUB-4817263950184726~3905718264", null, null)]
    [InlineData("pub-4817263950184726~3905718264", null, null)]
    [InlineData("ca-app-pub-4817263950184726~39057a8264", null, null)]
    [InlineData("ca-app-pub-4817263950184726~٣٩٠٥٧١٨٢٦٤", null, null)]   // digits of another script
    [InlineData("", null, null)]
    [InlineData(null, null, null)]
    public void Identifiers_are_checked_for_the_sdk_forms(string? id, string? editorAplicacion, string? editorUnidad)
    {
        Assert.Equal(editorAplicacion, IdentificadoresAnuncio.EditorDeAplicacion(id));
        Assert.Equal(editorUnidad, IdentificadoresAnuncio.EditorDeUnidad(id));
    }
}
