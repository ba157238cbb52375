/*
 * Checks that PngReader.Decode turns PNG bytes back into the exact pixels and refuses damaged
 * input. The first class feeds it what PngWriter produced; the second builds its own files with
 * Encode and Chunk, so that a test can pick the row filter, and also measures what a decode
 * allocates. The noise pictures come from seeded generators, so a failure repeats with the same
 * bytes.
 */
using Veltaro.Engine;

namespace Veltaro.Engine.Tests.Art;

public sealed class PngReaderTests
{
    /// <summary>
    /// Fills all four channels, alpha included, so a reader that altered the colour of transparent
    /// pixels would be caught.
    /// </summary>
    private static ImageData Noise(int w, int h, int seed)
    {
        var rnd = new Random(seed);
        var img = new ImageData(w, h);
        for (int i = 0; i < img.Pixels.Length; i++)
            img.Pixels[i] = new Color((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256));
        return img;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 40)]
    public void ReadsBackWhatTheWriterWrote(int w, int h)
    {
        ImageData img = Noise(w, h, w * 31 + h);
        var png = new MemoryStream();
        PngWriter.Write(img, png);
        ImageData back = PngReader.Decode(png.ToArray());
        Assert.Equal(w, back.Width);
        Assert.Equal(h, back.Height);
        Assert.Equal(img.Pixels, back.Pixels);
    }

    [Fact]
    public void RefusesADamagedFile_WithTheReason()
    {
        var png = new MemoryStream();
        PngWriter.Write(Noise(16, 16, 1), png);
        byte[] bytes = png.ToArray();
        // These are eight bytes, as many as the PNG signature has, so the input is wrong in its
        // content and not merely too short.
        Assert.Contains("not a PNG", Assert.Throws<InvalidDataException>(() => PngReader.Decode("GIF89a.."u8)).Message);
        // Noise hardly compresses, so half the file still holds the signature and the header, and
        // the cut falls in the pixel data.
        Assert.Throws<InvalidDataException>(() => PngReader.Decode(bytes.AsSpan(0, bytes.Length / 2)));
    }
}

public sealed class PngRowFilterTests
{
    // a PNG of RGBA rows written with one filter: each byte stored as its difference from the predictor the filter names
    // (none, the byte to the left, the byte above, their mean, or the Paeth pick of left, above and upper left)
    private static byte[] Encode(ImageData image, byte filter)
    {
        int stride = image.Width * 4;
        // Viewing the pixels as bytes relies on Color being laid out as R, G, B, A, the order an
        // RGBA row has in the file.
        byte[] pixels = System.Runtime.InteropServices.MemoryMarshal.AsBytes(image.Pixels.AsSpan()).ToArray();
        var raw = new MemoryStream();
        for (int y = 0; y < image.Height; y++)
        {
            raw.WriteByte(filter);
            for (int i = 0; i < stride; i++)
            {
                int x = pixels[y * stride + i];
                // Neighbours are four bytes back, the same channel of the pixel to the left, and
                // count as 0 outside the picture. They are taken from the plain pixels, not the
                // stored differences, because a reader has already restored them when it needs
                // them.
                int a = i >= 4 ? pixels[y * stride + i - 4] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? pixels[(y - 1) * stride + i - 4] : 0;
                // The Paeth pick is the neighbour closest to a + b - c, ties going to a, then b.
                // With a = 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2 and 6,
                // and b is chosen. Another tie order would disagree with the reader's.
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                };
                // The cast keeps the difference modulo 256: 5 with a prediction of 10 is stored as
                // 251, and the reader's 251 + 10 = 261 wraps back to 5.
                raw.WriteByte((byte)(x - predicted));
            }
        }
        var compressed = new MemoryStream();
        // The stream has to be disposed before compressed is read, since that writes out the last
        // data and the closing check sum.
        using (var z = new System.IO.Compression.ZLibStream(compressed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
            raw.WriteTo(z);
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        byte[] header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        // Eight bits a channel and colour type 6, which is RGBA. The three bytes left at 0 stand
        // for the standard compression and filter methods and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, body and check sum, the order PNG fixes. The length is big-endian and
    /// counts the body alone, so an empty IEND has length 0.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] body)
    {
        byte[] length = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        png.Write(length);
        png.Write(System.Text.Encoding.ASCII.GetBytes(type));
        png.Write(body);
        png.Write(new byte[4]); // the check sum, which the reader does not read
    }

    private static ImageData Noise(int w, int h)
    {
        var rnd = new Random(w * 7 + h);
        var img = new ImageData(w, h);
        for (int i = 0; i < img.Pixels.Length; i++)
            img.Pixels[i] = new Color((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256));
        return img;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Rows_written_with_each_filter_read_back_as_the_pixels(byte filter)
    {
        // Several rows and columns make each filter meet the first row, the first pixel of a row
        // and the inside of the picture, where its neighbours are missing or present.
        ImageData image = Noise(9, 5);
        Assert.Equal(image.Pixels, PngReader.Decode(Encode(image, filter)).Pixels);
    }

    [Fact]
    public void A_page_is_read_into_its_image_with_little_more_garbage_than_the_image_itself()
    {
        // a 512x512 page of soft gradients, as the content packer writes them (rows filtered "up"): 1 MiB of pixels
        var page = new ImageData(512, 512);
        for (int y = 0; y < 512; y++)
        {
            // The divisors keep every value within a byte: 511 / 2 = 255 and 1022 / 4 = 255.
            for (int x = 0; x < 512; x++)
                page[x, y] = new Color((byte)(x / 2), (byte)(y / 2), (byte)((x + y) / 4), 255);
        }
        byte[] png = Encode(page, 2);
        // This first decode takes the one-time allocations, so that they are not counted in the
        // measured one.
        PngReader.Decode(png);
        // The counter only grows, whatever is collected meanwhile, and covers this thread alone,
        // so the difference is what the decode allocated here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ImageData read = PngReader.Decode(png);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(page.Pixels, read.Pixels);
        // the image's 1 MiB, the compressed file's copy and small buffers: under an eighth more than the image
        long imageBytes = 512 * 512 * 4;
        // The limit is 1,048,576 + 131,072 = 1,179,648 bytes, too little for a second full copy of
        // the pixels.
        Assert.True(made < imageBytes + imageBytes / 8, $"{made} bytes made reading a page of {imageBytes} bytes");
    }
}
