using System.Text;

namespace Veltaro.Engine;

/// <summary>
/// A string hash that is the same on every run and machine (32-bit FNV-1a over UTF-8), for choices that
/// must not change between sessions, such as the look of a generated icon. Not for security.
/// </summary>
public static class StableHash
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    public static uint Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        uint h = OffsetBasis;
        Span<byte> buffer = stackalloc byte[4];
        foreach (Rune r in text.EnumerateRunes())
        {
            int n = r.EncodeToUtf8(buffer);
            for (int i = 0; i < n; i++)
            {
                h ^= buffer[i];
                h *= Prime;
            }
        }
        return h;
    }
}
