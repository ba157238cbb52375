using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.Model;

namespace Veltaro.Tests.map;

/// <summary>
/// The plots of the shipped maps, each with every companion of every view (name plate, stars, leader, level pill,
/// step bar, level-up button and its step tag, price and build pills, recipe disc, effect badge, short inputs): at
/// the shipped positions no part of one plot lies over a part of another, and every part lies on the map whole.
/// </summary>
public sealed class PlotCompanionLayoutTests : IDisposable
{
    private static readonly string[] Companions =
    [
        "Pad", "Ring", "Plot", "NamePlate", "Stars", "Leader", "LevelBadge", "StepSlider", "UpLevel", "PricePill", "BuildPill",
        "RecipeBack", "EffectMatch", "ShortInputs",
    ];

    private readonly EconomyScene _scene = new();
    private readonly SampleFactory _samples;

    public PlotCompanionLayoutTests()
    {
        _samples = EconomyScene.LoadShipped();
        GameTemplates.Register();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>The companions' rectangles relative to the plot button's position, with the step tags of the level-up button.</summary>
    private static List<(string Name, RectF R)> PartsOf(DeedButton root)
    {
        var parts = new List<(string, RectF)>();
        var c = new Vector3[4];
        Vector3 o = root.transform.position;
        foreach (RectTransform rt in root.GetComponentsInChildren<RectTransform>(true))
        {
            string name = rt.gameObject.name;
            if (!Companions.Contains(name) && !name.StartsWith("Step_", StringComparison.Ordinal))
                continue;
            rt.GetWorldCorners(c);
            parts.Add((name, new RectF(c[0].X - o.X, c[0].Y - o.Y, c[2].X - c[0].X, c[2].Y - c[0].Y)));
        }
        return parts;
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(60002)]
    [InlineData(60003)]
    [InlineData(60004)]
    public void No_plots_companion_lies_over_a_neighbours_and_every_one_lies_on_the_map_whole(int countryId)
    {
        Country country = _samples.Get<Country>(countryId)!;
        List<(string Name, RectF R)> parts = PartsOf(DeedButton.Build(null));
        Assert.Equal(Companions.Length, parts.Select(p => p.Name).Where(n => !n.StartsWith("Step_", StringComparison.Ordinal)).Distinct().Count());
        Assert.Contains(parts, p => p.Name.StartsWith("Step_", StringComparison.Ordinal));

        var placed = new List<(Deed Plot, string Part, RectF R)>();
        foreach (Deed d in country.Areas.SelectMany(a => a.Deeds))
            placed.AddRange(parts.Select(p => (d, p.Name, new RectF(p.R.X + d.position.X, p.R.Y + d.position.Y, p.R.Width, p.R.Height))));

        var faults = new List<string>();
        for (int i = 0; i < placed.Count; i++)
        {
            for (int j = i + 1; j < placed.Count; j++)
            {
                if (placed[i].Plot != placed[j].Plot && Overlap(placed[i].R, placed[j].R))
                    faults.Add("plot " + placed[i].Plot.sid + " " + placed[i].Part + " over plot " + placed[j].Plot.sid + " " + placed[j].Part);
            }
        }

        // the map's own rectangle, centred on its position as the plots' positions are
        RectTransform map = CountryMapTemplate.Build(country).Rect();
        Vector2 size = new(map.rect.Width, map.rect.Height);
        var onMap = new RectF(-size.X / 2, -size.Y / 2, size.X, size.Y);
        foreach ((Deed plot, string part, RectF r) in placed)
        {
            if (r.X < onMap.X || r.XMax > onMap.XMax || r.Y < onMap.Y || r.YMax > onMap.YMax)
                faults.Add("plot " + plot.sid + " " + part + " " + r + " is cut at the map's edge " + onMap);
        }
        Assert.True(faults.Count == 0, countryId + ":\n" + string.Join("\n", faults));
        Assert.Empty(_scene.Log.Errors);
    }
}
