using System.Runtime.InteropServices;

namespace Veltaro.Engine;

/// <summary>
/// The OpenGL texture parameter call raylib does not wrap for every parameter (its own setter knows wrapping and
/// filtering only), found through the GL library's loader, glXGetProcAddressARB of the libGLX the window's context
/// was made with: the function it answers works on the context current on the calling thread. Null where it cannot be
/// reached (another system, another GL library); the renderer then keeps to what raylib offers.
/// </summary>
internal sealed unsafe class GlTextureParameters
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int Red = 0x1903, One = 1;

    private readonly delegate* unmanaged[Cdecl]<int, int, int, void> _texParameteri;

    private GlTextureParameters(IntPtr texParameteri) =>
        _texParameteri = (delegate* unmanaged[Cdecl]<int, int, int, void>)texParameteri;

    public static GlTextureParameters? TryLoad()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGLX.so.0", out IntPtr glx)
            || !NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out IntPtr loader))
            return null;
        IntPtr name = Marshal.StringToHGlobalAnsi("glTexParameteri");
        try
        {
            IntPtr f = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)loader)(name);
            return f == IntPtr.Zero ? null : new GlTextureParameters(f);
        }
        finally
        {
            Marshal.FreeHGlobal(name);
        }
    }

    /// <summary>
    /// Makes the bound one-channel texture read as white whose alpha is its channel (1, 1, 1, r): the colour a
    /// two-channel white-and-coverage texture gives, from half its bytes.
    /// </summary>
    public void ReadChannelAsAlphaOfWhite()
    {
        _texParameteri(Texture2D, SwizzleR, One);
        _texParameteri(Texture2D, SwizzleG, One);
        _texParameteri(Texture2D, SwizzleB, One);
        _texParameteri(Texture2D, SwizzleA, Red);
    }
}
