using System.Numerics;

namespace Velmora.Engine.Ui;

/// <summary>
/// Keeps the caret of a focused input field in sight, so that long texts can be typed and read back: a single-line
/// field slides its text sideways (its label does not wrap), a multi-line field slides its lines up. Out of focus,
/// the field shows the beginning of its text again. A multi-line field whose lines overflow it scrolls with the
/// wheel, focused or not, and shows a scroll bar; typing or moving the caret brings the caret back into sight.
/// </summary>
public sealed class CaretFollower : Component, IOverlayDrawable
{
    public InputField? Field { get; set; }
    private const float Slack = 3;
    /// <summary>Lines per wheel notch.</summary>
    private const float LinesPerNotch = 3;
    private (string?, int, int, bool) measured;
    private float caretWidth, textWidth;
    // what the caret was last followed for (text, caret, focused), and the wheel's pixels still to apply
    private (string?, int, bool) followed;
    private float wheel;
    private bool wheeled;
    // the lines' height and the window's, in pixels, at the last layout (for the scroll bar)
    private float linesHeight, windowHeight, slidPixels;
    private bool hooked;

    /// <summary>The wheel over the field: its lines move when they overflow it (else the wheel is not taken).</summary>
    private bool Wheel(float notches)
    {
        var label = Field?.TextComponent;
        if (Field is not { MultiLine: true } || label == null || linesHeight <= windowHeight) return false;
        wheel += notches * LinesPerNotch * label.LinePixels;
        Scene.Invalidate();
        return true;
    }

    protected internal override void Update()
    {
        if (!hooked && Field != null) { hooked = true; Field.WheelFirst = Wheel; }
        var label = Field?.TextComponent;
        var area = label?.Owner.Parent;
        if (Field == null || label == null || area == null) return;
        float k = Scene.Canvas?.ScaleFactor ?? 1f;
        if (k <= 0) return;
        var o = label.Owner;
        bool multi = Field.MultiLine;
        if (multi)
        {
            UpdateLines(label, o, area.ScreenRect, k);
            return;
        }
        if (!Field.IsFocused || label.FontSizeUsedForBestFit <= 0)
        {
            Slide(o, 0, multi);
            return;
        }
        var view = area.ScreenRect;
        float slid = o.SizeOffset.X * k;
        {
            var text = Field.Text;
            int px = label.FontSizeUsedForBestFit;
            // measured again only when the text, the caret or the size changed: a long text costs nothing per frame
            var key = (text, Field.Caret, px, label.Bold);
            if (key != measured)
            {
                measured = key;
                caretWidth = Scene.Measurer.Width(text.AsSpan(0, Math.Min(Field.Caret, text.Length)), px, label.Bold);
                textWidth = Scene.Measurer.Width(text, px, label.Bold);
            }
            float total = textWidth + Slack * k;
            float next = Follow(slid, caretWidth, caretWidth + Slack * k, view.Width, total);
            if (next != slid) Slide(o, next / k, multi);
        }
    }

    /// <summary>The lines of a multi-line field: the wheel's movement, else the caret followed when it or the text
    /// moved (focused), else the beginning when the focus went; always within the lines.</summary>
    private void UpdateLines(Label label, SceneObject o, RectF view, float k)
    {
        float slid = o.SizeOffset.Y * k;
        if (label.FontSizeUsedForBestFit <= 0 || label.Lines.Count == 0 || label.LinePixels <= 0)
        {
            if (!Field!.IsFocused) Slide(o, 0, true);
            return;
        }
        float total = label.Lines.Count * label.LinePixels;
        float max = Math.Max(0, total - view.Height);
        float next = slid;
        // the wheel holds the lines where it put them until the text, the caret or the focus moves
        var key = (Field!.Text, Field.Caret, Field.IsFocused);
        if (key != followed) { followed = key; wheeled = false; wheel = 0; }
        if (wheel != 0)
        {
            next = MathF.Round(Math.Clamp(slid + wheel, 0, max), 2);
            wheel = 0;
            wheeled = true;
        }
        else if (wheeled) { if (slid > max) next = max; }
        else if (Field.IsFocused)
        {
            // the caret's line within the text (the label's rectangle and its lines come from the same layout)
            float caret = label.CaretPosition(Scene.Measurer, Field.Caret).Y - o.ScreenRect.Y;
            next = Follow(slid, caret, caret + label.LinePixels, view.Height, total);
        }
        else next = 0;
        if (next != slid) Slide(o, next / k, true);
        if ((linesHeight, windowHeight, slidPixels) != (total, view.Height, next)) Scene.Invalidate();
        (linesHeight, windowHeight, slidPixels) = (total, view.Height, next);
    }

    /// <summary>A multi-line field whose lines overflow it shows where it stands: a thin bar at its right edge.</summary>
    public void DrawOverlay(DrawContext ctx, RectF r)
    {
        if (Field is not { MultiLine: true } || Field.TextComponent?.Owner.Parent is not { } area) return;
        if (linesHeight <= windowHeight + 0.5f || windowHeight <= 0) return;
        var view = area.ScreenRect;
        float w = 4 * ctx.Scale;
        float thumb = Math.Max(16 * ctx.Scale, view.Height * view.Height / linesHeight);
        float max = linesHeight - windowHeight;
        float y = view.Y + (view.Height - thumb) * Math.Clamp(slidPixels / max, 0, 1);
        ctx.Renderer.SetClip(r);
        ctx.Renderer.FillRect(new RectF(r.Right - w - 3 * ctx.Scale, y, w, thumb), BarColor, w / 2);
    }

    /// <summary>The scroll bar's colour.</summary>
    public Color BarColor { get; set; } = new(0, 0, 0, 70);

    /// <summary>
    /// Slides the label back by <paramref name="d"/> canvas units (left, or up for several lines) and grows it by as
    /// much, so that its far edge stays on the field's: its rectangle keeps covering the field, and an object whose
    /// rectangle lies wholly outside its clip would not be drawn at all.
    /// </summary>
    private static void Slide(SceneObject o, float d, bool vertical)
    {
        var size = vertical ? new Vector2(0, d) : new Vector2(d, 0);
        var pos = -size / 2;
        if (o.SizeOffset != size) o.SizeOffset = size;
        if (o.AnchoredPosition != pos) o.AnchoredPosition = pos;
    }

    /// <summary>The smallest change of the offset that shows [from, to] in a window of <paramref name="window"/>,
    /// never beyond the content's end nor before its start.</summary>
    private static float Follow(float slid, float from, float to, float window, float total)
    {
        float d = slid;
        if (to - d > window) d = to - window;
        if (from - d < 0) d = from;
        d = Math.Min(d, Math.Max(0, total - window));
        return MathF.Round(Math.Max(0, d), 2);
    }
}
