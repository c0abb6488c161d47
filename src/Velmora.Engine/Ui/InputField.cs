using System.Numerics;
using System.Text;

namespace Velmora.Engine.Ui;

/// <summary>
/// A text entry field. Its <see cref="TextComponent"/> label shows what was typed; the label is refreshed from the
/// field's text on every change of the field (so code that empties the label alone leaves the field's value as it
/// was). Every change runs the value-change operations once; Enter in a single-line field runs the submit
/// operations, in a multi-line field it starts a new line.
/// </summary>
public sealed class InputField : Component, IDrawable, IOverlayDrawable, IRaycastTarget, IPointerHandler, IFocusable, ITextEntry
{
    private string text = "";
    private int caret;

    public List<Action> OnValueChanged { get; private set; } = new();
    public List<Action> OnSubmit { get; private set; } = new();
    public Label? TextComponent { get; set; }
    public Label? PlaceholderComponent { get; set; }
    public bool MultiLine { get; set; }
    /// <summary>Longest text kept, in UTF-16 units (0: no limit).</summary>
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;
    public ControlStyle Style { get; set; } = new(Color.White, Color.White, Color.Hex("#EEEEEE"), 10, Color.Hex("#5E6B70"), 1.5f);
    public Color FocusBorder { get; set; } = Color.Hex("#0F6E73");
    public bool BlocksRaycast => true;
    public int Caret => caret;

    public string Text
    {
        get => text;
        set => Replace(value ?? "", Math.Min(caret, (value ?? "").Length));
    }

    public bool IsFocused => Owner?.Scene?.Focused == this;
    public bool AcceptsPointer => Interactable;
    public bool CanFocus => Interactable && Owner.Visible;

    protected internal override void Start() => Refresh();

    protected internal override void OnCloned() { caret = 0; }

    private void Replace(string value, int newCaret)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (!MultiLine) value = value.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
        caret = Math.Clamp(newCaret, 0, value.Length);
        if (caret > 0 && caret < value.Length && char.IsLowSurrogate(value[caret])) caret--;
        if (value == text) { Refresh(); return; }
        text = value;
        Refresh();
        foreach (var a in OnValueChanged.ToArray()) a();
    }

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Text = text;
        if (PlaceholderComponent != null) PlaceholderComponent.Owner.SetActive(text.Length == 0);
        Owner?.Scene?.Invalidate();
    }

    public void PointerPressed(Vector2 screen) { }

    public void Click(Vector2 screen)
    {
        caret = text.Length;
        Scene.Invalidate();
    }

    public void FocusChanged(bool focused) => Owner.Scene?.Invalidate();

    /// <summary>Makes what is typed next replace the text (here: the caret at its end).</summary>
    public void SelectAll() { caret = text.Length; Scene?.Invalidate(); }

    /// <summary>Characters typed: control characters are dropped (line breaks kept in multi-line fields).</summary>
    public void TextTyped(string typed)
    {
        if (!Interactable) return;
        var sb = new StringBuilder(typed.Length);
        foreach (var ch in typed)
        {
            if (ch == '\n' || ch == '\r') { if (MultiLine) sb.Append('\n'); else sb.Append(' '); continue; }
            if (ch == '\t') { sb.Append(' '); continue; }
            if (char.IsControl(ch)) continue;
            sb.Append(ch);
        }
        if (sb.Length == 0) return;
        Insert(sb.ToString());
    }

    private void Insert(string s)
    {
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - text.Length;
            if (room <= 0) return;
            if (s.Length > room) s = s[..room];
            if (s.Length > 0 && char.IsHighSurrogate(s[^1])) s = s[..^1];
        }
        Replace(text[..caret] + s + text[caret..], caret + s.Length);
    }

    public bool KeyPressed(Key key, KeyMods mods)
    {
        if (!Interactable) return false;
        bool ctrl = (mods & KeyMods.Control) != 0;
        switch (key)
        {
            case Key.Backspace:
                if (caret > 0)
                {
                    int start = PreviousBoundary(caret);
                    Replace(text[..start] + text[caret..], start);
                }
                return true;
            case Key.Delete:
                if (caret < text.Length)
                {
                    int end = NextBoundary(caret);
                    Replace(text[..caret] + text[end..], caret);
                }
                return true;
            case Key.Left: caret = PreviousBoundary(caret); Scene.Invalidate(); return true;
            case Key.Right: caret = NextBoundary(caret); Scene.Invalidate(); return true;
            case Key.Home: caret = MultiLine ? LineStart(caret) : 0; Scene.Invalidate(); return true;
            case Key.End: caret = MultiLine ? LineEnd(caret) : text.Length; Scene.Invalidate(); return true;
            case Key.Up when MultiLine: caret = LineStart(caret) == 0 ? 0 : LineStart(LineStart(caret) - 1); Scene.Invalidate(); return true;
            case Key.Down when MultiLine: caret = LineEnd(caret) >= text.Length ? text.Length : LineEnd(caret) + 1; Scene.Invalidate(); return true;
            case Key.Enter:
                if (MultiLine) { Insert("\n"); return true; }
                foreach (var a in OnSubmit.ToArray()) a();
                return true;
            case Key.V when ctrl:
                var clip = Scene.Platform.Clipboard.GetText();
                if (!string.IsNullOrEmpty(clip)) TextTyped(clip.Replace("\r\n", "\n"));
                return true;
            case Key.C when ctrl:
                Scene.Platform.Clipboard.SetText(text);
                return true;
            case Key.Space:
                return true; // the character arrives as text; Space must not press anything
        }
        return false;
    }

    private int PreviousBoundary(int i)
    {
        if (i <= 0) return 0;
        int j = i - 1;
        if (j > 0 && char.IsLowSurrogate(text[j]) && char.IsHighSurrogate(text[j - 1])) j--;
        return j;
    }

    private int NextBoundary(int i)
    {
        if (i >= text.Length) return text.Length;
        return char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? i + 2 : i + 1;
    }

    private int LineStart(int i) { int p = text.LastIndexOf('\n', Math.Max(0, i - 1)); return i == 0 ? 0 : p < 0 ? 0 : p + 1; }
    private int LineEnd(int i) { int p = text.IndexOf('\n', i); return p < 0 ? text.Length : p; }

    public void Draw(DrawContext ctx, RectF r)
    {
        var c = Interactable ? Style.Normal : Style.Disabled;
        float rad = Style.Radius * ctx.Scale;
        ctx.Renderer.FillRect(r, c, rad);
        var border = IsFocused ? FocusBorder : Style.Border ?? Color.Transparent;
        float bw = (IsFocused ? 2.5f : Style.BorderWidth) * ctx.Scale;
        if (bw > 0) ctx.Renderer.StrokeRect(r, border, Math.Max(1, bw), rad);
    }

    public void DrawOverlay(DrawContext ctx, RectF r)
    {
        if (!IsFocused || TextComponent == null) return;
        // the caret blinks: on for half a second, off for half a second
        var scene = ctx.Scene;
        // drawn again at the next half second, when the caret blinks
        scene.RedrawAt((Math.Floor(scene.Time * 2) + 1) / 2);
        if ((int)(scene.Time * 2) % 2 == 1) return;
        var label = TextComponent;
        int index = Math.Min(caret, label.Text.Length);
        var p = label.CaretPosition(scene.Measurer, index);
        float h = label.LinePixels > 0 ? label.LinePixels : label.FontSizeUsedForBestFit * 1.2f;
        var clip = label.Owner.Layout.Clip.Intersect(r);
        if (!clip.Contains(new Vector2(Math.Clamp(p.X, clip.X, clip.Right - 1), p.Y + h / 2))) return;
        ctx.Renderer.SetClip(clip);
        ctx.Renderer.FillRect(new RectF(p.X, p.Y + h * 0.1f, Math.Max(1.5f, 2 * ctx.Scale), h * 0.8f), FocusBorder);
    }
}
