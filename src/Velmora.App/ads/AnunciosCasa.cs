using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Platform;
using Velmora.Engine.Ui;

namespace Velmora.App.Ads;

/// <summary>
/// The desktop's advertising SDK: house advertisements, the makers' own creative (the picture
/// <see cref="Creatividad"/>). A loaded banner is an object named "bannerView" with the creative at the banner's
/// size in points, placed along the bottom edge of its surface (the band below the bottom bar), so it covers
/// nothing of the app. When the SDK was not started, an identifier is malformed or the creative cannot be loaded,
/// no banner appears and nothing else changes.
/// </summary>
public sealed class AnunciosCasa : ISdkAnuncios
{
    private readonly IPictureLoader? imagenes;
    private readonly ILogSink? log;
    private SceneObject? superficie;
    private Func<float, float> puntos = p => p;
    private string? editor;

    /// <param name="creatividad">Name of the creative's picture.</param>
    /// <param name="imagenes">Where the creative is loaded from (by default the scene's pictures).</param>
    /// <param name="log">Where problems are written (by default the scene's log).</param>
    public AnunciosCasa(string creatividad = "banner_casa", IPictureLoader? imagenes = null, ILogSink? log = null)
    {
        Creatividad = creatividad;
        this.imagenes = imagenes;
        this.log = log;
    }

    public string Creatividad { get; }

    /// <summary>What a press on the house banner does (its creative invites businesses to be added).</summary>
    public Action? AlTocar { get; set; }

    /// <summary>The words of the house creative, as a screen reader says them.</summary>
    public const string TextoCreatividad = "¿Tienes un negocio en Velmora? ¡Agrégalo gratis!";

    /// <summary>True once started with a well-formed application identifier.</summary>
    public bool Iniciado => editor != null;

    /// <summary>
    /// Gives the SDK the part of the window where it shows banners, and the conversion from points to that
    /// surface's units. Without a surface no banner is shown.
    /// </summary>
    /// <remarks>
    /// The conversion is asked again at every layout pass, so that a banner keeps its size when the window's scales
    /// change.
    /// </remarks>
    public void Colocar(SceneObject superficie, Func<float, float> puntos)
    {
        this.superficie = superficie;
        this.puntos = puntos;
        if (superficie.GetComponent<TamanoBanners>() == null) superficie.AddComponent(new TamanoBanners { sdk = this });
    }

    /// <summary>On the banners' surface: gives each banner its size in points as the surface is laid out (it places none).</summary>
    private sealed class TamanoBanners : Component, ILayoutGroup
    {
        public AnunciosCasa? sdk;

        public void Arrange(Vector2 size)
        {
            if (sdk == null) return;
            foreach (var o in Owner.Children)
                if (o.GetComponent<MedidaBanner>() is { } m)
                {
                    var s = new Vector2(sdk.puntos(m.Ancho), sdk.puntos(m.Alto));
                    if (o.SizeOffset != s) o.SizeOffset = s;
                }
        }
    }

    /// <summary>A banner's size in points, as its request gave it.</summary>
    private sealed class MedidaBanner : Component
    {
        public float Ancho, Alto;
    }

    public void Iniciar(string idAplicacion)
    {
        var e = IdentificadoresAnuncio.EditorDeAplicacion(idAplicacion);
        if (e == null) { Escribir($"Anuncios: identificador de aplicación mal formado «{idAplicacion}»; no habrá banner."); return; }
        editor = e;
    }

    public VistaBanner CrearBanner(string idUnidad, TamanoAnuncio tamano, PosicionAnuncio posicion)
    {
        var b = new BannerCasa(this, idUnidad, tamano, posicion);
        if (!Iniciado) return b;
        var e = IdentificadoresAnuncio.EditorDeUnidad(idUnidad);
        if (e == null) Escribir($"Anuncios: identificador de bloque de anuncios mal formado «{idUnidad}»; no habrá banner.");
        else if (e != editor) Escribir($"Anuncios: el bloque «{idUnidad}» es de otra cuenta que la aplicación; no habrá banner.");
        else b.Valido = true;
        return b;
    }

    public SolicitudAnuncio CrearSolicitud() => new();

    public void Cargar(VistaBanner banner, SolicitudAnuncio solicitud)
    {
        if (banner is not BannerCasa b || b.Sdk != this || !b.Valido || !Iniciado) return;
        if (superficie is not { Scene: { } scene }) { Escribir("Anuncios: no hay dónde mostrar el banner."); return; }
        var creativo = (imagenes ?? scene.Platform.Pictures).Load(Creatividad);
        if (creativo.IsEmpty) return;
        if (b.Objeto == null)
        {
            float x = banner.Posicion switch { PosicionAnuncio.AbajoIzquierda => 0, PosicionAnuncio.AbajoDerecha => 1, _ => 0.5f };
            var o = new SceneObject("bannerView").Place(new Vector2(x, 1), new Vector2(x, 1), Vector2.Zero,
                new Vector2(puntos(banner.Tamano.Ancho), puntos(banner.Tamano.Alto)));
            o.AddComponent(new MedidaBanner { Ancho = banner.Tamano.Ancho, Alto = banner.Tamano.Alto });
            o.AddComponent(new ImageView { PreserveAspect = true });
            o.AddComponent(new Button()).OnClick.Add(() => AlTocar?.Invoke());
            // what the creative says, for screen readers (the picture itself is not read)
            o.AddComponent(new AccessibleHint { Role = AccessibleRole.PushButton, Name = TextoCreatividad });
            superficie.Add(o);
            b.Objeto = o;
        }
        b.Objeto.GetComponent<ImageView>()!.Picture = creativo;
    }

    private void Escribir(string linea)
    {
        var destino = log ?? superficie?.Scene?.Platform.Log;
        destino?.Write(linea);
    }

    private sealed class BannerCasa : VistaBanner
    {
        public BannerCasa(AnunciosCasa sdk, string idUnidad, TamanoAnuncio tamano, PosicionAnuncio posicion)
            : base(idUnidad, tamano, posicion) => Sdk = sdk;

        public AnunciosCasa Sdk { get; }
        public bool Valido { get; set; }
        public SceneObject? Objeto { get; set; }
    }
}
