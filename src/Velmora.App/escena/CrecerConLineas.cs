using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Escena;

/// <summary>
/// Beside a label: once the label is laid out, its parent (the card it stands in) is as tall as the label's lines and
/// <see cref="margen"/>, <see cref="minimo"/> at least (canvas units). A changed height lays the scene out again, so
/// the card follows a text that got more lines (a larger text, a longer name) in the next pass.
/// </summary>
public sealed class CrecerConLineas : Component, ILayoutClient
{
    public Label? texto;
    public float minimo, margen;

    /// <summary>Adds one beside <paramref name="l"/> (after it, so that it reads the lines just laid out).</summary>
    public static CrecerConLineas En(Label l, float minimo, float margen) =>
        l.Owner.AddComponent(new CrecerConLineas { texto = l, minimo = minimo, margen = margen });

    public void AfterLayout(LayoutContext ctx)
    {
        if (texto is not { Lines.Count: > 0 } l || Owner.Parent is not { } tarjeta) return;
        float k = Scene.Canvas?.ScaleFactor ?? 1;
        if (k <= 0) return;
        float alto = Math.Max(minimo, l.Lines.Count * l.LinePixels / k + margen);
        if (Math.Abs(tarjeta.SizeOffset.Y - alto) > 0.5f) tarjeta.SizeOffset = new Vector2(tarjeta.SizeOffset.X, alto);
    }
}
