/*
 * Runs the real program in a 450 x 800 window and reads the scene dump it writes. Ejecutar starts
 * the process with a short script (wait, dump, quit) and hands back the process result and the
 * dump's text. Nodos then collects the nodes of a given name from that JSON tree, and the tests
 * check the banner's presence, place and visibility on them. One test runs with the default
 * environment, the other with an application id set through an environment variable.
 */
using System.Text.Json;
using Velmora.Tests.Support;

namespace Velmora.Tests.Ads;

/// <summary>The real program in its window: the banner as the automation runner's dump shows it.</summary>
[NeedsWindow]
public class VentanaAnunciosTests
{
    /// <summary>
    /// Walks the tree depth first and goes on below a match, so nested nodes of the same name are
    /// found too. The returned elements read from the parsed document, so it must not be disposed
    /// here.
    /// </summary>
    private static List<JsonElement> Nodos(string dump, string nombre)
    {
        var lista = new List<JsonElement>();
        void Recorrer(JsonElement n)
        {
            if (n.GetProperty("name").GetString() == nombre) lista.Add(n);
            foreach (var c in n.GetProperty("children").EnumerateArray()) Recorrer(c);
        }
        Recorrer(JsonDocument.Parse(dump).RootElement);
        return lista;
    }

    private static (AppProcess.Result r, string dump) Ejecutar(IDictionary<string, string?>? env = null)
    {
        var dumpFile = AppProcess.TempFile(".json");
        var script = AppProcess.TempFile(".txt");
        File.WriteAllText(script, $"wait 1.5\ndump {dumpFile}\nquit\n");
        try
        {
            var r = AppProcess.Run(new[] { "--size", "450x800", "--script", script }, env);
            // Checked before the dump is read, so that a failed run reports the process result and
            // not a missing file.
            Assert.True(r.ExitCode == 0, r.ToString());
            return (r, File.ReadAllText(dumpFile));
        }
        finally { File.Delete(script); File.Delete(dumpFile); }
    }

    [Fact]
    public void The_window_shows_the_house_banner_in_its_bottom_band()
    {
        var (r, dump) = Ejecutar();
        bool hayCreativo = File.Exists(Path.Combine(AppContext.BaseDirectory, "assets", "images", "banner_casa.png"));
        var banners = Nodos(dump, "bannerView");
        if (!hayCreativo)
        {
            // without its picture the house banner does not show, and the app runs on
            Assert.Empty(banners);
            return;
        }
        var banner = Assert.Single(banners);
        Assert.True(banner.GetProperty("visible").GetBoolean());
        var rect = banner.GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        // Centred at the bottom edge: (450 - 320) / 2 = 65 and 800 - 50 = 750.
        Assert.Equal(new double[] { 65, 750, 320, 50 }, rect);
        Assert.DoesNotContain("bannerView", r.Stderr);
    }

    [Fact]
    public void A_malformed_application_id_in_the_environment_gives_one_log_line_and_no_banner()
    {
        var (r, dump) = Ejecutar(new Dictionary<string, string?> { ["VELMORA_AD_APP_ID"] = "ca-app-pub-0000~1" });
        Assert.Empty(Nodos(dump, "bannerView"));
        Assert.Single(r.Stdout.Split('\n'), l => l.StartsWith("Anuncios:") && l.Contains("ca-app-pub-0000~1"));
        // The bar is still visible, so the bad id costs the banner only.
        Assert.True(Nodos(dump, "barra").Single().GetProperty("visible").GetBoolean());
    }
}
