using Velmora.Desktop;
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
    [InlineData("false", false)]
    [InlineData("/nonexistent/opener", false)]
    public void An_opener_that_fails_is_a_link_not_opened(string opener, bool abierto)
    {
        var log = new Registro();
        Assert.Equal(abierto, new XdgUrlOpener(log, opener).Open("tel: // 3125550148"));
        Assert.Equal(new[] { "No application opened the link." }, log.Lineas);
    }
}
