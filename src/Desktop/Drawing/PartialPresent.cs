using System.Runtime.InteropServices;
using Electoral.Engine;
using Raylib_cs;

namespace Electoral.Desktop;

/// <summary>
/// Shows one part of the back buffer in the window without presenting the whole frame. With Mesa's software renderers
/// a present copies the whole window to the X server (and first resolves every sample when the window is
/// multisampled), tens of times the work of a frame in which only a label's text changed. Here only that part is
/// copied (into a small render target, resolving it when multisampled), read back and put into the X window. The back buffer is still the whole frame: the next present
/// resolves and shows all of it. The first part put is read back from the window and compared, and again after the
/// whole frame is presented; when either differs (an unexpected visual), or X is not there, every frame is presented
/// whole.
/// </summary>
internal sealed unsafe class PartialPresent : IDisposable
{
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000, GlNearest = 0x2600, GlBgra = 0x80E1, GlUnsignedByte = 0x1401;
    private const int ZPixmap = 2;
    private const ulong AllPlanes = ~0UL;

    private readonly GlCalls gl;
    private readonly nint display;
    private readonly nuint window;
    private readonly nint visual;
    private readonly nint gc;
    private RenderTexture2D target;
    private uint[] rows = [];
    private uint[] image = [];
    private bool checkedOnce;

    private PartialPresent(nint display, nuint window, nint visual, nint gc, GlCalls gl)
    {
        this.display = display;
        this.window = window;
        this.visual = visual;
        this.gc = gc;
        this.gl = gl;
    }

    /// <summary>Whether parts are put into the window (false once a check failed).</summary>
    public bool Usable { get; private set; } = true;

    /// <summary>
    /// The window raylib has open, when it is an X window of a 24-bit true-colour visual (bytes blue, green, red as
    /// Mesa's software renderers write them) and the GL and X functions are found; else null.
    /// </summary>
    public static PartialPresent? TryOpen(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux()) { problem = "only on Linux"; return null; }
        if (!GlfwFunctions.TryCurrentWindow(out var glfw, out var glfwWindow, out problem)) return null;
        if (glfw.GetX11Display == null || glfw.GetX11Window == null) { problem = "the library has no X11 functions"; return null; }
        try
        {
            nint display = glfw.GetX11Display();
            nuint window = glfw.GetX11Window(glfwWindow);
            if (display == 0 || window == 0) { problem = "the window is not an X window"; return null; }
            var attributes = stackalloc byte[512];
            if (XGetWindowAttributes(display, window, attributes) == 0) { problem = "the window's attributes cannot be read"; return null; }
            int depth = *(int*)(attributes + 20);
            nint visual = *(nint*)(attributes + 24);
            if (depth != 24 || visual == 0) { problem = $"the window's depth is {depth}"; return null; }
            ulong red = *(ulong*)(visual + 24), green = *(ulong*)(visual + 32), blue = *(ulong*)(visual + 40);
            if (red != 0xFF0000 || green != 0xFF00 || blue != 0xFF) { problem = "the window's visual is not 8-bit red, green, blue"; return null; }

            if (GlCalls.Find() is not { } gl) { problem = "the driver lacks the framebuffer copy"; return null; }
            nint gc = XCreateGC(display, window, 0, 0);
            if (gc == 0) { problem = "no X graphics context"; return null; }
            return new PartialPresent(display, window, visual, gc, gl);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Puts <paramref name="area"/> of the back buffer (window pixels, top-left origin) into the window; false when
    /// it was not put and the frame must be presented whole.
    /// </summary>
    public bool Present(Rectangle area, int windowHeight, Logger log)
    {
        if (!Usable) return false;
        int x = (int)area.X, y = (int)area.Y, w = (int)area.Width, h = (int)area.Height;
        if (w <= 0 || h <= 0) return false;
        Rlgl.DrawRenderBatchActive();
        if (target.Id == 0 || target.Texture.Width < w || target.Texture.Height < h)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = GlExtras.ColourTarget(Math.Max(w, target.Texture.Width), Math.Max(h, target.Texture.Height), "the partial present's");
        }
        // Framebuffers count rows from the bottom; the window's samples are resolved on the way.
        int glY = windowHeight - y - h;
        gl.BindFramebuffer(GlReadFramebuffer, 0);
        gl.BindFramebuffer(GlDrawFramebuffer, target.Id);
        gl.BlitFramebuffer(x, glY, x + w, glY + h, 0, 0, w, h, GlColorBufferBit, GlNearest);
        gl.BindFramebuffer(GlReadFramebuffer, target.Id);
        if (rows.Length < w * h) rows = new uint[w * h];
        if (image.Length < w * h) image = new uint[w * h];
        fixed (uint* p = rows) gl.ReadPixels(0, 0, w, h, GlBgra, GlUnsignedByte, p);
        gl.BindFramebuffer(GlFramebuffer, 0);
        for (int r = 0; r < h; r++) rows.AsSpan((h - 1 - r) * w, w).CopyTo(image.AsSpan(r * w, w));

        fixed (uint* p = image)
        {
            nint ximage = XCreateImage(display, visual, 24, ZPixmap, 0, p, (uint)w, (uint)h, 32, w * 4);
            if (ximage == 0) return Fail(log, "no X image");
            // The image's pixels are ours: XDestroyImage would free them.
            bool fits = *(int*)(ximage + 48) == 32;
            if (fits) XPutImage(display, window, gc, ximage, 0, 0, x, y, (uint)w, (uint)h);
            *(nint*)(ximage + 16) = 0;
            XDestroyImage(ximage);
            if (!fits) return Fail(log, "the X server's pixels are not 32 bits");
        }
        if (!checkedOnce)
        {
            // The first part is read back from the window, then the whole frame is presented and the part read again:
            // both must be the pixels put.
            checkedOnce = true;
            if (!SameInWindow(x, y, w, h)) return Fail(log, "the window did not show the part as drawn");
            Raylib.SwapScreenBuffer();
            if (!SameInWindow(x, y, w, h))
            {
                _ = Fail(log, "the part differs from the whole frame");
                return true;
            }
            log.Info("Frames in which only a text changed are shown only where it is");
        }
        XFlush(display);
        return true;
    }

    private static int xErrors;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnXError(nint display, nint error)
    {
        xErrors++;
        return 0;
    }

    /// <summary>
    /// Reads the part back from the window and compares it with what was put (red, green and blue). A window partly
    /// off the screen cannot be read: the X error is caught here (Xlib's own handler would end the process).
    /// </summary>
    private bool SameInWindow(int x, int y, int w, int h)
    {
        XSync(display, 0);
        xErrors = 0;
        var previous = XSetErrorHandler(&OnXError);
        nint back = XGetImage(display, window, x, y, (uint)w, (uint)h, AllPlanes, ZPixmap);
        XSync(display, 0);
        XSetErrorHandler(previous);
        if (back == 0 || xErrors > 0)
        {
            if (back != 0) XDestroyImage(back);
            return false;
        }
        try
        {
            if (*(int*)(back + 48) != 32) return false;
            var data = *(uint**)(back + 16);
            int stride = *(int*)(back + 44) / 4;
            for (int r = 0; r < h; r++)
                for (int c = 0; c < w; c++)
                    if (((data[r * stride + c] ^ image[r * w + c]) & 0xFFFFFF) != 0) return false;
            return true;
        }
        finally
        {
            XDestroyImage(back);
        }
    }

    private bool Fail(Logger log, string why)
    {
        Usable = false;
        log.Info($"Every frame is presented whole: {why}");
        return false;
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        XFreeGC(display, gc);
    }

    private const string X11 = "libX11.so.6";

    // The calls whose status Xlib always returns as 1 are declared without it.

    [DllImport(X11)] private static extern int XGetWindowAttributes(nint display, nuint window, byte* attributes);
    [DllImport(X11)] private static extern nint XCreateGC(nint display, nuint drawable, ulong mask, nint values);
    [DllImport(X11)] private static extern void XFreeGC(nint display, nint gc);
    [DllImport(X11)] private static extern nint XCreateImage(nint display, nint visual, uint depth, int format, int offset, void* data, uint width, uint height, int pad, int bytesPerLine);
    [DllImport(X11)] private static extern void XPutImage(nint display, nuint drawable, nint gc, nint image, int srcX, int srcY, int destX, int destY, uint width, uint height);
    [DllImport(X11)] private static extern nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(X11)] private static extern void XDestroyImage(nint image);
    [DllImport(X11)] private static extern void XFlush(nint display);
    [DllImport(X11)] private static extern void XSync(nint display, int discard);
    [DllImport(X11)]
    private static extern delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
}
