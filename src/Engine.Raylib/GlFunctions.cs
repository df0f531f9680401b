using System.Runtime.InteropServices;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// The few OpenGL calls Raylib's rlgl layer does not wrap (multisampled renderbuffers, the
/// framebuffer blit that resolves them, a depth texture's comparison for the shadow filter), looked up in the system's OpenGL library once the window's
/// context is current: GLX's or EGL's lookup on Linux, WGL's on Windows, the framework's exports on
/// macOS. <see cref="Load"/> is false when any is missing; the caller then goes without.
/// </summary>
internal static unsafe class GlFunctions
{
    public const uint Renderbuffer = 0x8D41;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint ColorBufferBit = 0x4000;
    public const uint Nearest = 0x2600;
    public const uint Rgba8 = 0x8058;
    public const uint DepthComponent24 = 0x81A6;
    public const uint MaxSamples = 0x8D57;
    private const uint Texture2D = 0x0DE1;
    private const uint TextureMinFilter = 0x2801;
    private const uint TextureMagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const uint TextureCompareMode = 0x884C;
    private const uint TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;

    private static bool tried;
    private static bool loaded;

    public static delegate* unmanaged[Stdcall]<int, uint*, void> GenRenderbuffers;
    public static delegate* unmanaged[Stdcall]<int, uint*, void> DeleteRenderbuffers;
    public static delegate* unmanaged[Stdcall]<uint, uint, void> BindRenderbuffer;
    public static delegate* unmanaged[Stdcall]<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
    public static delegate* unmanaged[Stdcall]<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    public static delegate* unmanaged[Stdcall]<uint, int*, void> GetIntegerv;
    private static delegate* unmanaged[Stdcall]<uint, uint, void> BindTexture;
    private static delegate* unmanaged[Stdcall]<uint, uint, int, void> TexParameteri;

    /// <summary>Looks the functions up (once); needs the window's GL context to be current.</summary>
    public static bool Load()
    {
        if (tried)
        {
            return loaded;
        }

        tried = true;
        var lookup = Lookup();
        if (lookup is null)
        {
            return false;
        }

        GenRenderbuffers = (delegate* unmanaged[Stdcall]<int, uint*, void>)lookup("glGenRenderbuffers");
        DeleteRenderbuffers = (delegate* unmanaged[Stdcall]<int, uint*, void>)lookup("glDeleteRenderbuffers");
        BindRenderbuffer = (delegate* unmanaged[Stdcall]<uint, uint, void>)lookup("glBindRenderbuffer");
        RenderbufferStorageMultisample = (delegate* unmanaged[Stdcall]<uint, int, uint, int, int, void>)lookup("glRenderbufferStorageMultisample");
        BlitFramebuffer = (delegate* unmanaged[Stdcall]<int, int, int, int, int, int, int, int, uint, uint, void>)lookup("glBlitFramebuffer");
        GetIntegerv = (delegate* unmanaged[Stdcall]<uint, int*, void>)lookup("glGetIntegerv");
        BindTexture = (delegate* unmanaged[Stdcall]<uint, uint, void>)lookup("glBindTexture");
        TexParameteri = (delegate* unmanaged[Stdcall]<uint, uint, int, void>)lookup("glTexParameteri");
        loaded = GenRenderbuffers != null && DeleteRenderbuffers != null && BindRenderbuffer != null
            && RenderbufferStorageMultisample != null && BlitFramebuffer != null && GetIntegerv != null
            && BindTexture != null && TexParameteri != null;
        return loaded;
    }

    /// <summary>Makes the depth texture <paramref name="texture"/> answer a shadow sampler's reads with
    /// the share of its four nearest texels that lie at or beyond the depth asked (bilinear
    /// comparison, done by the sampler). After <see cref="Load"/>.</summary>
    public static void CompareDepth(uint texture)
    {
        BindTexture(Texture2D, texture);
        TexParameteri(Texture2D, TextureMinFilter, Linear);
        TexParameteri(Texture2D, TextureMagFilter, Linear);
        TexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        TexParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
        BindTexture(Texture2D, 0);
    }

    /// <summary>A name-to-address lookup for the current platform, or null when there is none.</summary>
    private static Func<string, nint>? Lookup()
    {
        if (OperatingSystem.IsMacOS())
        {
            return NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var gl)
                ? name => NativeLibrary.TryGetExport(gl, name, out var f) ? f : 0
                : null;
        }

        if (OperatingSystem.IsWindows())
        {
            if (!NativeLibrary.TryLoad("opengl32.dll", out var wgl) || !NativeLibrary.TryGetExport(wgl, "wglGetProcAddress", out var get))
            {
                return null;
            }

            var wglGet = (delegate* unmanaged[Stdcall]<byte*, nint>)get;
            return name => Call(wglGet, name);
        }

        // GLFW on X11 draws through GLX (libGL); a Wayland build through EGL.
        foreach (var (library, export) in (ReadOnlySpan<(string, string)>)[("libGL.so.1", "glXGetProcAddressARB"), ("libEGL.so.1", "eglGetProcAddress")])
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, export, out var get))
            {
                var glGet = (delegate* unmanaged<byte*, nint>)get;
                return name => Call(glGet, name);
            }
        }

        return null;
    }

    private static nint Call(delegate* unmanaged[Stdcall]<byte*, nint> get, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return get(p);
        }
    }

    private static nint Call(delegate* unmanaged<byte*, nint> get, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return get(p);
        }
    }
}
