using System.Numerics;
using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Ads;

/// <summary>What the advertising builder made.</summary>
public sealed record AnunciosConstruidos(Anuncio Anuncio, Cerrarbanner Cerrar, SceneObject Consejo);

public static class EscenaAnuncios
{
    /// <summary>
    /// Places the advertising components in the scene: <see cref="Anuncio"/> on a controller object, with the SDK of
    /// the platform (the house advertisements when it has none) showing its banner in the band below the bottom
    /// bar; and <see cref="Cerrarbanner"/>, whose close control dismisses the tip card at the top of the category menu.
    /// </summary>
    public static AnunciosConstruidos Construir(EscenaContexto c)
    {
        var sdk = c.Scene.Platform.TryGet<ISdkAnuncios>() ?? new AnunciosCasa();
        if (sdk is AnunciosCasa casa)
        {
            // an advertisement's size is the SDK's, in the monitor's units: the person's text size enlarges the
            // app's text, not the creative (which a larger text would push out of a narrow window)
            casa.Colocar(c.ZonaBanner, p => c.T.P(p) / c.Scene.TextScale);
            // "¡Agrégalo gratis!": the banner opens the form that proposes a business
            // as the bottom bar's "Agregar" does, with all it closes
            casa.AlTocar ??= () => { if (c.Botones.botonCuatro is { } agregar) agregar.Press(); else c.Botones.metodoBotonCuatro(); };
        }
        var anuncio = c.U.Objeto(c.Codigos, "anuncio").AddComponent(new Anuncio
        {
            idAplicacion = c.Ajustes.AnuncioAplicacion,
            idBanner = c.Ajustes.AnuncioBanner,
            sdk = sdk,
        });

        var cerrar = c.U.Objeto(c.Codigos, "cerrarbanner").AddComponent(new Cerrarbanner());
        cerrar.adesaparecer = ConstruirConsejo(c, cerrar);
        return new AnunciosConstruidos(anuncio, cerrar, cerrar.adesaparecer);
    }

    /// <summary>
    /// A small card at the top of the category menu with a tip and a close button. The menu is laid out below the
    /// card while it shows and takes the whole screen again once it is closed, so the card covers no category.
    /// </summary>
    private static SceneObject ConstruirConsejo(EscenaContexto c, Cerrarbanner cerrar)
    {
        var t = c.T;
        var u = c.U;
        var menu = c.MenuCategorias;
        var tarjeta = u.Objeto(menu, "adesaparecer").Band(t.P(12), t.P(Tema.AltoConsejo), t.P(12), t.P(12));
        menu.AddComponent(new ColumnaConConsejo { consejo = tarjeta, margen = t.P(12) });
        tarjeta.AddComponent(new Panel { Color = Tema.Tarjeta, Radius = t.P(Tema.Radio), BorderColor = Tema.Borde, BorderWidth = 1, Shadow = t.P(3) });
        var icono = u.Glifo(tarjeta, "consejoIcono", "icono_info", Tema.Texto);
        icono.Owner.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(t.P(12), 0), new Vector2(t.P(24), t.P(24)));
        var texto = u.Texto(tarjeta, "consejoTexto", "Toca una categoría para ver sus negocios", Tema.Pequeno, Tema.Texto,
            bold: true, valign: TextAlign.Center);
        texto.Owner.Stretch(t.P(46), t.P(4), t.P(54), t.P(4));
        var x = u.Icono(tarjeta, "cerrarConsejo", "icono_cerrar", cerrar.cerrar, 12);
        x.Owner.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-t.P(6), 0), new Vector2(t.P(44), t.P(44)));
        return tarjeta;
    }
}
