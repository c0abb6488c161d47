using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;
using Velmora.App;
using Velmora.App.Catalog;
using Velmora.Engine.Hosting;

namespace Velmora.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--cold") return Frio(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "--cold-once") return UnaVezEnFrio();
        if (args.Length > 0 && args[0] == "--growth") return Crecimiento.Medir();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>
    /// The first build of a fresh process, which is the only build the app ever does: the embedded table is read and
    /// parsed and the build's code runs for the first time. Starts this program anew with --cold-once several times
    /// and prints each run and the medians.
    /// </summary>
    private static int Frio(string[] args)
    {
        int veces = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 15;
        var yo = Environment.ProcessPath!;
        var dll = typeof(Program).Assembly.Location;
        var enApp = new List<double>();
        var solo = new List<double>();
        for (int i = 0; i < veces; i++)
        {
            var psi = new ProcessStartInfo(yo) { RedirectStandardOutput = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(yo) == "dotnet") psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add("--cold-once");
            using var p = Process.Start(psi)!;
            var salida = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            if (p.ExitCode != 0) { Console.Error.WriteLine($"run {i + 1} failed: {salida}"); return 1; }
            var v = salida.Split(' ').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            enApp.Add(v[0]);
            solo.Add(v[1]);
            Console.WriteLine(FormattableString.Invariant(
                $"run {i + 1,2}: build at 1 s in the app {v[0]:F2} ms (a frame without it {v[2]:F3} ms); first build alone {v[1]:F2} ms"));
        }
        Console.WriteLine(FormattableString.Invariant($"first build in the running app (the frame at 1 s): {Resumen(enApp)}"));
        Console.WriteLine(FormattableString.Invariant($"first build in a bare process (assemblies loaded by it): {Resumen(solo)}"));
        return 0;
    }

    private static string Resumen(List<double> t)
    {
        t.Sort();
        double m = t.Count % 2 == 1 ? t[t.Count / 2] : (t[t.Count / 2 - 1] + t[t.Count / 2]) / 2;
        return FormattableString.Invariant($"median {m:F2} ms over {t.Count} runs (min {t[0]:F2}, max {t[^1]:F2})");
    }

    /// <summary>
    /// One fresh process: (1) the app's scene headless, run to the frame before the build, then the frame at 1 s that
    /// builds the catalog, timed; (2) a frame without the build, for comparison; (3) in the same process a first direct
    /// build can no longer be cold, so that figure is taken by a second child process with nothing loaded.
    /// </summary>
    private static int UnaVezEnFrio()
    {
        if (Environment.GetEnvironmentVariable("VELMORA_BENCH_SOLO") == "1")
        {
            var r = Stopwatch.StartNew();
            var a = new Almacen();
            a.construirCategorias();
            var ms = r.Elapsed.TotalMilliseconds;
            if (a.listaClases.Count != 24) return 1;
            Console.WriteLine(ms.ToString("F3", CultureInfo.InvariantCulture));
            return 0;
        }

        const double paso = 1.0 / 64;
        var host = new HeadlessHost(450, 800, paso);
        var c = VelmoraApp.Construir(host.Scene, new AjustesApp());
        host.Frame();
        double inicio = host.Scene.Time;
        host.RunUntil(inicio + 1 - paso);
        if (c.Almacen.listaClases.Count != 0) return 1;
        var reloj = Stopwatch.StartNew();
        host.Frame();
        double build = reloj.Elapsed.TotalMilliseconds;
        if (c.Almacen.listaClases.Count != 24) return 1;
        reloj.Restart();
        host.Frame();
        double sin = reloj.Elapsed.TotalMilliseconds;

        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        psi.ArgumentList.Add("--cold-once");
        psi.Environment["VELMORA_BENCH_SOLO"] = "1";
        using var p = Process.Start(psi)!;
        var solo = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        if (p.ExitCode != 0) return 1;
        Console.WriteLine(FormattableString.Invariant($"{build:F3} {solo} {sin:F3}"));
        return 0;
    }
}
