namespace Velmora.Engine;

/// <summary>
/// When the scene draws: whether the next frame must draw (something shown changed, an animation runs, a whole
/// frame is forced), the redraws asked for at a later time, and the rectangles to be drawn again then (a caret's
/// blink). <see cref="Scene.Frame"/> asks it at each frame whether to draw the whole picture, part of it or nothing.
/// </summary>
public sealed class RedrawSchedule
{
    private double redrawAt = double.PositiveInfinity;
    private double damageAt = double.PositiveInfinity;
    private RectF damage;
    private bool damageDue;
    private bool wasAnimating;

    internal RedrawSchedule() { }

    /// <summary>Set by anything that changes what is on screen; cleared when a frame draws.</summary>
    public bool Needed { get; set; } = true;

    /// <summary>True while something animates by itself (a scroll view springing back, a caret blinking): set again
    /// by each frame's steps, for as long as it runs.</summary>
    public bool Animating { get; set; }

    /// <summary>Draw the next frame whole even if nothing changed (screenshots).</summary>
    public bool ForceWhole { get; set; }

    /// <summary>Asks for a frame to be drawn once the clock reaches <paramref name="time"/>.</summary>
    public void At(double time) { if (time < redrawAt) redrawAt = time; }

    /// <summary>
    /// Asks for the screen rectangle <paramref name="area"/> (in pixels) to be drawn again once the clock reaches
    /// <paramref name="time"/>, when nothing else changed by then: a caret's next blink. A renderer that keeps the last
    /// frame's picture (<see cref="IRenderer.KeepsPicture"/>) then redraws only that rectangle (several such requests,
    /// the rectangle around them all); any other renderer, or any other change, draws the whole frame.
    /// </summary>
    public void At(double time, RectF area)
    {
        if (area.IsEmpty) return;
        if (time < damageAt) damageAt = time;
        damage = damage.IsEmpty ? area : damage.Union(area);
    }

    /// <summary>The scene time of the earliest redraw asked for (infinity: none).</summary>
    internal double NextDue => Math.Min(redrawAt, damageAt);

    /// <summary>Whether nothing asks for a frame to draw (the frame that asked it drew nothing it still owes).</summary>
    internal bool Quiet => !wasAnimating && !Animating && !Needed && !damageDue && !ForceWhole;

    /// <summary>At a frame's start, the clock at <paramref name="time"/>: what fell due is due now, and animations
    /// must ask again.</summary>
    internal void BeginFrame(double time)
    {
        wasAnimating = Animating;
        Animating = false;
        if (time >= redrawAt) { redrawAt = double.PositiveInfinity; Needed = true; }
        if (time >= damageAt) { damageAt = double.PositiveInfinity; damageDue = true; }
    }

    /// <summary>What the frame draws with <paramref name="renderer"/>, decided before its layout: the whole picture,
    /// only the rectangle due (the renderer still holds the last picture and nothing is to be laid out), or nothing.</summary>
    internal (bool whole, bool part) Plan(IRenderer? renderer, bool layoutDue, RectF screen)
    {
        if (renderer == null) return (false, false);
        // what changes during layout (a list growing to fit) asks for the next frame to be drawn too
        bool whole = Needed || Animating || wasAnimating || ForceWhole;
        bool part = !whole && damageDue && !layoutDue && renderer.KeepsPicture;
        if (damageDue && !part) whole = true;
        // a rectangle wholly off the screen needs nothing drawn
        if (part && damage.ToWholePixels().Intersect(screen).IsEmpty)
        {
            part = false;
            damageDue = false;
            damage = default;
        }
        if (whole) Needed = false;
        return (whole, part);
    }

    /// <summary>As a frame draws: the rectangle due (whole pixels, on the screen), which is then no longer due. What
    /// is drawn now asks again for its next rectangle (the caret for its next blink).</summary>
    internal RectF TakeDamage(bool whole, RectF screen)
    {
        var area = damage.ToWholePixels().Intersect(screen);
        damageDue = false;
        damage = default;
        if (whole) damageAt = double.PositiveInfinity;
        ForceWhole = false;
        return area;
    }
}
