using Velmora.Host;
using Velmora.Engine.Platform;

namespace Velmora.Tests.Window;

/// <summary>Counts the process's descriptors: runs alone, while no other test opens or closes any.</summary>
[CollectionDefinition(nameof(Descriptores), DisableParallelization = true)]
public class Descriptores { }

/// <summary>The desktop's link opener holds nothing of the app once the opener has started.</summary>
[Collection(nameof(Descriptores))]
public class EnlacesTests
{
    private sealed class Registro : ILogSink
    {
        public List<string> Lineas { get; } = new();
        public void Write(string line) { lock (Lineas) Lineas.Add(line); }
    }

    private static int Abiertos() => Directory.GetFileSystemEntries("/proc/self/fd").Length;

    [Fact]
    public void Opening_many_links_leaves_no_descriptor_open()
    {
        var log = new Registro();
        var abridor = new XdgUrlOpener(log, "true");
        Assert.True(abridor.Open("https://example.invalid/0"));
        int antes = Abiertos();
        for (int i = 1; i <= 150; i++) Assert.True(abridor.Open($"https://example.invalid/{i}"));
        // without a garbage collection in between: what an open holds must be released by the open itself
        Assert.InRange(Abiertos() - antes, -50, 5);
        Assert.Empty(log.Lineas);
    }

    [Theory]
    [InlineData("false", "tel: // 3125550148")]
    [InlineData("false", "whatsapp://send?phone=573125550148")]
    [InlineData("/nonexistent/opener", "tel: // 3125550148")]
    [InlineData("/nonexistent/opener", "https://www.facebook.com/velmoraapp")]
    public void An_opener_that_fails_a_call_or_a_missing_opener_is_a_link_not_opened(string opener, string url)
    {
        var log = new Registro();
        Assert.False(new XdgUrlOpener(log, opener).Open(url));
        Assert.Equal(new[] { "No application opened the link." }, log.Lineas);
    }

    [Fact]
    public void A_web_link_does_not_wait_for_its_opener_and_a_later_failure_is_still_logged()
    {
        var log = new Registro();
        var reloj = System.Diagnostics.Stopwatch.StartNew();
        Assert.True(new XdgUrlOpener(log, "sleep").Open("3"));
        Assert.InRange(reloj.Elapsed.TotalSeconds, 0, 1);

        Assert.True(new XdgUrlOpener(log, "false").Open("https://www.facebook.com/velmoraapp"));
        while (reloj.Elapsed < TimeSpan.FromSeconds(10))
        {
            lock (log.Lineas) if (log.Lineas.Count > 0) break;
            Thread.Sleep(20);
        }
        Assert.Equal(new[] { "No application opened the link." }, log.Lineas);
    }
}
