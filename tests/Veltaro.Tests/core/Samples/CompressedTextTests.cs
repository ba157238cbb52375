/*
 * Checks the compressed container that holds the sample documents: round trips, header fields,
 * text encodings, damaged input and the file names that count as containers. The tests fix the
 * header layout: the properties at byte 0, the window size at 1 to 4, the decoded size at 5 to 12
 * and the body size at 13 to 20, with numbers in little-endian order.
 */
using System.Buffers.Binary;
using System.Text;

namespace Veltaro.Tests.Samples;

public sealed class CompressedTextTests
{
    public static TheoryData<string> Texts => new()
    {
        "",
        "<samples/>",
        "<samples><sample class=\"Veltaro.X\" sid=\"1\" _name=\"#!a.b!#\"/></samples>",
        "Zürich, Ærø, Łódź, 東京 — €",
        string.Concat(Enumerable.Repeat("<sample class=\"Veltaro.Product\" sid=\"70001\" cost=\"15E3\"/>\n", 2000)),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void RoundTrip_GivesTheTextBack_WithTheHeaderSizes(string text)
    {
        byte[] c = CompressedText.Encode(text);
        Assert.Equal(text, CompressedText.Decode(c));
        // The header counts UTF-8 bytes, not characters: "Zürich" has 6 characters but takes 7
        // bytes.
        Assert.Equal(Encoding.UTF8.GetByteCount(text), BinaryPrimitives.ReadInt64LittleEndian(c.AsSpan(5, 8)));
        Assert.Equal(c.Length - CompressedText.HeaderSize, BinaryPrimitives.ReadInt64LittleEndian(c.AsSpan(13, 8)));
        // the same input packs to the same bytes, so builds are reproducible
        Assert.Equal(c, CompressedText.Encode(text));
    }

    /// <summary>
    /// Such short input is not treated as damage, unlike a header cut at 12 bytes, which raises an
    /// error.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void FewerThanFiveBytes_AreTheEmptyText(int length) =>
        Assert.Equal(string.Empty, CompressedText.Decode(new byte[length]));

    /// <summary>
    /// EncodeBytes packs the bytes as they are, so the mark travels inside the body and Decode has
    /// to remove it. The little-endian UTF-32 mark, FF FE 00 00, begins with the UTF-16 one, FF FE,
    /// so the longer has to be recognised first. Without a mark the bytes are read as UTF-8.
    /// </summary>
    [Theory]
    [InlineData("utf-8", true)]
    [InlineData("utf-16", true)]
    [InlineData("utf-16BE", true)]
    [InlineData("utf-32", true)]
    [InlineData("utf-8", false)]
    public void ByteOrderMark_SelectsTheEncoding_AndIsNotPartOfTheText(string encodingName, bool withMark)
    {
        Encoding encoding = Encoding.GetEncoding(encodingName);
        byte[] bytes = (withMark ? encoding.GetPreamble() : []).Concat(encoding.GetBytes("<a>é</a>")).ToArray();
        Assert.Equal("<a>é</a>", CompressedText.Decode(CompressedText.EncodeBytes(bytes)));
    }

    /// <summary>
    /// Each entry pairs a label with a function that returns a changed copy of a good container.
    /// The 12-byte cut ends inside the decoded size. For the tripled size, the test's text has 40
    /// times 46, or 1840 bytes, so the header claims 5520 and the body runs out.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "header cut short", c => c[..12] },
        { "body cut short", c => c[..(c.Length - 8)] },
        { "negative decoded size", c => With(c, 5, -1) },
        { "decoded size beyond the limit", c => With(c, 5, CompressedText.MaxDecodedSize + 1) },
        { "decoded size larger than the body holds", c => With(c, 5, BinaryPrimitives.ReadInt64LittleEndian(c.AsSpan(5, 8)) * 3) },
        { "body size larger than the container", c => With(c, 13, c.Length) },
        { "invalid properties", c => { var d = (byte[])c.Clone(); d[0] = 250; return d; } },
        { "huge window", c => { var d = (byte[])c.Clone(); BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(1, 4), 0x80000000); return d; } },
        { "scrambled body", c => { var d = (byte[])c.Clone(); for (int i = CompressedText.HeaderSize; i < d.Length; i++) d[i] ^= 0x5A; return d; } },
    };

    private static byte[] With(byte[] c, int at, long value)
    {
        var d = (byte[])c.Clone();
        BinaryPrimitives.WriteInt64LittleEndian(d.AsSpan(at, 8), value);
        return d;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedContainers_RaiseInvalidData(string label, Func<byte[], byte[]> damage)
    {
        byte[] good = CompressedText.Encode(string.Concat(Enumerable.Repeat("<samples><sample class=\"A\" sid=\"1\"/></samples>", 40)));
        var e = Assert.Throws<InvalidDataException>(() => CompressedText.Decode(damage(good)));
        Assert.False(string.IsNullOrEmpty(e.Message), label);
    }

    /// <summary>
    /// The ending includes the dot and must come last, so "xml" and "world.xml.txt" are refused;
    /// null is accepted as input and gives false.
    /// </summary>
    [Theory]
    [InlineData("world.xml", true)]
    [InlineData("samples/world.xml", true)]
    [InlineData("Localization.txt", false)]
    [InlineData("world.xml.txt", false)]
    [InlineData("xml", false)]
    [InlineData(null, false)]
    public void OnlyNamesEndingInXml_AreContainers(string? name, bool expected) =>
        Assert.Equal(expected, CompressedText.IsContainerName(name));
}
