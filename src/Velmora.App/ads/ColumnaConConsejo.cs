using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Ads;

/// <summary>
/// Lays out a screen with a dismissible card at its top: while the card is active it takes its height (its
/// vertical size offset) below a margin, and every other child is laid out in the room left below it, as if its
/// parent began there; once the card is hidden the other children have the whole screen again. So the card never
/// covers what is on the screen.
/// </summary>
public sealed class ColumnaConConsejo : Component, ILayoutGroup
{
    public SceneObject? consejo;
    /// <summary>Room around the card, in canvas units.</summary>
    public float margen;

    public void Arrange(Vector2 size)
    {
        float arriba = 0;
        if (consejo is { ActiveSelf: true, IsDestroyPending: false } && consejo.Parent == Owner)
        {
            float alto = Math.Max(0, consejo.SizeOffset.Y);
            consejo.SetArrangedRect(new RectF(margen, margen, Math.Max(0, size.X - 2 * margen), alto));
            arriba = margen + alto;
        }
        if (arriba == 0) return;
        var resto = new Vector2(size.X, Math.Max(0, size.Y - arriba));
        foreach (var c in Owner.Children)
        {
            if (c == consejo || !c.ActiveSelf || c.IsDestroyPending) continue;
            // the child's own rectangle, computed in the room below the card
            var tamano = resto * (c.AnchorMax - c.AnchorMin) + c.SizeOffset;
            var referencia = resto * c.AnchorMin + resto * (c.AnchorMax - c.AnchorMin) * c.Pivot;
            var esquina = referencia + c.AnchoredPosition - tamano * c.Pivot;
            c.SetArrangedRect(new RectF(esquina.X, arriba + esquina.Y, tamano.X, tamano.Y));
        }
    }
}
