using System.Runtime.InteropServices;

namespace Veltaro.Engine;

/// <summary>
/// The OpenGL texture calls raylib does not wrap for every case (its own setter knows wrapping and filtering only, its
/// loader sized formats only), and the two that hand the driver's queued drawing over (flush) or wait for it (finish),
/// which raylib does not offer at all, found through the GL library's loader, glXGetProcAddressARB of the libGLX the window's
/// context was made with: the functions it answers work on the context current on the calling thread. Null where they
/// cannot be reached (another system, another GL library); the renderer then keeps to what raylib offers.
/// </summary>
internal sealed unsafe class GlTextureParameters
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int Red = 0x1903, One = 1;
    private const int Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;

    private readonly delegate* unmanaged[Cdecl]<int, int, int, void> _texParameteri;
    private readonly delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, void*, void> _texImage2D;
    private readonly delegate* unmanaged[Cdecl]<int, int, int, int, void*, void> _getTexImage;
    private readonly delegate* unmanaged[Cdecl]<void> _flush;
    private readonly delegate* unmanaged[Cdecl]<void> _finish;

    private GlTextureParameters(IntPtr texParameteri, IntPtr texImage2D, IntPtr getTexImage, IntPtr flush, IntPtr finish)
    {
        _texParameteri = (delegate* unmanaged[Cdecl]<int, int, int, void>)texParameteri;
        _texImage2D = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, void*, void>)texImage2D;
        _getTexImage = (delegate* unmanaged[Cdecl]<int, int, int, int, void*, void>)getTexImage;
        _flush = (delegate* unmanaged[Cdecl]<void>)flush;
        _finish = (delegate* unmanaged[Cdecl]<void>)finish;
    }

    public static GlTextureParameters? TryLoad()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGLX.so.0", out IntPtr glx)
            || !NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out IntPtr loader))
            return null;
        IntPtr texParameteri = Find(loader, "glTexParameteri"), texImage2D = Find(loader, "glTexImage2D"), getTexImage = Find(loader, "glGetTexImage");
        IntPtr flush = Find(loader, "glFlush"), finish = Find(loader, "glFinish");
        return texParameteri == IntPtr.Zero || texImage2D == IntPtr.Zero || getTexImage == IntPtr.Zero || flush == IntPtr.Zero || finish == IntPtr.Zero
            ? null
            : new GlTextureParameters(texParameteri, texImage2D, getTexImage, flush, finish);
    }

    private static IntPtr Find(IntPtr loader, string function)
    {
        IntPtr name = Marshal.StringToHGlobalAnsi(function);
        try
        {
            return ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)loader)(name);
        }
        finally
        {
            Marshal.FreeHGlobal(name);
        }
    }

    /// <summary>
    /// Gives the bound texture new, undefined storage of that size, 8 bits a channel, its bytes kept in the order blue,
    /// green, red, alpha: the order a software driver keeps the window in, so copying between the two is a plain copy
    /// of memory. The texture still reads and is read back as red, green, blue, alpha.
    /// </summary>
    public void StoreBlueFirst(int width, int height) =>
        _texImage2D(Texture2D, 0, Rgba, width, height, 0, Bgra, UnsignedByte, null);

    /// <summary>
    /// Reads the bound texture's base level, stored by <see cref="StoreBlueFirst"/>, in its own byte order (a plain
    /// copy, where reading it red first would reorder every pixel): 4 bytes a pixel, rows as stored.
    /// </summary>
    public void ReadBlueFirst(void* into) => _getTexImage(Texture2D, 0, Bgra, UnsignedByte, into);

    /// <summary>Hands what was drawn so far over to the driver's rasteriser threads without waiting for them.</summary>
    public void HandOver() => _flush();

    /// <summary>Waits until the driver has drawn everything asked of it so far.</summary>
    public void Settle() => _finish();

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
