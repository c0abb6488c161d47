namespace Velmora.App;

/// <summary>
/// Values that the makers supply: built into the program from the makers' settings file when it is published
/// (<see cref="ArchivoAjustes"/>), and overridden by environment variables of the same names (VELMORA_…) for
/// development and tests. Every one but the mail settings has a default. Secrets (the mail passwords) are never
/// written anywhere: this type's text form leaves them out.
/// </summary>
public sealed class AjustesApp
{
    /// <summary>The makers' phone number: ten national digits.</summary>
    public string NumeroContacto { get; init; } = "3125550148";
    /// <summary>The makers' page on Facebook.</summary>
    public string PaginaCreadores { get; init; } = "https://www.facebook.com/velmoraapp";
    /// <summary>The app's home page.</summary>
    public string PaginaInicio { get; init; } = "https://velmora.app";
    /// <summary>The makers' download page, where a newer version can be had ("Buscar actualización"); without a
    /// setting of its own, the home page.</summary>
    public string? PaginaDescargaDada { get; init; }
    public string PaginaDescarga => PaginaDescargaDada ?? PaginaInicio;
    /// <summary>The app's version.</summary>
    public const string VersionPrograma = "1.0";
    /// <summary>The date of the catalog the app carries (day/month/year).</summary>
    public const string FechaCatalogo = "22/12/2026";

    /// <summary>The version text: which app and catalog version this is. Ends every mail to the makers.</summary>
    public string FechaActualizacion { get; init; } = VersionPrograma + " - " + FechaCatalogo;

    public AjustesCorreo Correo { get; init; } = new();

    /// <summary>Advertising application identifier, in the SDK's form (publisher id, "~", ten digits).</summary>
    public string AnuncioAplicacion { get; init; } = "ca-app-pub-4817263950184726~3905718264";
    /// <summary>Banner unit identifier, in the SDK's form (publisher id, "/", ten digits).</summary>
    public string AnuncioBanner { get; init; } = "ca-app-pub-4817263950184726/6027391845";

    /// <summary>Name of the resource that holds the settings built into the program (absent in a development build).</summary>
    public const string RecursoAjustes = "Velmora.App.ajustes";

    /// <summary>The settings the program starts with: the ones built in (<paramref name="construidos"/>, by default
    /// those of this program), each overridden by a non-empty environment variable of its name.</summary>
    public static AjustesApp Cargar(Func<string, string?>? entorno = null, IReadOnlyDictionary<string, string>? construidos = null)
    {
        entorno ??= Environment.GetEnvironmentVariable;
        construidos ??= Construidos();
        return DesdeEntorno(n => entorno(n) is { Length: > 0 } v ? v : construidos.GetValueOrDefault(n));
    }

    /// <summary>The settings built into this program, read with the same reader that checked them at publish time.</summary>
    public static IReadOnlyDictionary<string, string> Construidos()
    {
        using var s = typeof(AjustesApp).Assembly.GetManifestResourceStream(RecursoAjustes);
        if (s == null) return new Dictionary<string, string>();
        using var r = new StreamReader(s, System.Text.Encoding.UTF8);
        // checked before they were built in; a line that fails now is left out rather than used
        return ArchivoAjustes.Leer(r.ReadToEnd(), RecursoAjustes).Valores;
    }

    public static AjustesApp DesdeEntorno(Func<string, string?>? leer = null)
    {
        leer ??= Environment.GetEnvironmentVariable;
        var d = new AjustesApp();
        string V(string name, string fallback) => leer(name) is { Length: > 0 } v ? v : fallback;
        return new AjustesApp
        {
            NumeroContacto = V("VELMORA_CONTACT_NUMBER", d.NumeroContacto),
            PaginaCreadores = V("VELMORA_MAKERS_PAGE", d.PaginaCreadores),
            PaginaInicio = V("VELMORA_HOMEPAGE", d.PaginaInicio),
            PaginaDescargaDada = leer("VELMORA_DOWNLOAD_PAGE") is { Length: > 0 } descarga ? descarga : null,
            FechaActualizacion = V("VELMORA_VERSION_TEXT", d.FechaActualizacion),
            Correo = AjustesCorreo.DesdeEntorno(leer),
            AnuncioAplicacion = V("VELMORA_AD_APP_ID", d.AnuncioAplicacion),
            AnuncioBanner = V("VELMORA_AD_BANNER_ID", d.AnuncioBanner),
        };
    }

    public override string ToString() =>
        $"contacto {NumeroContacto}, página {PaginaCreadores}, inicio {PaginaInicio}, descarga {PaginaDescarga}, versión {FechaActualizacion}, correo {Correo}";
}

/// <summary>The makers' mailbox settings. The passwords have no built-in value and never appear in text.</summary>
public sealed class AjustesCorreo
{
    public string? Direccion { get; init; }
    public string? Servidor { get; init; }
    public int Puerto { get; init; } = 587;
    public string? Contrasena { get; init; }
    public string? Respaldo1 { get; init; }
    public string? Respaldo2 { get; init; }
    public string? Respaldo3 { get; init; }

    public static AjustesCorreo DesdeEntorno(Func<string, string?> leer)
    {
        string? V(string name) => leer(name) is { Length: > 0 } v ? v : null;
        int port = int.TryParse(V("VELMORA_MAIL_PORT"), out var p) && p is > 0 and < 65536 ? p : 587;
        return new AjustesCorreo
        {
            Direccion = V("VELMORA_MAIL_ADDRESS"),
            Servidor = V("VELMORA_MAIL_HOST"),
            Puerto = port,
            Contrasena = V("VELMORA_MAIL_PASSWORD"),
            Respaldo1 = V("VELMORA_MAIL_FALLBACK_PASSWORD_1"),
            Respaldo2 = V("VELMORA_MAIL_FALLBACK_PASSWORD_2"),
            Respaldo3 = V("VELMORA_MAIL_FALLBACK_PASSWORD_3"),
        };
    }

    /// <summary>Whether mail can be sent at all: a mailbox, its server and the primary password.</summary>
    public bool Configurado => !string.IsNullOrWhiteSpace(Direccion) && !string.IsNullOrWhiteSpace(Servidor) && !string.IsNullOrEmpty(Contrasena);

    public override string ToString() =>
        $"{Direccion ?? "(sin dirección)"} en {Servidor ?? "(sin servidor)"}:{Puerto}, contraseña {(Contrasena == null ? "no dada" : "dada")}";
}
