using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using Velmora.Engine.Platform;

using static Velmora.Host.Native.X11Native;
using EColor = Velmora.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Velmora.Host;

/// <summary>
/// The scene's drawing primitives on Raylib. Screenshots are read from the frame before it is presented.
/// </summary>
/// <remarks>
/// A frame's drawing calls are kept as a list and carried out at its end. While the window's back buffer holds the
/// last picture (frames presented by copying, below), a frame is compared with the last one: where the two lists
/// differ (a call added, gone or changed, by the area it can touch) is the only rectangle drawn again and presented,
/// with every call that reaches into it, in order. The pixels elsewhere come from the same calls in the same order as
/// before, so the picture is the one a whole frame would give; a frame that differs over more than half the window
/// is drawn whole. On a machine that renders in software, a focus moved or a switch flipped is drawn in a millisecond
/// or two instead of a whole frame's rasterising.
/// </remarks>
public sealed class RaylibRenderer : IRenderer
{
    private readonly RaylibText text;
    private RectF clip = RectF.Infinite;
    private bool scissor;

    public RaylibRenderer(RaylibText text) => this.text = text;

    private RenderTexture2D? target;
    private int targetW, targetH;

    /// <summary>Draws into an offscreen picture of this size instead of the window (the window shows it scaled).</summary>
    public void RenderOffscreen(int width, int height)
    {
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Value.Texture, TextureFilter.Bilinear);
        targetW = width;
        targetH = height;
    }

    private int TargetWidth => target != null ? targetW : Raylib.GetScreenWidth();
    private int TargetHeight => target != null ? targetH : Raylib.GetScreenHeight();

    /// <summary>When set, the next drawn frame is also written to this PNG file.</summary>
    public string? PendingShot { get; set; }
    public string? LastShotError { get; private set; }

    private static RColor C(EColor c) => new(c.R, c.G, c.B, c.A);
    private static Rectangle R(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    // A frame that draws only a rectangle again needs the last picture. After a swap the window's back buffer holds
    // nothing certain, but a back buffer presented by copying a rectangle of it to the window (GLX_MESA_copy_sub_buffer)
    // keeps what was drawn into it. So frames are presented that way: a caret's blink or a frame that changed a little
    // copies only its rectangle, a whole frame the whole window (at the same cost as a swap). The window's first
    // frame, the first at a new size and a machine without the extension swap.
    private readonly WindowCopy? copy = OperatingSystem.IsLinux() ? WindowCopy.TryOpen() : null;
    private bool presentedByCopy, copying;
    private int pictureW, pictureH, frameW, frameH;
    private RectF? part;

    /// <summary>True while the window's back buffer holds the last frame at the window's size.</summary>
    public bool KeepsPicture => presentedByCopy && target == null && pictureW == Raylib.GetScreenWidth() && pictureH == Raylib.GetScreenHeight();

    private enum Op : byte { Clear, Fill, Stroke, Circle, Picture, Text }

    /// <summary>One drawing call as the scene made it, with the clip then in force and the pixels it can touch within
    /// the clip (<see cref="Reach"/>) and without it (<see cref="Whole"/>).</summary>
    private readonly record struct Call(Op Op, RectF Clip, RectF Rect, EColor Color, float A, float B, Vector2 P, bool Bold, object? What, RectF Reach)
    {
        public RectF Whole { get; init; }
    }

    // this frame's calls and the last whole frame's, as drawn into the back buffer, with their scroll views' contents
    private List<Call> calls = new(), drawn = new();
    private List<ScrolledRun> runs = new(), drawnRuns = new();
    // the scroll view's content being drawn (calls inside a scroll view inside it are its own)
    private int scrolledDepth, runFirst;
    private RectF runViewport;
    private float runTop;
    private bool drawnValid;
    // what frames drawn in part changed since the last whole frame: drawn again by the next one
    private RectF since;

    /// <summary>True after a frame that had to be swapped (the window's first at a new size): the next frame should be
    /// drawn whole, also when nothing changed.</summary>
    public bool WantsWholeFrame { get; private set; }

    /// <summary>How much of the window the last frame drew again (the whole window when it was drawn whole), in
    /// pixels; none when it drew nothing.</summary>
    public RectF LastDrawnArea { get; private set; }

    /// <summary>Whether the last frame moved a scroll view's pixels (and drew only what came into view or changed).</summary>
    public bool LastFrameMoved { get; private set; }

    public void Begin() => Begin(null);

    public void BeginPart(RectF damage) => Begin(damage);

    private void Begin(RectF? damage)
    {
        // the back buffer takes a new size of the window only at a swap: the first frame at a new size is swapped
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        copying = target == null && copy != null && (w, h) == (frameW, frameH);
        (frameW, frameH) = (w, h);
        part = damage;
        Raylib.BeginDrawing();
        if (target != null) Raylib.BeginTextureMode(target.Value);
        clip = RectF.Infinite;
        scissor = false;
        applied = RectF.Infinite;
        calls.Clear();
        runs.Clear();
        scrolledDepth = 0;
        LastFrameMoved = false;
        if (damage is { } d) SetClip(d);
    }

    public void End()
    {
        var damage = part;
        part = null;
        var frame = new RectF(0, 0, TargetWidth, TargetHeight);
        if (damage is { } area)
        {
            // the scene drew only this rectangle: what the calls of the last whole frame say of it is out of date
            Carry(calls, area);
            since = since.IsEmpty ? area : since.Union(area);
            LastDrawnArea = area;
        }
        else
        {
            RectF? only = null;
            ScrollPlan? scrolled = null;
            if (copying && drawnValid && KeepsPicture && PendingShot == null)
            {
                // a scroll view's content moved: its pixels are moved, and only what came into view or changed is drawn
                scrolled = moving ? ScrollCopy.Plan(drawn, drawnRuns, calls, runs, frame, since, Shape) : null;
                if (scrolled != null && !MovePixels(scrolled.From, scrolled.To)) scrolled = null;
                if (scrolled == null)
                {
                    var changed = DrawListDiff.Changed(drawn, calls, static c => c.Reach);
                    if (!since.IsEmpty) changed = changed.IsEmpty ? since : changed.Union(since);
                    changed = changed.IsEmpty ? changed : changed.ToWholePixels().Intersect(frame);
                    if (changed.Width * changed.Height <= frame.Width * frame.Height / 2) only = changed;
                }
            }
            since = default;
            if (scrolled != null)
            {
                var all = scrolled.To;
                foreach (var r in scrolled.Drawn)
                {
                    var a = r.Intersect(frame);
                    if (a.IsEmpty) continue;
                    Carry(calls, a);
                    all = all.Union(a);
                }
                LastDrawnArea = all;
                LastFrameMoved = true;
            }
            else if (only is { } d) { if (!d.IsEmpty) Carry(calls, d); }
            else Carry(calls, frame);
            damage = only;
            if (scrolled == null) LastDrawnArea = only ?? frame;
            presented = scrolled;
            (drawn, calls) = (calls, drawn);
            (drawnRuns, runs) = (runs, drawnRuns);
            drawnValid = true;
        }
        if (scissor) { Raylib.EndScissorMode(); scissor = false; }
        if (PendingShot != null)
        {
            var path = PendingShot;
            PendingShot = null;
            LastShotError = null;
            try
            {
                Rlgl.DrawRenderBatchActive();
                Image img;
                if (target != null)
                {
                    img = Raylib.LoadImageFromTexture(target.Value.Texture);
                    Raylib.ImageFlipVertical(ref img);
                }
                else img = Raylib.LoadImageFromScreen();
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (!Raylib.ExportImage(img, Path.GetFullPath(path))) LastShotError = $"could not write {path}";
                Raylib.UnloadImage(img);
            }
            catch (Exception e) { LastShotError = e.Message; }
        }
        if (target != null)
        {
            Raylib.EndTextureMode();
            // the window shows the offscreen picture, fitted
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            float k = Math.Min((float)w / targetW, (float)h / targetH);
            var dest = new Rectangle((w - targetW * k) / 2, (h - targetH * k) / 2, targetW * k, targetH * k);
            Raylib.ClearBackground(new RColor(40, 40, 40, 255));
            Raylib.DrawTexturePro(target.Value.Texture, new Rectangle(0, 0, targetW, -targetH), dest, Vector2.Zero, 0, new RColor(255, 255, 255, 255));
        }
        if (!copying)
        {
            presentedByCopy = false;
            drawnValid = false;
            Raylib.EndDrawing();
            // a frame presented by copying leaves the driver's buffers at the size they had: the first frame after
            // the window's size changed is drawn into them, and may come out displaced; the swap fits them, and a
            // whole frame after it shows the picture as it is
            WantsWholeFrame = copy != null && target == null;
            return;
        }
        WantsWholeFrame = false;
        (pictureW, pictureH) = (frameW, frameH);
        Rlgl.DrawRenderBatchActive();
        if (presented is { } p)
        {
            // the moved pixels and each rectangle drawn again
            presentedByCopy = copy!.Present(p.To, frameW, frameH);
            foreach (var r in p.Drawn)
                if (presentedByCopy && !r.Intersect(p.To).Equals(r)) presentedByCopy = copy.Present(r, frameW, frameH);
            presented = null;
        }
        else presentedByCopy = copy!.Present(damage ?? new RectF(0, 0, frameW, frameH), frameW, frameH);
        // the window was resized meanwhile, or the copy failed: the frame is swapped (the back buffer holds the whole
        // picture), and the next one drawn whole
        if (!presentedByCopy) Raylib.SwapScreenBuffer();
        // as EndDrawing does after its swap: the frame ends with a poll of the window's events
        Raylib.PollInputEvents();
    }

    public void BeginScrolled(RectF viewport, float contentTop)
    {
        if (scrolledDepth++ > 0) return;
        (runViewport, runTop, runFirst) = (viewport, contentTop, calls.Count);
    }

    public void EndScrolled()
    {
        if (scrolledDepth == 0 || --scrolledDepth > 0) return;
        runs.Add(new ScrolledRun(runViewport, runTop, runFirst, calls.Count));
    }

    // the frame presented by moving pixels, until it is presented
    private ScrollPlan? presented;

    // false once the driver could not copy pixels: frames are then drawn as before
    private bool moving = true;

    private const uint GlFramebuffer = 0x8D40, GlColorBufferBit = 0x4000, GlNearest = 0x2600;
    /// <summary>The most copies a move is made of: a content moved by a few pixels is drawn again instead.</summary>
    private const int MostBands = 64;
    private static unsafe delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit;

    /// <summary>Moves the back buffer's pixels of <paramref name="from"/> to <paramref name="to"/> (whole pixels, of one
    /// size, one above the other); false when the window's driver cannot, or the move is too short.</summary>
    /// <remarks>The back buffer is copied onto itself in bands as tall as the move, each copied before the band that
    /// lands on it: no copy overlaps its own source, so each is defined, and on a software rasteriser each is a copy
    /// of memory (a copy through a texture would flip the rows twice, through a shader).</remarks>
    private unsafe bool MovePixels(RectF from, RectF to)
    {
        int step = (int)(to.Y - from.Y), band = Math.Abs(step);
        if (band == 0 || to.Height > band * MostBands) return false;
        if (blit == null)
        {
            // GL 3.0's framebuffer copy, which Raylib's binding does not carry
            try { blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)glXGetProcAddressARB("glBlitFramebuffer"); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            if (blit == null) { moving = false; return false; }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        // rows counted from the bottom; the scissor is off until the calls are carried out
        int h = frameH, x0 = (int)to.X, x1 = (int)to.Right, height = (int)to.Height;
        for (int k = 0; k * band < height; k++)
        {
            int rows = Math.Min(band, height - k * band);
            // moving up: bands from the top down; moving down: from the bottom up
            int top = step < 0 ? (int)to.Y + k * band : (int)to.Bottom - k * band - rows;
            int source = top - step;
            blit(x0, h - (source + rows), x1, h - source, x0, h - (top + rows), x1, h - top, GlColorBufferBit, GlNearest);
        }
        return true;
    }

    private static readonly CallShape<Call> Shape = new(static c => c.Reach, Near, Moved, PaintsAll);

    /// <summary>Whether two calls draw the same pixels: the same call, at places apart by under a 64th of a pixel (the
    /// content's rectangles moved by whole pixels come out of the layout a little off).</summary>
    private static bool Near(Call a, Call b) =>
        a.Op == b.Op && a.Color == b.Color && a.Bold == b.Bold && Equals(a.What, b.What)
        && Near(a.A, b.A) && Near(a.B, b.B) && Near(a.P.X, b.P.X) && Near(a.P.Y, b.P.Y)
        && Near(a.Rect, b.Rect) && Near(a.Clip, b.Clip) && Near(a.Reach, b.Reach) && Near(a.Whole, b.Whole);

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1 / 64f;
    private static bool Near(RectF a, RectF b) => Near(a.X, b.X) && Near(a.Y, b.Y) && Near(a.Width, b.Width) && Near(a.Height, b.Height);

    /// <summary>A call of a scroll view's content, as it draws once the content moved <paramref name="dy"/> pixels down
    /// inside <paramref name="viewport"/>; null when none of it shows then.</summary>
    private static Call? Moved(Call c, int dy, RectF viewport)
    {
        static RectF Down(RectF r, int dy) => r.IsEmpty ? r : r with { Y = r.Y + dy };
        // clipped by the viewport alone, or also by something inside the content, which moved with it
        var clipNow = Near(c.Clip, viewport) ? c.Clip : Down(c.Clip, dy).Intersect(viewport);
        var reach = Down(c.Whole, dy).Intersect(clipNow);
        if (reach.IsEmpty) return null;
        bool atPoint = c.Op is Op.Circle or Op.Text;
        return c with { Clip = clipNow, Reach = reach, Whole = Down(c.Whole, dy), Rect = Down(c.Rect, dy), P = atPoint ? c.P with { Y = c.P.Y + dy } : c.P };
    }

    public void Clear(EColor color) => Add(new Call(Op.Clear, clip, default, color, 0, 0, default, false, null, new RectF(0, 0, TargetWidth, TargetHeight)));

    public void SetClip(RectF c)
    {
        // a frame that draws only a rectangle never draws outside it
        if (part is { } d) c = c.Intersect(d);
        clip = c;
    }

    private void Add(in Call call)
    {
        var reach = call.Reach.Intersect(clip);
        if (reach.IsEmpty) return;
        calls.Add(call with { Clip = clip, Reach = reach, Whole = call.Reach });
    }

    /// <summary>Carries out, in order, the calls that reach into <paramref name="area"/>, none drawing outside it.</summary>
    /// <remarks>What lies under the last call that paints all of <paramref name="area"/> with one opaque colour (a clear,
    /// or an opaque square fill over it: a screen's background, a cover) cannot show: drawing starts there, with a
    /// clear of that colour, which software rendering does far faster than filling and gives the same pixels.</remarks>
    private void Carry(List<Call> list, RectF area)
    {
        int first = 0;
        for (int k = list.Count - 1; k >= 0; k--)
            if (PaintsAll(list[k], area)) { first = k; break; }
        for (int k = first; k < list.Count; k++)
        {
            var c = list[k];
            if (!c.Reach.Overlaps(area)) continue;
            Scissor(c.Clip.Intersect(area));
            if (k == first && PaintsAll(c, area)) { Raylib.ClearBackground(C(c.Color)); continue; }
            switch (c.Op)
            {
                case Op.Clear: Raylib.ClearBackground(C(c.Color)); break;
                case Op.Fill:
                    if (c.A <= 0.5f) Raylib.DrawRectangleRec(R(c.Rect), C(c.Color));
                    else Raylib.DrawRectangleRounded(R(c.Rect), Roundness(c.Rect, c.A), 12, C(c.Color));
                    break;
                case Op.Stroke:
                    if (c.B <= 0.5f) Raylib.DrawRectangleLinesEx(R(c.Rect), c.A, C(c.Color));
                    else Raylib.DrawRectangleRoundedLinesEx(R(c.Rect), Roundness(c.Rect, c.B), 12, c.A, C(c.Color));
                    break;
                case Op.Circle: Raylib.DrawCircleV(c.P, c.A, C(c.Color)); break;
                case Op.Picture: DrawNow((Picture)c.What!, c.Rect, c.Color); break;
                case Op.Text:
                {
                    var clipNow = c.Clip.Intersect(area);
                    text.Draw((string)c.What!, c.P, c.A, C(c.Color), c.Bold, Math.Max(0, clipNow.X), Math.Min(TargetWidth, clipNow.Right));
                    break;
                }
            }
        }
    }

    private static bool PaintsAll(Call c, RectF area) =>
        c.Clip.Intersect(area) == area && c.Color.A == 255
        && (c.Op == Op.Clear || (c.Op == Op.Fill && c.A <= 0.5f && c.Rect.Intersect(area) == area));

    // the clip of the calls being carried out, as the scissor has it
    private RectF applied = RectF.Infinite;

    private void Scissor(RectF c)
    {
        if (c == applied) return;
        applied = c;
        if (scissor) Raylib.EndScissorMode();
        int w = TargetWidth, h = TargetHeight;
        if (c.X <= 0 && c.Y <= 0 && c.Right >= w && c.Bottom >= h) { scissor = false; return; }
        int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(c.Right) - x), Math.Max(0, (int)MathF.Ceiling(c.Bottom) - y));
        scissor = true;
    }

    private static float Roundness(RectF r, float radius)
    {
        float m = Math.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(radius / (m / 2), 0, 1);
    }

    // the pixels a call can touch: its rectangle and one pixel around it (a stroke also its width outside, text a
    // character's size around the line)
    public void FillRect(RectF r, EColor color, float radius = 0)
    {
        if (r.IsEmpty || color.A == 0) return;
        Add(new Call(Op.Fill, default, r, color, radius, 0, default, false, null, r.Inset(-1)));
    }

    public void StrokeRect(RectF r, EColor color, float thickness, float radius = 0)
    {
        if (r.IsEmpty || color.A == 0) return;
        Add(new Call(Op.Stroke, default, r, color, thickness, radius, default, false, null, r.Inset(-1 - thickness)));
    }

    public void FillCircle(Vector2 center, float radius, EColor color) =>
        Add(new Call(Op.Circle, default, default, color, radius, 0, center, false, null,
            new RectF(center.X - radius - 1, center.Y - radius - 1, 2 * radius + 2, 2 * radius + 2)));

    public void DrawPicture(Picture picture, RectF dest, EColor tint)
    {
        if (dest.IsEmpty) return;
        Add(new Call(Op.Picture, default, dest, tint, 0, 0, default, false, picture, dest.Inset(-1)));
    }

    private void DrawNow(Picture picture, RectF dest, EColor tint)
    {
        if (Decoded(picture, dest) is not { } loaded) { if (picture.Handle is false) Placeholder(dest, tint); return; }
        loaded.Upload();
        if (loaded.Texture.Id == 0) { picture.Handle = false; Placeholder(dest, tint); return; }
        var tex = loaded.Texture;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), R(dest), Vector2.Zero, 0, C(tint));
    }

    /// <summary>Where a picture that cannot be drawn (refused or damaged) would be: a soft grey box, seen on light
    /// and dark backgrounds alike, as transparent as the picture was asked to be.</summary>
    private static void Placeholder(RectF dest, EColor tint) =>
        Raylib.DrawRectangleRec(R(dest), C(new EColor(128, 128, 128, (byte)(48 * tint.A / 255))));

    /// <summary>
    /// Decodes a picture into memory at the size it will be drawn at, for its first draw to upload only: needs no
    /// window and may run on another thread, as long as nothing else uses the picture meanwhile.
    /// </summary>
    public static void Prepare(Picture picture, RectF dest) => Decoded(picture, dest);

    /// <summary>The picture's decoding, grown (decoded anew, in memory) when it is drawn larger than it was decoded;
    /// null when there is nothing to draw.</summary>
    private static LoadedPicture? Decoded(Picture picture, RectF dest)
    {
        var loaded = picture.Handle switch { LoadedPicture l => l, string path => new LoadedPicture(path), _ => null };
        if (loaded == null) return null;
        // decoded at the size it is drawn: a picture drawn far smaller than its file keeps no full-size texture
        int w = Math.Min(picture.Width, (int)MathF.Ceiling(dest.Width)), h = Math.Min(picture.Height, (int)MathF.Ceiling(dest.Height));
        if (w <= 0 || h <= 0) return null;
        // a file that could not be decoded again (changed since) is not tried again: what was decoded before stays
        if (loaded.Refused) return loaded;
        if (w > loaded.Width || h > loaded.Height)
        {
            // drawn larger than before: grow by a quarter at least, so that a picture that keeps growing is decoded a few times only
            int gw = Math.Min(picture.Width, Math.Max(w, loaded.Width + loaded.Width / 4));
            int gh = Math.Min(picture.Height, Math.Max(h, loaded.Height + loaded.Height / 4));
            if (!loaded.Decode(gw, gh, loaded.Mipmapped) && loaded.Width == 0) { picture.Handle = false; return null; }
            picture.Handle = loaded;
        }
        // drawn at under half its decoded size (the same picture shown large and small): smaller copies are made, so
        // that it does not shimmer; a picture drawn only at about its decoded size needs none
        else if (!loaded.Mipmapped && (w * 2 <= loaded.Width || h * 2 <= loaded.Height))
        {
            loaded.Decode(loaded.Width, loaded.Height, true);
        }
        return loaded;
    }

    /// <summary>A picture's texture, decoded from its file at the largest size it has been drawn, never above the file's.</summary>
    private sealed class LoadedPicture(string path)
    {
        public Texture2D Texture;
        // decoded, not yet a texture
        private Image pending;
        public int Width => pending.Width != 0 ? pending.Width : Texture.Width;
        public int Height => pending.Width != 0 ? pending.Height : Texture.Height;
        /// <summary>Whether the picture has its smaller copies (mipmaps) for being drawn far smaller than decoded.</summary>
        public bool Mipmapped { get; private set; }
        /// <summary>Whether the file was refused or could not be decoded when it was last read.</summary>
        public bool Refused { get; private set; }

        /// <summary>Decodes the file at this size into memory (no window needed); <see cref="Upload"/> makes the texture.
        /// The file is checked again as it is read (it may have changed since the picture was loaded): a file refused or
        /// damaged is not decoded, with one line on standard error.</summary>
        public bool Decode(int w, int h, bool mipmaps)
        {
            var file = PngFile.Read(path);
            if (file.Bytes is not { } bytes)
            {
                ConsoleMessages.Write($"picture refused: {path} is {file.Problem}; {(Width == 0 ? "a placeholder" : "its earlier decoding")} is drawn instead");
                Refused = true;
                return false;
            }
            var img = Raylib.LoadImageFromMemory(".png", bytes);
            if (img.Width == 0)
            {
                ConsoleMessages.Write($"picture damaged: {path} cannot be decoded; {(Width == 0 ? "a placeholder" : "its earlier decoding")} is drawn instead");
                Refused = true;
                return false;
            }
            if (w < img.Width || h < img.Height) Raylib.ImageResize(ref img, Math.Min(w, img.Width), Math.Min(h, img.Height));
            // made on the CPU: the GPU path is slow on software GL
            if (mipmaps) Raylib.ImageMipmaps(ref img);
            if (pending.Width != 0) Raylib.UnloadImage(pending);
            pending = img;
            Mipmapped = mipmaps;
            return true;
        }

        /// <summary>The decoded picture becomes the texture (nothing to do when none is waiting).</summary>
        public void Upload()
        {
            if (pending.Width == 0) return;
            var tex = Raylib.LoadTextureFromImage(pending);
            Raylib.UnloadImage(pending);
            pending = default;
            if (tex.Id == 0) return;
            // software GL compiles a shader of its own for each way of sampling: the filter asks for mipmaps only when there are some
            Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
            Texture = tex;
        }
    }

    /// <summary>Only the glyphs within the clip (and the screen) are drawn: a long line costs its measuring, not a draw call per glyph.</summary>
    public void DrawText(ReadOnlySpan<char> s, Vector2 position, float sizePx, EColor color, bool bold)
    {
        if (s.IsEmpty) return;
        float width = text.Width(s, sizePx, bold);
        var reach = new RectF(position.X - sizePx, position.Y - sizePx, width + 2 * sizePx, 3 * sizePx);
        Add(new Call(Op.Text, default, default, color, sizePx, 0, position, bold, s.ToString(), reach));
    }
}
