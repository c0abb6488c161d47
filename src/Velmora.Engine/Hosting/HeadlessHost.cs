using System.Numerics;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Hosting;

/// <summary>
/// Runs a scene without a window: a simulated clock advanced by a fixed step per frame, recording platform
/// services and a fixed-width text measurer. Input goes in through the same queue as a window's.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int width = 720, int height = 1280, double frameSeconds = 1.0 / 60, ITextMeasurer? measurer = null)
    {
        FrameSeconds = frameSeconds;
        Urls = new RecordingUrlOpener();
        Log = new RecordingLog();
        Clipboard = new MemoryClipboard();
        Platform = new PlatformServices
        {
            Urls = Urls,
            Log = Log,
            Device = new FixedDevice("Equipo de pruebas", "Modelo de pruebas"),
            Pictures = new NamedPictures(Log),
            Clipboard = Clipboard,
        };
        Scene = new Scene(Platform, measurer ?? new FixedWidthMeasurer(), width, height);
    }

    public Scene Scene { get; }
    public PlatformServices Platform { get; }
    public RecordingUrlOpener Urls { get; }
    public RecordingLog Log { get; }
    public MemoryClipboard Clipboard { get; }
    public double FrameSeconds { get; set; }
    /// <summary>Drawing happens headless too (into a renderer that draws nothing), so drawing code is exercised.</summary>
    public IRenderer? Renderer { get; set; } = new NullRenderer();

    public void Frame() => Scene.Frame(FrameSeconds, Renderer);

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    /// <summary>Runs frames until the scene's clock has reached <paramref name="seconds"/>.</summary>
    public void RunUntil(double seconds)
    {
        while (Scene.Time + 1e-9 < seconds) Frame();
    }

    public void RunFor(double seconds) => RunUntil(Scene.Time + seconds);

    /// <summary>A press and a release at a screen point, then one frame. As a person's next tap, it comes once a screen
    /// that the last tap opened takes taps (after the double-click time).</summary>
    public void Tap(Vector2 p, KeyMods mods = KeyMods.None)
    {
        RunUntil(Scene.Input.PressesDroppedUntil);
        Scene.Input.Enqueue(new PointerDown(p, mods));
        Scene.Input.Enqueue(new PointerUp(p));
        Frame();
    }

    /// <summary>Taps the centre of an object's rectangle as laid out when the tap comes.</summary>
    public void Tap(SceneObject o)
    {
        RunUntil(Scene.Input.PressesDroppedUntil);
        Tap(o.ScreenRect.Center);
    }

    public void Key(Key key, KeyMods mods = KeyMods.None) { Scene.Input.Enqueue(new KeyDown(key, mods)); Frame(); }
    public void Type(string text) { Scene.Input.Enqueue(new TextInput(text)); Frame(); }
    public void Scroll(SceneObject over, float notches) { Scene.Input.Enqueue(new Wheel(over.ScreenRect.Center, notches)); Frame(); }

    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        RunUntil(Scene.Input.PressesDroppedUntil);
        Scene.Input.Enqueue(new PointerDown(from));
        Frame();
        for (int i = 1; i <= steps; i++) { Scene.Input.Enqueue(new PointerMove(Vector2.Lerp(from, to, (float)i / steps))); Frame(); }
        Scene.Input.Enqueue(new PointerUp(to));
        Frame();
    }
}
