namespace Velmora.App.Ads;

/// <summary>
/// An advertising SDK for tests: records every call with its arguments, in order, and hands it on to another SDK
/// when given one (so a test can both watch the calls and see the banner).
/// </summary>
public sealed class SdkAnunciosGrabador : ISdkAnuncios
{
    private readonly ISdkAnuncios? siguiente;

    public SdkAnunciosGrabador(ISdkAnuncios? siguiente = null) => this.siguiente = siguiente;

    public abstract record Llamada;
    public sealed record Inicio(string IdAplicacion) : Llamada;
    public sealed record Banner(string IdUnidad, TamanoAnuncio Tamano, PosicionAnuncio Posicion, VistaBanner Vista) : Llamada;
    public sealed record Solicitud(SolicitudAnuncio Creada) : Llamada;
    public sealed record Carga(VistaBanner Vista, SolicitudAnuncio Solicitud) : Llamada;

    public List<Llamada> Llamadas { get; } = new();

    public void Iniciar(string idAplicacion)
    {
        Llamadas.Add(new Inicio(idAplicacion));
        siguiente?.Iniciar(idAplicacion);
    }

    public VistaBanner CrearBanner(string idUnidad, TamanoAnuncio tamano, PosicionAnuncio posicion)
    {
        var vista = siguiente?.CrearBanner(idUnidad, tamano, posicion) ?? new VistaBanner(idUnidad, tamano, posicion);
        Llamadas.Add(new Banner(idUnidad, tamano, posicion, vista));
        return vista;
    }

    public SolicitudAnuncio CrearSolicitud()
    {
        var s = siguiente?.CrearSolicitud() ?? new SolicitudAnuncio();
        Llamadas.Add(new Solicitud(s));
        return s;
    }

    public void Cargar(VistaBanner banner, SolicitudAnuncio solicitud)
    {
        Llamadas.Add(new Carga(banner, solicitud));
        siguiente?.Cargar(banner, solicitud);
    }
}
