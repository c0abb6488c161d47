using System.Numerics;

namespace Velmora.Engine.Ui;

/// <summary>Colours of a control in its states.</summary>
public sealed record ControlStyle(Color Normal, Color Pressed, Color Disabled, float Radius = 0, Color? Border = null, float BorderWidth = 0, Color? Hover = null)
{
    /// <summary>The same style with every colour mapped (a palette change).</summary>
    public ControlStyle Recolored(Func<Color, Color> map) => this with
    {
        Normal = map(Normal), Pressed = map(Pressed), Disabled = map(Disabled),
        Border = Border is { } b ? map(b) : null, Hover = Hover is { } h ? map(h) : null,
    };

    public static readonly ControlStyle None = new(Color.Transparent, new Color(0, 0, 0, 24), Color.Transparent);
}

/// <summary>
/// A button: a press and a release over it run its bound operations once, in the order bound. A button that is not
/// pressable shows a dimmed look and ignores the pointer and the keyboard. Enter or Space press it when focused.
/// </summary>
public sealed class Button : Component, IDrawable, IOverlayDrawable, IRaycastTarget, IPointerHandler, IFocusable, IHoverable, IRecolorable, IAccessible
{
    public void Recolor(Func<Color, Color> map) => Style = Style.Recolored(map);

    private bool interactable = true;
    private bool pressed;
    private bool hovered;

    /// <summary>The pointer rests over it: drawn in the style's hover colour, when it has one.</summary>
    public void HoverChanged(bool over)
    {
        if (hovered == over) return;
        hovered = over;
        if (Style.Hover != null) Owner?.Scene?.Invalidate();
    }

    public List<Action> OnClick { get; private set; } = new();
    public ControlStyle Style { get; set; } = ControlStyle.None;
    public bool BlocksRaycast => true;
    public int ClickCount { get; private set; }

    /// <summary>One of a set of which one is chosen (a destination, the row whose business shows beside the list);
    /// told to assistive technology with <see cref="Selected"/>. The look is the app's.</summary>
    public bool Selectable
    {
        get;
        set { if (field != value) { field = value; Owner?.Scene?.Invalidate(); } }
    }

    public bool Selected
    {
        get;
        set { if (field != value) { field = value; Owner?.Scene?.Invalidate(); } }
    }

    public bool Interactable
    {
        get => interactable;
        set { if (interactable != value) { interactable = value; Owner?.Scene?.Invalidate(); } }
    }

    /// <summary>The image of the button's own object, whose picture the app swaps (may be null).</summary>
    public ImageView? Image => Owner.GetComponent<ImageView>();

    public bool AcceptsPointer => interactable;
    public bool CanFocus => interactable && Focusable && Owner.Visible;
    /// <summary>False: neither a press nor Tab gives it the focus, which stays where it was (the entries of a field's
    /// list of completions, which the keyboard reaches from the field).</summary>
    public bool Focusable { get; set; } = true;
    public bool IsFocused => Owner?.Scene?.Focus.Current == this;

    public void PointerPressed(Vector2 screen) { pressed = true; Scene.Invalidate(); }
    public void PointerReleased() { pressed = false; Scene.Invalidate(); }
    public void Click(Vector2 screen) => Press();

    /// <summary>Runs the bound operations, as a tap would (nothing when not pressable).</summary>
    public void Press()
    {
        if (!interactable) return;
        ClickCount++;
        foreach (var a in OnClick.ToArray()) a();
    }

    public bool KeyPressed(Key key, KeyMods mods)
    {
        if (key is Key.Enter or Key.Space) { Press(); return true; }
        return false;
    }

    protected internal override void OnCloned() { pressed = false; hovered = false; ClickCount = 0; }

    AccessibleRole IAccessible.Role => AccessibleRole.PushButton;
    string? IAccessible.Name => null;
    string? IAccessible.Description => null;
    AccessibleStates IAccessible.States => (Focusable ? AccessibleStates.Focusable : 0) | (interactable ? 0 : AccessibleStates.Disabled) | ExtraStates
        | (Selectable ? AccessibleStates.Selectable : 0) | (Selectable && Selected ? AccessibleStates.Selected : 0);

    /// <summary>States the app adds to what the button tells of itself (the chosen entry of a list of completions).</summary>
    public AccessibleStates ExtraStates { get; set; }
    AccessibleAction IAccessible.Action => AccessibleAction.Press;
    IAccessibleText? IAccessible.Text => null;

    bool IAccessible.DoAction()
    {
        if (!IsAlive || !interactable || !Owner.Visible) return false;
        Press();
        return true;
    }

    public void Draw(DrawContext ctx, RectF r)
    {
        var c = !interactable ? Style.Disabled : pressed ? Style.Pressed : hovered && Style.Hover is { } h ? h : Style.Normal;
        float rad = Style.Radius * ctx.Scale;
        if (c.A > 0) ctx.Renderer.FillRect(r, c, rad);
        if (Style.Border is { } b && Style.BorderWidth > 0) ctx.Renderer.StrokeRect(r, b, Style.BorderWidth * ctx.Scale, rad);
    }

    public void DrawOverlay(DrawContext ctx, RectF r)
    {
        float rad = Style.Radius * ctx.Scale;
        // a disabled control fades toward the surface it stands on: white in a light scheme, the dark card in a dark one
        if (!interactable)
        {
            var surface = ctx.Scene.Root.GetComponent<IColorScheme>() is { } scheme ? scheme.Map(Color.White) : Color.White;
            ctx.Renderer.FillRect(r, new Color(surface.R, surface.G, surface.B, 120), rad);
        }
        else if (pressed && Style.Normal.A == 0) ctx.Renderer.FillRect(r, new Color(0, 0, 0, 20), rad);
        if (IsFocused && ctx.Scene.Focus.Visible) FocusRing.Draw(ctx, r, rad, Owner.Layout.Clip);
    }
}

public static class FocusRing
{
    public static Color Color { get; set; } = Color.Hex("#F28C28");

    /// <summary>Strokes the ring just outside <paramref name="r"/>. Where that would be cut by <paramref name="room"/>
    /// (the control's clip: the screen's edge, a scroll view's viewport) the ring runs along the cut edge instead, on
    /// the control, so that it is always whole.</summary>
    public static void Draw(DrawContext ctx, RectF r, float radius, RectF room)
    {
        float t = Math.Max(2, 3 * ctx.Scale);
        var ring = new RectF(r.X - t, r.Y - t, r.Width + 2 * t, r.Height + 2 * t);
        var shown = ring.Intersect(room);
        // a control almost wholly out of its view keeps its ring as it is: there is no room for one inside
        if (shown != ring && shown.Width > 2 * t && shown.Height > 2 * t) ring = shown;
        var color = ctx.Scene.Root.GetComponent<IColorScheme>() is { } scheme ? scheme.Map(Color) : Color;
        ctx.Renderer.StrokeRect(ring, color, t, Math.Min(radius + t, Math.Min(ring.Width, ring.Height) / 2));
    }
}
