using System.Buffers.Binary;
using System.Text;
using SharpCompress.Compressors.LZMA;

namespace Veltaro;

/// <summary>
/// The compressed-text container the sample documents ship in:
/// <code>
/// offset  size  content
///  0       5    LZMA decoder properties
///  5       8    int64 little-endian: size of the decoded text in bytes
/// 13       8    int64 little-endian: size of the compressed body in bytes
/// 21       n    LZMA-compressed body (raw, no end marker)
/// </code>
/// The decoded bytes are UTF-8 text unless a byte-order mark names another encoding. A container of fewer than
/// 5 bytes is the empty text.
/// </summary>
/// <remarks>
/// The content packer compiles this same file, so the game and the build read and write one layout. Keep it free
/// of game types: only the base library and the LZMA library.
/// </remarks>
public static class CompressedText
{
    /// <summary>Properties, decoded size, compressed size.</summary>
    public const int HeaderSize = 5 + 8 + 8;

    /// <summary>Assets whose name ends with this are containers; every other asset is plain text.</summary>
    public const string ContainerSuffix = ".xml";

    /// <summary>LZMA window of the writer (1 MiB: larger than any sample document).</summary>
    public const int DictionarySize = 1 << 20;

    /// <summary>Largest decoded text a container may claim; beyond it the header is taken to be damaged.</summary>
    public const long MaxDecodedSize = 256L << 20;

    /// <summary>Largest LZMA window a container may ask for; beyond it the header is taken to be damaged.</summary>
    public const uint MaxDictionarySize = 64u << 20;

    /// <summary>Whether an asset of that name holds a container (its name ends in ".xml").</summary>
    public static bool IsContainerName(string? assetName) =>
        assetName != null && assetName.EndsWith(ContainerSuffix, StringComparison.Ordinal);

    /// <summary>Packs a text as UTF-8 (no byte-order mark). The same text always gives the same bytes.</summary>
    public static byte[] Encode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return EncodeBytes(new UTF8Encoding(false).GetBytes(text));
    }

    /// <summary>Packs raw bytes. The same bytes always give the same container.</summary>
    public static byte[] EncodeBytes(ReadOnlySpan<byte> data)
    {
        var body = new MemoryStream();
        byte[] properties;
        using (LzmaStream lzma = LzmaStream.Create(new LzmaEncoderProperties(false, DictionarySize), false, body))
        {
            lzma.Write(data);
            properties = lzma.Properties;
        }
        if (properties.Length != 5)
            throw new InvalidOperationException("The LZMA encoder gave " + properties.Length + " property bytes instead of 5");

        byte[] compressed = body.ToArray();
        var container = new byte[HeaderSize + compressed.Length];
        properties.CopyTo(container, 0);
        BinaryPrimitives.WriteInt64LittleEndian(container.AsSpan(5, 8), data.Length);
        BinaryPrimitives.WriteInt64LittleEndian(container.AsSpan(13, 8), compressed.Length);
        compressed.CopyTo(container, HeaderSize);
        return container;
    }

    /// <summary>
    /// The text of a container. Throws <see cref="InvalidDataException"/> when the container is damaged: a header
    /// cut short, sizes that are negative, too large or larger than the bytes present, a body that does not
    /// decode, or a body that decodes to fewer bytes than the header says.
    /// </summary>
    public static string Decode(byte[] container) => DecodeText(DecodeBytes(container));

    /// <summary>The decoded bytes of a container; see <see cref="Decode"/> for when it throws.</summary>
    public static byte[] DecodeBytes(byte[] container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (container.Length < 5)
            return [];
        if (container.Length < HeaderSize)
            throw new InvalidDataException("The container is cut short: " + container.Length + " bytes, the header alone has " + HeaderSize);

        long decodedSize = BinaryPrimitives.ReadInt64LittleEndian(container.AsSpan(5, 8));
        long compressedSize = BinaryPrimitives.ReadInt64LittleEndian(container.AsSpan(13, 8));
        if (decodedSize < 0 || decodedSize > MaxDecodedSize)
            throw new InvalidDataException("The container claims a decoded size of " + decodedSize + " bytes");
        if (compressedSize < 0 || compressedSize > container.Length - HeaderSize)
            throw new InvalidDataException("The container claims a body of " + compressedSize + " bytes but holds " + (container.Length - HeaderSize));
        uint dictionary = BinaryPrimitives.ReadUInt32LittleEndian(container.AsSpan(1, 4));
        if (container[0] >= 9 * 5 * 5 || dictionary > MaxDictionarySize)
            throw new InvalidDataException("The container's LZMA properties are invalid");
        if (decodedSize == 0)
            return [];

        var output = new byte[decodedSize];
        int filled = 0;
        try
        {
            using var body = new MemoryStream(container, HeaderSize, (int)compressedSize, writable: false);
            using LzmaStream lzma = LzmaStream.Create(container[..5], body, compressedSize, decodedSize, false);
            while (filled < output.Length)
            {
                int n = lzma.Read(output, filled, output.Length - filled);
                if (n <= 0)
                    break;
                filled += n;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("The container's body does not decode: " + e.Message, e);
        }
        if (filled != output.Length)
            throw new InvalidDataException("The container's body decodes to " + filled + " bytes instead of " + decodedSize);
        return output;
    }

    /// <summary>
    /// Bytes read as text: UTF-8, unless a byte-order mark (UTF-8, UTF-16 or UTF-32, either byte order) names the
    /// encoding; the mark itself is not part of the text.
    /// </summary>
    public static string DecodeText(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
