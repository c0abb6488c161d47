using Velmora.Engine;
using Velmora.Engine.Ui;
using Velmora.Tests.Support;

namespace Velmora.Tests.Look;

/// <summary>
/// Every dialog's card is as tall as what it holds, up to 620 points and the window's height less 16 points above and
/// below, and scrolls inside only when that is less than its content.
/// </summary>
public class DialogosPorContenidoTests
{
    // the dialogs: how each opens, its card, its scroll view
    private static readonly Dictionary<string, (Action<AppHeadless> abrir, string tarjeta, string vista)> Dialogos = new()
    {
        ["estado"] = (a => { a.Scene.FindByName("panel")!.SetActive(true); a.Scene.FindByName("t3")!.SetActive(true); }, "tarjetaEstado", "desplazableEstado"),
        ["estadocomentario"] = (a => { a.Scene.FindByName("panelcomentario")!.SetActive(true); a.Scene.FindByName("t2c")!.SetActive(true); }, "tarjetaEstadocomentario", "desplazableEstadocomentario"),
        ["comentario"] = (a => { a.Tap("botonMas"); a.ScrollToAndTap("botoncomentario"); }, "tarjetaComentario", "desplazableComentario"),
        ["atajos"] = (a => a.Host.Key(Key.F1), "tarjetaAtajos", "panelAtajosDesplazable"),
        ["info"] = (a => a.Tap("botonInfo"), "tarjetaInfo", "desplazableInfo"),
    };

    // window, dialog → the card's height in pixels, or 0 where it is as tall as its content (its view shows the
    // content whole); true where the content scrolls inside
    [Theory]
    // the status cards keep the phone's 244 points (and a point of rounding room) in every window that has room
    [InlineData(450, 800, "estado", 245f, false)]
    [InlineData(1366, 768, "estado", 245f, false)]
    [InlineData(1920, 1080, "estadocomentario", 245f, false)]
    [InlineData(1366, 768, "comentario", 0f, false)]
    [InlineData(450, 800, "comentario", 0f, false)]
    [InlineData(1366, 768, "info", 0f, false)]
    // the shortcuts are longer than 620 points
    [InlineData(1920, 1080, "atajos", 620f, true)]
    // a low window: the window's height less 16 points above and below
    [InlineData(1366, 260, "estado", 228f, true)]
    [InlineData(1366, 300, "comentario", 268f, true)]
    [InlineData(1366, 300, "atajos", 268f, true)]
    public void A_dialog_is_as_tall_as_its_content_up_to_the_window_and_scrolls_only_beyond(int w, int h, string dialogo, float alto, bool desplaza)
    {
        var app = new AppHeadless(w, h, runUntil: 4);
        var (abrir, tarjeta, vista) = Dialogos[dialogo];
        abrir(app);
        app.Host.Frames(4);
        var card = app.Scene.FindByName(tarjeta)!;
        var view = app.Scene.FindByName(vista)!;
        var contenido = view.GetComponent<ScrollView>()!.Content!;
        Assert.True(card.Visible, $"{tarjeta} shows");
        if (alto > 0) Assert.Equal(alto, card.ScreenRect.Height, 0.5);
        // the content's last child, as far down as it reaches
        float fondo = contenido.Children.Where(c => c.ActiveSelf).Max(c => c.ScreenRect.Bottom);
        Assert.Equal((dialogo, desplaza), (dialogo, fondo > view.ScreenRect.Bottom + 1));
        if (!desplaza) Assert.True(view.ScreenRect.Bottom - fondo < 16, $"{dialogo}: {view.ScreenRect.Bottom - fondo:F0} px of view left under its content");
        // the card within the window, 16 points from its edges at least
        Assert.InRange(card.ScreenRect.Y, 16 - 0.5, h);
        Assert.InRange(card.ScreenRect.Bottom, 0, h - 16 + 0.5);
    }
}
