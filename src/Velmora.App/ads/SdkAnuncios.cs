using System.Text.RegularExpressions;

namespace Velmora.App.Ads;

/// <summary>
/// The advertising SDK as the app uses it: exactly four operations, called in this order. A phone has the
/// advertiser's SDK behind it; the desktop shows house advertisements (<see cref="AnunciosCasa"/>); tests record
/// the calls (<see cref="SdkAnunciosGrabador"/>). The scene takes it from the platform services and falls back to
/// the house advertisements.
/// </summary>
public interface ISdkAnuncios
{
    /// <summary>Starts the SDK with the advertising application identifier.</summary>
    void Iniciar(string idAplicacion);

    /// <summary>A banner view for an ad unit, of a size, at a position. Nothing is shown until it is loaded.</summary>
    VistaBanner CrearBanner(string idUnidad, TamanoAnuncio tamano, PosicionAnuncio posicion);

    /// <summary>An ad request without options.</summary>
    SolicitudAnuncio CrearSolicitud();

    /// <summary>Loads the banner with the request; once loaded, the SDK shows it by itself.</summary>
    void Cargar(VistaBanner banner, SolicitudAnuncio solicitud);
}

/// <summary>A banner's size in points (density-independent units).</summary>
public readonly record struct TamanoAnuncio(int Ancho, int Alto)
{
    /// <summary>The standard banner: 320 x 50 points.</summary>
    public static readonly TamanoAnuncio Banner = new(320, 50);

    public override string ToString() => $"{Ancho}x{Alto}";
}

/// <summary>Where a banner sits: along the bottom edge, centred or at one of its corners.</summary>
public enum PosicionAnuncio
{
    /// <summary>Bottom edge, centred horizontally.</summary>
    Abajo,
    AbajoIzquierda,
    AbajoDerecha,
}

/// <summary>A banner view made by an SDK: the ad unit, the size and the position it was made with.</summary>
public class VistaBanner
{
    public VistaBanner(string idUnidad, TamanoAnuncio tamano, PosicionAnuncio posicion)
    {
        IdUnidad = idUnidad;
        Tamano = tamano;
        Posicion = posicion;
    }

    public string IdUnidad { get; }
    public TamanoAnuncio Tamano { get; }
    public PosicionAnuncio Posicion { get; }

    public override string ToString() => $"banner {IdUnidad} {Tamano} {Posicion}";
}

/// <summary>An ad request and its options (keywords, test devices, extras). <see cref="SinOpciones"/> when it has none.</summary>
public sealed record SolicitudAnuncio
{
    public IReadOnlyList<string> PalabrasClave { get; init; } = Array.Empty<string>();
    public IReadOnlyList<string> DispositivosPrueba { get; init; } = Array.Empty<string>();
    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();

    public bool SinOpciones => PalabrasClave.Count == 0 && DispositivosPrueba.Count == 0 && Extras.Count == 0;
}

/// <summary>
/// The forms of the advertising identifiers: a publisher identifier ("ca-app-pub-" and sixteen digits), then
/// "~" and ten digits for an application, or "/" and ten digits for an ad unit.
/// </summary>
public static partial class IdentificadoresAnuncio
{
    [GeneratedRegex(@"^(ca-app-pub-[0-9]{16})~[0-9]{10}\z", RegexOptions.CultureInvariant)]
    private static partial Regex FormaAplicacion();

    [GeneratedRegex(@"^(ca-app-pub-[0-9]{16})/[0-9]{10}\z", RegexOptions.CultureInvariant)]
    private static partial Regex FormaUnidad();

    /// <summary>The publisher identifier of a well-formed application identifier, or null.</summary>
    public static string? EditorDeAplicacion(string? id) => Editor(FormaAplicacion(), id);

    /// <summary>The publisher identifier of a well-formed ad unit identifier, or null.</summary>
    public static string? EditorDeUnidad(string? id) => Editor(FormaUnidad(), id);

    private static string? Editor(Regex forma, string? id)
    {
        if (id == null) return null;
        var m = forma.Match(id);
        return m.Success ? m.Groups[1].Value : null;
    }
}
