/*
 * Checks how a list of saved businesses goes to bytes on disk and back, and what a caller gets
 * when the bytes or the place are bad. Interpretar is given raw bytes with no disk behind them,
 * Leer and Escribir work on real paths, and ParaUsuario is asked with a made-up environment. The
 * disk tests share a temporary directory, made by the constructor and removed by Dispose, and a
 * log whose lines they compare. xUnit makes a new instance for each case, so no file or log line
 * passes from one case to the next.
 */
using System.Diagnostics;
using System.Text;
using Velmora.App.Saved;
using Velmora.Engine.Platform;

namespace Velmora.Tests.Saved;

/// <summary>The file of saved businesses: its form, where it lives, and what a damaged one does.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ArchivoGuardadosTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"velmora-guardados-{Guid.NewGuid():N}");
    private readonly RecordingLog log = new();

    public ArchivoGuardadosTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // An ordinary user cannot delete entries inside a directory without write permission, so
        // the bit goes back before the recursive delete. One level is enough, because Archivo puts
        // its "velmora" directory right under dir.
        foreach (var d in Directory.GetDirectories(dir)) new DirectoryInfo(d).UnixFileMode |= UnixFileMode.UserWrite;
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Each use builds a new object over the same path. The "velmora" level is not made here, so a
    /// test that puts something there by hand has to create it first.
    /// </summary>
    private ArchivoGuardados Archivo => new(Path.Combine(dir, "velmora", "guardados"));

    public static TheoryData<string, string> Contenidos => new()
    {
        // content ("\n" between lines)                                       businesses read, or the error
        { "velmora-guardados 1\nRESTAURANTES\tPizzería Don Vito\n",           "RESTAURANTES/Pizzería Don Vito" },
        { "velmora-guardados 1\r\nA\tUno\r\n\r\nB\tDos",                      "A/Uno|B/Dos" },       // CR LF, a blank line, no last newline
        { "velmora-guardados 1\nA\tUno\nA\tUno\n",                            "A/Uno" },             // a repeat is one
        { "velmora-guardados 1\n",                                            "" },
        { "velmora-guardados 2\nA\tUno\n",                                    "!no es un archivo de guardados de esta versión" },
        { "A\tUno\n",                                                         "!no es un archivo de guardados de esta versión" },
        { "velmora-guardados 1\nA Uno\n",                                     "!la línea 2 no es un negocio" },
        { "velmora-guardados 1\nA\tUno\tDos\n",                               "!la línea 2 no es un negocio" },
        { "velmora-guardados 1\nA\t \n",                                      "!la línea 2 no es un negocio" },
        { "velmora-guardados 1\nA\tUno\u0007\n",                              "!la línea 2 no es un negocio" },
    };

    [Theory]
    [MemberData(nameof(Contenidos))]
    public void A_file_is_read_as_a_list_of_businesses_or_refused_with_its_reason(string contenido, string esperado)
    {
        var (claves, error) = ArchivoGuardados.Interpretar(Encoding.UTF8.GetBytes(contenido));
        // A refusal must give no list as well as the exact reason, so both are compared at once.
        // For an empty expected value, RemoveEmptyEntries yields no items; a plain split would
        // yield one empty string and never match an empty list.
        if (esperado.StartsWith('!')) Assert.Equal((null, esperado[1..]), (claves, error));
        else Assert.Equal(esperado.Split('|', StringSplitOptions.RemoveEmptyEntries), claves!.Select(c => $"{c.Clase}/{c.Nombre}"));
    }

    [Fact]
    public void Bytes_that_are_not_UTF8_are_refused()
    {
        // In UTF-8, 0xC3 opens a two-byte sequence and 0x28 cannot continue it. The header before
        // it is good, so the refusal is about the encoding and not about the version.
        var bytes = Encoding.UTF8.GetBytes("velmora-guardados 1\nA\t").Concat(new byte[] { 0xC3, 0x28, (byte)'\n' }).ToArray();
        Assert.Equal("no es texto UTF-8", ArchivoGuardados.Interpretar(bytes).error);
    }

    [Fact]
    public void What_is_written_is_read_back_in_order_and_no_temporary_file_is_left()
    {
        var a = Archivo;
        var claves = new[] { new ClaveGuardado("HELADERÍAS", "Heladería Polo Norte"), new ClaveGuardado("RESTAURANTES", "Pizzería Don Vito") };
        // The directory of the file does not exist yet, so a true here also shows that Escribir
        // makes it.
        Assert.True(a.Escribir(claves, log));
        Assert.Equal(claves, a.Leer(log));
        // Lists the whole directory instead of asking for the file by name, so a leftover from the
        // writing would show up as a second entry.
        Assert.Equal(new[] { "guardados" }, Directory.GetFiles(Path.GetDirectoryName(a.Ruta)!).Select(Path.GetFileName));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void No_file_is_nothing_saved_without_a_word_in_the_log()
    {
        Assert.Empty(Archivo.Leer(log));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// An empty file is damaged, unlike a missing one. "grande" is not the content itself but a
    /// word for the oversized file built in the body.
    /// </summary>
    [Theory]
    [InlineData("basura", "no es un archivo de guardados de esta versión")]
    [InlineData("", "no es un archivo de guardados de esta versión")]
    [InlineData("grande", "es demasiado grande")]
    public void A_damaged_file_is_set_aside_with_one_log_line_and_nothing_is_saved(string contenido, string motivo)
    {
        var a = Archivo;
        Directory.CreateDirectory(Path.GetDirectoryName(a.Ruta)!);
        // Each x is one byte and the header line is 20, so the file is TamanoMaximo + 20 bytes
        // long, just over the limit.
        var bytes = contenido == "grande"
            ? Encoding.UTF8.GetBytes("velmora-guardados 1\n" + new string('x', ArchivoGuardados.TamanoMaximo))
            : Encoding.UTF8.GetBytes(contenido);
        File.WriteAllBytes(a.Ruta, bytes);
        Assert.Empty(a.Leer(log));
        Assert.False(File.Exists(a.Ruta));
        // The damaged bytes are moved whole, not rewritten, so what the user had can still be
        // looked at.
        Assert.Equal(bytes, File.ReadAllBytes(a.RutaApartada));
        Assert.Equal(new[] { $"Guardados: {a.Ruta} {motivo}; se apartó como {a.RutaApartada} y se empieza sin negocios guardados." }, log.Lines);
        // the next save starts a good file again
        Assert.True(a.Escribir(new[] { new ClaveGuardado("A", "Uno") }, log));
        Assert.Single(a.Leer(log));
    }

    [Fact]
    public async Task A_pipe_in_the_files_place_is_never_opened()
    {
        var a = Archivo;
        Directory.CreateDirectory(Path.GetDirectoryName(a.Ruta)!);
        // The pipe has to exist before Leer looks at the path, or the test would only meet a
        // missing file.
        using (var p = Process.Start("mkfifo", new[] { a.Ruta })) p.WaitForExit();
        // opening a pipe to read waits for a writer: a read that returns at all did not open it
        var leer = Task.Run(() => a.Leer(log));
        // Racing the read against a delay turns a hang into a failure with a message instead of a
        // stuck test run.
        Assert.True(await Task.WhenAny(leer, Task.Delay(TimeSpan.FromSeconds(10))) == leer, "reading the saved businesses waited on a pipe");
        Assert.Empty(await leer);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_directory_that_cannot_be_written_is_one_log_line_and_a_false()
    {
        var a = Archivo;
        var carpeta = Path.GetDirectoryName(a.Ruta)!;
        Directory.CreateDirectory(carpeta);
        // Without the write bit the directory can still be listed and entered, but no file can be
        // created in it.
        new DirectoryInfo(carpeta).UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        if (Environment.UserName == "root")
        {
            // root writes anywhere: a file in the directory's place stands for the failure
            new DirectoryInfo(carpeta).UnixFileMode |= UnixFileMode.UserWrite;
            Directory.Delete(carpeta);
            File.WriteAllText(carpeta, "");
        }
        Assert.False(a.Escribir(new[] { new ClaveGuardado("A", "Uno") }, log));
        Assert.Single(log.Lines);
        // Only the start is compared, because the two ways of making the write fail have different
        // causes.
        Assert.StartsWith($"Guardados: no se pudo escribir {a.Ruta}", log.Lines[0]);
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME wins; an empty or relative one gives way to HOME. With no absolute
    /// path in either there is no file at all, rather than one under the working directory.
    /// </summary>
    [Theory]
    [InlineData("/datos", "/home/ana", "/datos/velmora/guardados")]
    [InlineData("", "/home/ana", "/home/ana/.local/share/velmora/guardados")]
    [InlineData("relativo", "/home/ana", "/home/ana/.local/share/velmora/guardados")]
    [InlineData("", "", null)]
    [InlineData("", "casa", null)]
    public void The_file_lives_in_the_users_data_directory(string xdg, string home, string? ruta)
    {
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The variables come through a function, so the process's own environment is neither read
        // nor changed. The ?. turns a missing archive into the null path of the last two rows.
        Assert.Equal(ruta, ArchivoGuardados.ParaUsuario(n => env.GetValueOrDefault(n))?.Ruta);
    }
}
