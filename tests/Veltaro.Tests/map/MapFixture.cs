using System.Globalization;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Tests.Model;

namespace Veltaro.Tests.map;

/// <summary>
/// A small country for the map: area 10201 (free, plots 20201 free, 20202 for 100, 20203 for 200), area 10202
/// (500; plots 20204 for 300 and 20205 for 400 unless the test gives others) and area 10203 (1000 of the second
/// currency 70003; plot 20206), and a second country 60003 with one free area. The country scene's map view and
/// head-up layer are built when <see cref="Open"/> is called.
/// </summary>
internal sealed class MapWorld : IDisposable
{
    public const int CountryId = 60002;
    public const int OtherCountryId = 60003;

    public readonly EconomyScene Scene;
    public readonly SampleFactory Samples;
    private readonly Func<bool> _ready;

    public MapWorld(string secondAreaDeeds = "20204,20205")
    {
        Scene = new EconomyScene();
        string[] samples =
        [
            EconomyScene.S("Money", 70002, "defaultValue=\"0\""),
            EconomyScene.S("Money", 70003, "defaultValue=\"0\""),
            EconomyScene.S("Country", CountryId, "moneyId=\"70002\" areaIds=\"10201,10202,10203\" _startUnlocked=\"true\""),
            EconomyScene.S("Country", OtherCountryId, "moneyId=\"70003\" areaIds=\"10301\""),
            EconomyScene.S("Area", 10201, "unlockValue=\"70002,0\" deedIds=\"20201,20202,20203\" position=\"0,-400\""),
            EconomyScene.S("Deed", 20201, "unlockValue=\"70002,0\" position=\"-100,-500\""),
            EconomyScene.S("Deed", 20202, "unlockValue=\"70002,100\" position=\"100,-450\""),
            EconomyScene.S("Deed", 20203, "unlockValue=\"70002,200\" position=\"0,-300\""),
            EconomyScene.S("Area", 10202, $"unlockValue=\"70002,500\" deedIds=\"{secondAreaDeeds}\" position=\"0,0\""),
            EconomyScene.S("Deed", 20204, "unlockValue=\"70002,300\" position=\"-100,50\""),
            EconomyScene.S("Deed", 20205, "unlockValue=\"70002,400\" position=\"100,100\""),
            EconomyScene.S("Deed", 20207, "unlockValue=\"70002,0\" position=\"-50,20\""),
            EconomyScene.S("Deed", 20208, "unlockValue=\"70002,0\" position=\"50,20\""),
            EconomyScene.S("Area", 10203, "unlockValue=\"70003,1000\" deedIds=\"20206\" position=\"0,400\""),
            EconomyScene.S("Deed", 20206, "unlockValue=\"70003,50\" position=\"0,450\""),
            EconomyScene.S("Area", 10301, "unlockValue=\"70003,0\" position=\"0,0\""),
        ];
        Samples = Scene.Load(samples);
        _ready = CountryMapInitializer.Ready;
        CountryMapInitializer.Ready = () => true;
    }

    public Country Country => Samples.Get<Country>(CountryId)!;
    public Country Other => Samples.Get<Country>(OtherCountryId)!;
    public Area Area(int sid) => Samples.Get<Area>(sid)!;
    public Deed Deed(int sid) => Samples.Get<Deed>(sid)!;
    public Money Money(int sid) => Samples.Get<Money>(sid)!;

    public CountryMap Map => CountryMap.Instance ?? throw new InvalidOperationException("no map");

    public GameObject? MapCanvas { get; private set; }
    public GameObject? Hud { get; private set; }

    /// <summary>Marks plots ("20202") and areas ("A10202") unlocked, as a saved game would have them.</summary>
    public void Preset(string unlocked)
    {
        foreach (string s in List(unlocked))
        {
            if (s.StartsWith('A'))
                Area(int.Parse(s[1..], CultureInfo.InvariantCulture)).IsUnlocked = true;
            else
                Deed(int.Parse(s, CultureInfo.InvariantCulture)).IsUnlocked = true;
        }
    }

    /// <summary>Unlocks plots and areas the way the game does (the unlock messages are delivered).</summary>
    public void Unlock(string sequence)
    {
        foreach (string s in List(sequence))
        {
            if (s.StartsWith('A'))
            {
                Assert.True(Area(int.Parse(s[1..], CultureInfo.InvariantCulture)).Unlock());
            }
            else
            {
                Deed d = Deed(int.Parse(s, CultureInfo.InvariantCulture));
                Assert.True(d.Unlock(Country.Areas.First(a => a.Deeds.Contains(d))));
            }
            Scene.Step();
        }
    }

    /// <summary>Builds the country scene's map view and head-up layer for the selected country and lets it start.</summary>
    public CountryMap Open(int countryId = CountryId)
    {
        Samples.SetGetSelectet<Country>(countryId);
        MapCanvas = CountryScene.BuildMapView().gameObject.Root;
        Hud = CountryScene.BuildHud().gameObject;
        Scene.Host.Step(3);
        return Map;
    }

    /// <summary>Leaves the country scene (the production processor stays).</summary>
    public void Close()
    {
        EngineCore.DestroyImmediate(MapCanvas);
        EngineCore.DestroyImmediate(Hud);
        Scene.Step();
    }

    public void SetMoney(int sid, long amount)
    {
        Money m = Money(sid);
        m.Remove(m.Value);
        m.Add(amount);
    }

    public string Buttons => string.Join(",", Map.deedButtons.Select(b => b.deed!.sid));

    public string Placeholders => string.Join(",", Map.deedPictures.Keys.Order());

    /// <summary>The markers of still-locked areas with their unlockable flag, e.g. "10202:1,10203:0".</summary>
    public string Markers => string.Join(",", Map.areaButtons.Where(p => p.Value.gameObject.activeSelf)
        .OrderBy(p => p.Key).Select(p => p.Key + ":" + (p.Value.isUnlockable ? 1 : 0)));

    public string Target => Map.targetArea != null ? "area:" + Map.targetArea.area!.sid
        : Map.targetDeed != null ? "deed:" + Map.targetDeed.deed!.sid : "";

    /// <summary>The fog masks shown (the areas revealed).</summary>
    public string Revealed => string.Join(",", FogOfWar.Instance!.masks.Where(p => p.Value.activeSelf).Select(p => p.Key).Order());

    private static IEnumerable<string> List(string text) =>
        text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public void Dispose()
    {
        CountryMapInitializer.Ready = _ready;
        Scene.Dispose();
    }
}
