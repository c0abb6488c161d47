using System.Globalization;
using Velmora.Desktop;
using Velmora.Engine.Hosting;
using Velmora.Host;

return Program.Main2(args);

internal static partial class Program
{
    /// <summary>What --help prints: the person's options, then the developers' under their own heading (an option's
    /// own lines follow it indented). Add new options here.</summary>
    internal const string Usage = """
        Uso: velmora [OPCIÓN]...
        Velmora App: la guía de los negocios y servicios de Velmora.

        Opciones:
          --size AxB        el tamaño de la ventana en píxeles (por ejemplo 450x800); sin ella, el que
                            tenía al cerrarse, o 450x800 ajustado al monitor
          --scale N         la escala de la interfaz, en píxeles por punto (por ejemplo 1.5 o 2); sin
                            ella, la del monitor (GDK_SCALE, QT_SCALE_FACTOR o los ppp de la pantalla)
          --version         muestra la versión de la app y la fecha del catálogo, y termina
          --help, -h        muestra estas opciones y termina

        Si la app ya está abierta, abrirla otra vez muestra su ventana, con el tamaño y la escala que
        pidan --size y --scale; las opciones para desarrollo no cambian una ventana abierta.

        Opciones para desarrollo:
          --script ARCHIVO  maneja la ventana con un guion de automatización (pasos: wait S, tap T,
                            key K, type TEXTO, scroll T N, shot F.png, dump F.json, expect TEXTO,
                            resize AxB, minimize, restore, quit)
          --monkey SEMILLA N  N acciones al azar, comprobando las reglas de la app tras cada una
          --shots DIR       guarda en DIR una captura PNG de cada pantalla a 720x1280, 1080x1920 y
                            1080x2160, a 450x800, 1200x400, 1366x768, 1920x1080 y 2560x1440, y
                            las tres últimas también a escala 2 (NOMBRE-AxB-x2.png)
          --offscreen       dibuja la app a --size fuera de la pantalla (la ventana la muestra a escala)
          --demo-mail       un correo que no envía nada: acepta un mensaje y rechaza el siguiente
          --log             escribe el registro de la app en la salida estándar, lo buscado incluido
                            (también VELMORA_LOG=1)
          --catalog-report  muestra las cifras del catálogo por categoría y termina
          --catalog-lint    muestra los problemas del contenido del catálogo y termina
        """;

    /// <summary>The app's id on the desktop: the window's class, the desktop entry's and the icon's name, the bus
    /// name of its one instance.</summary>
    internal const string AppId = "io.velmora.Velmora";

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
                    if (!TryParseSize(args[++i], out width, out height)) return Bad($"tamaño no válido: '{args[i]}' (se espera AxB, por ejemplo 450x800)");
                    sizeGiven = true;
                    break;
                case "--scale" when i + 1 < args.Length:
                    scale = ScaleSources.Parse(args[++i]);
                    if (scale == null) return Bad($"escala no válida: '{args[i]}' (se espera un número de {ScaleSources.Least} a {ScaleSources.Most}, por ejemplo 2)");
                    break;
                case "--script" when i + 1 < args.Length:
                    script = args[++i];
                    break;
                case "--monkey" when i + 2 < args.Length:
                    if (!int.TryParse(args[i + 1], out var seed) || !int.TryParse(args[i + 2], out var count) || count < 0)
                        return Bad("--monkey necesita una semilla y un número de pasos");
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
                    return Bad($"opción desconocida: '{args[i]}'");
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
        if (X11Display.Problem(Environment.GetEnvironmentVariable) is { } sinPantalla)
        {
            Console.Error.WriteLine($"velmora: {sinPantalla}");
            return 1;
        }

        IFrameDriver? driver = runner;
        if (monkey != null)
        {
            if (runner != null) return Bad("--monkey y --script no van juntas");
            driver = monkey;
            // random use reaches no one: links and mail go to recording doubles, whatever the build holds
            demoMail = true;
        }
        // a person's start: one window per session, a later start raises it (scripted, random and offscreen runs are
        // each their own)
        SingleInstance? instance = null;
        if (runner == null && monkey == null && !offscreen)
        {
            var claim = SingleInstance.Try(AppId, args);
            if (claim.HandedOver)
            {
                Console.Out.WriteLine("Velmora App ya está abierta: se muestra su ventana.");
                if (OpcionesDesarrollo(args) is { Count: > 0 } ignoradas)
                    Console.Error.WriteLine($"velmora: {Lista(ignoradas)} {(ignoradas.Count == 1 ? "es una opción para desarrollo: la ventana abierta no la toma" : "son opciones para desarrollo: la ventana abierta no las toma")}");
                return 0;
            }
            if (claim.Problem != null) Console.Error.WriteLine($"velmora: el bus de la sesión no respondió ({claim.Problem}); esta ventana es independiente");
            instance = claim.First;
        }
        using var owned = instance;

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
                    NumeroContacto = ajustes.NumeroContacto, PaginaCreadores = ajustes.PaginaCreadores, PaginaInicio = ajustes.PaginaInicio, PaginaDescargaDada = ajustes.PaginaDescargaDada,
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
            DesktopId = AppId,
            Activations = instance,
            HandedArguments = entregados => LeerEntregados(entregados, Console.Error.WriteLine),
        };
        return host.Run(app, driver);
    }

    /// <summary>The developers' options that a plain start may carry (the others start a run of their own or end
    /// before a window opens), as given, in order.</summary>
    private static readonly string[] DesarrolloEntregable = { "--log", "--demo-mail" };

    private static List<string> OpcionesDesarrollo(IReadOnlyList<string> args) => args.Where(DesarrolloEntregable.Contains).Distinct().ToList();

    private static string Lista(IReadOnlyList<string> opciones) =>
        opciones.Count == 1 ? opciones[0] : string.Join(", ", opciones.Take(opciones.Count - 1)) + " y " + opciones[^1];

    /// <summary>
    /// What the running window takes from the arguments a later start handed over: the person's <c>--size</c> and
    /// <c>--scale</c> (the last of each); the developers' options and anything it does not understand (a start of
    /// another version, another program on the bus) are left, with one line in <paramref name="log"/> for each kind.
    /// Null when nothing is asked of the window but to show itself.
    /// </summary>
    internal static Velmora.Host.WindowRequest? LeerEntregados(IReadOnlyList<string> args, Action<string> log)
    {
        (int, int)? size = null;
        float? scale = null;
        var desarrollo = new List<string>();
        var raros = new List<string>();
        for (int i = 0; i < args.Count && i < 64; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--size" when i + 1 < args.Count:
                    if (TryParseSize(args[++i], out var w, out var h)) size = (w, h);
                    else raros.Add($"--size {Corto(args[i])}");
                    break;
                case "--scale" when i + 1 < args.Count:
                    if (ScaleSources.Parse(args[++i]) is { } e) scale = e;
                    else raros.Add($"--scale {Corto(args[i])}");
                    break;
                case "--log" or "--demo-mail" or "--offscreen" or "--catalog-report" or "--catalog-lint":
                    desarrollo.Add(a);
                    break;
                case "--script" or "--shots" when i + 1 < args.Count:
                    desarrollo.Add(a);
                    i++;
                    break;
                case "--monkey" when i + 2 < args.Count:
                    desarrollo.Add(a);
                    i += 2;
                    break;
                // what only prints: nothing for the window to do
                case "--help" or "-h" or "--version":
                    break;
                default:
                    raros.Add(Corto(a));
                    break;
            }
        }
        desarrollo = desarrollo.Distinct().ToList();
        if (desarrollo.Count > 0)
            log($"velmora: otro inicio pidió {Lista(desarrollo)}, {(desarrollo.Count == 1 ? "una opción" : "opciones")} para desarrollo: esta ventana no cambia por {(desarrollo.Count == 1 ? "ella" : "ellas")}");
        if (raros.Count > 0) log($"velmora: otro inicio pidió lo que esta ventana no entiende: {Lista(raros.Select(r => $"'{r}'").ToList())}");
        return size == null && scale == null ? null : new Velmora.Host.WindowRequest(size, scale);
    }

    /// <summary>A handed-over argument as a log line shows it: at most 40 characters, control characters as '?'.</summary>
    private static string Corto(string a)
    {
        var s = new string(a.Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return a.Length > 40 ? s + "…" : s;
    }

    /// <summary>
    /// Accepts "450x800" or "450X800", with both sides from 100 to 8192. NumberStyles.None refuses
    /// signs and spaces, and "1x2x3" fails on its three parts. On false the outputs may still hold
    /// parsed numbers ("450x50" leaves 450 and 50), so use them only on true.
    /// </summary>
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
        if (usage) Console.Error.WriteLine("Las opciones: velmora --help");
        return 2;
    }
}
