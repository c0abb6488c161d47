using System.Globalization;
using Velmora.Desktop;
using Velmora.Engine.Hosting;
using Velmora.Host;

return Program.Main2(args);

internal static partial class Program
{
    /// <summary>The options, one line each (an option's own lines follow it indented): add new ones here.</summary>
    internal const string Usage = """
        velmora [OPTION]...
          --size WxH        window (screen) size in pixels; by default the size and place it had when
                            the app last closed, or 450x800 shrunk to fit the monitor
          --scale N         UI scale, pixels per point (for example 1.5 or 2); by default the
                            monitor's (GDK_SCALE, QT_SCALE_FACTOR or the screen's dpi)
          --script FILE     drive the window from an automation script
                            (steps: wait S, tap T, key K, type TEXT, scroll T N, shot F.png, dump F.json,
                            expect TEXT, resize WxH, minimize, restore, quit)
          --monkey SEED N   N random user actions, checking the app's invariants after each
          --shots DIR       write a PNG of every screen at 720x1280, 1080x1920, 1080x2160,
                            1366x768 and 1920x1080 into DIR
          --offscreen       draw the app at --size offscreen (the window shows it scaled)
          --demo-mail       a mail client that sends nothing: accepts one message, refuses the next
          --log             write the app's log to standard output, what is searched included
                            (also VELMORA_LOG=1)
          --catalog-report  print the catalog's figures per category and exit
          --catalog-lint    print the catalog's content problems and exit
          --version         print the app's and the catalog's version and exit
          --help, -h        print these options and exit
        """;

    /// <summary>What --version prints: the app's version and the catalog's date.</summary>
    internal static string VersionText =>
        $"Velmora App {Velmora.App.AjustesApp.VersionPrograma} (catálogo del {Velmora.App.AjustesApp.FechaCatalogo})";

    /// <summary>The app's name (the window's title, what screen readers say) and id (its folders, its messages).</summary>
    internal const string Nombre = "Velmora App", Id = "velmora";

    internal static int Main2(string[] args)
    {
        int width = 450, height = 800;
        string? script = null;
        MonkeyRunner? monkey = null;
        bool offscreen = false, demoMail = false, sizeGiven = false, log = Environment.GetEnvironmentVariable("VELMORA_LOG") == "1";
        string? shots = null;
        float? scale = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--size" when i + 1 < args.Length:
                    if (!TryParseSize(args[++i], out width, out height)) return Bad($"bad size '{args[i]}' (expected WxH, for example 450x800)");
                    sizeGiven = true;
                    break;
                case "--scale" when i + 1 < args.Length:
                    scale = EscalaMonitor.Leer(args[++i]);
                    if (scale == null) return Bad($"bad scale '{args[i]}' (expected a number from {EscalaMonitor.Minima} to {EscalaMonitor.Maxima}, for example 2)");
                    break;
                case "--script" when i + 1 < args.Length:
                    script = args[++i];
                    break;
                case "--monkey" when i + 2 < args.Length:
                    if (!int.TryParse(args[i + 1], out var seed) || !int.TryParse(args[i + 2], out var count) || count < 0)
                        return Bad("--monkey needs a seed and a number of steps");
                    monkey = new MonkeyRunner(seed, count);
                    i += 2;
                    break;
                case "--shots" when i + 1 < args.Length:
                    shots = args[++i];
                    break;
                case "--log":
                    log = true;
                    break;
                case "--offscreen":
                    offscreen = true;
                    break;
                case "--demo-mail":
                    demoMail = true;
                    break;
                case "--catalog-report":
                    return Velmora.App.Catalog.InformeCatalogo.Report(Console.Out);
                case "--catalog-lint":
                    return Velmora.App.Catalog.InformeCatalogo.Lint(Console.Out);
                case "--help" or "-h":
                    Console.Out.WriteLine(Usage);
                    return 0;
                case "--version":
                    Console.Out.WriteLine(VersionText);
                    return 0;
                default:
                    return Bad($"unknown argument '{args[i]}'");
            }
        }

        if (shots != null) return Capturas.Escribible(shots) is { } noEscribible ? Bad($"--shots {shots}: {noEscribible}", usage: false) : Capturas.Escribir(shots);

        AutomationRunner? runner = null;
        if (script != null)
        {
            var (texto, refusal) = Velmora.Engine.Platform.BoundedFile.ReadText(script, MaxScriptBytes);
            if (texto == null) return Bad($"script {script}: {Velmora.Engine.Platform.BoundedFile.Describe(refusal, MaxScriptBytes)}", usage: false);
            try { runner = new AutomationRunner(ScriptParser.Parse(texto)); }
            catch (FormatException e) { return Bad($"script {script}: {e.Message}", usage: false); }
        }
        if (PantallaX11.Problema(Environment.GetEnvironmentVariable) is { } sinPantalla)
        {
            Console.Error.WriteLine($"velmora: {sinPantalla}");
            return 1;
        }

        IFrameDriver? driver = runner;
        if (monkey != null)
        {
            if (runner != null) return Bad("--monkey and --script cannot be used together");
            driver = monkey;
            // random use reaches no one: links and mail go to recording doubles, whatever the build holds
            demoMail = true;
        }
        var assets = Environment.GetEnvironmentVariable("VELMORA_ASSETS") is { Length: > 0 } a ? a : Path.Combine(AppContext.BaseDirectory, "assets");
        var host = offscreen
            ? new DesktopHost(Math.Min(width, 540), Math.Min(height, 960), assets) { Offscreen = (width, height), ScaleGiven = scale }
            : new DesktopHost(width, height, assets) { Geometry = WindowGeometryStore.ForUser(Id), SizeGiven = sizeGiven, ScaleGiven = scale };
        host.LogsTyped = log;
        host.RandomUse = monkey != null;
        var app = new HostedApp(Nombre, Id, scene =>
        {
            var ajustes = Velmora.App.AjustesApp.Cargar();
            if (demoMail)
            {
                // a mailbox that only the demonstration client "reaches": nothing is sent anywhere
                ajustes = new Velmora.App.AjustesApp
                {
                    NumeroContacto = ajustes.NumeroContacto, PaginaCreadores = ajustes.PaginaCreadores, PaginaTienda = ajustes.PaginaTienda,
                    FechaActualizacion = ajustes.FechaActualizacion, AnuncioAplicacion = ajustes.AnuncioAplicacion, AnuncioBanner = ajustes.AnuncioBanner,
                    Correo = new Velmora.App.AjustesCorreo { Direccion = "demostracion@velmora.invalid", Servidor = "demostracion.invalid", Contrasena = "sin uso" },
                };
            }
            // the saved businesses live in the user's data directory; random use keeps none
            if (monkey == null && Velmora.App.Saved.ArchivoGuardados.ParaUsuario() is { } archivo) scene.Platform.With(archivo);
            var escena = Velmora.App.VelmoraApp.Construir(scene, ajustes);
            if (monkey != null) monkey.Escena = escena;
        })
        {
            AddServices = s =>
            {
                s.With<Velmora.App.Mail.IClienteCorreo>(CorreoEscritorio.Elegir(demoMail, DesktopHost.Log));
                // what is typed in the forms is kept, beside the window's geometry; random use writes none over the person's
                if (monkey == null && !offscreen && WindowGeometryStore.StateDirectory(Id) is { } estado)
                    s.With(new Velmora.App.Mail.AlmacenBorradores(Path.Combine(estado, "borradores")));
            },
            Icon = "icono_app",
        };
        return host.Run(app, driver);
    }

    internal static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 100 && h >= 100 && w <= 8192 && h <= 8192;
    }

    /// <summary>The longest automation script read (a script of every step for every screen is a few kilobytes).</summary>
    internal const int MaxScriptBytes = 1 << 20;

    /// <summary>A command-line failure: its message (and the options, when they were misused) and exit status 2.</summary>
    private static int Bad(string message, bool usage = true)
    {
        Console.Error.WriteLine($"velmora: {message}");
        if (usage) Console.Error.WriteLine(Usage);
        return 2;
    }
}
