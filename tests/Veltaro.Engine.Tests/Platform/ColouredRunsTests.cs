namespace Veltaro.Engine.Tests.Platform;

/// <summary>
/// Where a picture kept in a page is copied back from: only the parts that hold colour, in bands of 16 rows that lie
/// on multiples of 16 on the screen, each run widened to whole 4-pixel columns within the picture's place and runs
/// less than 16 pixels apart copied as one.
/// </summary>
public sealed class ColouredRunsTests
{
    private const int Size = 48;

    [Theory]
    // a 3x3 dot at 21,18 lies in the band of rows 16-31; columns 21-23 widen to 20-23
    [InlineData("21,18,3,3", 0, 0, Size, Size, false, "20,16,4,16")]
    // dots at 2 and 40: columns 0-7 and 40-43, 32 apart, are two runs
    [InlineData("2,18,3,3 40,18,3,3", 0, 0, Size, Size, false, "0,16,8,16 40,16,4,16")]
    // dots at 2 and 20: columns 0-7 and 20-23 are 12 apart, copied as one
    [InlineData("2,18,3,3 20,18,3,3", 0, 0, Size, Size, false, "0,16,24,16")]
    // a bar down the whole picture has the same run in every band: one rectangle
    [InlineData("9,0,2,48", 0, 0, Size, Size, false, "8,0,4,48")]
    // colour with no alpha blends as nothing; blended premultiplied it adds its colour
    [InlineData("21,18,3,3:clear-red", 0, 0, Size, Size, false, "")]
    [InlineData("21,18,3,3:clear-red", 0, 0, Size, Size, true, "20,16,4,16")]
    // a place 10,5 20x20: its first band runs to row 15, the next from 16 to its end at 24; columns widen only
    // within it (29 widens to 28-29, not past 30) and the dot outside it at 40 is not looked at
    [InlineData("12,6,1,1 29,20,1,1 40,6,2,2", 10, 5, 20, 20, false, "12,5,4,11 28,16,2,9")]
    public void A_kept_picture_is_copied_back_only_where_it_has_colour(string dots, float x, float y, float w, float h, bool premultiplied, string expected)
    {
        var pixels = new Color[Size * Size];
        foreach (string dot in dots.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kind = dot.Split(':');
            int[] r = kind[0].Split(',').Select(int.Parse).ToArray();
            Color c = kind.Length > 1 ? new Color(255, 0, 0, 0) : new Color(40, 120, 60, 200);
            for (int py = r[1]; py < r[1] + r[3]; py++)
                for (int px = r[0]; px < r[0] + r[2]; px++)
                    pixels[py * Size + px] = c;
        }

        List<RectF> runs = ColouredRuns.Of(pixels, Size, Size, new RectF(x, y, w, h), premultiplied);

        Assert.Equal(expected, string.Join(" ", runs.Select(r => $"{r.X},{r.Y},{r.Width},{r.Height}")));
    }
}
