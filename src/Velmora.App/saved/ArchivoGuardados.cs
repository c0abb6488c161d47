using System.Text;
using Velmora.Engine.Platform;

namespace Velmora.App.Saved;

/// <summary>A saved business, by the category label and the name it has in the catalog.</summary>
public readonly record struct ClaveGuardado(string Clase, string Nombre);

/// <summary>
/// The file of saved businesses: <c>$XDG_DATA_HOME/velmora/guardados</c> (or <c>~/.local/share/velmora/guardados</c>).
/// A line <see cref="Cabecera"/>, then one line per business in the order they were saved: its category label, a
/// tab, its name. Written whole into a file beside it and moved into place, so that a crash leaves the old file or
/// the new one. A file that is not a regular file, too large, not UTF-8 or not in this form is set aside as
/// <c>guardados.danado</c> with one log line, and the app starts with nothing saved.
/// </summary>
public sealed class ArchivoGuardados
{
    public const string Cabecera = "velmora-guardados 1";
    /// <summary>The largest file read (far more than <see cref="MaximoNegocios"/> lines).</summary>
    public const int TamanoMaximo = 256 * 1024;
    public const int MaximoNegocios = 1000;
    private const int LargoMaximo = 300;

    public ArchivoGuardados(string ruta) => Ruta = ruta;

    public string Ruta { get; }

    /// <summary>Where a damaged file is set aside.</summary>
    public string RutaApartada => Ruta + ".danado";

    /// <summary>The file in the user's data directory, or null when there is none (no absolute XDG_DATA_HOME or HOME).</summary>
    public static ArchivoGuardados? ParaUsuario(Func<string, string?>? entorno = null)
    {
        entorno ??= Environment.GetEnvironmentVariable;
        var datos = entorno("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(datos) || !Path.IsPathRooted(datos))
        {
            var home = entorno("HOME");
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) return null;
            datos = Path.Combine(home, ".local", "share");
        }
        return new ArchivoGuardados(Path.Combine(datos, "velmora", "guardados"));
    }

    /// <summary>The saved businesses, in the order saved; none when there is no file. Never throws.</summary>
    public List<ClaveGuardado> Leer(ILogSink log)
    {
        var r = BoundedFile.Read(Ruta, TamanoMaximo);
        string? motivo;
        switch (r.Refusal)
        {
            case BoundedFile.Refusal.Missing:
                return new List<ClaveGuardado>();
            case BoundedFile.Refusal.Unreadable:
                log.Write($"Guardados: no se pudo leer {Ruta}; se empieza sin negocios guardados.");
                return new List<ClaveGuardado>();
            case BoundedFile.Refusal.NotRegular:
                motivo = "no es un archivo normal";
                break;
            case BoundedFile.Refusal.TooLarge:
                motivo = "es demasiado grande";
                break;
            default:
                var (claves, error) = Interpretar(r.Bytes!);
                if (claves != null) return claves;
                motivo = error;
                break;
        }
        Apartar(motivo!, log);
        return new List<ClaveGuardado>();
    }

    /// <summary>The businesses of a file's content, or why it is not one.</summary>
    public static (List<ClaveGuardado>? claves, string? error) Interpretar(byte[] contenido)
    {
        string texto;
        try { texto = BoundedFile.Strict.GetString(contenido); }
        catch (DecoderFallbackException) { return (null, "no es texto UTF-8"); }
        var lineas = texto.Split('\n');
        if (lineas[0].TrimEnd('\r') != Cabecera) return (null, "no es un archivo de guardados de esta versión");
        var claves = new List<ClaveGuardado>();
        var vistas = new HashSet<ClaveGuardado>();
        for (int i = 1; i < lineas.Length; i++)
        {
            var linea = lineas[i].TrimEnd('\r');
            if (linea.Length == 0) continue;
            var partes = linea.Split('\t');
            if (partes.Length != 2 || !Valido(partes[0]) || !Valido(partes[1])) return (null, $"la línea {i + 1} no es un negocio");
            if (claves.Count == MaximoNegocios) return (null, "tiene demasiados negocios");
            var clave = new ClaveGuardado(partes[0], partes[1]);
            if (vistas.Add(clave)) claves.Add(clave);
        }
        return (claves, null);
    }

    private static bool Valido(string s) =>
        s.Length is > 0 and <= LargoMaximo && !string.IsNullOrWhiteSpace(s) && !s.Any(char.IsControl);

    /// <summary>The file's content for <paramref name="claves"/> (those that cannot be written in a line are left out).</summary>
    public static string Formato(IEnumerable<ClaveGuardado> claves)
    {
        var sb = new StringBuilder(Cabecera).Append('\n');
        foreach (var c in claves)
            if (Valido(c.Clase) && Valido(c.Nombre)) sb.Append(c.Clase).Append('\t').Append(c.Nombre).Append('\n');
        return sb.ToString();
    }

    /// <summary>Writes the list whole and moves it into place; false (and one log line) when it could not be written.</summary>
    public bool Escribir(IEnumerable<ClaveGuardado> claves, ILogSink log)
    {
        try
        {
            BoundedFile.WriteAtomic(Ruta, Encoding.UTF8.GetBytes(Formato(claves)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Guardados: no se pudo escribir {Ruta}: {e.Message}");
            return false;
        }
    }

    private void Apartar(string motivo, ILogSink log)
    {
        try
        {
            File.Move(Ruta, RutaApartada, overwrite: true);
            log.Write($"Guardados: {Ruta} {motivo}; se apartó como {RutaApartada} y se empieza sin negocios guardados.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Guardados: {Ruta} {motivo} y no se pudo apartar ({e.Message}); se empieza sin negocios guardados.");
        }
    }
}
