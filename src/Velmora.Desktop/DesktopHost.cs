using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using Velmora.Engine.Platform;
using EKey = Velmora.Engine.Key;

namespace Velmora.Desktop;

/// <summary>
/// The real window: reads Raylib's input into the scene's queue, runs one scene frame per loop and presents it.
/// When nothing on screen changes the scene does not draw; the loop then only polls input and sleeps until the
/// next frame, so timers still fire within a frame of their due time and input is answered within a frame.
/// </summary>
/// <summary>Something that drives the window between frames (a script, random use).</summary>
public interface IFrameDriver
{
    /// <summary>Runs before a frame; an exit status ends the run.</summary>
    int? BeforeFrame(DesktopHost host);
    void AfterFrame(DesktopHost host);
    bool Failed { get; }
}

public sealed class DesktopHost
{
    private RaylibText? text;
    private Vector2 lastMouse = new(-1, -1);
    private int appliedFps = -1;

    public DesktopHost(int width, int height, string assetsDirectory)
    {
        Width = width;
        Height = height;
        AssetsDirectory = assetsDirectory;
    }

    public int Width { get; }
    /// <summary>When set, the app's screen is an offscreen picture of this size (store screenshots at any size).</summary>
    public (int w, int h)? Offscreen { get; init; }
    /// <summary>Registers the demonstration mail client, which sends nothing.</summary>
    public bool DemoMail { get; init; }
    /// <summary>Where the window's size and position are kept between runs (none: opened as asked, not kept).</summary>
    public WindowGeometryStore? Geometry { get; init; }
    /// <summary>The size was asked for (<c>--size</c>): it wins over the stored one and is not fitted to the monitor.</summary>
    public bool SizeGiven { get; init; }
    public int Height { get; }
    public string AssetsDirectory { get; }
    public Scene? Scene { get; private set; }
    public RaylibRenderer? Renderer { get; private set; }

    public static ILogSink Log { get; } = new ConsoleLog();

    /// <summary>Opens the window, builds the scene with <paramref name="build"/> and runs until the app quits.</summary>
    public int Run(Action<Scene> build, IFrameDriver? runner = null)
    {
        var trace = Environment.GetEnvironmentVariable("VELMORA_TRACE_STARTUP") == "1" ? Stopwatch.StartNew() : null;
        void Mark(string what) { if (trace != null) Console.Error.WriteLine($"startup {what} {trace.Elapsed.TotalMilliseconds:F0} ms (process {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms)"); }
        Mark("main");
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // hidden until it has its size and place, so that it never shows at another
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (Offscreen == null ? ConfigFlags.HiddenWindow : 0));
        Raylib.InitWindow(Width, Height, "Velmora App");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);
        if (Offscreen == null)
        {
            WindowGeometryStore.PlaceWindow(Geometry, Width, Height, SizeGiven);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        var icon = Path.Combine(AssetsDirectory, "images", "icono_app.png");
        if (File.Exists(icon)) { var img = Raylib.LoadImage(icon); Raylib.SetWindowIcon(img); Raylib.UnloadImage(img); }

        Mark("window");
        text = new RaylibText(Path.Combine(AssetsDirectory, "fonts"));
        Mark("fonts");
        Renderer = new RaylibRenderer(text);
        var platform = new PlatformServices
        {
            Urls = new XdgUrlOpener(Log),
            Log = Log,
            Device = new DesktopDevice(),
            Pictures = new FilePictures(Path.Combine(AssetsDirectory, "images"), Log),
            Clipboard = new RaylibClipboard(),
        };
        platform.With<Velmora.App.Mail.IClienteCorreo>(DemoMail ? new CorreoDemostracion() : ClienteCorreo(Log));
        if (Offscreen is { } off) Renderer.RenderOffscreen(off.w, off.h);
        var scene = Offscreen is { } o2
            ? new Scene(platform, text, o2.w, o2.h)
            : new Scene(platform, text, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Scene = scene;
        build(scene);
        Mark("scene");

        var clock = Stopwatch.StartNew();
        double last = 0;
        int exit = 0;
        // benchmarks time the process from its start to its first presented frame
        bool exitAfterFirstFrame = Environment.GetEnvironmentVariable("VELMORA_EXIT_AFTER_FIRST_FRAME") == "1";
        while (true)
        {
            if (Raylib.WindowShouldClose()) break;
            if (scene.QuitRequested) break;
            if (runner != null)
            {
                var r = runner.BeforeFrame(this);
                if (r != null) { exit = r.Value; break; }
            }
            ApplyFrameRate(scene.TargetFrameRate);
            if (Raylib.IsWindowResized() && Offscreen == null) scene.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (Raylib.IsWindowMinimized()) { Raylib.PollInputEvents(); Thread.Sleep(50); continue; }
            if (Offscreen == null) ReadInput(scene);

            double now = clock.Elapsed.TotalSeconds;
            double dt = Math.Min(0.25, now - last);
            last = now;
            scene.Frame(dt, Renderer);
            if (!scene.LastFrameDrawn)
            {
                // Nothing changed on screen: no frame is drawn. Wait until the next frame is due.
                double frame = 1.0 / Math.Max(1, scene.TargetFrameRate);
                double spent = clock.Elapsed.TotalSeconds - now;
                if (frame - spent > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(frame - spent));
                Raylib.PollInputEvents();
            }
            runner?.AfterFrame(this);
            if (scene.FrameCount == 1) Mark("first frame");
            if (exitAfterFirstFrame && scene.LastFrameDrawn) break;
        }
        if (runner is { Failed: true }) exit = 1;
        if (Offscreen == null) WindowGeometryStore.Remember(Geometry);
        text.Dispose();
        Raylib.CloseWindow();
        return exit;
    }

    /// <summary>
    /// The mail client of the desktop: MailKit, validating the server's certificate against the system's trust store.
    /// </summary>
    /// <remarks>
    /// Testing aid: <c>VELMORA_MAIL_TRUST_CA_FILE</c> may name the certificate (PEM or DER) of a test certificate
    /// authority, such as the one a test issues its loopback mail server's certificate from. The client then trusts
    /// that one authority instead of the system's store, and still checks the server's name, the validity dates, the
    /// purpose and revocation. It never switches validation off: a file that cannot be read or holds no authority is
    /// ignored, with one log line, and the system's store is used.
    /// </remarks>
    public static Velmora.App.Mail.IClienteCorreo ClienteCorreo(ILogSink log, Func<string, string?>? leer = null)
    {
        leer ??= Environment.GetEnvironmentVariable;
        var ruta = leer("VELMORA_MAIL_TRUST_CA_FILE");
        if (string.IsNullOrEmpty(ruta)) return new Velmora.App.Mail.ClienteCorreoMailKit();
        try
        {
            var autoridad = Velmora.App.Mail.ClienteCorreoMailKit.CargarAutoridad(ruta);
            log.Write("Correo: solo se confía en la autoridad de pruebas de VELMORA_MAIL_TRUST_CA_FILE");
            return new Velmora.App.Mail.ClienteCorreoMailKit(autoridad);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            log.Write("Correo: VELMORA_MAIL_TRUST_CA_FILE no contiene un certificado de autoridad legible; se usa la validación del sistema");
            return new Velmora.App.Mail.ClienteCorreoMailKit();
        }
    }

    private void ApplyFrameRate(int fps)
    {
        if (fps == appliedFps) return;
        appliedFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    private void ReadInput(Scene scene)
    {
        var mouse = Raylib.GetMousePosition();
        if (mouse != lastMouse && lastMouse.X >= 0) scene.Enqueue(new PointerMove(mouse));
        lastMouse = mouse;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) scene.Enqueue(new PointerDown(mouse));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) scene.Enqueue(new PointerUp(mouse));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) scene.Enqueue(new Wheel(mouse, -wheel));

        var mods = KeyMods.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) mods |= KeyMods.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) mods |= KeyMods.Control;
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) mods |= KeyMods.Alt;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = Map((KeyboardKey)k);
            if (key != EKey.None) scene.Enqueue(new KeyDown(key, mods));
        }
        foreach (var rk in Repeating)
            if (Raylib.IsKeyPressedRepeat(rk)) scene.Enqueue(new KeyDown(Map(rk), mods));
        var sb = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c > 0 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) sb.Append(char.ConvertFromUtf32(c));
        if (sb.Length > 0) scene.Enqueue(new TextInput(sb.ToString()));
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
