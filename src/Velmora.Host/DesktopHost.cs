using System.Diagnostics;
using Raylib_cs;
using Velmora.Engine;
using Velmora.Engine.Platform;

using static Velmora.Host.Native.LibC;

namespace Velmora.Host;

/// <summary>
/// The real window: reads Raylib's input into the scene's queue, runs one scene frame per loop and presents it.
/// When nothing on screen changes the scene does not draw. Once a frame finds nothing to do at all
/// (<see cref="Scene.Settled"/>), the loop sleeps until the window has an event, a key or button comes, another
/// thread wakes the scene, or the next timer or redraw is due; until then it runs at the frame-rate target.
/// </summary>
public sealed class DesktopHost
{
    private RaylibText? text;
    private readonly RaylibInput input = new();
    private FramePacer? pacer;

    public DesktopHost(int width, int height, string assetsDirectory)
    {
        Width = width;
        Height = height;
        AssetsDirectory = assetsDirectory;
    }

    public int Width { get; }
    /// <summary>When set, the app's screen is an offscreen picture of this size (store screenshots at any size).</summary>
    public (int w, int h)? Offscreen { get; init; }
    /// <summary>Where the window's size and position are kept between runs (none: opened as asked, not kept).</summary>
    public WindowGeometryStore? Geometry { get; init; }
    /// <summary>The size was asked for (<c>--size</c>): it wins over the stored one and is not fitted to the monitor.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>The UI scale asked for (<c>--scale</c>); without it the monitor's (<see cref="ScaleSources"/>).</summary>
    public float? ScaleGiven { get; init; }
    /// <summary>Whether the log lines that hold what a person searched are written (<c>--log</c>, <c>VELMORA_LOG=1</c>).</summary>
    public bool LogsTyped { get; set; }
    /// <summary>Random use: links go to a recording opener, whatever the build holds (and the program gives the app
    /// a demonstration mailbox).</summary>
    public bool RandomUse { get; set; }
    /// <summary>The UI scale the scene is built at.</summary>
    public float UiScale { get; private set; } = 1;
    /// <summary>The text scale the scene is built at.</summary>
    public float TextScale { get; private set; } = 1;
    public int Height { get; }
    public string AssetsDirectory { get; }
    public Scene? Scene { get; private set; }
    public RaylibRenderer? Renderer { get; private set; }

    public static ILogSink Log { get; } = new ConsoleLog();

    /// <summary>Opens the window, builds the app's scene and runs until the app quits.</summary>
    public int Run(HostedApp app, IFrameDriver? runner = null)
    {
        ConsoleMessages.Program = app.Id;
        var trace = Environment.GetEnvironmentVariable("VELMORA_TRACE_STARTUP") == "1" ? Stopwatch.StartNew() : null;
        void Mark(string what) { if (trace != null) Console.Error.WriteLine($"startup {what} {trace.Elapsed.TotalMilliseconds:F0} ms (process {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms)"); }
        Mark("main");
        var fonts = Path.Combine(AssetsDirectory, "fonts");
        PlatformServices? platform = null;
        // the monitor's scale and the person's text size, followed as they change
        using var scales = new LiveScales(ScaleGiven, Offscreen == null);
        Scene NewScene(RaylibText measurer, int w, int h, WindowScales e)
        {
            platform ??= Platform(app);
            var s = new Scene(platform, measurer, w, h) { UiScale = e.Monitor, TextScale = e.Text };
            app.Build(s);
            return s;
        }
        // the process's environment is changed only before any other thread runs
        if (Offscreen == null)
        {
            // dead keys compose even when the desktop's input method is not running
            if (X11InputMethod.UseBuiltInWhenMissing()) Log.Write("Teclado: el método de entrada de XMODIFIERS no está en marcha; se usa la composición de Xlib");
            X11ComposeCache.Use(app.Id);
        }
        // what needs no window is done meanwhile, for the size and scale the window is expected to open at
        var expected = ExpectedScreen(scales.Now(null));
        var preparation = StartupPreparation.Start(() => new RaylibText(fonts), m => NewScene(m, expected.w, expected.h, expected.scales),
            expected.w, expected.h, expected.scales.Monitor);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // hidden until it has its size and place, so that it never shows at another
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (Offscreen == null ? ConfigFlags.HiddenWindow : 0));
        Raylib.InitWindow(Width, Height, app.Name);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);
        pacer = new FramePacer(Offscreen == null ? LoopWait.Open() : null, input, Offscreen != null);
        // offscreen pictures are the same on every machine: only --scale changes them
        var opened = scales.Now(Offscreen == null ? Raylib.GetWindowScaleDPI().X : null);
        UiScale = opened.Monitor;
        TextScale = opened.Text;
        if (Offscreen == null)
        {
            // the default size is in logical pixels: as large to the eye on a 192 dpi monitor as on a 96 dpi one
            float byDefault = SizeGiven ? 1 : UiScale;
            WindowGeometryStore.PlaceWindow(Geometry, (int)(Width * byDefault), (int)(Height * byDefault), SizeGiven);
            // the desktop knows the window by its class and icon from the moment it maps
            if (app.DesktopId != null) X11WindowIdentity.SetClass(app.DesktopId);
            SetIcon(app);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        Mark("window");
        var (measurer, prepared) = preparation.Join();
        text = measurer;
        text.WindowOpened();
        Mark("fonts");
        Renderer = new RaylibRenderer(text);
        if (Offscreen is { } off) Renderer.RenderOffscreen(off.w, off.h);
        var (sw, sh) = Offscreen ?? (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // the scene is built once, at the size the window opened at: one built for another is built again
        var scene = prepared != null && (sw, sh, opened) == (preparation.Width, preparation.Height, expected.scales)
            ? prepared
            : NewScene(text, sw, sh, opened);
        Scene = scene;
        scales.Follow(scene);
        if (Offscreen == null) scene.WakeHandler = pacer.Wake;
        if (app.Activations != null) app.Activations.Wake = scene.Wake;
        // the desktop's colour scheme and contrast, followed live (offscreen pictures keep the app's own colours)
        using var appearance = Offscreen == null ? new LiveAppearance(scene.Wake) : null;
        if (appearance != null) scene.Appearance = appearance.Initial;
        Mark("scene");
        // screen readers: the bus is looked for in the background; bus requests run between frames
        using var a11y = Velmora.Accessibility.AccessibilityBridge.Start(scene, app.Name, Raylib.GetWindowPosition, () => Raylib.IsWindowFocused());

        // SIGTERM (logging out, a package removal), SIGHUP (the session or terminal gone), SIGINT (Ctrl+C) and SIGQUIT
        // end the app as its close button does: the window's place is kept, and the exit status is 0
        using var signals = new QuitSignals(pacer.Wake);

        var clock = Stopwatch.StartNew();
        double last = 0;
        int exit = 0;
        // benchmarks time the process from its start to its first presented frame
        bool exitAfterFirstFrame = Environment.GetEnvironmentVariable("VELMORA_EXIT_AFTER_FIRST_FRAME") == "1";
        while (true)
        {
            if (Raylib.WindowShouldClose()) break;
            if (scene.QuitRequested) break;
            if (signals.Arrived) break;
            if (runner != null)
            {
                var r = runner.BeforeFrame(this);
                if (r != null) { exit = r.Value; break; }
            }
            // what the screen reader asked runs between frames, also while the window is minimized
            a11y.RunQueued();
            while (app.Activations != null && app.Activations.Take(out var handed)) Act(app, handed, scales);
            if (appearance?.Take() is { } changed) scene.Appearance = changed;
            if (Raylib.IsWindowMinimized()) { pacer.WaitMinimized(scene, runner); continue; }

            double now = clock.Elapsed.TotalSeconds;
            // a stall (the window dragged) advances the clock by at most a quarter second; a settled sleep, in which
            // nothing moved, by all of it, so that timers fall due at their time
            double dt = pacer.SleptSettled ? now - last : Math.Min(0.25, now - last);
            last = now;
            if (scene.FrameCount == 0) Mark("loop");
            // another monitor, another text size: laid out anew in this frame
            if (Offscreen == null) scales.Apply(Raylib.GetCurrentMonitor, () => Raylib.GetWindowScaleDPI().X);
            scene.Frame(dt, Renderer);
            if (scene.FrameCount == 1) Mark("first frame presented");
            if (RaylibInput.TraceInput && scene.LastFrameDrawn) Console.Error.WriteLine($"drew {Renderer.LastDrawnArea}{(Renderer.LastFrameMoved ? " moving pixels" : "")}");
            if (scene.LastFrameDrawn && Renderer.WantsWholeFrame) scene.Redraw.ForceWhole = true;
            a11y.AfterFrame(scene.LastFrameDrawn);
            if (scene.FrameCount == 1) AfterFirstFrame();
            // a drawn frame ends with a poll of the window's events (in EndDrawing)
            pacer.FrameDrawn(scene.LastFrameDrawn);
            // what lies under a resting pointer may have changed
            if (scene.LastFrameDrawn && Offscreen == null) input.PointerRests(scene);
            pacer.WaitForNextFrame(scene, clock, now + 1.0 / Math.Max(1, scene.TargetFrameRate), runner);
            runner?.AfterFrame(this);
            if (scene.FrameCount == 1) Mark("first frame");
            if (exitAfterFirstFrame && scene.LastFrameDrawn) break;
        }
        if (runner is { Failed: true }) exit = 1;
        if (Offscreen == null) WindowGeometryStore.Remember(Geometry);
        text.Dispose();
        input.Dispose();
        // the screen-reader bridge, still running until this method returns, may still wake the scene
        scene.WakeHandler = null;
        if (app.Activations != null) app.Activations.Wake = null;
        pacer.Dispose();
        Raylib.CloseWindow();
        return exit;
    }

    /// <summary>
    /// Once the first frame is on screen, what the start-up thread's heap and the window's opening freed is given
    /// back to the system. (Lower thresholds for mapping and trimming the C heap gave back a little more, but made
    /// every frame that answers input about 4 ms slower: the GL driver's per-frame buffers were mapped and unmapped
    /// each time.)
    /// </summary>
    private static void ReturnStartUpHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        // a C library without it keeps its own ways
        catch (EntryPointNotFoundException) { }
        catch (DllNotFoundException) { }
    }

    /// <summary>The desktop's services and the app's own.</summary>
    private PlatformServices Platform(HostedApp app)
    {
        var platform = DesktopServices.Create(AssetsDirectory, Log, RandomUse, LogsTyped);
        app.AddServices?.Invoke(platform);
        return platform;
    }

    /// <summary>The window's size and UI scale as they will be once it is open and placed, as far as they can be
    /// known before: the size asked for (or the one kept from the last run), the scale asked for or the desktop's.</summary>
    private (int w, int h, WindowScales scales) ExpectedScreen(WindowScales scales)
    {
        if (Offscreen is { } off) return (off.w, off.h, scales);
        if (!SizeGiven && Geometry?.Load() is { } kept) return (kept.Width, kept.Height, scales);
        float byDefault = SizeGiven ? 1 : scales.Monitor;
        return ((int)(Width * byDefault), (int)(Height * byDefault), scales);
    }

    /// <summary>What the first frame does not need, done once it is on screen: the connection that wakes the loop on a
    /// key or a button (until then the loop polls).</summary>
    private void AfterFirstFrame()
    {
        if (Offscreen == null) input.OpenButtons();
        ReturnStartUpHeap();
    }

    /// <summary>A later start's request: the size and scale it asked for (what the app reads from the arguments it
    /// handed over), then the window raised.</summary>
    private void Act(HostedApp app, string[] handed, LiveScales scales)
    {
        if (handed.Length > 0 && Offscreen == null && app.HandedArguments?.Invoke(handed) is { } request)
        {
            if (request.Size is { } size)
            {
                if (Raylib.IsWindowMaximized()) Raylib.RestoreWindow();
                Raylib.SetWindowSize(size.Width, size.Height);
            }
            if (request.Scale is { } s) scales.Fix(s, Raylib.GetWindowScaleDPI().X);
            Scene?.Invalidate();
        }
        Raise();
    }

    /// <summary>Another start asked for the window: it comes back from the task bar and to the front, with the
    /// keyboard.</summary>
    private void Raise()
    {
        if (Offscreen != null) return;
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
        Scene?.Wake();
    }

    /// <summary>The window's icon (<c>_NET_WM_ICON</c>), set before the window maps: the app's picture, of sane size
    /// only (it is decoded whole).</summary>
    private void SetIcon(HostedApp app)
    {
        if (app.Icon == null) return;
        var icon = Path.Combine(AssetsDirectory, "images", app.Icon + ".png");
        var file = PngFile.Read(icon);
        if (file.Bytes is not { } bytes || file.Width > 1024 || file.Height > 1024)
        {
            if (!file.Missing) ConsoleMessages.Write($"the window's icon is not set: {icon} is {file.Problem ?? "larger than 1024x1024 pixels"}");
            return;
        }
        var img = Raylib.LoadImageFromMemory(".png", bytes);
        if (img.Width == 0) return;
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }
}
