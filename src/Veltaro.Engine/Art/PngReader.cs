/*
 * Turns the bytes of a PNG into RGBA pixels in two passes. Decode first walks the chunks up to
 * IEND, keeping the header fields and palette and joining the compressed data. It then inflates
 * that data row by row, from the top down, because Unfilter needs the finished row above. For each
 * row ReadFully fetches the filter byte and the row bytes, Unfilter restores them, and Widen
 * expands whatever is not already RGBA. Nothing is kept between calls; the state lives in Decode's
 * locals.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Veltaro.Engine;

/// <summary>
/// Reads a PNG into an <see cref="ImageData"/>: 8-bit grey, grey with alpha, RGB, RGBA or palette images, not
/// interlaced, with any row filters. Anything else, or a damaged file, throws <see cref="InvalidDataException"/>
/// with the reason.
/// </summary>
public static class PngReader
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static ImageData Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colourType = -1;
        byte[]? palette = null, paletteAlpha = null;
        var data = new MemoryStream(png.Length);
        int at = 8;
        bool ended = false;
        while (!ended)
        {
            // Twelve bytes is the least a chunk takes: 4 of length, 4 of type, 4 of checksum and
            // an empty body. Only IEND ends the loop, so a file without one stops here.
            if (at + 12 > png.Length)
                throw new InvalidDataException("the file ends inside a chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            string type = System.Text.Encoding.ASCII.GetString(png.Slice(at + 4, 4));
            if (length < 0 || at + 12 + length > png.Length)
                throw new InvalidDataException("chunk " + type + " runs past the end of the file");
            ReadOnlySpan<byte> body = png.Slice(at + 8, length);
            // Steps over length, type, body and checksum: a 13-byte header chunk at 8 puts the
            // next chunk at 33.
            at += 12 + length;
            switch (type)
            {
                case "IHDR":
                    if (length != 13)
                        throw new InvalidDataException("bad header");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    colourType = body[9];
                    if (body[8] != 8)
                        throw new InvalidDataException("only 8 bits per channel are read, not " + body[8]);
                    if (body[12] != 0)
                        throw new InvalidDataException("interlaced images are not read");
                    if (colourType is not (0 or 2 or 3 or 4 or 6))
                        throw new InvalidDataException("unknown colour type " + colourType);
                    // The product is taken as long because 65536 x 65536 would wrap to 0 in an
                    // int. The cap also keeps the byte offsets below, at most 256 MiB for four
                    // bytes a pixel, within int.
                    if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
                        throw new InvalidDataException("bad image size " + width + "x" + height);
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = body.ToArray();
                    break;
                // The compressed stream may be split between chunks at any byte, so the pieces are
                // joined in file order before inflating.
                case "IDAT":
                    data.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
        }
        if (colourType < 0)
            throw new InvalidDataException("no header");
        // Bytes per pixel as stored, a palette pixel being one index byte. Unfilter uses the same
        // number as the distance to the left neighbour.
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        if (colourType == 3 && palette == null)
            throw new InvalidDataException("a palette image without its palette");
        var image = new ImageData(width, height);
        // A view of the image's own pixels, so writing here fills the image. It relies on a pixel
        // being four bytes in the order R, G, B, A.
        Span<byte> dst = MemoryMarshal.AsBytes(image.Pixels.AsSpan());
        // the rows are inflated one at a time: an RGBA row straight into its place in the image and unfiltered there
        // against the row above it, any other kind into one of two rows of its own and then widened into the image
        byte[]? rows = colourType == 6 ? null : new byte[2 * stride];
        // Writing left the position at the end, where the inflater would find nothing to read.
        data.Position = 0;
        using var z = new ZLibStream(data, CompressionMode.Decompress);
        Span<byte> filter = stackalloc byte[1];
        for (int y = 0; y < height; y++)
        {
            ReadFully(z, filter);
            Span<byte> row = rows == null ? dst.Slice(y * stride, stride) : rows.AsSpan((y & 1) * stride, stride);
            ReadFully(z, row);
            // With two row buffers, odd and even rows take turns: row 3 is in the second half and
            // finds row 2 in the first.
            ReadOnlySpan<byte> up = y == 0 ? default
                : rows == null ? dst.Slice((y - 1) * stride, stride) : rows.AsSpan(((y + 1) & 1) * stride, stride);
            Unfilter(filter[0], row, up, channels);
            // Widening comes after unfiltering and leaves the row buffer unchanged, since the next
            // row is unfiltered against these stored bytes.
            if (rows != null)
                Widen(row, dst.Slice(y * width * 4, width * 4), width, colourType, palette, paletteAlpha);
        }
        return image;
    }

    private static void ReadFully(Stream z, Span<byte> into)
    {
        // A stream may return fewer bytes than asked for, so reading repeats until the span is
        // full; 0 means the data has ended.
        int read = 0;
        while (read < into.Length)
        {
            int n = z.Read(into[read..]);
            if (n == 0)
                throw new InvalidDataException("the image data is shorter than the image");
            read += n;
        }
    }

    /// <summary>One unfiltered row of grey, grey with alpha, RGB or palette pixels as RGBA.</summary>
    private static void Widen(ReadOnlySpan<byte> row, Span<byte> o, int width, int colourType, byte[]? palette, byte[]? paletteAlpha)
    {
        switch (colourType)
        {
            case 2:
                for (int x = 0; x < width; x++)
                {
                    o[x * 4] = row[x * 3];
                    o[x * 4 + 1] = row[x * 3 + 1];
                    o[x * 4 + 2] = row[x * 3 + 2];
                    o[x * 4 + 3] = 255;
                }
                break;
            case 0:
            case 4:
                int channels = colourType == 4 ? 2 : 1;
                for (int x = 0; x < width; x++)
                {
                    byte v = row[x * channels];
                    o[x * 4] = o[x * 4 + 1] = o[x * 4 + 2] = v;
                    o[x * 4 + 3] = colourType == 4 ? row[x * 2 + 1] : (byte)255;
                }
                break;
            // Only palette images get here: RGBA rows are not widened, and Decode has already
            // refused a missing palette.
            default:
                for (int x = 0; x < width; x++)
                {
                    int i = row[x];
                    // Tests the entry's last byte: with a 6-byte palette, index 1 needs byte 5 and
                    // passes, index 2 needs byte 8 and throws.
                    if (i * 3 + 2 >= palette!.Length)
                        throw new InvalidDataException("a palette index past the palette");
                    o[x * 4] = palette[i * 3];
                    o[x * 4 + 1] = palette[i * 3 + 1];
                    o[x * 4 + 2] = palette[i * 3 + 2];
                    // The alpha table may be shorter than the palette; entries past its end are
                    // opaque.
                    o[x * 4 + 3] = paletteAlpha != null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                }
                break;
        }
    }

    /// <summary>Undoes a row's filter in place; <paramref name="up"/> is the row above, empty for the first row (read as zeros).</summary>
    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> up, int bpp)
    {
        int stride = row.Length;
        bool above = !up.IsEmpty;
        switch (filter)
        {
            case 0:
                break;
            case 1:
                // Runs left to right because each byte adds one already restored: 10, 5, 5 at one
                // byte per pixel becomes 10, 15, 20. The first pixel has no left neighbour and
                // stays. Sums wrap at 256, as the filters require.
                for (int i = bpp; i < stride; i++)
                    row[i] += row[i - bpp];
                break;
            case 2:
                if (above)
                {
                    int i = 0;
                    // Bytes here depend only on the row above, not on each other, so a whole
                    // vector is added at once; the second loop finishes the tail.
                    for (; i <= stride - Vector<byte>.Count; i += Vector<byte>.Count)
                        (new Vector<byte>(row[i..]) + new Vector<byte>(up[i..])).CopyTo(row[i..]);
                    for (; i < stride; i++)
                        row[i] += up[i];
                }
                break;
            case 3:
                // The sum is made in int, so it keeps its ninth bit: 200 and 101 average to 150.
                for (int i = 0; i < stride; i++)
                    row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + (above ? up[i] : 0)) >> 1);
                break;
            case 4:
                for (int i = 0; i < stride; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0;
                    int b = above ? up[i] : 0;
                    int c = i >= bpp && above ? up[i - bpp] : 0;
                    int p = a + b - c;
                    int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Adds whichever neighbour is closest to a + b - c, ties going to left, then
                    // above. With a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and
                    // 6, so b is used.
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default:
                throw new InvalidDataException("unknown row filter " + filter);
        }
    }
}
