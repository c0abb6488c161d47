/*
 * Runs the app in a real window on a virtual 2400x1800 screen and reads its layout back to see
 * which scale it used. Each case sets the arguments and GDK_SCALE, has a script dump the widget
 * tree as JSON and quit, then compares the header's height with the expected one. The header is 56
 * pixels tall at scale 1, so scale 2 gives 112.
 */
using System.Text.Json;
using Velmora.App.Escena;
using Velmora.Tests.Support;

namespace Velmora.Tests.Window;

/// <summary>The UI scale follows the monitor's, and --scale overrides it.</summary>
public class HiDpiTests
{
    [NeedsWindow]
    [Theory]
    [InlineData(new string[0], null, 56f)]
    [InlineData(new string[0], "2", 112f)]
    [InlineData(new[] { "--scale", "2" }, null, 112f)]
    [InlineData(new[] { "--scale", "1" }, "2", 56f)]
    public void The_real_window_draws_its_header_at_the_monitor_scale_unless_told_otherwise(string[] args, string? gdk, float header)
    {
        var dump = AppProcess.TempFile(".json");
        var script = AppProcess.TempFile(".txt");
        File.WriteAllText(script, $"wait 0.5\ndump {dump}\nquit\n");
        try
        {
            // the virtual screen is a 96 dpi one with no Xft.dpi: without a setting the scale is 1
            var env = new Dictionary<string, string?> { ["GDK_SCALE"] = gdk, ["QT_SCALE_FACTOR"] = null };
            var r = AppProcess.Run(args.Concat(new[] { "--size", "2000x1700", "--script", script }), env, screen: "2400x1800");
            Assert.True(r.ExitCode == 0, r.ToString());
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            Assert.Equal(header, Find(doc.RootElement, "encabezado")!.Value.GetProperty("rect")[3].GetDouble(), 1);
        }
        finally { File.Delete(script); File.Delete(dump); }
    }

    /// <summary>
    /// Searches depth first and returns the first node with that name, or null when the subtree has
    /// none. The element reads from its JsonDocument, so use it before that is disposed.
    /// </summary>
    private static JsonElement? Find(JsonElement n, string name)
    {
        if (n.GetProperty("name").GetString() == name) return n;
        foreach (var c in n.GetProperty("children").EnumerateArray())
            if (Find(c, name) is { } f) return f;
        return null;
    }
}
