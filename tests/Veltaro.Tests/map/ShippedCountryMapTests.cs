/*
 * Builds the map of each of three shipped countries and checks where things stand on it. One test
 * runs the country scene for a few frames and reads the live map: its buttons, area markers, fog
 * masks and screen positions. The other builds the templates on their own and compares rectangles;
 * PartsOf measures the plot and marker parts once, and the test shifts them to each plot and area.
 * The constructor opens the static Ready gate, and Dispose puts the former one back so that later
 * tests do not inherit it.
 */
using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.Model;

namespace Veltaro.Tests.map;

/// <summary>The shipped countries' maps, from their registered templates, as a new player first sees them.</summary>
public sealed class ShippedCountryMapTests : IDisposable
{
    private readonly EconomyScene _scene = new();
    private readonly SampleFactory _samples;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the gate as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly Func<bool> _ready = CountryMapInitializer.Ready;

    public ShippedCountryMapTests()
    {
        _samples = EconomyScene.LoadShipped();
        GameTemplates.Register();
        CountryMapInitializer.Ready = () => true;
    }

    public void Dispose()
    {
        foreach (CountryProcesser p in EngineCore.FindAll<CountryProcesser>(true))
            EngineCore.DestroyImmediate(p.gameObject);
        CountryMapInitializer.Ready = _ready;
        _scene.Dispose();
    }

    [Theory]
    [InlineData(60002)]
    [InlineData(60003)]
    [InlineData(60004)]
    public void TheMapOpensOnTheFirstArea_WithItsFreePlotAndTheNextOne(int countryId)
    {
        Country country = _samples.Get<Country>(countryId)!;
        // The map view is built without being told a country, so the selection has to be made
        // first.
        _samples.SetGetSelectet<Country>(countryId);
        CountryScene.BuildMapView();
        CountryScene.BuildHud();
        _scene.Host.Step(3);

        Assert.DoesNotContain(_scene.Log.Warnings, w => w.Contains("No map template", StringComparison.Ordinal));
        CountryMap map = CountryMap.Instance!;
        Assert.Same(country, map.country);
        Assert.Equal("Country" + countryId, map.gameObject.name.Replace("(Clone)", "", StringComparison.Ordinal));

        Area first = country.Areas[0];
        Assert.True(first.IsUnlocked);
        // Plots after the second have no button yet, and the order of the buttons counts as well.
        Assert.Equal(first.Deeds.Take(2).Select(d => d.sid), map.deedButtons.Select(b => b.deed!.sid));
        Assert.Equal(country.Areas.Skip(1).Select(a => a.sid), map.areaButtons.Keys);
        Assert.All(map.areaButtons.Values, m => Assert.False(m.isUnlockable));
        Assert.Equal(first.Deeds[1].sid, map.targetDeed?.deed?.sid);
        // the fog has a mask for every area, and only the first is revealed
        Assert.Equal(country.Areas.Select(a => a.sid.ToString(System.Globalization.CultureInfo.InvariantCulture)).Order(), FogOfWar.Instance!.masks.Keys.Order());
        Assert.Equal([first.sid.ToString(System.Globalization.CultureInfo.InvariantCulture)], FogOfWar.Instance.masks.Where(p => p.Value.activeSelf).Select(p => p.Key));

        // every plot of the first area is on the screen
        foreach (Deed d in first.Deeds)
        {
            // Only the plot's position is tested here, not the extent of its button.
            Vector3 p = map.transform.LocalToWorld(new Vector3(d.position, 0));
            Assert.InRange(p.X, 0, Input.screenWidth);
            Assert.InRange(p.Y, 0, Input.screenHeight);
        }
        // and so is the next area's marker, whole and under the money bar
        var corners = new Vector3[4];
        // Corner 0 is the lower left and corner 2 the upper right, so these two bound the whole
        // marker.
        map.areaButtons[country.Areas[1].sid].Rect().GetWorldCorners(corners);
        Assert.InRange(corners[0].X, 0, Input.screenWidth);
        Assert.InRange(corners[2].X, 0, Input.screenWidth);
        Assert.InRange(corners[0].Y, 0, Input.screenHeight - CountryMapTemplate.HudBand);
        Assert.InRange(corners[2].Y, 0, Input.screenHeight - CountryMapTemplate.HudBand);
        Assert.Empty(_scene.Log.Errors);
    }

    /// <summary>Rectangles of the named children of a built template, relative to its root's position.</summary>
    private static List<RectF> PartsOf(Component root, params string[] names)
    {
        // Inactive children are measured too, so parts that belong to different views are all
        // included. Taking off the root's position leaves offsets: a corner at x 130 under a root
        // at 100 gives 30, which lands at 230 for a plot at 200.
        var parts = new List<RectF>();
        var c = new Vector3[4];
        Vector3 o = root.transform.position;
        foreach (RectTransform rt in root.GetComponentsInChildren<RectTransform>(true))
        {
            if (!names.Contains(rt.gameObject.name))
                continue;
            rt.GetWorldCorners(c);
            parts.Add(new RectF(c[0].X - o.X, c[0].Y - o.Y, c[2].X - c[0].X, c[2].Y - c[0].Y));
        }
        return parts;
    }

    [Theory]
    [InlineData(60002)]
    [InlineData(60003)]
    [InlineData(60004)]
    public void NoTreeRockOrPond_LiesOverAPlotButtonItsCompanionsOrAMarker(int countryId)
    {
        Country country = _samples.Get<Country>(countryId)!;
        List<RectF> plotParts = PartsOf(DeedButton.Build(null), "Plot", "Pad", "Ring", "NamePlate", "Stars", "ShortInputs", "Leader",
            "LevelBadge", "StepSlider", "UpLevelButton", "PricePill", "BuildPill", "RecipeBack", "EffectMatch");
        // One rectangle for each of the 14 names. Without this count a renamed part would drop out
        // of the comparison and the test would still pass.
        Assert.Equal(14, plotParts.Count);
        List<RectF> markerParts = PartsOf(AreaMarkerTemplate.Build(), "Face", "LockBadge");
        var keepOut = new List<(string What, RectF R)>();
        foreach (Area a in country.Areas)
        {
            keepOut.AddRange(markerParts.Select(r => ("marker " + a.sid, new RectF(r.X + a.position.X, r.Y + a.position.Y, r.Width, r.Height))));
            foreach (Deed d in a.Deeds)
                keepOut.AddRange(plotParts.Select(r => ("plot " + d.sid, new RectF(r.X + d.position.X, r.Y + d.position.Y, r.Width, r.Height))));
        }

        CountryMap map = CountryMapTemplate.Build(country);
        GameObject scenery = map.gameObject.Find("Scenery")!;
        Vector3 o = map.transform.position;
        var c = new Vector3[4];
        int decorations = 0;
        foreach (RectTransform rt in scenery.GetComponentsInChildren<RectTransform>(true))
        {
            // The search also returns the scenery object itself and nested parts; only its direct
            // children count as decorations.
            if (rt.gameObject.parent != scenery)
                continue;
            decorations++;
            rt.GetWorldCorners(c);
            var r = new RectF(c[0].X - o.X, c[0].Y - o.Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
            // The comparisons are strict, so touching edges are allowed: spans 0 to 10 and 10 to
            // 20 do not overlap.
            foreach ((string what, RectF k) in keepOut)
                Assert.False(r.X < k.X + k.Width && k.X < r.X + r.Width && r.Y < k.Y + k.Height && k.Y < r.Y + r.Height,
                    rt.gameObject.name + " at " + r + " lies over " + what + " (" + k + ")");
        }
        // Guards against an empty pass: with no decorations the loop above would have nothing to
        // compare.
        Assert.True(decorations > 20, "only " + decorations + " decorations on the map of " + countryId);
        Assert.Empty(_scene.Log.Errors);
    }
}
