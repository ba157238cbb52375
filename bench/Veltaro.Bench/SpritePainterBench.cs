using BenchmarkDotNet.Attributes;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>
/// Painting one 128 px icon. Edge coverage from the signed distance (one sample per pixel) against the
/// obvious alternative, 4 x 4 supersampling of an inside test.
/// </summary>
[MemoryDiagnoser]
public class SpritePainterBench
{
    private IconRecipe _recipe = null!;

    [Params("wood_chair", "iron_gear", "cotton_cloth")]
    public string Name { get; set; } = "wood_chair";

    [GlobalSetup]
    public void Setup()
    {
        GameLook.Install();
        _recipe = IconRecipe.FromName(Name);
    }

    [Benchmark(Baseline = true, Description = "generated icon, 4x4 supersampled")]
    public ImageData Supersampled()
    {
        var p = new SpritePainter(IconArt.Size, IconArt.Size) { Supersample = 4 };
        IconArt.PaintGenerated(p, _recipe);
        return p.Image;
    }

    [Benchmark(Description = "generated icon, distance coverage")]
    public ImageData DistanceCoverage()
    {
        var p = new SpritePainter(IconArt.Size, IconArt.Size);
        IconArt.PaintGenerated(p, _recipe);
        return p.Image;
    }

    [Benchmark(Description = "library paint (recipe + icon + sprite)")]
    public Sprite LibraryPaint() => SpriteLibrary.Paint(Name);
}
