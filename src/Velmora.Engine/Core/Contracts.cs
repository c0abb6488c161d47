using System.Numerics;

namespace Velmora.Engine;

/// <summary>Measures text in pixels for a font size in pixels.</summary>
public interface ITextMeasurer
{
    float Width(ReadOnlySpan<char> text, float sizePx, bool bold);
    float LineHeight(float sizePx);
    /// <summary>True when the font can draw the code point (otherwise it is drawn as a box).</summary>
    bool HasGlyph(int codepoint) => true;
}

/// <summary>Every character as wide as half its size; lines 1.25 times the size. Used by the headless host.</summary>
public sealed class FixedWidthMeasurer : ITextMeasurer
{
    public float Width(ReadOnlySpan<char> text, float sizePx, bool bold)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i++)
            if (!char.IsLowSurrogate(text[i])) n++;
        return n * sizePx * 0.5f;
    }

    public float LineHeight(float sizePx) => sizePx * 1.25f;
}

/// <summary>Drawing primitives in screen pixels (y down). The desktop backend implements it on Raylib.</summary>
public interface IRenderer
{
    /// <summary>Called before a frame is drawn (the scene draws only when something changed).</summary>
    void Begin() { }
    /// <summary>Whether the picture of the last frame drawn is still there to be drawn over, so that a frame may draw
    /// only part of it (<see cref="BeginPart"/>).</summary>
    bool KeepsPicture => false;
    /// <summary>
    /// Called instead of <see cref="Begin"/> before a frame that draws only <paramref name="damage"/> (whole pixels)
    /// again: the rest of the last picture stays as it was, and nothing outside the rectangle may change, whatever
    /// clip is set later. <see cref="Clear"/> then clears only the rectangle.
    /// </summary>
    void BeginPart(RectF damage) => Begin();
    /// <summary>Called after a frame was drawn: presents it.</summary>
    void End() { }
    void Clear(Color color);
    void SetClip(RectF clip);
    void FillRect(RectF rect, Color color, float radius = 0);
    void StrokeRect(RectF rect, Color color, float thickness, float radius = 0);
    void DrawPicture(Picture picture, RectF dest, Color tint);
    /// <summary>One line of text whose top-left corner is at <paramref name="position"/>.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 position, float sizePx, Color color, bool bold);
    void FillCircle(Vector2 center, float radius, Color color);
    /// <summary>
    /// The calls until <see cref="EndScrolled"/> draw a scroll view's content, shown in <paramref name="viewport"/>
    /// (screen pixels) with its top at <paramref name="contentTop"/>. Between two frames that content moves as one: a
    /// renderer that keeps its picture may move those pixels by the change of its top and draw only what came into
    /// view and what changed.
    /// </summary>
    void BeginScrolled(RectF viewport, float contentTop) { }
    void EndScrolled() { }
}

public sealed class LayoutContext
{
    internal LayoutContext(Scene scene, float scale) { Scene = scene; Scale = scale; }
    public Scene Scene { get; }
    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; }
}

public sealed class DrawContext
{
    internal DrawContext(IRenderer renderer, Scene scene, float scale) { Renderer = renderer; Scene = scene; Scale = scale; }
    public IRenderer Renderer { get; }
    public Scene Scene { get; }
    public float Scale { get; }
}

/// <summary>The desktop's appearance: its colour scheme (the settings portal's <c>color-scheme</c>: 0 no preference,
/// 1 dark, 2 light) and whether it asks for high contrast (<c>contrast</c> 1).</summary>
public readonly record struct Appearance(bool Dark, bool HighContrast);

/// <summary>A component whose colours follow the app's palette: <see cref="Recolor"/> maps each of them.</summary>
public interface IRecolorable { void Recolor(Func<Color, Color> map); }

/// <summary>The palette a scene shows, on its root: what the toolkit draws or builds in its default (light) colours
/// asks it for their value now.</summary>
public interface IColorScheme { Color Map(Color light); }

/// <summary>A component that draws its object's rectangle (in screen pixels).</summary>
public interface IDrawable { void Draw(DrawContext ctx, RectF screenRect); }

/// <summary>Drawn after the object's children (focus rings, scroll bars).</summary>
public interface IOverlayDrawable { void DrawOverlay(DrawContext ctx, RectF screenRect); }

/// <summary>Children are clipped to this object's rectangle, for drawing and for hit-testing.</summary>
public interface IClipper { }

/// <summary>A clipper whose <see cref="Content"/> child moves inside it (a scroll view): its drawing is marked for the
/// renderer (<see cref="IRenderer.BeginScrolled"/>).</summary>
public interface IScrollingClipper : IClipper { SceneObject? Content { get; } }

/// <summary>Takes part in hit-testing: a visible object with such a component catches the pointer.</summary>
public interface IRaycastTarget { bool BlocksRaycast { get; } }

/// <summary>Lays out the children of its object; runs in the layout pass before the children are placed.</summary>
public interface ILayoutGroup
{
    void Arrange(Vector2 size);
    void AfterChildrenLaidOut(LayoutContext ctx) { }
}

/// <summary>
/// A layout group whose rows may wait: inside a clipping viewport, what lies inside a row wholly out of view is laid
/// out only once the row comes into view or something asks for a rectangle inside it (a long list's rows).
/// </summary>
public interface IDeferringLayoutGroup : ILayoutGroup { bool DefersRowsOutOfView { get; } }

/// <summary>
/// A container that builds only some of its rows (a long list): Tab and Shift+Tab go through every item, building
/// the row of the next one and bringing it into view.
/// </summary>
public interface IFocusSequence
{
    /// <summary>The control of the item after (+1) or before (-1) the one that holds <paramref name="from"/>; null at
    /// either end (the focus then leaves the container in reading order).</summary>
    IFocusable? Step(IFocusable from, int direction);
    /// <summary>The control of the first (+1) or last (-1) item, as the focus comes into the container.</summary>
    IFocusable? Enter(int direction);
    /// <summary>A way to find, later, the control of the item that holds <paramref name="control"/> now (its row
    /// may show another item by then); null when the container cannot tell.</summary>
    Func<IFocusable?>? Remember(IFocusable control) => null;
}

/// <summary>Its object is read as one block where it stands, as a scroll view is: the keyboard goes through all of
/// its controls before what stands beside or below it (a pane of a layout with two side by side).</summary>
public interface IReadingBlock { }

/// <summary>Something that may fill its object's whole rectangle with an opaque colour: siblings before it that it
/// covers completely are not drawn.</summary>
public interface IOpaqueCover { bool Opaque { get; } }

/// <summary>A viewport that scrolls its content (a scroll view): focus moves and reachability look for these.</summary>
public interface IScrollContainer
{
    /// <summary>Scrolls so that <paramref name="target"/> (inside the content) lies inside the viewport; false when
    /// this container has no content to scroll (the next one up is asked).</summary>
    bool ScrollToShow(SceneObject target);
    /// <summary>Scrolls by a reading key (PageUp, PageDown, Space, Shift+Space, Up, Down, Home, End); false when the
    /// key is not one of these or there is nothing to scroll (the next container is asked).</summary>
    bool ScrollByKey(Key key, KeyMods mods) => false;
}

/// <summary>The root's canvas: how canvas units map to screen pixels, and the colour behind everything.</summary>
public interface IScreenFit
{
    /// <summary>Pixels per canvas unit.</summary>
    float ScaleFactor { get; }
    /// <summary>Where the canvas's top-left corner lies on screen, in pixels.</summary>
    Vector2 Offset { get; }
    /// <summary>The canvas's size in canvas units.</summary>
    Vector2 ReferenceSize { get; }
    Color Background { get; }
    /// <summary>Adapts to the screen's size; runs at the start of every layout pass.</summary>
    void Fit(int screenWidth, int screenHeight);
}

/// <summary>Runs in the layout pass once its object's rectangle is known.</summary>
public interface ILayoutClient { void AfterLayout(LayoutContext ctx); }

/// <summary>A picture of the app's images, loaded by name. <see cref="Empty"/> stands for a missing one.</summary>
public sealed class Picture
{
    public Picture(string name, int width, int height, object? handle = null)
    {
        Name = name; Width = width; Height = height; Handle = handle;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The backend's texture, created lazily when first drawn.</summary>
    public object? Handle { get; set; }
    public bool IsEmpty => Width == 0 || Height == 0;
    public static Picture Empty(string name) => new(name, 0, 0);
    public override string ToString() => Name;
}

/// <summary>Draws nothing; lets headless runs exercise every drawing path.</summary>
public sealed class NullRenderer : IRenderer
{
    public int Frames { get; private set; }
    public void End() => Frames++;
    public void Clear(Color color) { }
    public void SetClip(RectF clip) { }
    public void FillRect(RectF rect, Color color, float radius = 0) { }
    public void StrokeRect(RectF rect, Color color, float thickness, float radius = 0) { }
    public void DrawPicture(Picture picture, RectF dest, Color tint) { }
    public void DrawText(ReadOnlySpan<char> text, System.Numerics.Vector2 position, float sizePx, Color color, bool bold) { }
    public void FillCircle(System.Numerics.Vector2 center, float radius, Color color) { }
}
