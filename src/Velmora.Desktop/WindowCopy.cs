using System.Runtime.InteropServices;

namespace Velmora.Desktop;

/// <summary>
/// Presents a rectangle of the window's back buffer without swapping (GLX_MESA_copy_sub_buffer): the rest of the
/// window keeps what it shows, and the back buffer keeps what was drawn into it.
/// </summary>
internal sealed unsafe class WindowCopy
{
    private readonly IntPtr display, drawable;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer;

    private WindowCopy(IntPtr display, IntPtr drawable, IntPtr function)
    {
        this.display = display;
        this.drawable = drawable;
        copySubBuffer = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)function;
    }

    /// <summary>The copier of the current GL window, or null where GLX or its extension is missing (Wayland, other drivers).</summary>
    public static WindowCopy? TryOpen()
    {
        if (Environment.GetEnvironmentVariable("VELMORA_SWAP_ONLY") == "1") return null;
        try
        {
            IntPtr d = glXGetCurrentDisplay(), w = glXGetCurrentDrawable();
            if (d == IntPtr.Zero || w == IntPtr.Zero) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(d, XDefaultScreen(d))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var f = glXGetProcAddressARB("glXCopySubBufferMESA");
            return f == IntPtr.Zero ? null : new WindowCopy(d, w, f);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Copies this rectangle (window pixels, top-left origin) of the back buffer to the window.</summary>
    public void Present(Velmora.Engine.RectF r)
    {
        // the drawable's own size: the window may stand larger than the screen, or be resized since the frame began
        glXQueryDrawable(display, drawable, GlxWidth, out uint dw);
        glXQueryDrawable(display, drawable, GlxHeight, out uint dh);
        int x0 = Math.Max(0, (int)MathF.Floor(r.X)), y0 = Math.Max(0, (int)MathF.Floor(r.Y));
        int x1 = Math.Min((int)dw, (int)MathF.Ceiling(r.Right)), y1 = Math.Min((int)dh, (int)MathF.Ceiling(r.Bottom));
        if (x1 <= x0 || y1 <= y0) return;
        // GL counts rows from the bottom
        copySubBuffer(display, drawable, x0, (int)dh - y1, x1 - x0, y1 - y0);
    }

    private const int GlxWidth = 0x801D, GlxHeight = 0x801E;
    private const string Gl = "libGL.so.1";
    [DllImport(Gl)] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport(Gl)] private static extern IntPtr glXGetCurrentDrawable();
    [DllImport(Gl)] private static extern IntPtr glXQueryExtensionsString(IntPtr d, int screen);
    [DllImport(Gl)] private static extern IntPtr glXGetProcAddressARB(string name);
    [DllImport(Gl)] private static extern int glXQueryDrawable(IntPtr d, IntPtr w, int attribute, out uint value);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr d);
}
