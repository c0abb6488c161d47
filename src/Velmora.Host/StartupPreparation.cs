using System.Numerics;
using System.Runtime.ExceptionServices;
using Raylib_cs;
using Velmora.Engine;
using EColor = Velmora.Engine.Color;

namespace Velmora.Host;

/// <summary>
/// The start-up work that needs no window, done on a thread of its own while the main thread opens the window:
/// reading the fonts, building the scene at the size and scale the window is expected to have, and preparing what
/// its first frame draws (pictures decoded at their drawn size, text atlases rasterised) in memory, so that the
/// first frame only uploads them. <see cref="Join"/> waits for it; the main thread touches nothing of it before.
/// </summary>
public sealed class StartupPreparation
{
    private readonly Thread thread;
    private ExceptionDispatchInfo? failure;
    private readonly Func<RaylibText> openText;
    private readonly Func<RaylibText, Scene> makeScene;
    private RaylibText? text;
    private Scene? scene;

    private StartupPreparation(Func<RaylibText> openText, Func<RaylibText, Scene> makeScene, int width, int height, float scale)
    {
        this.openText = openText;
        this.makeScene = makeScene;
        Width = width;
        Height = height;
        Scale = scale;
        thread = new Thread(Work) { IsBackground = true, Name = "start-up" };
    }

    /// <summary>The window size and UI scale the scene is built for.</summary>
    public int Width { get; }
    public int Height { get; }
    public float Scale { get; }

    /// <summary>Starts the work: <paramref name="openText"/> reads the fonts, <paramref name="makeScene"/> builds the
    /// scene of <paramref name="width"/> x <paramref name="height"/> pixels at <paramref name="scale"/>.</summary>
    public static StartupPreparation Start(Func<RaylibText> openText, Func<RaylibText, Scene> makeScene, int width, int height, float scale)
    {
        var p = new StartupPreparation(openText, makeScene, width, height, scale);
        p.thread.Start();
        return p;
    }

    private void Work()
    {
        try
        {
            text = openText();
            // without readable font files text is measured with a loaded font, which needs the window
            if (!text.MeasuresWithoutWindow) return;
            scene = makeScene(text);
            scene.Rehearse(new Preparer(text));
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
    }

    /// <summary>Waits for the work to end; what it made (the scene is null when it needed the window), or its
    /// exception rethrown.</summary>
    public (RaylibText text, Scene? scene) Join()
    {
        thread.Join();
        failure?.Throw();
        return (text!, scene);
    }

    /// <summary>Takes what the first frame draws and prepares it; draws nothing.</summary>
    private sealed class Preparer(RaylibText text) : IRenderer
    {
        public void Clear(EColor color) { }
        public void SetClip(RectF clip) { }
        public void FillRect(RectF rect, EColor color, float radius = 0) { }
        public void StrokeRect(RectF rect, EColor color, float thickness, float radius = 0) { }
        public void FillCircle(Vector2 center, float radius, EColor color) { }
        public void DrawPicture(Picture picture, RectF dest, EColor tint) => RaylibRenderer.Prepare(picture, dest);
        public void DrawText(ReadOnlySpan<char> s, Vector2 position, float sizePx, EColor color, bool bold) => text.Prepare(sizePx, bold);
    }
}
