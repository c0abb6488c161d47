using Velmora.App;
using Velmora.App.Ads;
using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Ads;

/// <summary>The whole app, headless, with an advertising SDK of the test's choosing registered before the scene is built.</summary>
internal sealed class AppAnuncios
{
    public AppAnuncios(ISdkAnuncios? sdk = null, AjustesApp? ajustes = null, int ancho = 720, int alto = 1280)
    {
        Host = new HeadlessHost(ancho, alto);
        if (sdk != null) Host.Platform.With<ISdkAnuncios>(sdk);
        Escena = VelmoraApp.Construir(Host.Scene, ajustes ?? new AjustesApp());
    }

    /// <summary>
    /// A recording SDK in front of the house advertisements, placed in the app's banner band as the app places
    /// its own: the calls are recorded and the banner really shows.
    /// </summary>
    public static (AppAnuncios app, SdkAnunciosGrabador grabador) ConCasa(AnunciosCasa? casa = null, AjustesApp? ajustes = null, int ancho = 720, int alto = 1280)
    {
        casa ??= new AnunciosCasa();
        var grabador = new SdkAnunciosGrabador(casa);
        var app = new AppAnuncios(grabador, ajustes, ancho, alto);
        casa.Colocar(app.Escena.ZonaBanner, app.Escena.T.P);
        return (app, grabador);
    }

    public HeadlessHost Host { get; }
    public EscenaContexto Escena { get; }
    public Scene Scene => Host.Scene;

    public IEnumerable<SceneObject> Banners => Scene.Root.SelfAndDescendants().Where(o => o.Name == "bannerView");

    public SceneObject Visible(string target) =>
        SceneQueries.FindTarget(Scene, target) ?? throw new Xunit.Sdk.XunitException($"nothing visible is named or shows \"{target}\"");

    public void Tap(string target) => Host.Tap(Visible(target));

    /// <summary>Every object but the banner: its path, activation, scale, visibility and place on screen.</summary>
    public List<string> Estado(Func<SceneObject, bool>? saltar = null)
    {
        var lineas = new List<string>();
        Recorrer(Scene.Root, "");
        return lineas;

        void Recorrer(SceneObject o, string camino)
        {
            if (o.Name == "bannerView" || (saltar?.Invoke(o) ?? false)) return;
            var r = o.ScreenRect;
            camino = camino + "/" + o.Name;
            lineas.Add($"{camino} active={o.ActiveSelf} visible={o.Visible} scale={o.LocalScale} rect={r.X:0.##},{r.Y:0.##},{r.Width:0.##},{r.Height:0.##}");
            foreach (var c in o.Children) Recorrer(c, camino);
        }
    }
}
