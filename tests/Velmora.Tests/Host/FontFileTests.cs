using Velmora.Host;
using Velmora.Tests.Support;

namespace Velmora.Tests.Host;

/// <summary>A font file is read only when it is a regular file of a bounded size and a usable TrueType font: a FIFO
/// is refused without waiting for a writer, a file too large without reading it.</summary>
public sealed class FontFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-fuentes-").FullName;
    private static readonly string DejaVu = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Hacer(string caso)
    {
        var ruta = Path.Combine(dir, caso);
        switch (caso)
        {
            case "fifo": Assert.Equal(0, Posix.MkFifo(ruta)); break;
            case "carpeta": Directory.CreateDirectory(ruta); break;
            case "enorme": using (var f = File.Create(ruta)) f.SetLength((32L << 20) + 1); break;
            case "basura": File.WriteAllBytes(ruta, Enumerable.Range(0, 4000).Select(i => (byte)(i * 7)).ToArray()); break;
            case "cortada": File.WriteAllBytes(ruta, File.ReadAllBytes(DejaVu)[..20000]); break;
            case "enlace": File.CreateSymbolicLink(ruta, DejaVu); break;
            case "falta": break;
        }
        return ruta;
    }

    [Theory]
    [InlineData("fifo", "it is not a regular file", false)]
    [InlineData("carpeta", "it is not a regular file", false)]
    [InlineData("enorme", "it is larger than 32 MB", false)]
    [InlineData("falta", "it cannot be read", false)]
    [InlineData("basura", null, false)]
    [InlineData("cortada", null, false)]
    [InlineData("enlace", null, true)]
    public void Only_a_regular_bounded_TrueType_file_gives_metrics(string caso, string? porque, bool usable)
    {
        var ruta = Hacer(caso);
        var leido = FontCheck.Read(ruta, out var why);
        Assert.Equal(porque, why);
        Assert.Equal(porque == null, leido != null);
        var m = FontMetrics.Read(ruta, new[] { 'a', 'ñ' }.Select(c => (int)c));
        Assert.Equal(usable, m != null);
        if (m != null)
        {
            Assert.True(m.Has('ñ'));
            // DejaVu Sans: 'a' advances 1255 of its 2384 units from ascent to descent
            Assert.Equal(1255 * 24f / 2384, m.Advance('a', 24)!.Value, 2);
        }
    }
}
