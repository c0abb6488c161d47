using System.Numerics;

namespace Velmora.Engine.Ui;

/// <summary>
/// The root of the UI, on the scene's root object. The scene is designed for the screen size it was built at
/// (scale factor 1, one canvas unit per pixel). When the window changes size, the canvas keeps its design height,
/// follows the new aspect ratio within portrait-to-square bounds and scales to fit, centred. With a
/// <see cref="Scale"/> rule the canvas instead spans the whole window at the scale the rule gives for its size.
/// </summary>
public sealed class Canvas : Component, IScreenFit, IRecolorable
{
    public void Recolor(Func<Color, Color> map) => Background = map(Background);

    public Canvas(float designWidth, float designHeight)
    {
        DesignWidth = designWidth;
        DesignHeight = designHeight;
        ReferenceWidth = designWidth;
        ReferenceHeight = designHeight;
    }

    public float DesignWidth { get; }
    public float DesignHeight { get; }
    public float ReferenceWidth { get; private set; }
    public float ReferenceHeight { get; private set; }
    /// <summary>Pixels per canvas unit. Set from outside (with <see cref="FollowScreen"/> off), it lays the scene out again.</summary>
    public float ScaleFactor
    {
        get => scale;
        set { if (scale != value) { scale = value; Owner?.Scene?.Invalidate(); } }
    }

    private float scale = 1f;
    public Vector2 Offset { get; private set; }
    public Color Background { get; set; } = Color.Black;
    /// <summary>When false the scale factor is left as set (tests use this to try other factors).</summary>
    public bool FollowScreen { get; set; } = true;

    /// <summary>
    /// Pixels per canvas unit for a window size, or null for the design-height fit. The rule gives 1 at the design
    /// size; for any other size the canvas is the window's size divided by the rule's value, with no margins.
    /// </summary>
    public Func<int, int, float>? Scale { get; set; }

    public Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    public void Fit(int screenW, int screenH)
    {
        if (!FollowScreen) return;
        if (screenW <= 0 || screenH <= 0) return;
        if (Scale == null && screenW == (int)DesignWidth && screenH == (int)DesignHeight)
        {
            ReferenceWidth = DesignWidth; ReferenceHeight = DesignHeight; scale = 1; Offset = Vector2.Zero;
            return;
        }
        if (Scale != null)
        {
            float s = Scale(screenW, screenH);
            if (!(s > 0) || float.IsInfinity(s)) s = 1;
            ScaleFactor = s;
            ReferenceWidth = screenW / s;
            ReferenceHeight = screenH / s;
            Offset = Vector2.Zero;
            return;
        }
        ReferenceHeight = DesignHeight;
        float aspect = (float)screenW / screenH;
        float designAspect = DesignWidth / DesignHeight;
        float lo = Math.Min(designAspect, 0.45f), hi = Math.Max(designAspect, 1.0f);
        ReferenceWidth = DesignHeight * Math.Clamp(aspect, lo, hi);
        scale = Math.Min(screenW / ReferenceWidth, screenH / ReferenceHeight);
        Offset = new Vector2((screenW - ReferenceWidth * ScaleFactor) / 2, (screenH - ReferenceHeight * ScaleFactor) / 2);
    }
}

public static class SceneCanvasExtensions
{
    extension(Scene scene)
    {
        /// <summary>The canvas on the scene's root, if it has one.</summary>
        public Canvas? Canvas => scene.Root.GetComponent<Canvas>();
    }
}
