using System.Numerics;

namespace Velmora.Engine.Ui;

public enum MovementType { Elastic, Clamped }

/// <summary>
/// A vertical scroll view on its viewport object: the <see cref="Content"/> child (anchored to the top, pivot at
/// its top) moves up and down inside it, by drag and by mouse wheel. Elastic: the content may be dragged beyond its
/// bounds and springs back; clamped: it always stays within them. The content's own position is the scroll state,
/// so code that moves the content is followed on the next frame. On the desktop its scroll bar can be dragged (the
/// content follows the bar) and a press on the bar's track pages towards the press; the reading keys scroll it.
/// </summary>
public sealed class ScrollView : Component, IScrollingClipper, IRaycastTarget, IDragHandler, IOverlayDrawable, IScrollContainer
{
    private bool dragging;
    private float velocity;
    // a drag that began on the scroll bar moves the bar, not the content
    private bool draggingBar;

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
            Scene.Redraw.Animating = true;
        }
        else if (Math.Abs(velocity) > 0.5f)
        {
            ScrollPosition = Math.Clamp(pos + velocity * dt, 0, max);
            velocity *= 0.9f;
            Scene.Redraw.Animating = true;
        }
        else velocity = 0;
    }

    public void BeginDrag(Vector2 screen)
    {
        dragging = true;
        velocity = 0;
        draggingBar = false;
        if (BarRects() is not { } bar || !OnBar(screen, bar.track)) return;
        if (screen.Y >= bar.thumb.Y && screen.Y <= bar.thumb.Bottom) draggingBar = true;
        // a press on the track pages towards it
        else Page(screen.Y < bar.thumb.Y ? -1 : 1);
    }

    public void Drag(Vector2 screen, Vector2 delta)
    {
        if (draggingBar)
        {
            if (BarRects() is not { } bar) return;
            float room = bar.track.Height - bar.thumb.Height;
            if (room > 0) ScrollPosition = Math.Clamp(ScrollPosition + delta.Y / room * MaxScroll, 0, MaxScroll);
            return;
        }
        float units = delta.Y / Math.Max(0.0001f, Owner.Layout.Transform.Scale.Y);
        float pos = ScrollPosition - units, max = MaxScroll;
        if (Movement == MovementType.Clamped) pos = Math.Clamp(pos, 0, max);
        else if (pos < 0 || pos > max) pos = ScrollPosition - units * 0.5f;
        velocity = -units * 60;
        ScrollPosition = pos;
    }

    public void EndDrag(Vector2 screen) { dragging = false; draggingBar = false; Scene.Redraw.Animating = true; }

    /// <summary>A press on the scroll bar (thumb or track) is the bar's own.</summary>
    public bool CapturesPress(Vector2 screen) => BarRects() is { } bar && OnBar(screen, bar.track);

    /// <summary>Canvas units from the viewport's right edge within which a press is on the bar.</summary>
    public float BarGrip { get; set; } = 12;

    private bool OnBar(Vector2 screen, RectF track)
    {
        float k = Owner.Layout.Transform.Scale.X;
        float grip = Math.Max(8, BarGrip * k);
        return screen.X >= track.Right - grip && screen.X <= track.Right && screen.Y >= track.Y && screen.Y <= track.Bottom;
    }

    /// <summary>The viewport's rectangle on screen (the track) and the thumb in it; null when there is nothing to scroll.</summary>
    private (RectF track, RectF thumb)? BarRects()
    {
        float max = MaxScroll;
        if (Content == null || max <= 0 || ContentHeight <= 0) return null;
        var r = Owner.ScreenRect;
        float k = Owner.Layout.Transform.Scale.Y;
        float barH = Math.Max(24 * k, r.Height * ViewportHeight / ContentHeight);
        float t = Math.Clamp(ScrollPosition / max, 0, 1);
        return (r, new RectF(r.X, r.Y + (r.Height - barH) * t, r.Width, barH));
    }

    /// <summary>One viewport less a little, up (-1) or down (+1).</summary>
    private void Page(int direction)
    {
        velocity = 0;
        ScrollPosition = Math.Clamp(ScrollPosition + direction * Math.Max(WheelStep, ViewportHeight - WheelStep), 0, MaxScroll);
    }

    public bool ScrollByKey(Key key, KeyMods mods)
    {
        if (Content == null || MaxScroll <= 0) return false;
        bool shift = (mods & KeyMods.Shift) != 0;
        switch (key)
        {
            case Key.PageDown: Page(1); break;
            case Key.PageUp: Page(-1); break;
            case Key.Space: Page(shift ? -1 : 1); break;
            case Key.Down: velocity = 0; ScrollPosition = Math.Clamp(ScrollPosition + WheelStep, 0, MaxScroll); break;
            case Key.Up: velocity = 0; ScrollPosition = Math.Clamp(ScrollPosition - WheelStep, 0, MaxScroll); break;
            case Key.Home: velocity = 0; ScrollPosition = 0; break;
            case Key.End: velocity = 0; ScrollPosition = MaxScroll; break;
            default: return false;
        }
        return true;
    }

    public void WheelScroll(float notches)
    {
        velocity = 0;
        ScrollPosition = Math.Clamp(ScrollPosition + notches * WheelStep, 0, MaxScroll);
    }

    /// <summary>Scrolls the nearest scroll view around <paramref name="target"/> so that it is inside the viewport.</summary>
    public static void BringIntoView(SceneObject target) => FocusNavigator.BringIntoView(target);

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
        if (BarRects() is not { } bar) return;
        float w = 4 * ctx.Scale;
        ctx.Renderer.FillRect(new RectF(r.Right - w - 2 * ctx.Scale, bar.thumb.Y, w, bar.thumb.Height), BarColor, w / 2);
    }
}
