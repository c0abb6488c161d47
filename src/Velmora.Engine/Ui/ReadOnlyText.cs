using System.Numerics;

namespace Velmora.Engine.Ui;

/// <summary>
/// Makes the <see cref="Label"/> beside it readable from the keyboard, as a dialog's selectable labels are: Tab
/// reaches it, a screen reader reads it as a read-only text, and Ctrl+C copies it; a tap focuses it. An empty text
/// is passed over.
/// </summary>
public sealed class ReadOnlyText : Component, IFocusable, IAccessible, IOverlayDrawable, IPointerHandler, IRaycastTarget
{
    // a tap focuses it, as it does a selectable label, and so does Tab: only what a tap reaches is in reading order
    public bool BlocksRaycast => CanFocus;
    public bool AcceptsPointer => CanFocus;
    public void PointerPressed(Vector2 screen) { }
    public void Click(Vector2 screen) { }

    private Label? Label => Owner.GetComponent<Label>();

    public bool CanFocus => Owner.Visible && Label is { Text.Length: > 0 };

    public bool KeyPressed(Key key, KeyMods mods)
    {
        if (key != Key.C || (mods & KeyMods.Control) == 0 || Label is not { } l) return false;
        Scene.Platform.Clipboard.SetText(l.Text);
        return true;
    }

    public void FocusChanged(bool focused) => Owner.Scene?.Invalidate();

    AccessibleRole IAccessible.Role => AccessibleRole.Label;
    string? IAccessible.Name => Label?.Text ?? "";
    string? IAccessible.Description => null;
    AccessibleStates IAccessible.States => AccessibleStates.Focusable | AccessibleStates.ReadOnly;
    AccessibleAction IAccessible.Action => AccessibleAction.None;
    bool IAccessible.DoAction() => false;
    IAccessibleText? IAccessible.Text => Label;

    public void DrawOverlay(DrawContext ctx, RectF r)
    {
        if (Owner.Scene?.Focus.Current == this && ctx.Scene.Focus.Visible) FocusRing.Draw(ctx, r, 4 * ctx.Scale, Owner.Layout.Clip);
    }
}
