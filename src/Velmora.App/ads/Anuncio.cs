using Velmora.Engine;

namespace Velmora.App.Ads;

/// <summary>
/// The app's one banner advertisement. Half a second after it starts it sets the frame-rate target to 30, starts
/// the advertising SDK and requests the banner: the standard banner, centred along the bottom edge. The banner is
/// requested once and kept for the life of the app; none of its events is watched.
/// </summary>
public sealed class Anuncio : Component
{
    /// <summary>Advertising application identifier (publisher identifier, "~", ten digits).</summary>
    public string idAplicacion = "";
    /// <summary>Banner unit identifier (publisher identifier, "/", ten digits).</summary>
    public string idBanner = "";
    /// <summary>The advertising SDK; the scene supplies it.</summary>
    public ISdkAnuncios? sdk;

    private VistaBanner? bannerView;

    protected override void Start() => Invoke(anuncioinicio, 0.5f);

    public void anuncioinicio()
    {
        Scene.TargetFrameRate = 30;
        if (sdk == null) return;
        sdk.Iniciar(idAplicacion);
        RequestBanner();
    }

    private void RequestBanner()
    {
        bannerView = sdk!.CrearBanner(idBanner, TamanoAnuncio.Banner, PosicionAnuncio.Abajo);
        var solicitud = sdk.CrearSolicitud();
        sdk.Cargar(bannerView, solicitud);
    }
}
