using System.Buffers.Binary;
using Velmora.Engine;
using Velmora.Engine.Platform;
using Velmora.Host;
using Velmora.Tests.Support;

namespace Velmora.Tests.Host;

/// <summary>A picture is read only when it is a regular file of a bounded size and a whole PNG whose header declares a
/// size that can be decoded: anything else is refused with one log line and drawn as a placeholder, never waited for,
/// read whole or decoded into gigabytes.</summary>
public sealed class PictureFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-imagenes-").FullName;
    // 800 x 450, the largest picture shipped
    private static readonly string Foto = Path.Combine(AppContext.BaseDirectory, "assets", "images", "articulo4.png");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A PNG's signature, a header declaring <paramref name="w"/> x <paramref name="h"/> and its end: no pixels.</summary>
    private static byte[] Cabecera(uint w, uint h)
    {
        var f = new byte[8 + 25 + 12];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52 }.CopyTo(f, 0);
        BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(16), w);
        BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(20), h);
        f[24] = 8; f[25] = 6;
        new byte[] { 0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82 }.CopyTo(f, f.Length - 12);
        return f;
    }

    private void Hacer(string caso)
    {
        var ruta = Path.Combine(dir, caso + ".png");
        var foto = File.ReadAllBytes(Foto);
        switch (caso)
        {
            case "foto": File.Copy(Foto, ruta); break;
            case "fifo": Assert.Equal(0, Posix.MkFifo(ruta)); break;
            case "carpeta": Directory.CreateDirectory(ruta); break;
            case "cero": File.CreateSymbolicLink(ruta, "/dev/zero"); break;
            case "enorme": using (var f = File.Create(ruta)) f.SetLength((4L << 20) + 1); break;
            case "gigante": File.WriteAllBytes(ruta, Cabecera(100000, 100000)); break;
            case "cuadrada": File.WriteAllBytes(ruta, Cabecera(3000, 3000)); break;
            case "cortada": File.WriteAllBytes(ruta, foto[..(foto.Length / 2)]); break;
            // whole in its framing, its pixel data torn out: only the decoder can tell
            case "rota": File.WriteAllBytes(ruta, [.. foto[..200], .. foto[^12..]]); break;
            case "texto": File.WriteAllText(ruta, "no soy una imagen\n"); break;
            case "falta": break;
        }
    }

    [Theory]
    [InlineData("foto", null, 800, 450, true)]
    [InlineData("fifo", "fifo.png is not a regular file", 1, 1, false)]
    [InlineData("carpeta", "carpeta.png is not a regular file", 1, 1, false)]
    [InlineData("cero", "cero.png is not a regular file", 1, 1, false)]
    [InlineData("enorme", "enorme.png is larger than 4194304 bytes", 1, 1, false)]
    [InlineData("gigante", "gigante.png is a PNG file of 100000x100000 pixels, more than 4096 a side or 4194304 in all", 1, 1, false)]
    [InlineData("cuadrada", "cuadrada.png is a PNG file of 3000x3000 pixels, more than 4096 a side or 4194304 in all", 1, 1, false)]
    [InlineData("cortada", "cortada.png is a PNG file cut short", 800, 450, false)]
    [InlineData("rota", null, 800, 450, false)]
    [InlineData("texto", "texto.png is not a PNG file", 1, 1, false)]
    [InlineData("falta", "Picture not found: falta", 0, 0, false)]
    public void Only_a_bounded_whole_PNG_is_decoded_anything_else_is_a_placeholder(string caso, string? linea, int ancho, int alto, bool dibujable)
    {
        Hacer(caso);
        var log = new RecordingLog();
        var p = new FilePictures(dir, log).Load(caso);
        // the missing picture's line names it; a refused one's, the file and why
        string[] lineas = linea == null ? [] : linea.StartsWith("Picture") ? [linea]
            : [$"Picture refused: {Path.Combine(dir, linea)}; a placeholder is drawn instead"];
        Assert.Equal(lineas, log.Lines);
        Assert.Equal((ancho, alto), (p.Width, p.Height));
        RaylibRenderer.Prepare(p, new RectF(0, 0, 400, 225));
        Assert.Equal(dibujable, p.Handle is not (false or null));
    }

    [Fact]
    public void A_picture_replaced_by_a_FIFO_after_it_was_loaded_is_not_waited_for_when_decoded()
    {
        Hacer("foto");
        var p = new FilePictures(dir, new RecordingLog()).Load("foto");
        var ruta = Path.Combine(dir, "foto.png");
        File.Delete(ruta);
        Assert.Equal(0, Posix.MkFifo(ruta));
        RaylibRenderer.Prepare(p, new RectF(0, 0, 400, 225));
        Assert.Equal(false, p.Handle);
    }

    [Fact]
    public void A_picture_decoded_before_its_file_became_a_FIFO_keeps_that_decoding_when_drawn_larger()
    {
        Hacer("foto");
        var p = new FilePictures(dir, new RecordingLog()).Load("foto");
        RaylibRenderer.Prepare(p, new RectF(0, 0, 200, 112));
        var ruta = Path.Combine(dir, "foto.png");
        File.Delete(ruta);
        Assert.Equal(0, Posix.MkFifo(ruta));
        RaylibRenderer.Prepare(p, new RectF(0, 0, 800, 450));
        Assert.IsNotType<bool>(p.Handle);
        Assert.NotNull(p.Handle);
    }
}
