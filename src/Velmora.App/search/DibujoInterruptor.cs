using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Search;

/// <summary>
/// Draws an on/off switch at the right of its object for the toggle there, sized in the theme's units so that it
/// keeps its proportions on every screen (the toggle itself draws only its pressed look and focus ring).
/// </summary>
public sealed class DibujoInterruptor : Component, IDrawable, IRecolorable
{
    public Toggle? toggle;
    /// <summary>Height of the track, in canvas units.</summary>
    public float alto = 28;
    /// <summary>Room between the track and the right edge, in canvas units.</summary>
    public float margen = 14;
    public Color encendido = Color.Hex("#0F6E73");
    public Color apagado = Color.Hex("#76838A");
    public Color perilla = Color.White;

    public void Recolor(Func<Color, Color> map)
    {
        encendido = map(encendido);
        apagado = map(apagado);
        perilla = map(perilla);
    }

    public void Draw(DrawContext ctx, RectF r)
    {
        if (toggle == null) return;
        float k = ctx.Scale;
        float h = Math.Min(r.Height, alto * k), w = h * 1.75f;
        var pista = new RectF(r.Right - w - margen * k, r.Y + (r.Height - h) / 2, w, h);
        bool on = toggle.IsOn;
        ctx.Renderer.FillRect(pista, on ? encendido : apagado, h / 2);
        float d = h - 6 * (h / 28);
        float cx = on ? pista.Right - (h - d) / 2 - d / 2 : pista.X + (h - d) / 2 + d / 2;
        ctx.Renderer.FillCircle(new Vector2(cx, pista.Y + h / 2), d / 2, perilla);
    }
}
