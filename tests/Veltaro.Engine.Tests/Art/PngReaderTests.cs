using Veltaro.Engine;

namespace Veltaro.Engine.Tests.Art;

public sealed class PngReaderTests
{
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
        Assert.Contains("not a PNG", Assert.Throws<InvalidDataException>(() => PngReader.Decode("GIF89a.."u8)).Message);
        Assert.Throws<InvalidDataException>(() => PngReader.Decode(bytes.AsSpan(0, bytes.Length / 2)));
    }
}
