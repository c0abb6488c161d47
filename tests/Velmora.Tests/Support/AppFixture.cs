using Velmora.App;
using Velmora.App.Escena;
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Support;

/// <summary>The whole app's scene in a headless host, run to the moment the catalog is built.</summary>
public sealed class AppHeadless
{
    public AppHeadless(int width = 720, int height = 1280, AjustesApp? ajustes = null, double runUntil = 1.05, float escala = 1)
    {
        Host = new HeadlessHost(width, height);
        Host.Scene.UiScale = escala;
        Escena = VelmoraApp.Construir(Host.Scene, ajustes ?? new AjustesApp());
        if (runUntil > 0) Host.RunUntil(runUntil);
    }

    /// <summary>The app's scene built in a host of the caller's (another text measurer), not run yet.</summary>
    public AppHeadless(HeadlessHost host, AjustesApp ajustes)
    {
        Host = host;
        Escena = VelmoraApp.Construir(Host.Scene, ajustes);
    }

    public HeadlessHost Host { get; }
    public EscenaContexto Escena { get; }
    public Velmora.Engine.Scene Scene => Host.Scene;

    public Velmora.Engine.SceneObject Find(string target) =>
        SceneQueries.FindTarget(Host.Scene, target) ?? throw new Xunit.Sdk.XunitException($"nothing visible is named or shows \"{target}\"");

    public void Tap(string target) => Host.Tap(Find(target));

    /// <summary>Scrolls the object named <paramref name="name"/> into its scroll view's sight (as a person would) and taps it.</summary>
    public void ScrollToAndTap(string name)
    {
        var o = Host.Scene.FindByName(name) ?? throw new Xunit.Sdk.XunitException($"no object named \"{name}\"");
        Velmora.Engine.Ui.ScrollView.BringIntoView(o);
        Host.Frames(2);
        Host.Tap(o);
    }
}
