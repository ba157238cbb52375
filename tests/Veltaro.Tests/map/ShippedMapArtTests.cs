/*
 * Puts a factory on the first plot of each of three shipped countries, then builds the country
 * scene and checks which sprites the map ends up with. For the built plot and the next area's
 * marker it compares the sprite's short name and asks the sprite registry whether the full path is
 * drawn. The Ready gate is static, so it is opened for the test and restored in Dispose.
 */
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Tests.Model;

namespace Veltaro.Tests.map;

/// <summary>The shipped map shows drawn pictures: a built plot's factory on its terrain's pad, a locked area's marker.</summary>
public sealed class ShippedMapArtTests : IDisposable
{
    private readonly EconomyScene _scene = new();
    private readonly SampleFactory _samples;
    private readonly Func<bool> _ready = CountryMapInitializer.Ready;

    public ShippedMapArtTests()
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
    [InlineData(60002, "plot_riverside", "meadows")]
    [InlineData(60003, "plot_bay", "cliffs")]
    [InlineData(60004, "plot_pass", "peaks")]
    public void ABuiltPlotStandsOnItsTerrain_AndTheNextAreaShowsItsMarker(int countryId, string pad, string nextArea)
    {
        Country country = _samples.Get<Country>(countryId)!;
        _samples.SetGetSelectet<Country>(countryId);
        Deed first = country.Areas[0].Deeds[0];
        Factory factory = country.Factories[0];
        // The factory is unlocked and built before the map view exists, so the button is made for
        // a plot that is already built.
        factory.IsUnlocked = true;
        // The start time is kept at 1 or more, even if the game clock reads 0.
        Assert.True(first.Construct(country, factory, Math.Max(1, Game.GetTimeMillis()), paid: factory.unlockValue.value));
        CountryScene.BuildMapView();
        CountryScene.BuildHud();
        _scene.Host.Step(3);

        CountryMap map = CountryMap.Instance!;
        DeedButton plot = map.deedButtons.Single(b => b.deed == first);
        Assert.Equal(DeedButton.View.Built, plot.CurrentView);
        SpritesRegistry sprites = ResManager.sprites!;
        // The sprite's name is the part of the icon path after the last slash, so "a/b/c" gives
        // "c"; a path without a slash is used whole, as -1 + 1 is 0.
        Assert.Equal(factory._icon[(factory._icon.LastIndexOf('/') + 1)..], plot.plotImage!.sprite!.name);
        Assert.True(sprites.IsDrawn(factory._icon));
        Assert.Equal(pad, plot.padImage!.sprite!.name);
        Assert.True(sprites.IsDrawn("Deed/" + pad));

        AreaButton marker = map.areaButtons[country.Areas[1].sid];
        Assert.Equal(nextArea, marker.pictureImage!.sprite!.name);
        Assert.True(sprites.IsDrawn("Area/" + nextArea));
        Assert.Empty(_scene.Log.Errors);
    }
}
