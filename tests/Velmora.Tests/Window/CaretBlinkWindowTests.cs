using Velmora.Tests.Support;

namespace Velmora.Tests.Window;

/// <summary>
/// In the real window a blinking caret changes only its own pixels: what the window shows takes exactly two pictures,
/// caret on and caret off, which differ only around the caret (a renderer that redrew only the caret's rectangle
/// without its last picture would show something else around it).
/// </summary>
[Collection("Entrada real")]
public class CaretBlinkWindowTests
{
    [NeedsWindow]
    [Fact]
    public void The_caret_blinks_in_the_real_window_and_nothing_around_it_changes()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs the X display that ./run-tests provides");
        var typed = AppProcess.TempFile(".json");
        var script = AppProcess.TempFile(".txt");
        File.WriteAllText(script, $"wait 4.5\ntap botonDos\ntap campoBusqueda\ntype hola\ndump {typed}\nwait 30\nquit\n");
        using var app = AppProcess.Start(new[] { "--script", script, "--size", "450x800" });
        try
        {
            string window = RealInputTests.WaitForWindow(app.Id);
            RealInputTests.WaitForFile(typed);
            // the pointer away from the window, so that no hovered control changes what it shows
            RealInputTests.Xdotool("mousemove", "1270", "1010");
            RealInputTests.Xdotool("windowmove", "--sync", window, "0", "0");
            Thread.Sleep(600);
            var (fx, fy) = RealInputTests.Centre(typed, "campoBusqueda");
            // pictures through four blinks, one every 50 ms
            var pictures = new List<byte[]>();
            int height = 0;
            for (int i = 0; i < 45; i++)
            {
                var p = XCaptura.Leer(window);
                height = p.height;
                pictures.Add(p.pixels);
                Thread.Sleep(50);
            }
            var distinct = new List<byte[]>();
            var counts = new List<int>();
            foreach (var p in pictures)
            {
                int k = distinct.FindIndex(d => d.AsSpan().SequenceEqual(p));
                if (k < 0) { distinct.Add(p); counts.Add(1); }
                else counts[k]++;
            }
            Assert.True(distinct.Count == 2, $"the window showed {distinct.Count} different pictures while only the caret blinked");
            Assert.All(counts, c => Assert.True(c >= 8, "caret on and caret off each show for half a second"));
            // every pixel that differs lies in the field, left of its middle (the caret after "hola")
            int stride = distinct[0].Length / height;
            for (int i = 0; i < distinct[0].Length; i++)
            {
                if (distinct[0][i] == distinct[1][i]) continue;
                int x = i % stride / 4, y = i / stride;
                Assert.True(Math.Abs(y - fy) < 30 && x < fx, $"a pixel away from the caret changed at {x},{y}");
            }
        }
        finally
        {
            if (!app.HasExited) app.Kill(true);
            foreach (var f in new[] { typed, script }) File.Delete(f);
        }
    }
}
