using System.Diagnostics;

namespace Velmora.Desktop;

/// <summary>
/// Store screenshots: every screen of the app at the phone sizes of the store and at desktop window sizes (a phone's
/// 450 x 800, a low 1200 x 400, 1366 x 768, 1920 x 1080 and 2560 x 1440, the last three also at two pixels per
/// point), each
/// drawn offscreen at its exact size by a fresh run of the program (so the display's size does not matter), file names
/// saying screen, size and, at two pixels per point, "-x2".
/// </summary>
public static class Capturas
{
    public static readonly (int w, int h, int escala)[] Tamanos =
    {
        (720, 1280, 1), (1080, 1920, 1), (1080, 2160, 1),
        (450, 800, 1), (1200, 400, 1), (1366, 768, 1), (1920, 1080, 1), (2560, 1440, 1),
        // a phone-shaped window fits the design to itself whatever the monitor's scale: 450 x 800 once; 1200 x 400 at
        // two pixels per point is 200 points high, too low for the forms the shots fill in (it scrolls, the shots tap)
        (1366, 768, 2), (1920, 1080, 2), (2560, 1440, 2),
    };

    /// <summary>The file of a screen's shot at a size and scale.</summary>
    public static string Archivo(string pantalla, int w, int h, int escala) =>
        $"{pantalla}-{w}x{h}{(escala == 1 ? "" : $"-x{escala}")}.png";

    public static readonly string[] Pantallas =
    {
        "portada", "inicio", "lista", "negocio", "busqueda", "resultados", "sin-resultados", "agregar",
        "agregar-enviando", "agregar-exito", "agregar-fallo", "comentario", "articulos", "lectura", "info", "mas",
    };

    /// <summary>Typing a proposal into the suggestion form.</summary>
    private const string Propuesta = """
        tap nombretF
        type Panadería La Espiga Dorada
        tap categoriatF
        type Cafetería y panadería
        tap direcciontF
        type Cra 6 # 9-41, Barrio San José
        tap numerotF
        type 3125558870
        tap descripciontF
        type Pan de yuca, almojábanas y tortas por encargo. Abrimos todos los días desde las 6 a. m.
        tap webtF
        type www.laespigadorada.com.co
        """;

    /// <summary>The script that walks through every screen and shoots it.</summary>
    public static string Guion(string dir, int w, int h, int escala = 1)
    {
        string S(string name) => $"shot {Path.Combine(dir, Archivo(name, w, h, escala))}";
        return string.Join('\n', new[]
        {
            "wait 0.5", S("portada"),
            "wait 3.6", S("inicio"),
            "tap categoria1", "wait 0.5", S("lista"),
            "tap contenedor/0", "wait 0.3", S("negocio"),
            "tap botonDos", "tap toggletipo1", "tap toggletipo13", "tap toggledomicilios", S("busqueda"),
            "tap campoBusqueda", "type pizza", "tap buscarbtn", "wait 0.6", S("resultados"),
            "tap botonDos", "tap toggletodos", "tap toggledomicilios", "tap campoBusqueda",
            "key Backspace", "key Backspace", "key Backspace", "key Backspace", "key Backspace",
            "type heladeria", "tap buscarbtn", "wait 0.6", S("sin-resultados"),
            "tap botonCuatro",
            Propuesta,
            "tap domiciliost", "tap whatsappt",
            "tap nombretF", S("agregar"),
            "tap agregarbtn", S("agregar-enviando"),
            "wait 1", S("agregar-exito"),
            // a success empties the form: the second proposal is typed again
            "tap cerrar2", Propuesta, "tap agregarbtn", "wait 1", S("agregar-fallo"),
            "tap cerrar2",
            "tap botonMas", "tap botoncomentario",
            "type ¡Qué buena idea esta app! Falta la heladería del parque principal.", S("comentario"),
            "tap cerrarformulariocomentario",
            "tap botonCinco", "wait 0.3", S("articulos"),
            "tap contenedor/0", "wait 0.4", S("lectura"),
            "tap botonUno", "tap botonInfo", S("info"),
            "tap cerrarinfo", "tap botonMas", S("mas"),
            "quit",
        }) + "\n";
    }

    /// <summary>Runs one program per size; returns 0 when every file was written.</summary>
    /// <summary>Why the shots cannot be written into <paramref name="dir"/> (made when missing); null when they can.</summary>
    public static string? Escribible(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var prueba = Path.Combine(dir, $".velmora-{Guid.NewGuid():N}");
            using (File.Create(prueba, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e switch
            {
                UnauthorizedAccessException => "cannot write there (permission denied)",
                DirectoryNotFoundException => "cannot write there (a part of the path is missing or not a directory)",
                _ => $"cannot write there ({e.GetType().Name})",
            };
        }
    }

    public static int Escribir(string dir)
    {
        Directory.CreateDirectory(dir);
        dir = Path.GetFullPath(dir);
        // one program per size, all at once (each draws offscreen at its own size)
        var corridas = new List<(int w, int h, int escala, string script, Process p)>();
        try
        {
            foreach (var (w, h, escala) in Tamanos)
            {
                var script = Path.Combine(Path.GetTempPath(), $"velmora-shots-{Guid.NewGuid():N}.txt");
                File.WriteAllText(script, Guion(dir, w, h, escala));
                var psi = Self();
                foreach (var a in new[] { "--size", $"{w}x{h}", "--scale", escala.ToString(System.Globalization.CultureInfo.InvariantCulture), "--offscreen", "--demo-mail", "--script", script })
                    psi.ArgumentList.Add(a);
                psi.Environment["VELMORA_URL_OPENER"] = "true";
                psi.RedirectStandardOutput = true; // the app's log is not part of the shots' output
                var p = Process.Start(psi)!;
                _ = p.StandardOutput.ReadToEndAsync();
                corridas.Add((w, h, escala, script, p));
            }
            int fallos = 0;
            foreach (var (w, h, escala, _, p) in corridas)
            {
                p.WaitForExit();
                if (p.ExitCode != 0) { Console.Error.WriteLine($"velmora: the shots at {w}x{h} x{escala} failed (exit {p.ExitCode})"); fallos++; }
            }
            if (fallos > 0) return 1;
        }
        finally
        {
            foreach (var (_, _, _, script, p) in corridas) { p.Dispose(); File.Delete(script); }
        }
        var missing = Tamanos.SelectMany(t => Pantallas.Select(n => Path.Combine(dir, Archivo(n, t.w, t.h, t.escala)))).Where(f => !File.Exists(f)).ToList();
        foreach (var m in missing) Console.Error.WriteLine($"velmora: not written: {m}");
        if (missing.Count == 0) Console.Out.WriteLine($"{Tamanos.Length * Pantallas.Length} screenshots in {dir}");
        return missing.Count == 0 ? 0 : 1;
    }

    private static ProcessStartInfo Self()
    {
        var exe = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        return psi;
    }
}
