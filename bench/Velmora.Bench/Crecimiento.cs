using System.Diagnostics;
using System.Globalization;

namespace Velmora.Bench;

/// <summary>
/// A quick look at how a search (with its rows) and a scrolling frame grow with the catalog, with the share of the
/// garbage collector's pauses in each: for 1, 10 and 100 times the catalog, after a warm-up, the mean over a fixed
/// number of runs. BenchmarkDotNet gives the figures to quote; this tells where the time goes as they grow.
/// </summary>
internal static class Crecimiento
{
    public static int Medir()
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("size  businesses  rows/search  rows built  search ms  of it GC pauses ms  scrolling frame ms  of it GC pauses ms");
        var busquedas = new Dictionary<int, double>();
        var frames = new Dictionary<int, double>();
        int gen2 = GC.CollectionCount(2);
        foreach (var veces in new[] { 1, 10, 100 })
        {
            var busqueda = new BusquedaBench { Veces = veces };
            busqueda.Preparar();
            int n = 1600 / veces + 4;
            var (ms, gc) = Tiempo(busqueda.BuscarConDomicilio, n);
            var desplazamiento = new DesplazamientoBench { Veces = veces };
            desplazamiento.Preparar();
            var (fms, fgc) = Tiempo(desplazamiento.FrameDesplazando, 20000 / veces + 20);
            busquedas[veces] = ms;
            frames[veces] = fms;
            Console.WriteLine(string.Format(c, "{0,3}x  {1,10}  {2,11}  {3,10}  {4,9:F3}  {5,18:F3}  {6,18:F4}  {7,18:F4}   (x{8:F1} and x{9:F1} of 1x)",
                veces, busqueda.Negocios, busqueda.Filas, busqueda.Construidas, ms, gc, fms, fgc, ms / busquedas[1], fms / frames[1]));
        }
        // the figures of the goals, as NAME VALUE
        foreach (var veces in new[] { 1, 10, 100 }) Console.WriteLine(string.Format(c, "search_{0}x_ms {1:F4}", veces, busquedas[veces]));
        Console.WriteLine(string.Format(c, "search_10x_over_1x_ratio {0:F2}", busquedas[10] / busquedas[1]));
        Console.WriteLine(string.Format(c, "search_100x_over_1x_ratio {0:F2}", busquedas[100] / busquedas[1]));
        Console.WriteLine(string.Format(c, "scroll_frame_21600_rows_ms {0:F4}", frames[100]));
        Console.WriteLine(string.Format(c, "gen2_collections {0}", GC.CollectionCount(2) - gen2));
        return 0;
    }

    private static (double ms, double gcMs) Tiempo(Action op, int n)
    {
        for (int i = 0; i < n; i++) op();
        Thread.Sleep(200);
        for (int i = 0; i < n; i++) op();
        var pausa = GC.GetTotalPauseDuration();
        var reloj = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) op();
        return (reloj.Elapsed.TotalMilliseconds / n, (GC.GetTotalPauseDuration() - pausa).TotalMilliseconds / n);
    }
}
