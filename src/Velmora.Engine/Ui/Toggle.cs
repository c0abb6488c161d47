using System.Numerics;

namespace Velmora.Engine.Ui;

public enum ToggleLook { Check, Switch, Chip }

/// <summary>
/// An on/off control. Setting <see cref="IsOn"/> from code to a different value changes it and runs the
/// value-change operations before the setter returns (they may set other toggles, or this one again); setting the
/// value it already has runs nothing. A tap flips it and then runs the operations.
/// </summary>
public sealed class Toggle : Component, IDrawable, IOverlayDrawable, IRaycastTarget, IPointerHandler, IFocusable, IAccessible, IRecolorable
{
    public void Recolor(Func<Color, Color> map)
    {
        OnColor = map(OnColor); OffColor = map(OffColor); BorderColor = map(BorderColor); MarkColor = map(MarkColor);
        OffTrack = map(OffTrack);
    }

    private bool isOn;
    private bool pressed;

    public List<Action> OnValueChanged { get; private set; } = new();
    public ToggleLook Look { get; set; } = ToggleLook.Check;
    public Color OnColor { get; set; } = Color.Hex("#0F6E73");
    public Color OffColor { get; set; } = Color.Hex("#FFFFFF");
    public Color BorderColor { get; set; } = Color.Hex("#5E6B70");
    public Color MarkColor { get; set; } = Color.White;
    /// <summary>A switch's track when off.</summary>
    public Color OffTrack { get; set; } = Color.Hex("#76838A");
    public float Radius { get; set; } = 8;
    /// <summary>Size of the check box or height of the switch, in canvas units.</summary>
    public float MarkSize { get; set; } = 26;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycast => true;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            Owner?.Scene?.Invalidate();
            foreach (var a in OnValueChanged.ToArray()) a();
        }
    }

    /// <summary>Sets the value without running the operations (scene set-up only).</summary>
    public void SetIsOnWithoutNotify(bool value) { isOn = value; Owner?.Scene?.Invalidate(); }

    public bool AcceptsPointer => Interactable;
    public bool CanFocus => Interactable && Owner.Visible;
    public void PointerPressed(Vector2 screen) { pressed = true; Scene.Invalidate(); }
    public void PointerReleased() { pressed = false; Scene.Invalidate(); }
    public void Click(Vector2 screen) => IsOn = !IsOn;

    /// <summary>Enter flips it as Space does (a switch that stands alone, as a GTK switch or toggle button); otherwise
    /// Enter is left to the screen's default action (a search's category ticks: Enter searches).</summary>
    public bool EnterFlips { get; set; }

    /// <summary>Space flips it, and Enter with <see cref="EnterFlips"/>.</summary>
    public bool KeyPressed(Key key, KeyMods mods)
    {
        if (key is Key.Space || (EnterFlips && key is Key.Enter)) { IsOn = !IsOn; return true; }
        return false;
    }

    protected internal override void OnCloned() => pressed = false;

    AccessibleRole IAccessible.Role => AccessibleRole.CheckBox;
    string? IAccessible.Name => null;
    string? IAccessible.Description => null;
    AccessibleStates IAccessible.States => AccessibleStates.Focusable | AccessibleStates.Checkable
        | (isOn ? AccessibleStates.Checked : 0) | (Interactable ? 0 : AccessibleStates.Disabled);
    AccessibleAction IAccessible.Action => AccessibleAction.Toggle;
    IAccessibleText? IAccessible.Text => null;

    bool IAccessible.DoAction()
    {
        if (!IsAlive || !Interactable || !Owner.Visible) return false;
        IsOn = !IsOn;
        return true;
    }

    /// <summary>Where the box or the switch sits in a check or switch toggle (left, square, for a caption beside it).</summary>
    public RectF MarkRect(RectF r, float scale)
    {
        float s = Math.Min(r.Height, MarkSize * scale);
        return new RectF(r.X + s * 0.15f, r.Y + (r.Height - s) / 2, s, s);
    }

    public void Draw(DrawContext ctx, RectF r)
    {
        var R = ctx.Renderer;
        float k = ctx.Scale;
        switch (Look)
        {
            case ToggleLook.Chip:
                R.FillRect(r, isOn ? OnColor : OffColor, Radius * k);
                R.StrokeRect(r, isOn ? OnColor : BorderColor, Math.Max(1, 1.5f * k), Radius * k);
                if (pressed) R.FillRect(r, new Color(0, 0, 0, 24), Radius * k);
                break;
            case ToggleLook.Switch:
            {
                float h = Math.Min(r.Height, MarkSize * k), w = h * 1.75f;
                var track = new RectF(r.Right - w - h * 0.15f, r.Y + (r.Height - h) / 2, w, h);
                R.FillRect(track, isOn ? OnColor : OffTrack, h / 2);
                float d = h * 0.78f;
                var cx = isOn ? track.Right - (h - d) / 2 - d / 2 : track.X + (h - d) / 2 + d / 2;
                R.FillCircle(new Vector2(cx, track.Y + h / 2), d / 2, Color.White);
                break;
            }
            default:
            {
                var box = MarkRect(r, k);
                R.FillRect(box, isOn ? OnColor : OffColor, box.Width * 0.2f);
                R.StrokeRect(box, isOn ? OnColor : BorderColor, Math.Max(1, box.Width * 0.08f), box.Width * 0.2f);
                if (isOn) CheckMark(R, box, MarkColor, k);
                break;
            }
        }
    }

    public static void CheckMark(IRenderer R, RectF box, Color c, float k)
    {
        // two strokes drawn as small squares along the lines: simple and crisp at every size
        var a = new Vector2(box.X + box.Width * 0.22f, box.Y + box.Height * 0.52f);
        var b = new Vector2(box.X + box.Width * 0.42f, box.Y + box.Height * 0.72f);
        var e = new Vector2(box.X + box.Width * 0.78f, box.Y + box.Height * 0.30f);
        float t = Math.Max(1.5f, box.Width * 0.09f);
        Segment(R, a, b, t, c);
        Segment(R, b, e, t, c);
    }

    private static void Segment(IRenderer R, Vector2 a, Vector2 b, float t, Color c)
    {
        int n = (int)MathF.Ceiling(Vector2.Distance(a, b) / (t * 0.5f)) + 1;
        for (int i = 0; i <= n; i++) R.FillCircle(Vector2.Lerp(a, b, (float)i / n), t / 2, c);
    }

    public void DrawOverlay(DrawContext ctx, RectF r)
    {
        if (Owner.Scene?.Focus.Current == this && ctx.Scene.Focus.Visible) FocusRing.Draw(ctx, r, Radius * ctx.Scale, Owner.Layout.Clip);
    }
}
