using System.Runtime.InteropServices;

using static Velmora.Host.Native.X11Native;

namespace Velmora.Host;

/// <summary>
/// Presents a rectangle of the window's back buffer without swapping (GLX_MESA_copy_sub_buffer): the rest of the
/// window keeps what it shows, and the back buffer keeps what was drawn into it.
/// </summary>
/// <remarks>
/// The back buffer takes the window's size only at a swap, so a copy is made only while the window has the size the
/// frame was drawn at; an X error of the copy itself (the software rasteriser's image put) is caught instead of
/// ending the process, and the next frame is then swapped.
/// </remarks>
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
        // testing aid: VELMORA_SWAP_ONLY=1 swaps every frame, for comparison in the benchmarks
        if (Environment.GetEnvironmentVariable("VELMORA_SWAP_ONLY") == "1") return null;
        try
        {
            IntPtr d = glXGetCurrentDisplay(), w = glXGetCurrentDrawable();
            if (d == IntPtr.Zero || w == IntPtr.Zero) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(d, XDefaultScreen(d))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var f = glXGetProcAddressARB("glXCopySubBufferMESA");
            if (f == IntPtr.Zero) return null;
            if (XQueryExtension(d, "MIT-SHM", out int shm, out _, out _)) shmOpcode = shm;
            previousHandler = (delegate* unmanaged<IntPtr, XErrorEvent*, int>)XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, XErrorEvent*, int>)&OnError);
            return new WindowCopy(d, w, f);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Copies this rectangle (window pixels, top-left origin) of a back buffer of <paramref name="width"/> x
    /// <paramref name="height"/> to the window; false when the window's size is another now or the copy failed
    /// (then the caller swaps).</summary>
    public bool Present(Velmora.Engine.RectF r, int width, int height)
    {
        // an earlier copy failed: this frame is swapped, and the window shows a whole picture again
        if (failed) { failed = false; return false; }
        // rows are counted from the bottom, so the window's height as the X server has it now must be the frame's
        glXQueryDrawable(display, drawable, GlxHeight, out uint dh);
        if (dh != height) return false;
        int x0 = Math.Max(0, (int)MathF.Floor(r.X)), y0 = Math.Max(0, (int)MathF.Floor(r.Y));
        int x1 = Math.Min(width, (int)MathF.Ceiling(r.Right)), y1 = Math.Min(height, (int)MathF.Ceiling(r.Bottom));
        if (x1 <= x0 || y1 <= y0) return true;
        // the requests of the copy, by serial number: an error of theirs may arrive later
        firstSerial = XNextRequest(display);
        lastSerial = ulong.MaxValue;
        copySubBuffer(display, drawable, x0, height - y1, x1 - x0, y1 - y0);
        lastSerial = XNextRequest(display);
        return true;
    }

    private static bool failed;
    private static ulong firstSerial = ulong.MaxValue, lastSerial = ulong.MaxValue;
    private static int shmOpcode = -1;
    private static delegate* unmanaged<IntPtr, XErrorEvent*, int> previousHandler;
    private const int XPutImageRequest = 72, ShmPutImageRequest = 3;

    /// <summary>An error of the copy's image put is noted; every other error goes where it went before.</summary>
    [UnmanagedCallersOnly]
    private static int OnError(IntPtr d, XErrorEvent* e)
    {
        if (e->Serial >= firstSerial && e->Serial < lastSerial
            && (e->RequestCode == XPutImageRequest || e->RequestCode == shmOpcode && e->MinorCode == ShmPutImageRequest))
        {
            failed = true;
            return 0;
        }
        return previousHandler != null ? previousHandler(d, e) : 0;
    }
}
