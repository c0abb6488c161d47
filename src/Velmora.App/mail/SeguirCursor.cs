using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Mail;

/// <summary>
/// Keeps the caret of a focused input field in sight, so that long texts can be typed and read back: a single-line
/// field slides its text sideways (its label does not wrap), a multi-line field slides its lines up. Out of focus,
/// the field shows the beginning of its text again.
/// </summary>
public sealed class SeguirCursor : Component
{
    public InputField? campo;
    private const float Holgura = 3;

    protected override void Update()
    {
        var label = campo?.TextComponent;
        var area = label?.Owner.Parent;
        if (campo == null || label == null || area == null) return;
        float k = Scene.Canvas?.ScaleFactor ?? 1f;
        if (k <= 0) return;
        var o = label.Owner;
        var actual = o.AnchoredPosition;
        if (!campo.IsFocused || label.FontSizeUsedForBestFit <= 0)
        {
            if (actual != Vector2.Zero) o.AnchoredPosition = Vector2.Zero;
            return;
        }
        var vista = area.ScreenRect;
        if (campo.MultiLine)
        {
            if (label.Lines.Count == 0 || label.LinePixels <= 0) return;
            float desplazado = -actual.Y * k;
            float cursor = label.CaretPosition(Scene.Measurer, campo.Caret).Y - o.ScreenRect.Y + desplazado;
            float total = label.Lines.Count * label.LinePixels;
            float nuevo = Seguir(desplazado, cursor, cursor + label.LinePixels, vista.Height, total);
            if (nuevo != desplazado) o.AnchoredPosition = new Vector2(0, -nuevo / k);
        }
        else
        {
            var texto = campo.Text;
            int px = label.FontSizeUsedForBestFit;
            float desplazado = -actual.X * k;
            float cursor = Scene.Measurer.Width(texto.AsSpan(0, Math.Min(campo.Caret, texto.Length)), px, label.Bold);
            float total = Scene.Measurer.Width(texto, px, label.Bold) + Holgura * k;
            float nuevo = Seguir(desplazado, cursor, cursor + Holgura * k, vista.Width, total);
            if (nuevo != desplazado) o.AnchoredPosition = new Vector2(-nuevo / k, 0);
        }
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
