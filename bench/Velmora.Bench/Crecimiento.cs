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
        Console.WriteLine("size  businesses  rows/search  search ms  of it GC pauses ms  scrolling frame ms  of it GC pauses ms");
        double? base1 = null, baseFrame = null;
        foreach (var veces in new[] { 1, 10, 100 })
        {
            var busqueda = new BusquedaBench { Veces = veces };
            busqueda.Preparar();
            int n = 1600 / veces + 4;
            var (ms, gc) = Tiempo(busqueda.BuscarConDomicilio, n);
            var desplazamiento = new DesplazamientoBench { Veces = veces };
            desplazamiento.Preparar();
            var (fms, fgc) = Tiempo(desplazamiento.FrameDesplazando, 20000 / veces + 20);
            base1 ??= ms;
            baseFrame ??= fms;
            Console.WriteLine(string.Format(c, "{0,3}x  {1,10}  {2,11}  {3,9:F3}  {4,18:F3}  {5,18:F4}  {6,18:F4}   (x{7:F1} and x{8:F1} of 1x)",
                veces, busqueda.Negocios, busqueda.Filas, ms, gc, fms, fgc, ms / base1, fms / baseFrame));
        }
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
