using System.Runtime.InteropServices;
using Raylib_cs;

namespace Electoral.Desktop;

/// <summary>What the cached picture and the partial present take from OpenGL beside raylib.</summary>
internal static unsafe class GlExtras
{
    /// <summary>A render target with a colour texture and no depth buffer.</summary>
    public static RenderTexture2D ColourTarget(int width, int height, string owner)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete) throw new InvalidOperationException($"{owner} render target is incomplete");
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }
}

/// <summary>The framebuffer calls raylib does not offer, from the driver; null when missing.</summary>
internal sealed unsafe class GlCalls
{
    public delegate* unmanaged[Cdecl]<int, uint, void> BindFramebuffer;
    public delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;
    public delegate* unmanaged[Cdecl]<int, int, int, int, int, int, void*, void> ReadPixels;
    public delegate* unmanaged[Cdecl]<int, void> Disable;
    public delegate* unmanaged[Cdecl]<int, void> Enable;

    public static GlCalls? Find()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var lib = NativeLibrary.Load("libGL.so.1");
            var getProc = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(lib, "glXGetProcAddressARB");
            nint Proc(string name)
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* p = bytes) return getProc(p);
            }
            nint bind = Proc("glBindFramebuffer"), blit = Proc("glBlitFramebuffer"), read = Proc("glReadPixels");
            nint disable = Proc("glDisable"), enable = Proc("glEnable");
            if (bind == 0 || blit == 0 || read == 0 || disable == 0 || enable == 0) return null;
            return new GlCalls
            {
                BindFramebuffer = (delegate* unmanaged[Cdecl]<int, uint, void>)bind,
                BlitFramebuffer = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void>)blit,
                ReadPixels = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, void*, void>)read,
                Disable = (delegate* unmanaged[Cdecl]<int, void>)disable,
                Enable = (delegate* unmanaged[Cdecl]<int, void>)enable,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
