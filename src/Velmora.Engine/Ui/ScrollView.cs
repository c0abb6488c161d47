using System.Numerics;

namespace Velmora.Engine.Ui;

public enum MovementType { Elastic, Clamped }

/// <summary>
/// A vertical scroll view on its viewport object: the <see cref="Content"/> child (anchored to the top, pivot at
/// its top) moves up and down inside it, by drag and by mouse wheel. Elastic: the content may be dragged beyond its
/// bounds and springs back; clamped: it always stays within them. The content's own position is the scroll state,
/// so code that moves the content is followed on the next frame.
/// </summary>
public sealed class ScrollView : Component, IClipper, IRaycastTarget, IDragHandler, IOverlayDrawable, IScrollContainer
{
    private bool dragging;
    private float velocity;

    public SceneObject? Content { get; set; }
    public MovementType Movement { get; set; } = MovementType.Elastic;
    public bool BlocksRaycast => true;
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 48;
    public Color BarColor { get; set; } = new(0, 0, 0, 70);

    private float ViewportHeight => Owner.Layout.Size.Y;
    private float ContentHeight => Content?.Layout.Size.Y ?? 0;
    public float MaxScroll => Math.Max(0, ContentHeight - ViewportHeight);

    /// <summary>How far the content is scrolled, in canvas units from its top (may lie outside [0, MaxScroll] while elastic).</summary>
    public float ScrollPosition
    {
        get => Content == null ? 0 : -Content.AnchoredPosition.Y;
        set { if (Content != null) Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, -value); }
    }

    protected internal override void Update()
    {
        if (Content == null) return;
        float pos = ScrollPosition, max = MaxScroll;
        float dt = 1f / 60;
        if (Movement == MovementType.Clamped)
        {
            float c = Math.Clamp(pos, 0, max);
            if (c != pos) ScrollPosition = c;
            return;
        }
        if (dragging) return;
        if (pos < -ViewportHeight || pos > max + ViewportHeight)
        {
            // moved out of sight by code (not dragged): go straight back within bounds, no spring
            ScrollPosition = pos < 0 ? 0 : max;
            return;
        }
        if (pos < 0 || pos > max)
        {
            float target = pos < 0 ? 0 : max;
            float next = pos + (target - pos) * 0.25f;
            if (Math.Abs(next - target) < 0.5f) next = target;
            ScrollPosition = next;
            Scene.Animating = true;
        }
        else if (Math.Abs(velocity) > 0.5f)
        {
            ScrollPosition = Math.Clamp(pos + velocity * dt, 0, max);
            velocity *= 0.9f;
            Scene.Animating = true;
        }
        else velocity = 0;
    }

    public void BeginDrag(Vector2 screen) { dragging = true; velocity = 0; }

    public void Drag(Vector2 screen, Vector2 delta)
    {
        float units = delta.Y / Math.Max(0.0001f, Owner.Layout.Transform.Scale.Y);
        float pos = ScrollPosition - units, max = MaxScroll;
        if (Movement == MovementType.Clamped) pos = Math.Clamp(pos, 0, max);
        else if (pos < 0 || pos > max) pos = ScrollPosition - units * 0.5f;
        velocity = -units * 60;
        ScrollPosition = pos;
    }

    public void EndDrag(Vector2 screen) { dragging = false; Scene.Animating = true; }

    public void WheelScroll(float notches)
    {
        velocity = 0;
        ScrollPosition = Math.Clamp(ScrollPosition + notches * WheelStep, 0, MaxScroll);
    }

    /// <summary>Scrolls the nearest scroll view around <paramref name="target"/> so that it is inside the viewport.</summary>
    public static void BringIntoView(SceneObject target) => InputRouter.BringIntoView(target);

    public bool ScrollToShow(SceneObject target)
    {
        if (Content == null) return false;
        var view = Owner.ScreenRect;
        var r = target.ScreenRect;
        float k = Math.Max(0.0001f, Owner.Layout.Transform.Scale.Y);
        if (r.Y < view.Y) ScrollPosition = Math.Max(0, ScrollPosition - (view.Y - r.Y) / k - 8);
        else if (r.Bottom > view.Bottom) ScrollPosition = Math.Min(MaxScroll, ScrollPosition + (r.Bottom - view.Bottom) / k + 8);
        return true;
    }

    public void DrawOverlay(DrawContext ctx, RectF r)
    {
        float max = MaxScroll;
        if (max <= 0 || ContentHeight <= 0) return;
        float frac = ViewportHeight / ContentHeight;
        float barH = Math.Max(24 * ctx.Scale, r.Height * frac);
        float t = Math.Clamp(ScrollPosition / max, 0, 1);
        float w = 4 * ctx.Scale;
        ctx.Renderer.FillRect(new RectF(r.Right - w - 2 * ctx.Scale, r.Y + (r.Height - barH) * t, w, barH), BarColor, w / 2);
    }
}
