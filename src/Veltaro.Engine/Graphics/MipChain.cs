using System.Numerics;
using System.Runtime.InteropServices;

namespace Veltaro.Engine;

/// <summary>
/// The smaller copies of a picture (its mipmaps) that keep it smooth when drawn smaller than its size, made here
/// rather than by the graphics driver: a software driver compiles a shader for each kind of texture it makes them
/// for, which cost the window's start-up most of a second. Each level is half the one above (rounded down, at least
/// one pixel) down to 1x1; each of its pixels is the level above sampled bilinearly at that pixel's centre, which
/// for an even size is the rounded average of the 2x2 block under it, as a driver's box filter makes it.
/// </summary>
public static class MipChain
{
    /// <summary>Levels from the full size down to 1x1.</summary>
    public static int LevelCount(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size");
        return 1 + BitOperations.Log2((uint)Math.Max(width, height));
    }

    /// <summary>The size of a level: the full size halved <paramref name="level"/> times, at least one pixel.</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>The pixels of every level together: the length of the chain.</summary>
    public static int ChainLength(int width, int height) => LevelStart(width, height, LevelCount(width, height));

    /// <summary>Where a level starts in the chain: the pixels of every finer level before it.</summary>
    public static int LevelStart(int width, int height, int level)
    {
        int start = 0;
        for (int i = 0; i < level; i++)
        {
            (int w, int h) = LevelSize(width, height, i);
            start += w * h;
        }
        return start;
    }

    /// <summary>Every level one after the other, the full picture first (rows top first, as given).</summary>
    public static Color[] Build(ReadOnlySpan<Color> pixels, int width, int height)
    {
        var chain = new Color[ChainLength(width, height)];
        Build(pixels, width, height, chain);
        return chain;
    }

    /// <summary>
    /// Writes every level into the start of <paramref name="chain"/> (at least <see cref="ChainLength"/> long): all
    /// of its first <see cref="ChainLength"/> pixels, so the array need not be cleared first.
    /// </summary>
    public static void Build(ReadOnlySpan<Color> pixels, int width, int height, Span<Color> chain)
    {
        int levels = LevelCount(width, height);
        if (pixels.Length < width * height)
            throw new ArgumentException("Too few pixels for the picture's size", nameof(pixels));
        if (chain.Length < ChainLength(width, height))
            throw new ArgumentException("The chain is shorter than the picture's levels", nameof(chain));
        pixels[..(width * height)].CopyTo(chain);
        int from = 0;
        for (int i = 1; i < levels; i++)
        {
            (int sw, int sh) = LevelSize(width, height, i - 1);
            (int dw, int dh) = LevelSize(width, height, i);
            int to = from + sw * sh;
            Halve(chain.Slice(from, sw * sh), sw, sh, chain.Slice(to, dw * dh), dw, dh);
            from = to;
        }
    }

    private static void Halve(ReadOnlySpan<Color> src, int sw, int sh, Span<Color> dst, int dw, int dh)
    {
        if (sw == 2 * dw && sh == 2 * dh)
        {
            for (int y = 0; y < dh; y++)
            {
                // a row of an even level holds whole pairs: each pair of pixels is one 64-bit word
                ReadOnlySpan<ulong> top = MemoryMarshal.Cast<Color, ulong>(src.Slice(2 * y * sw, sw));
                ReadOnlySpan<ulong> bottom = MemoryMarshal.Cast<Color, ulong>(src.Slice((2 * y + 1) * sw, sw));
                Span<uint> row = MemoryMarshal.Cast<Color, uint>(dst.Slice(y * dw, dw));
                for (int x = 0; x < row.Length; x++)
                    row[x] = Box(top[x], bottom[x]);
            }
            return;
        }
        // an odd size (or a side already one pixel): the pixel's centre mapped onto the level above, read bilinearly
        for (int y = 0; y < dh; y++)
        {
            (int y0, int y1, float fy) = Tap(y, sh, dh);
            for (int x = 0; x < dw; x++)
            {
                (int x0, int x1, float fx) = Tap(x, sw, dw);
                dst[y * dw + x] = Mix(
                    Mix(src[y0 * sw + x0], src[y0 * sw + x1], fx),
                    Mix(src[y1 * sw + x0], src[y1 * sw + x1], fx), fy);
            }
        }
    }

    private const ulong EvenBytes = 0x00FF00FF00FF00FF;

    /// <summary>
    /// The 2x2 block's pixel, each channel (a + b + c + d + 2) / 4 rounded down, worked out for all four channels at
    /// once: a pair of pixels (R, G, B, A bytes each) is one word; its red and blue bytes, and its green and alpha
    /// bytes, are spread to 16-bit lanes, where four bytes and the rounding add up to at most 1022 and never carry
    /// into the next lane.
    /// </summary>
    private static uint Box(ulong top, ulong bottom)
    {
        ulong redBlue = (top & EvenBytes) + (bottom & EvenBytes);
        ulong greenAlpha = ((top >> 8) & EvenBytes) + ((bottom >> 8) & EvenBytes);
        uint rb = (((uint)redBlue + (uint)(redBlue >> 32) + 0x00020002u) >> 2) & 0x00FF00FFu;
        uint ga = (((uint)greenAlpha + (uint)(greenAlpha >> 32) + 0x00020002u) >> 2) & 0x00FF00FFu;
        return rb | (ga << 8);
    }

    private static (int Low, int High, float Weight) Tap(int d, int sourceSize, int size)
    {
        float s = Math.Max(0f, (d + 0.5f) * sourceSize / size - 0.5f);
        int low = Math.Min((int)s, sourceSize - 1);
        return (low, Math.Min(low + 1, sourceSize - 1), s - low);
    }

    private static (float R, float G, float B, float A) Mix(Color a, Color b, float t) =>
        (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static Color Mix((float R, float G, float B, float A) a, (float R, float G, float B, float A) b, float t) =>
        new(Round(a.R + (b.R - a.R) * t), Round(a.G + (b.G - a.G) * t), Round(a.B + (b.B - a.B) * t), Round(a.A + (b.A - a.A) * t));

    private static byte Round(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
}
