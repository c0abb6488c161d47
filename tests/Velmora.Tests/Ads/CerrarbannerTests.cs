/*
 * Exercises the tip card and its close button in the whole headless app, with and without a
 * recording SDK behind the banner. Each test builds an app of its own and runs it to second 4,
 * then finds objects by name, taps them and compares what the scene held before with what it holds
 * after. The card and the category menu share the screen, so the tests follow both: the card may
 * hide only itself, and the menu may lie under it at no window size. An empty scene error list
 * closes each test.
 */
using Velmora.App.Ads;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Ads;

public class CerrarbannerTests
{
    [Fact]
    public void The_close_control_hides_its_object_only_and_leaves_the_banner_and_the_sdk_alone()
    {
        var (app, sdk) = AppAnuncios.ConCasa();
        app.Host.RunUntil(4);
        // Single throws when the tree holds no such component or more than one, so the checks
        // below cannot pass on the wrong card.
        var cerrar = app.Scene.Root.SelfAndDescendants().Select(o => o.GetComponent<Cerrarbanner>()).Single(c => c != null)!;
        var adesaparecer = cerrar.adesaparecer!;
        Assert.True(adesaparecer.Visible);
        var banner = Assert.Single(app.Banners);
        var rectBanner = banner.ScreenRect;
        // Taken before the tap: the closing may add no call of whatever kind to the recorder,
        // hence a plain count is enough.
        var llamadas = sdk.Llamadas.Count;
        var antes = Activacion(app.Scene);

        app.Tap("cerrarConsejo");
        app.Host.RunFor(1);

        Assert.False(adesaparecer.ActiveSelf);
        // Looking up an object that has left the tree throws, so destroying the card instead of
        // deactivating it fails here too.
        var despues = Activacion(app.Scene);
        // exactly one flag changed: the one of adesaparecer
        var cambios = antes.Where(kv => despues[kv.Key] != kv.Value).Select(kv => kv.Key).ToList();
        Assert.Equal(new[] { adesaparecer }, cambios);
        Assert.Same(banner, Assert.Single(app.Banners));
        Assert.True(banner.Visible);
        Assert.Equal(rectBanner, banner.ScreenRect);
        Assert.Equal(llamadas, sdk.Llamadas.Count);

        // a second close finds it closed and changes nothing
        cerrar.cerrar();
        app.Host.Frame();
        Assert.False(adesaparecer.ActiveSelf);
        Assert.Empty(app.Scene.Errors);
    }

    /// <summary>
    /// The scale is recorded along with the flag because panels can also be hidden by a zero scale,
    /// as the reading panel is. The values are copied into the tuple, so a snapshot does not change
    /// with the scene.
    /// </summary>
    private static Dictionary<SceneObject, (bool activo, System.Numerics.Vector3 escala)> Activacion(Scene scene) =>
        scene.Root.SelfAndDescendants().ToDictionary(o => o, o => (o.ActiveSelf, o.LocalScale));

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(450, 800)]
    [InlineData(360, 640)]
    [InlineData(800, 600)]
    public void The_tip_card_covers_no_category_and_its_close_button_is_a_comfortable_target(int ancho, int alto)
    {
        var app = new AppAnuncios(ancho: ancho, alto: alto);
        app.Host.RunUntil(4);
        var tarjeta = app.Visible("adesaparecer");
        Assert.True(SceneQueriesShows(app, "Toca una categoría para ver sus negocios"));
        var x = app.Visible("cerrarConsejo").ScreenRect;
        Assert.True(x.Width >= app.Escena.T.P(40) && x.Height >= app.Escena.T.P(40), $"close button {x}");

        // the menu is laid out below the card (its rows are drawn and touched only inside it), and its last
        // category can be scrolled into reach
        var menu = app.Scene.FindByName("menuCategorias")!.ScreenRect;
        Assert.False(menu.Overlaps(tarjeta.ScreenRect), $"menu {menu} under the tip {tarjeta.ScreenRect}");
        // Scrolls far down and then gives the list time to come to rest, since the last category's
        // place is read right after.
        app.Host.Scroll(app.Visible("menuCategorias"), 40);
        app.Host.RunFor(1.5);
        var ultima = app.Scene.FindByName("categoria24")!.ScreenRect;
        Assert.True(ultima.Y >= menu.Y && ultima.Bottom <= menu.Bottom, $"categoria24 {ultima} not inside {menu}");
        Assert.Equal("categoria24", app.Scene.HitTest(ultima.Center)?.Name);

        // once closed, the menu takes the card's room
        var viewport = app.Scene.FindByName("menuCategorias")!.ScreenRect;
        app.Tap("cerrarConsejo");
        var ampliado = app.Scene.FindByName("menuCategorias")!.ScreenRect;
        // The bottom edge must stay exactly where it was; only the top moves up into the card's
        // place.
        Assert.True(ampliado.Y < viewport.Y && ampliado.Bottom == viewport.Bottom, $"{viewport} -> {ampliado}");
        Assert.Empty(app.Scene.Errors);
    }

    private static bool SceneQueriesShows(AppAnuncios app, string text) => Velmora.Engine.Hosting.SceneQueries.ShowsText(app.Scene, text);

    /// <summary>
    /// The category is tapped straight after the card closes, so the tap has to land on the menu in
    /// its new place and open the list.
    /// </summary>
    [Fact]
    public void Categories_open_from_under_where_the_card_was()
    {
        var app = new AppAnuncios();
        app.Host.RunUntil(4);
        app.Tap("cerrarConsejo");
        app.Tap("categoria1");
        Assert.True(app.Scene.FindByName("panellistainicio")!.Visible);
        Assert.Equal(1, app.Escena.Botones.estado);
        Assert.Empty(app.Scene.Errors);
    }
}
