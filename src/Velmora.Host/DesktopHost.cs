using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using Velmora.Engine.Platform;
using EKey = Velmora.Engine.Key;

using static Velmora.Host.Native.LibC;

namespace Velmora.Host;

/// <summary>
/// Something that drives the window between frames (a script, random use).
/// </summary>
public interface IFrameDriver
{
    /// <summary>Runs before a frame; an exit status ends the run.</summary>
    int? BeforeFrame(DesktopHost host);
    void AfterFrame(DesktopHost host);
    bool Failed { get; }
    /// <summary>Seconds until the driver has something to do (0: at the next frame), when the scene is settled.</summary>
    double SecondsToNextStep(Scene scene) => 0;
}

/// <summary>
/// The real window: reads Raylib's input into the scene's queue, runs one scene frame per loop and presents it.
/// When nothing on screen changes the scene does not draw. Once a frame finds nothing to do at all
/// (<see cref="Scene.Settled"/>), the loop sleeps until the window has an event, a key or button comes, another
/// thread wakes the scene, or the next timer or redraw is due; until then it runs at the frame-rate target.
/// </summary>
public sealed class DesktopHost
{
    private RaylibText? text;
    private Vector2 lastMouse = new(-1, -1);
    private LoopWait? loopWait;
    // the longest sleep of a settled loop: nothing is known to need it, it only bounds what an unforeseen event would wait
    private const double LongestSleep = 2.0;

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
    /// <summary>The UI scale asked for (<c>--scale</c>); without it the monitor's (<see cref="EscalaMonitor"/>).</summary>
    public float? ScaleGiven { get; init; }
    /// <summary>Whether the log lines that hold what a person searched are written (<c>--log</c>, <c>VELMORA_LOG=1</c>).</summary>
    public bool LogsTyped { get; set; }
    /// <summary>Random use: links go to a recording opener, whatever the build holds (and the program gives the app
    /// a demonstration mailbox).</summary>
    public bool RandomUse { get; set; }
    /// <summary>The UI scale the scene is built at.</summary>
    public float UiScale { get; private set; } = 1;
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
        Scene NewScene(RaylibText measurer, int w, int h, float scale)
        {
            platform ??= Platform(app);
            var s = new Scene(platform, measurer, w, h) { UiScale = scale };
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
        var expected = ExpectedScreen();
        var preparation = StartupPreparation.Start(() => new RaylibText(fonts), m => NewScene(m, expected.w, expected.h, expected.scale),
            expected.w, expected.h, expected.scale);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // hidden until it has its size and place, so that it never shows at another
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (Offscreen == null ? ConfigFlags.HiddenWindow : 0));
        Raylib.InitWindow(Width, Height, app.Name);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);
        if (Offscreen == null) loopWait = LoopWait.Open();
        // offscreen pictures are the same on every machine: only --scale changes them
        UiScale = Offscreen == null
            ? EscalaMonitor.Elegir(ScaleGiven, Environment.GetEnvironmentVariable, Raylib.GetWindowScaleDPI().X)
            : EscalaMonitor.Elegir(ScaleGiven, _ => null, null);
        if (Offscreen == null)
        {
            // the default size is in logical pixels: as large to the eye on a 192 dpi monitor as on a 96 dpi one
            float porDefecto = SizeGiven ? 1 : UiScale;
            WindowGeometryStore.PlaceWindow(Geometry, (int)(Width * porDefecto), (int)(Height * porDefecto), SizeGiven);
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
        var scene = prepared != null && (sw, sh, UiScale) == (preparation.Width, preparation.Height, preparation.Scale)
            ? prepared
            : NewScene(text, sw, sh, UiScale);
        Scene = scene;
        if (loopWait != null) scene.WakeHandler = loopWait.Wake;
        Mark("scene");
        // screen readers: the bus is looked for in the background; bus requests run between frames
        using var a11y = Velmora.Accessibility.AccessibilityBridge.Start(scene, app.Name, Raylib.GetWindowPosition, () => Raylib.IsWindowFocused());

        // SIGTERM (logging out, a package removal), SIGHUP (the session or terminal gone), SIGINT (Ctrl+C) and SIGQUIT
        // end the app as its close button does: the window's place is kept, and the exit status is 0
        using var signals = new FinSenales(() => loopWait?.Wake());

        var clock = Stopwatch.StartNew();
        double last = 0;
        int exit = 0;
        // benchmarks time the process from its start to its first presented frame
        bool exitAfterFirstFrame = Environment.GetEnvironmentVariable("VELMORA_EXIT_AFTER_FIRST_FRAME") == "1";
        while (true)
        {
            if (Raylib.WindowShouldClose()) break;
            if (scene.QuitRequested) break;
            if (signals.Llego) break;
            if (runner != null)
            {
                var r = runner.BeforeFrame(this);
                if (r != null) { exit = r.Value; break; }
            }
            // what the screen reader asked runs between frames, also while the window is minimized
            a11y.RunQueued();
            if (Raylib.IsWindowMinimized()) { WaitMinimized(scene, runner); continue; }

            double now = clock.Elapsed.TotalSeconds;
            // a stall (the window dragged) advances the clock by at most a quarter second; a settled sleep, in which
            // nothing moved, by all of it, so that timers fall due at their time
            double dt = sleptSettled ? now - last : Math.Min(0.25, now - last);
            last = now;
            if (scene.FrameCount == 0) Mark("loop");
            scene.Frame(dt, Renderer);
            if (scene.FrameCount == 1) Mark("first frame presented");
            if (traceInput && scene.LastFrameDrawn) Console.Error.WriteLine($"drew {Renderer.LastDrawnArea}");
            if (scene.LastFrameDrawn && Renderer.WantsWholeFrame) scene.ForceDraw = true;
            a11y.AfterFrame(scene.LastFrameDrawn);
            if (scene.FrameCount == 1) AfterFirstFrame(app);
            // a drawn frame ends with a poll of the window's events (in EndDrawing)
            unread |= scene.LastFrameDrawn;
            // what lies under a resting pointer may have changed
            if (scene.LastFrameDrawn && Offscreen == null && lastMouse.X >= 0) PointerShape(scene, lastMouse);
            WaitForNextFrame(scene, clock, now + 1.0 / Math.Max(1, scene.TargetFrameRate), runner);
            runner?.AfterFrame(this);
            if (scene.FrameCount == 1) Mark("first frame");
            if (exitAfterFirstFrame && scene.LastFrameDrawn) break;
        }
        if (runner is { Failed: true }) exit = 1;
        if (Offscreen == null) WindowGeometryStore.Remember(Geometry);
        text.Dispose();
        buttons?.Dispose();
        // the screen-reader bridge, still running until this method returns, may still wake the scene
        scene.WakeHandler = null;
        loopWait?.Dispose();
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
    private (int w, int h, float scale) ExpectedScreen()
    {
        if (Offscreen is { } off) return (off.w, off.h, EscalaMonitor.Elegir(ScaleGiven, _ => null, null));
        float scale = EscalaMonitor.Elegir(ScaleGiven, Environment.GetEnvironmentVariable, null);
        if (!SizeGiven && Geometry?.Load() is { } kept) return (kept.Width, kept.Height, scale);
        float porDefecto = SizeGiven ? 1 : scale;
        return ((int)(Width * porDefecto), (int)(Height * porDefecto), scale);
    }

    /// <summary>What the first frame does not need, done once it is on screen: the connection that wakes the loop on a
    /// key or a button (until then the loop polls), the window's icon.</summary>
    private void AfterFirstFrame(HostedApp app)
    {
        if (Offscreen == null) buttons = X11Buttons.TryOpen();
        ReturnStartUpHeap();
        if (app.Icon == null) return;
        var icon = Path.Combine(AssetsDirectory, "images", app.Icon + ".png");
        // a picture of sane size only: the icon is decoded whole
        if (FilePictures.PngSize(icon) is not { w: <= 1024, h: <= 1024 } || new FileInfo(icon).Length > 4 << 20) return;
        var img = Raylib.LoadImage(icon);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }

    // whether the window's events of the last poll are still to be read: Raylib forgets them at the next poll
    private bool unread;

    // whether the last wait went on past the frame-rate target because the scene was settled
    private bool sleptSettled;

    /// <summary>
    /// Waits until the next frame is due, reading the window's events as soon as they come (Raylib keeps the keys and
    /// characters of one poll only, and a key typed through a keymap that the typing program changes for that one key
    /// must be looked up while the change lasts). Input ends the wait early, so it is answered at once. When the scene
    /// is settled the next frame is due when a timer, a redraw or the driver's next step is, or when something wakes
    /// the loop.
    /// </summary>
    private void WaitForNextFrame(Scene scene, Stopwatch clock, double due, IFrameDriver? runner)
    {
        sleptSettled = false;
        if (scene.Settled && loopWait is { WatchesWindow: true })
        {
            double until = Math.Min(scene.SecondsUntilDue ?? LongestSleep, runner?.SecondsToNextStep(scene) ?? LongestSleep);
            double settledDue = clock.Elapsed.TotalSeconds + Math.Min(LongestSleep, until);
            if (settledDue > due) { due = settledDue; sleptSettled = true; }
        }
        bool woken = false;
        while (true)
        {
            if (unread && Offscreen == null)
            {
                // Raylib's resize flag, like its input, lasts one poll
                if (Raylib.IsWindowResized()) scene.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                ReadInput(scene);
            }
            unread = false;
            // in a settled sleep any event for the window runs a frame: a resize, the window gaining the keyboard
            // (which the screen reader hears of after a frame), an exposure
            if (scene.HasPendingInput || scene.QuitRequested || woken) return;
            double left = due - clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            // the window's own events, raw keys and buttons and wake requests end the sleep; without the window's
            // connection, while a person types or clicks the loop polls every two milliseconds and at rest sleeps until
            // the X server has a key or a button for it (or the frame is due), or without X Input 2, polls every 16 ms
            if (scene.WakeRequested) return;
            long active = Math.Max(lastInputAt, buttons?.LastEventAt ?? long.MinValue);
            if (loopWait is { WatchesWindow: true }) woken = loopWait.Wait((int)Math.Ceiling(left * 1000), buttons) && sleptSettled;
            else if (Environment.TickCount64 - active < 300) { if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, 0.002))); }
            else if (buttons != null && loopWait != null) loopWait.Wait((int)Math.Ceiling(left * 1000), buttons);
            else Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, 0.016)));
            Raylib.PollInputEvents();
            unread = true;
            if (Raylib.WindowShouldClose()) return;
        }
    }

    /// <summary>
    /// While the window is minimized no frame runs: the loop sleeps until the window or another thread wakes it (or,
    /// without the window's connection, for 50 ms at a time). Presses made meanwhile are on other windows: they are
    /// read and dropped, so that none is taken for the window's once it is back under the pointer.
    /// </summary>
    private void WaitMinimized(Scene scene, IFrameDriver? runner)
    {
        Raylib.PollInputEvents();
        if (buttons != null) { presses.Clear(); buttons.Read(presses); presses.Clear(); }
        if (loopWait is { WatchesWindow: true })
            loopWait.Wait((int)Math.Ceiling(1000 * Math.Min(LongestSleep, runner?.SecondsToNextStep(scene) ?? LongestSleep)), buttons);
        else Thread.Sleep(50);
    }

    private X11Buttons? buttons;
    private readonly List<X11Buttons.Press> presses = new();
    private bool leftDownSent;
    private long lastRawAt = long.MinValue / 2;

    private void ReadInput(Scene scene)
    {
        var mouse = Raylib.GetMousePosition();
        if (mouse != lastMouse && lastMouse.X >= 0) { Send(scene, new PointerMove(mouse)); PointerShape(scene, mouse); }
        lastMouse = mouse;
        if (buttons != null) ReadButtons(scene);
        // Raylib's own state still serves events the X server did not generate itself (sent by another program to
        // the window), which have no raw events; right after raw events it only echoes them
        if (Environment.TickCount64 - lastRawAt > 500)
        {
            bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            if (pressed && !leftDownSent) { Send(scene, new PointerDown(mouse, ShiftHeld())); leftDownSent = true; }
            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                // a press and its release within one poll: the press was never reported
                if (!leftDownSent && !pressed) Send(scene, new PointerDown(mouse, ShiftHeld()));
                Send(scene, new PointerUp(mouse));
                leftDownSent = false;
            }
            if (Raylib.IsMouseButtonPressed(MouseButton.Side)) Send(scene, new KeyDown(EKey.Escape));
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Send(scene, new Wheel(mouse, -wheel));
        ReadKeys(scene);
    }

    /// <summary>Shift as held when a button goes down (Shift+click extends a field's selection).</summary>
    private static KeyMods ShiftHeld() =>
        Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? KeyMods.Shift : KeyMods.None;

    private MouseCursor cursor = MouseCursor.Default;

    /// <summary>Sets the system's pointer and the hovered control for the place under it (only when they change).</summary>
    private readonly PointerHover hover = new();

    private void PointerShape(Scene scene, Vector2 at)
    {
        var shape = hover.Move(scene, Raylib.IsCursorOnScreen() ? at : null) switch
        {
            Velmora.Engine.PointerShape.Hand => MouseCursor.PointingHand,
            Velmora.Engine.PointerShape.Text => MouseCursor.IBeam,
            _ => MouseCursor.Default,
        };
        if (shape == cursor) return;
        cursor = shape;
        Raylib.SetMouseCursor(shape);
    }

    /// <summary>Every press and release of the poll, in order, at the pointer's place when it happened.</summary>
    private void ReadButtons(Scene scene)
    {
        presses.Clear();
        buttons!.Read(presses);
        if (presses.Count == 0) return;
        var window = Raylib.GetWindowPosition();
        foreach (var p in presses)
        {
            var at = new Vector2(p.RootX - window.X, p.RootY - window.Y);
            lastRawAt = Environment.TickCount64;
            if (p.Button == 1 && p.Down != leftDownSent)
            {
                if (at != lastMouse) { Send(scene, new PointerMove(at)); lastMouse = at; }
                Send(scene, p.Down ? new PointerDown(at, ShiftHeld()) : new PointerUp(at));
                leftDownSent = p.Down;
            }
            // the mouse's back button is the back key
            else if (p.Button == 8 && p.Down) Send(scene, new KeyDown(EKey.Escape));
        }
    }

    // testing aid: VELMORA_TRACE_INPUT=1 writes every input event the window hands the scene to standard error, and
    // the rectangle each frame drew
    private static readonly bool traceInput = Environment.GetEnvironmentVariable("VELMORA_TRACE_INPUT") == "1";

    private static long lastInputAt = long.MinValue / 2;

    private static void Send(Scene scene, InputEvent e)
    {
        if (e is not PointerMove) lastInputAt = Environment.TickCount64;
        if (traceInput) Console.Error.WriteLine($"input {e}");
        scene.Enqueue(e);
    }

    private static readonly KeyboardKey[] ModifierKeys =
    {
        KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.LeftControl, KeyboardKey.RightControl,
        KeyboardKey.LeftAlt, KeyboardKey.RightAlt,
    };

    private static KeyMods ModOf(KeyboardKey k) => k switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyMods.Shift,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyMods.Control,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => KeyMods.Alt,
        _ => KeyMods.None,
    };

    /// <summary>
    /// Keys and characters of the poll, in the order typed. Raylib queues key presses and characters apart and keeps
    /// modifiers as a per-poll state, so a whole Ctrl+V can come and go within one poll:
    /// - a modifier counts for a key when it was held at the last poll and not let go before this one, or when its
    ///   own press came earlier in this poll's queue; but a letter whose character arrived was typed plainly (the
    ///   window makes no character for a key with Ctrl or Alt), so a modifier let go just before it does not count;
    /// - each plainly pressed character key made one character: the characters are handed over in step with those
    ///   keys, and characters of no queued key (typed through a changed keymap or a dead key) as early as that allows.
    /// </summary>
    private readonly System.Text.StringBuilder typedChars = new();
    private readonly List<(KeyboardKey key, KeyMods mods)> pressedKeys = new();

    private void ReadKeys(Scene scene)
    {
        var held = KeyMods.None;
        foreach (var m in ModifierKeys)
            if (Raylib.IsKeyDown(m) && !Raylib.IsKeyPressed(m) || Raylib.IsKeyReleased(m)) held |= ModOf(m);
        // read every poll, also at rest: nothing is made for a poll without keys or characters
        var chars = typedChars.Clear();
        Characters(chars);
        int first = Raylib.GetKeyPressed();
        if (first != 0 || chars.Length > 0) held = SendKeys(scene, first, chars.ToString(), held);
        foreach (var rk in Repeating)
            if (Raylib.IsKeyPressedRepeat(rk)) Send(scene, new KeyDown(Map(rk), held));
    }

    /// <summary>Sends the poll's keys (from <paramref name="first"/>) and characters; returns the modifiers held
    /// once its modifier presses are counted.</summary>
    private KeyMods SendKeys(Scene scene, int first, string typed, KeyMods held)
    {
        var keys = pressedKeys;
        keys.Clear();
        for (int k = first; k != 0; k = Raylib.GetKeyPressed())
        {
            var rk = (KeyboardKey)k;
            var mod = ModOf(rk);
            if (mod != KeyMods.None) { held |= mod; continue; }
            var keyMods = held;
            if (rk is >= KeyboardKey.A and <= KeyboardKey.Z && typed.Contains((char)('a' + (rk - KeyboardKey.A)), StringComparison.OrdinalIgnoreCase))
                keyMods &= ~(KeyMods.Control | KeyMods.Alt);
            keys.Add((rk, keyMods));
        }
        foreach (var e in InTypedOrder(typed, keys)) Send(scene, e);
        return held;
    }

    /// <summary>The events of one poll: its key presses (with the modifiers that count for each) and its characters, in the order typed.</summary>
    public static List<InputEvent> InTypedOrder(string typed, IReadOnlyList<(KeyboardKey key, KeyMods mods)> keys)
    {
        var events = new List<InputEvent>();
        var runes = typed.EnumerateRunes().Select(r => r.ToString()).ToList();
        bool Plain((KeyboardKey key, KeyMods mods) k) => IsCharacterKey(k.key) && (k.mods & (KeyMods.Control | KeyMods.Alt)) == 0;
        int sent = 0;
        // hands over the characters but the last `keep`, which belong to character keys still to come
        void Characters(int keep)
        {
            int upto = Math.Max(sent, runes.Count - keep);
            if (upto > sent) events.Add(new TextInput(string.Concat(runes.Skip(sent).Take(upto - sent))));
            sent = upto;
        }
        for (int i = 0; i < keys.Count; i++)
        {
            Characters(keys.Skip(i + 1).Count(Plain));
            var key = Map(keys[i].key);
            if (key == EKey.None) continue;
            // Alt+Left is the back key, as in a browser
            if (key == EKey.Left && keys[i].mods == KeyMods.Alt) { events.Add(new KeyDown(EKey.Escape)); continue; }
            events.Add(new KeyDown(key, keys[i].mods));
        }
        Characters(0);
        return events;
    }

    /// <summary>Keys that type a character when pressed without Ctrl or Alt.</summary>
    private static bool IsCharacterKey(KeyboardKey k) =>
        (int)k is 32 or 39 or (>= 44 and <= 57) or 59 or 61 or (>= 65 and <= 93) or 96 or 161 or 162 or (>= 320 and <= 334) or 336;

    /// <summary>Takes the characters Raylib has queued (all of them: the queue keeps no key boundaries).</summary>
    private static void Characters(System.Text.StringBuilder into)
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c > 0 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) into.Append(char.ConvertFromUtf32(c));
    }

    private static readonly KeyboardKey[] Repeating =
        { KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down };

    public static EKey Map(KeyboardKey k) => k switch
    {
        KeyboardKey.Escape => EKey.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => EKey.Enter,
        KeyboardKey.Tab => EKey.Tab,
        KeyboardKey.Backspace => EKey.Backspace,
        KeyboardKey.Delete => EKey.Delete,
        KeyboardKey.Left => EKey.Left,
        KeyboardKey.Right => EKey.Right,
        KeyboardKey.Up => EKey.Up,
        KeyboardKey.Down => EKey.Down,
        KeyboardKey.Home => EKey.Home,
        KeyboardKey.End => EKey.End,
        KeyboardKey.PageUp => EKey.PageUp,
        KeyboardKey.PageDown => EKey.PageDown,
        KeyboardKey.Space => EKey.Space,
        KeyboardKey.A => EKey.A,
        KeyboardKey.C => EKey.C,
        KeyboardKey.V => EKey.V,
        KeyboardKey.X => EKey.X,
        KeyboardKey.F => EKey.F,
        KeyboardKey.Q => EKey.Q,
        _ => EKey.None,
    };
}
