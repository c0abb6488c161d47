using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Velmora.App;

/// <summary>
/// The makers' settings file: <c>KEY=VALUE</c> lines with the names of the settings table (VELMORA_…), blank lines and
/// <c>#</c> comment lines. A value is everything after the first <c>=</c>, without the spaces around it; double quotes
/// around the whole value keep spaces at its ends. Each value is checked for its kind (address, host, port, number,
/// page, advertising identifier). A problem is reported by file and line and by the setting's name, never with the
/// value: the file holds the mail passwords.
/// </summary>
/// <remarks>The publish script checks the file with this reader and builds the checked lines into the program; the
/// program reads them back with the same reader when it starts.</remarks>
public static partial class ArchivoAjustes
{
    public const string ContactNumber = "VELMORA_CONTACT_NUMBER";
    public const string MakersPage = "VELMORA_MAKERS_PAGE";
    public const string Homepage = "VELMORA_HOMEPAGE";
    public const string DownloadPage = "VELMORA_DOWNLOAD_PAGE";
    public const string BugtrackerPage = "VELMORA_BUGTRACKER_PAGE";
    public const string VcsPage = "VELMORA_VCS_PAGE";
    public const string ContactPage = "VELMORA_CONTACT_PAGE";
    public const string MailAddress = "VELMORA_MAIL_ADDRESS";
    public const string MailHost = "VELMORA_MAIL_HOST";
    public const string MailPort = "VELMORA_MAIL_PORT";
    public const string MailPassword = "VELMORA_MAIL_PASSWORD";
    public const string MailFallback1 = "VELMORA_MAIL_FALLBACK_PASSWORD_1";
    public const string MailFallback2 = "VELMORA_MAIL_FALLBACK_PASSWORD_2";
    public const string MailFallback3 = "VELMORA_MAIL_FALLBACK_PASSWORD_3";
    public const string AdAppId = "VELMORA_AD_APP_ID";
    public const string AdBannerId = "VELMORA_AD_BANNER_ID";

    /// <summary>Every setting the file may hold, with the check of its value (null: valid; otherwise what is wrong).</summary>
    private static readonly Dictionary<string, Func<string, string?>> Comprobaciones = new()
    {
        [ContactNumber] = v => DiezDigitos().IsMatch(v) ? null : "must be ten digits",
        [MakersPage] = Pagina,
        [Homepage] = Pagina,
        [DownloadPage] = Pagina,
        [BugtrackerPage] = Pagina,
        [VcsPage] = Pagina,
        [ContactPage] = Pagina,
        [MailAddress] = v => Direccion().IsMatch(v) ? null : "is not a mail address (name@domain)",
        [MailHost] = v => Uri.CheckHostName(v) is UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6 ? null : "is not a host name or address",
        [MailPort] = v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is > 0 and < 65536 ? null : "is not a port number (1 to 65535)",
        [MailPassword] = Contrasena,
        [MailFallback1] = Contrasena,
        [MailFallback2] = Contrasena,
        [MailFallback3] = Contrasena,
        [AdAppId] = v => IdAplicacion().IsMatch(v) ? null : "is not an application identifier (ca-app-pub-<16 digits>~<10 digits>)",
        [AdBannerId] = v => IdBloque().IsMatch(v) ? null : "is not a banner unit identifier (ca-app-pub-<16 digits>/<10 digits>)",
    };

    public static IReadOnlyCollection<string> Nombres => Comprobaciones.Keys;

    /// <summary>What a file held: the valid settings, and one line per problem ("file:line: what").</summary>
    public sealed record Lectura(IReadOnlyDictionary<string, string> Valores, IReadOnlyList<string> Problemas)
    {
        public bool Valida => Problemas.Count == 0;
    }

    /// <summary>The most that a settings file may hold.</summary>
    public const int MaximoBytes = 64 * 1024;

    /// <summary>Reads a settings file from disk; a file that cannot be read (not a regular file of at most
    /// <see cref="MaximoBytes"/> bytes) is one problem, and so is each line that is not UTF-8 text.</summary>
    public static Lectura LeerArchivo(string ruta)
    {
        var leido = Velmora.Engine.Platform.BoundedFile.Read(ruta, MaximoBytes);
        if (leido.Bytes is not { } bytes)
            return new Lectura(new Dictionary<string, string>(), new[] { $"{ruta}: cannot be read ({Velmora.Engine.Platform.BoundedFile.Describe(leido.Refusal, MaximoBytes)})" });
        var noTexto = LineasNoUtf8(bytes);
        if (noTexto.Count > 0)
            return new Lectura(new Dictionary<string, string>(), noTexto.Select(n => $"{ruta}:{n}: not UTF-8 text (save the file as UTF-8)").ToList());
        return Leer(Velmora.Engine.Platform.BoundedFile.Strict.GetString(bytes), ruta);
    }

    /// <summary>The numbers of the lines (from 1) that are not valid UTF-8.</summary>
    public static List<int> LineasNoUtf8(byte[] bytes)
    {
        var malas = new List<int>();
        int linea = 1, desde = 0;
        for (int i = 0; i <= bytes.Length; i++)
        {
            if (i < bytes.Length && bytes[i] != (byte)'\n') continue;
            try { Velmora.Engine.Platform.BoundedFile.Strict.GetCharCount(bytes, desde, i - desde); }
            catch (DecoderFallbackException) { malas.Add(linea); }
            linea++;
            desde = i + 1;
        }
        return malas;
    }

    /// <summary>Reads the text of a settings file; <paramref name="nombre"/> names it in the problems.</summary>
    public static Lectura Leer(string texto, string nombre)
    {
        var valores = new Dictionary<string, string>();
        var problemas = new List<string>();
        var lineas = texto.Split('\n');
        for (int i = 0; i < lineas.Length; i++)
        {
            string linea = lineas[i].TrimEnd('\r');
            if (i == 0 && linea.Length > 0 && linea[0] == '\uFEFF') linea = linea[1..];
            string recortada = linea.Trim();
            if (recortada.Length == 0 || recortada[0] == '#') continue;
            string donde = $"{nombre}:{i + 1}";
            int igual = linea.IndexOf('=');
            if (igual < 0) { problemas.Add($"{donde}: not a KEY=VALUE line"); continue; }
            string clave = linea[..igual].Trim();
            if (clave.StartsWith("export ", StringComparison.Ordinal)) clave = clave[7..].TrimStart();
            if (!Comprobaciones.TryGetValue(clave, out var comprobar))
            {
                // the name is shown only when it looks like one: a line that lost its "=" may start with a password
                problemas.Add(NombreVisible().IsMatch(clave) ? $"{donde}: unknown setting {clave}" : $"{donde}: not a setting name");
                continue;
            }
            string valor = linea[(igual + 1)..].Trim();
            if (valor.Length >= 2 && valor[0] == '"' && valor[^1] == '"') valor = valor[1..^1];
            if (valor.Length == 0) { problemas.Add($"{donde}: {clave} is empty"); continue; }
            if (valor.Any(char.IsControl)) { problemas.Add($"{donde}: {clave} holds a control character"); continue; }
            if (comprobar(valor) is { } mal) { problemas.Add($"{donde}: {clave} {mal}"); continue; }
            if (!valores.TryAdd(clave, valor)) problemas.Add($"{donde}: {clave} is given twice");
        }
        return new Lectura(valores, problemas);
    }

    /// <summary>The checked settings written back as a settings file (what the program carries), in a fixed order.</summary>
    public static string Escribir(IReadOnlyDictionary<string, string> valores)
    {
        var sb = new StringBuilder();
        foreach (var nombre in Comprobaciones.Keys)
            if (valores.TryGetValue(nombre, out var v)) sb.Append(nombre).Append("=\"").Append(v).Append("\"\n");
        return sb.ToString();
    }

    private static string? Pagina(string v) =>
        Uri.TryCreate(v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp) && u.Host.Length > 0
            ? null : "is not a web page (https://…)";

    private static string? Contrasena(string v) => null;

    [GeneratedRegex(@"^[0-9]{10}$")]
    private static partial Regex DiezDigitos();

    [GeneratedRegex(@"^[A-Za-z0-9.!#$%&'*+/=?^_`{|}~-]+@[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?)+$")]
    private static partial Regex Direccion();

    [GeneratedRegex(@"^ca-app-pub-[0-9]{16}~[0-9]{10}$")]
    private static partial Regex IdAplicacion();

    [GeneratedRegex(@"^ca-app-pub-[0-9]{16}/[0-9]{10}$")]
    private static partial Regex IdBloque();

    [GeneratedRegex(@"^[A-Z][A-Z0-9_]{0,63}$")]
    private static partial Regex NombreVisible();
}
