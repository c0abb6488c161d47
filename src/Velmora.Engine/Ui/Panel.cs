namespace Velmora.Engine.Ui;

/// <summary>A filled, optionally rounded and bordered rectangle. It catches the pointer unless told otherwise, so
/// taps do not fall through a panel to what lies below it.</summary>
public sealed class Panel : Component, IDrawable, IRaycastTarget, IOpaqueCover, IRecolorable
{
    public void Recolor(Func<Color, Color> map) { Color = map(Color); BorderColor = map(BorderColor); }

    public Color Color { get; set; } = Color.White;
    public float Radius { get; set; }
    public Color BorderColor { get; set; } = Color.Transparent;
    public float BorderWidth { get; set; }
    /// <summary>A soft shadow below the panel, in canvas units (0 for none).</summary>
    public float Shadow { get; set; }
    public bool BlocksRaycast { get; set; } = true;
    /// <summary>Square and fully opaque: it hides whatever lies wholly behind it.</summary>
    public bool Opaque => Color.A == 255 && Radius <= 0;

    public void Draw(DrawContext ctx, RectF r)
    {
        float rad = Radius * ctx.Scale;
        if (Shadow > 0)
        {
            float s = Shadow * ctx.Scale;
            ctx.Renderer.FillRect(new RectF(r.X, r.Y + s, r.Width, r.Height), new Color(0, 0, 0, 28), rad);
        }
        if (Color.A > 0) ctx.Renderer.FillRect(r, Color, rad);
        if (BorderWidth > 0 && BorderColor.A > 0) ctx.Renderer.StrokeRect(r, BorderColor, BorderWidth * ctx.Scale, rad);
    }
}

/// <summary>Makes its object a block of the reading order (<see cref="IReadingBlock"/>).</summary>
public sealed class ReadingBlock : Component, IReadingBlock { }
