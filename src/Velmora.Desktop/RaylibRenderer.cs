using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using EColor = Velmora.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Velmora.Desktop;

/// <summary>The scene's drawing primitives on Raylib. Screenshots are read from the frame before it is presented.</summary>
public sealed class RaylibRenderer : IRenderer
{
    private readonly RaylibText text;
    private RectF clip = RectF.Infinite;
    private bool scissor;

    public RaylibRenderer(RaylibText text) => this.text = text;

    // A frame that draws only a rectangle again needs the last picture, and the window's own buffers do not keep
    // their pixels across a swap. So while partial frames are wanted (the scene asks whether the picture is kept: a
    // caret blinks), frames are drawn into a picture of their own that stays and is copied to the window; otherwise
    // (and for the first frame) they are drawn straight into the window, which costs nothing more.
    private RenderTexture2D? target;
    private int targetW, targetH, frameW, frameH;
    private bool offscreen, hasPicture, keeping;
    private RectF? part;
    private double keepAskedAt = double.NegativeInfinity;
    /// <summary>How long after the scene last asked for the kept picture frames still go into it, in seconds.</summary>
    private const double KeepFor = 2;

    /// <summary>Draws into an offscreen picture of this size instead of the window (the window shows it scaled).</summary>
    public void RenderOffscreen(int width, int height)
    {
        offscreen = true;
        Target(width, height);
        Raylib.SetTextureFilter(target!.Value.Texture, TextureFilter.Bilinear);
    }

    private void Target(int width, int height)
    {
        if (target is { } old) Raylib.UnloadRenderTexture(old);
        target = ColourOnly(width, height);
        targetW = width;
        targetH = height;
        hasPicture = false;
    }

    /// <summary>A picture to draw into with no depth buffer (2D drawing tests no depth): half the memory of Raylib's.</summary>
    private static unsafe RenderTexture2D ColourOnly(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var rt = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (complete && fbo != 0 && tex != 0) return rt;
        Raylib.UnloadRenderTexture(rt);
        return Raylib.LoadRenderTexture(width, height);
    }

    private int TargetWidth => frameW;
    private int TargetHeight => frameH;

    /// <summary>True while the picture holds the last frame at the window's size. Asking is what makes the next frames
    /// go into the kept picture (for <see cref="KeepFor"/> seconds): the first answer may be no, the next yes.</summary>
    public bool KeepsPicture
    {
        get
        {
            keepAskedAt = Raylib.GetTime();
            return hasPicture && (offscreen || targetW == Raylib.GetScreenWidth() && targetH == Raylib.GetScreenHeight());
        }
    }

    /// <summary>When set, the next drawn frame is also written to this PNG file.</summary>
    public string? PendingShot { get; set; }
    public string? LastShotError { get; private set; }

    private static RColor C(EColor c) => new(c.R, c.G, c.B, c.A);
    private static Rectangle R(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    public void Begin() => Begin(null);

    public void BeginPart(RectF damage) => Begin(damage);

    private void Begin(RectF? damage)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        keeping = offscreen || damage != null || Raylib.GetTime() - keepAskedAt < KeepFor;
        if (!offscreen && keeping && (target == null || targetW != w || targetH != h)) Target(w, h);
        part = damage;
        Raylib.BeginDrawing();
        if (keeping)
        {
            Raylib.BeginTextureMode(target!.Value);
            (frameW, frameH) = (targetW, targetH);
        }
        else (frameW, frameH) = (w, h);
        clip = RectF.Infinite;
        scissor = false;
        if (damage is { } d) SetClip(d);
    }

    public void End()
    {
        if (scissor) { Raylib.EndScissorMode(); scissor = false; }
        part = null;
        // a frame drawn straight into the window leaves the kept picture behind
        hasPicture = keeping;
        if (!keeping)
        {
            Shoot(fromPicture: false);
            Raylib.EndDrawing();
            return;
        }
        Raylib.EndTextureMode();
        if (offscreen)
        {
            Shoot(fromPicture: true);
            // the window shows the offscreen picture, fitted
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            float k = Math.Min((float)w / targetW, (float)h / targetH);
            var dest = new Rectangle((w - targetW * k) / 2, (h - targetH * k) / 2, targetW * k, targetH * k);
            Raylib.ClearBackground(new RColor(40, 40, 40, 255));
            Raylib.DrawTexturePro(target!.Value.Texture, new Rectangle(0, 0, targetW, -targetH), dest, Vector2.Zero, 0, new RColor(255, 255, 255, 255));
        }
        else
        {
            // copied pixel for pixel (a copy, not a drawing: no blending, no shading of every pixel); the picture
            // and the window's buffer are both drawn top row last, so nothing is flipped
            Rlgl.BindFramebuffer(ReadFramebuffer, target!.Value.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            rlBlitFramebuffer(0, 0, targetW, targetH, 0, 0, targetW, targetH, ColorBufferBit);
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            Shoot(fromPicture: false);
        }
        Raylib.EndDrawing();
    }

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // the binding's own declaration of this function takes no arguments; raylib's takes the two rectangles and the mask
    [System.Runtime.InteropServices.DllImport("raylib", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Writes the pending screenshot: from the offscreen picture, or from the window as it is shown.</summary>
    private void Shoot(bool fromPicture)
    {
        if (PendingShot == null) return;
        var path = PendingShot;
        PendingShot = null;
        LastShotError = null;
        try
        {
            Rlgl.DrawRenderBatchActive();
            Image img;
            if (fromPicture)
            {
                img = Raylib.LoadImageFromTexture(target!.Value.Texture);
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

    public void Clear(EColor color) => Raylib.ClearBackground(C(color));

    public void SetClip(RectF c)
    {
        // a frame that draws only a rectangle never draws outside it
        if (part is { } d) c = c.Intersect(d);
        if (c == clip) return;
        clip = c;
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

    public void FillRect(RectF r, EColor color, float radius = 0)
    {
        if (r.IsEmpty || color.A == 0) return;
        if (radius <= 0.5f) Raylib.DrawRectangleRec(R(r), C(color));
        else Raylib.DrawRectangleRounded(R(r), Roundness(r, radius), 12, C(color));
    }

    public void StrokeRect(RectF r, EColor color, float thickness, float radius = 0)
    {
        if (r.IsEmpty || color.A == 0) return;
        if (radius <= 0.5f) Raylib.DrawRectangleLinesEx(R(r), thickness, C(color));
        else Raylib.DrawRectangleRoundedLinesEx(R(r), Roundness(r, radius), 12, thickness, C(color));
    }

    public void FillCircle(Vector2 center, float radius, EColor color) => Raylib.DrawCircleV(center, radius, C(color));

    public void DrawPicture(Picture picture, RectF dest, EColor tint)
    {
        var loaded = picture.Handle switch { LoadedPicture l => l, string path => new LoadedPicture(path), _ => null };
        if (loaded == null) return;
        // decoded at the size it is drawn: a picture drawn far smaller than its file keeps no full-size texture
        int w = Math.Min(picture.Width, (int)MathF.Ceiling(dest.Width)), h = Math.Min(picture.Height, (int)MathF.Ceiling(dest.Height));
        if (w <= 0 || h <= 0) return;
        if (w > loaded.Width || h > loaded.Height)
        {
            // drawn larger than before: grow by a quarter at least, so that a picture that keeps growing is decoded a few times only
            int gw = Math.Min(picture.Width, Math.Max(w, loaded.Width + loaded.Width / 4));
            int gh = Math.Min(picture.Height, Math.Max(h, loaded.Height + loaded.Height / 4));
            if (!loaded.Load(gw, gh)) { picture.Handle = false; return; }
            picture.Handle = loaded;
        }
        var tex = loaded.Texture;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), R(dest), Vector2.Zero, 0, C(tint));
    }

    /// <summary>A picture's texture, decoded from its file at the largest size it has been drawn, never above the file's.</summary>
    private sealed class LoadedPicture(string path)
    {
        public Texture2D Texture;
        public int Width => Texture.Width;
        public int Height => Texture.Height;

        public bool Load(int w, int h)
        {
            var img = Raylib.LoadImage(path);
            if (img.Width == 0) return false;
            if (w < img.Width || h < img.Height) Raylib.ImageResize(ref img, Math.Min(w, img.Width), Math.Min(h, img.Height));
            // mipmaps made on the CPU for a picture drawn smaller elsewhere: the GPU path is slow on software GL
            Raylib.ImageMipmaps(ref img);
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            if (tex.Id == 0) return false;
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
            Texture = tex;
            return true;
        }
    }

    /// <summary>Only the glyphs within the clip (and the screen) are drawn: a long line costs its measuring, not a draw call per glyph.</summary>
    public void DrawText(ReadOnlySpan<char> s, Vector2 position, float sizePx, EColor color, bool bold) =>
        text.Draw(s, position, sizePx, C(color), bold, Math.Max(0, clip.X), Math.Min(TargetWidth, clip.Right));
}
