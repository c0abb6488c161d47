using System.Numerics;

namespace Velmora.Engine.Ui;

/// <summary>
/// Keeps the caret of a focused input field in sight, so that long texts can be typed and read back: a single-line
/// field slides its text sideways (its label does not wrap), a multi-line field slides its lines up. Out of focus,
/// the field shows the beginning of its text again.
/// </summary>
public sealed class CaretFollower : Component
{
    public InputField? Field { get; set; }
    private const float Slack = 3;
    private (string?, int, int, bool) measured;
    private float caretWidth, textWidth;

    protected internal override void Update()
    {
        var label = Field?.TextComponent;
        var area = label?.Owner.Parent;
        if (Field == null || label == null || area == null) return;
        float k = Scene.Canvas?.ScaleFactor ?? 1f;
        if (k <= 0) return;
        var o = label.Owner;
        bool multi = Field.MultiLine;
        if (!Field.IsFocused || label.FontSizeUsedForBestFit <= 0)
        {
            Slide(o, 0, multi);
            return;
        }
        var view = area.ScreenRect;
        float slid = (multi ? o.SizeOffset.Y : o.SizeOffset.X) * k;
        if (multi)
        {
            if (label.Lines.Count == 0 || label.LinePixels <= 0) return;
            // the caret's line within the text (the label's rectangle and its lines come from the same layout)
            float caret = label.CaretPosition(Scene.Measurer, Field.Caret).Y - o.ScreenRect.Y;
            float total = label.Lines.Count * label.LinePixels;
            float next = Follow(slid, caret, caret + label.LinePixels, view.Height, total);
            if (next != slid) Slide(o, next / k, multi);
        }
        else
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
