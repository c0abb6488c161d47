namespace Velmora.Engine.Ui;

/// <summary>Shows a picture in its object's rectangle, keeping its aspect ratio when asked (centred).</summary>
/// <remarks>
/// A glyph drawn in white takes its colour from <see cref="Tint"/>, which multiplies each pixel; with
/// <see cref="TintFollowsScheme"/> the tint is one of the theme's colours and changes with the colour scheme, as
/// a text's colour does. A picture with colours of its own (a photograph, a tile) keeps a white tint and is drawn
/// as it is in every scheme.
/// </remarks>
public sealed class ImageView : Component, IDrawable, IRaycastTarget, IRecolorable
{
    private Picture? picture;
    public Picture? Picture
    {
        get => picture;
        // The null checks let a picture be set before the component has an owner or a scene.
        set { picture = value; Owner?.Scene?.Invalidate(); }
    }

    private Color tint = Color.White;
    public Color Tint
    {
        get => tint;
        set { if (tint == value) return; tint = value; Owner?.Scene?.Invalidate(); }
    }

    /// <summary>Whether the colour scheme recolours <see cref="Tint"/> (a white glyph in a colour of the theme).</summary>
    public bool TintFollowsScheme { get; set; }

    public void Recolor(Func<Color, Color> map)
    {
        if (TintFollowsScheme) Tint = map(Tint);
    }
    public bool PreserveAspect { get; set; } = true;
    /// <summary>Fill the rectangle and crop the overflow (cover), instead of fitting inside it.</summary>
    public bool Cover { get; set; }
    public float Radius { get; set; }
    public bool BlocksRaycast { get; set; }
    /// <summary>Room left around the picture inside the rectangle, in canvas units.</summary>
    public float PadLeft { get; set; }
    public float PadTop { get; set; }
    public float PadRight { get; set; }
    public float PadBottom { get; set; }

    public void Draw(DrawContext ctx, RectF r)
    {
        if (picture == null || picture.IsEmpty) return;
        float k = ctx.Scale;
        // Padding is in canvas units and r in pixels, hence the factor k.
        r = new RectF(r.X + PadLeft * k, r.Y + PadTop * k, r.Width - (PadLeft + PadRight) * k, r.Height - (PadTop + PadBottom) * k);
        if (r.IsEmpty) return;
        var dest = r;
        if (PreserveAspect && !Cover)
        {
            // A 200x100 picture in a 100x100 rectangle has pa 2 > ra 1, so h is 50 and it sits 25
            // down.
            float pa = (float)picture.Width / picture.Height, ra = r.Width / r.Height;
            if (pa > ra) { float h = r.Width / pa; dest = new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h); }
            else { float w = r.Height * pa; dest = new RectF(r.X + (r.Width - w) / 2, r.Y, w, r.Height); }
        }
        else if (Cover)
        {
            // The comparison picks the opposite side here: the same picture gets w 200 and starts
            // 50 left of r.
            float pa = (float)picture.Width / picture.Height, ra = r.Width / r.Height;
            if (pa > ra) { float w = r.Height * pa; dest = new RectF(r.X + (r.Width - w) / 2, r.Y, w, r.Height); }
            else { float h = r.Width / pa; dest = new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h); }
            // Intersecting with the object's own clip crops the overflow without drawing outside
            // an enclosing clip.
            ctx.Renderer.SetClip(Owner.Layout.Clip.Intersect(r));
        }
        ctx.Renderer.DrawPicture(picture, dest, Tint);
    }
}
