using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Escena;

/// <summary>
/// Keeps the caret of a focused input field in sight, so that long texts can be typed and read back: a single-line
/// field slides its text sideways (its label does not wrap), a multi-line field slides its lines up. Out of focus,
/// the field shows the beginning of its text again.
/// </summary>
public sealed class SeguirCursor : Component
{
    public InputField? campo;
    private const float Holgura = 3;
    private (string?, int, int, bool) medido;
    private float anchoCursor, anchoTexto;

    protected override void Update()
    {
        var label = campo?.TextComponent;
        var area = label?.Owner.Parent;
        if (campo == null || label == null || area == null) return;
        float k = Scene.Canvas?.ScaleFactor ?? 1f;
        if (k <= 0) return;
        var o = label.Owner;
        bool multi = campo.MultiLine;
        if (!campo.IsFocused || label.FontSizeUsedForBestFit <= 0)
        {
            Desplazar(o, 0, multi);
            return;
        }
        var vista = area.ScreenRect;
        float desplazado = (multi ? o.SizeOffset.Y : o.SizeOffset.X) * k;
        if (multi)
        {
            if (label.Lines.Count == 0 || label.LinePixels <= 0) return;
            // the caret's line within the text (the label's rectangle and its lines come from the same layout)
            float cursor = label.CaretPosition(Scene.Measurer, campo.Caret).Y - o.ScreenRect.Y;
            float total = label.Lines.Count * label.LinePixels;
            float nuevo = Seguir(desplazado, cursor, cursor + label.LinePixels, vista.Height, total);
            if (nuevo != desplazado) Desplazar(o, nuevo / k, multi);
        }
        else
        {
            var texto = campo.Text;
            int px = label.FontSizeUsedForBestFit;
            // measured again only when the text, the caret or the size changed: a long text costs nothing per frame
            var clave = (texto, campo.Caret, px, label.Bold);
            if (clave != medido)
            {
                medido = clave;
                anchoCursor = Scene.Measurer.Width(texto.AsSpan(0, Math.Min(campo.Caret, texto.Length)), px, label.Bold);
                anchoTexto = Scene.Measurer.Width(texto, px, label.Bold);
            }
            float total = anchoTexto + Holgura * k;
            float nuevo = Seguir(desplazado, anchoCursor, anchoCursor + Holgura * k, vista.Width, total);
            if (nuevo != desplazado) Desplazar(o, nuevo / k, multi);
        }
    }

    /// <summary>
    /// Slides the label back by <paramref name="d"/> canvas units (left, or up for several lines) and grows it by as
    /// much, so that its far edge stays on the field's: its rectangle keeps covering the field, and an object whose
    /// rectangle lies wholly outside its clip would not be drawn at all.
    /// </summary>
    private static void Desplazar(SceneObject o, float d, bool vertical)
    {
        var tam = vertical ? new Vector2(0, d) : new Vector2(d, 0);
        var pos = -tam / 2;
        if (o.SizeOffset != tam) o.SizeOffset = tam;
        if (o.AnchoredPosition != pos) o.AnchoredPosition = pos;
    }

    /// <summary>The smallest change of the offset that shows [desde, hasta] in a window of <paramref name="ventana"/>,
    /// never beyond the content's end nor before its start.</summary>
    private static float Seguir(float desplazado, float desde, float hasta, float ventana, float total)
    {
        float d = desplazado;
        if (hasta - d > ventana) d = hasta - ventana;
        if (desde - d < 0) d = desde;
        d = Math.Min(d, Math.Max(0, total - ventana));
        return MathF.Round(Math.Max(0, d), 2);
    }
}
