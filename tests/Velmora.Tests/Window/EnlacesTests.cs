using Velmora.Host;
using Velmora.Engine.Platform;
using Velmora.Tests.Support;

namespace Velmora.Tests.Window;

/// <summary>Counts the process's descriptors: runs alone, while no other test opens or closes any.</summary>
[CollectionDefinition(nameof(Descriptores), DisableParallelization = true)]
public class Descriptores { }

/// <summary>The desktop's link opener holds nothing of the app once the opener has started.</summary>
[Collection(nameof(Descriptores))]
[NeedsWindow]
public class EnlacesTests
{
    private sealed class Registro : ILogSink
    {
        public List<string> Lineas { get; } = new();
        /// <summary>
        /// The list is its own lock: a late failure can be written while the test thread polls the
        /// count.
        /// </summary>
        public void Write(string line) { lock (Lineas) Lineas.Add(line); }
    }

    /// <summary>The process's descriptors, each with what it points at.</summary>
    private static HashSet<string> Abiertos()
    {
        var abiertos = new HashSet<string>();
        foreach (var fd in Directory.GetFileSystemEntries("/proc/self/fd"))
        {
            try { abiertos.Add(fd + " " + new FileInfo(fd).LinkTarget); }
            catch (IOException) { } // closed while being read
        }
        return abiertos;
    }

    [Fact]
    public void Opening_many_links_leaves_no_descriptor_open()
    {
        var log = new Registro();
        var abridor = new XdgUrlOpener(log, "true");
        Assert.True(abridor.Open("https://example.invalid/0"));
        var antes = Abiertos();
        for (int i = 1; i <= 150; i++) Assert.True(abridor.Open($"https://example.invalid/{i}"));
        // without a garbage collection in between: what an open holds must be released by the open itself;
        // descriptors that other work closes meanwhile do not hide one left open
        var nuevos = Abiertos();
        nuevos.ExceptWith(antes);
        Assert.InRange(nuevos.Count, 0, 5);
        Assert.Empty(log.Lineas);
    }

    /// <summary>Hands a link over and returns at once; the task ends with whether it was told "not opened", or after 10 s.</summary>
    private static (TimeSpan returnedAfter, Task<bool> notOpened) Lanzar(XdgUrlOpener abridor, string url)
    {
        var dicho = new TaskCompletionSource<bool>();
        var reloj = System.Diagnostics.Stopwatch.StartNew();
        abridor.Open(url, () => dicho.TrySetResult(true));
        var devuelto = reloj.Elapsed;
        _ = Task.Delay(10_000).ContinueWith(_ => dicho.TrySetResult(false));
        return (devuelto, dicho.Task);
    }

    public static TheoryData<string, string, string?> Openers => new()
    {
        // (opener, link, what the log says; null: opened)
        { "true", "tel: // 3125550148", null },
        { "false", "tel: // 3125550148", "No application opened the link." },
        { "false", "whatsapp://send?phone=573125550148", "No application opened the link." },
        // xdg-open's "no method available"
        { "(exit 3)", "https://maps.example.invalid/?q=velmora", "No application opened the link." },
        { "/nonexistent/opener", "tel: // 3125550148", "No application opened the link." },
        { "/nonexistent/opener", "https://www.facebook.com/velmoraapp", "No application opened the link." },
        // one that hangs: not opened, as far as the person can tell
        { "sleep", "5", "The link's opener did not answer in time." },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public async Task Every_kind_of_link_is_handed_over_at_once_and_a_failing_missing_or_hanging_opener_is_told(string opener, string url, string? linea)
    {
        var log = new Registro();
        var abridor = new XdgUrlOpener(log, opener == "(exit 3)" ? Salida3() : opener);
        var (devuelto, noAbierto) = Lanzar(abridor, url);
        Assert.InRange(devuelto.TotalSeconds, 0, 0.5);
        Assert.Equal(linea != null, await noAbierto);
        Assert.Equal(linea == null ? Array.Empty<string>() : new[] { linea }, log.Lineas.ToArray());
    }

    /// <summary>An opener that exits with status 3, as xdg-open does when no method is available.</summary>
    private static string Salida3()
    {
        var ruta = Path.Combine(Path.GetTempPath(), "velmora-abridor-salida-3");
        if (!File.Exists(ruta))
        {
            File.WriteAllText(ruta + ".tmp", "#!/bin/sh\nexit 3\n");
            File.Move(ruta + ".tmp", ruta, overwrite: true);
        }
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(ruta, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);
        return ruta;
    }

    [Fact]
    public void A_web_link_does_not_wait_for_its_opener_and_a_later_failure_is_still_logged()
    {
        var log = new Registro();
        var reloj = System.Diagnostics.Stopwatch.StartNew();
        // The link becomes sleep's argument, so this opener runs for three seconds and Open must
        // return well before it ends.
        Assert.True(new XdgUrlOpener(log, "sleep").Open("3"));
        Assert.InRange(reloj.Elapsed.TotalSeconds, 0, 1);

        Assert.True(new XdgUrlOpener(log, "false").Open("https://www.facebook.com/velmoraapp"));
        // On timeout the loop just ends, and the comparison below fails on the empty log.
        while (reloj.Elapsed < TimeSpan.FromSeconds(10))
        {
            lock (log.Lineas) if (log.Lineas.Count > 0) break;
            Thread.Sleep(20);
        }
        Assert.Equal(new[] { "No application opened the link." }, log.Lineas);
    }
}
