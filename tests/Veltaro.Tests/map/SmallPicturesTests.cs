using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.play;

namespace Veltaro.Tests.map;

/// <summary>
/// On the shipped country map, the pictures drawn at half their size or smaller (the scenery, the traffic, the icons of
/// the bars) are held without their full-size level, and those drawn larger in full.
/// </summary>
public sealed class SmallPicturesTests
{
    [Fact]
    public void The_map_s_pictures_drawn_at_half_their_size_or_smaller_keep_no_full_size_level()
    {
        using CountryPlay play = new CountryPlay().Start();
        HeadlessRenderer renderer = play.Host.Platform.Headless;
        play.Frames(30);

        // every picture an image on the screen draws, with the most screen pixels any of them gives one of its pixels:
        // the image's rectangle in screen pixels (world space), the picture fitted into it when it keeps its shape
        var drawnAt = new Dictionary<Sprite, float>();
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (Image image in EngineCore.RootObjects.SelectMany(r => r.GetComponentsInChildren<Image>()))
        {
            Sprite? sprite = image.activeSprite;
            if (sprite == null || !image.isActiveAndEnabled || image.color.A == 0 || !sprite.UploadedTexture.IsValid)
                continue;
            image.rectTransform.GetWorldCorners(corners);
            float w = Vector3.Distance(corners[1], corners[2]), h = Vector3.Distance(corners[0], corners[1]);
            float across = sprite.rect.Width / w, down = sprite.rect.Height / h;
            float texelsPerPixel = image.type == ImageType.Sliced && sprite.border != Vector4.Zero ? 0
                : image.preserveAspect ? MathF.Max(across, down) : MathF.Min(across, down);
            drawnAt[sprite.PixelSource] = Math.Min(drawnAt.GetValueOrDefault(sprite.PixelSource, float.MaxValue), texelsPerPixel);
        }

        string Kept(Sprite s) => renderer.FinestLevel(s.UploadedTexture) is { } level ? $"{s.name} {level.Width}x{level.Height}" : s.name + " none";
        string Half(Sprite s) => $"{s.name} {(int)s.rect.Width / 2}x{(int)s.rect.Height / 2}";
        string Whole(Sprite s) => $"{s.name} {(int)s.rect.Width}x{(int)s.rect.Height}";
        Sprite[] small = drawnAt.Where(d => d.Value >= 2).Select(d => d.Key).ToArray();
        Sprite[] large = drawnAt.Where(d => d.Value < 2).Select(d => d.Key).ToArray();
        // the map's cars drawn about 36 px long from 128 px pictures, the bars' icons 48 px high from 256 px ones
        Assert.Contains(small, s => s.name == "traffic/car");
        Assert.Contains(small, s => s.name == "general/coins");
        Assert.All(small, s => Assert.Equal(Half(s), Kept(s)));
        // and their painted pixels are let go once their frame is drawn: the painter gives them again when needed
        Assert.All(small, s => Assert.False(s.HoldsPixels, s.name + " kept its painted pixels"));
        Assert.Contains(large, s => s.name == "plot_empty");
        Assert.All(large, s => Assert.Equal(Whole(s), Kept(s)));
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }
}
