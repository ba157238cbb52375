/*
 * Checks the country map from build to scrolling: which plot buttons, placeholders, area markers
 * and fog masks it shows for given unlock states, and what its compass and production processor
 * do. Each test owns a MapWorld. It marks saved unlocks with Preset before Open builds the scene,
 * or sends unlocks through Unlock afterwards, and then compares the map's lists as comma-separated
 * strings. CountryMap, its compass and the fog are reached through static instances, so a world
 * must be disposed before the next one is used. The later classes cover areas with nothing to buy,
 * the compass, and the processor that outlives the scene.
 */
using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.Tests.map;

public sealed class CountryMapTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every row starts from a
    /// fresh country in which nothing has been bought.
    /// </summary>
    private readonly MapWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    // nothing bought yet: the free plot and the first locked one get buttons, placeholders under the locked plots
    [InlineData("", "20201,20202", "20202,20203", "10202:0,10203:0", "deed:20202", "10201")]
    // the first area complete: the next area's marker can be unlocked and becomes the target
    [InlineData("20202,20203", "20201,20202,20203", "", "10202:1,10203:0", "area:10202", "10201")]
    // the second area open too: its first plot is the target, its locked plots have placeholders
    [InlineData("20202,20203,A10202", "20201,20202,20203,20204", "20204,20205", "10203:0", "deed:20204", "10201,10202")]
    // two open areas each ending in a locked plot: the button created last is the target
    [InlineData("A10202", "20201,20202,20204", "20202,20203,20204,20205", "10203:0", "deed:20204", "10201,10202")]
    // everything of the first two areas: the third area (another currency) is next
    [InlineData("20202,20203,A10202,20204,20205", "20201,20202,20203,20204,20205", "", "10203:1", "area:10203", "10201,10202")]
    public void Build_FollowsTheLockStates(string unlocked, string buttons, string placeholders, string markers, string target, string revealed)
    {
        // Preset only sets the flags and sends no message, so it has to come before Open: the map
        // learns of these unlocks by reading them while it is built.
        _w.Preset(unlocked);
        _w.Open();
        Assert.True(_w.Map.isInitialized);
        // Buttons come in creation order, not sorted by id, so this also pins the order in which
        // the plots are walked.
        Assert.Equal(buttons, _w.Buttons);
        // A placeholder belongs to a locked plot whether or not the plot has a button: in the
        // first row 20202 has both, while 20203 has only the placeholder.
        Assert.Equal(placeholders, _w.Placeholders);
        // Only active markers are listed, so an opened area drops out of the string instead of
        // showing a 0.
        Assert.Equal(markers, _w.Markers);
        Assert.Equal(target, _w.Target);
        Assert.Equal(revealed, _w.Revealed);
    }

    [Theory]
    // a middle plot: the plot after it gets its button
    [InlineData("20202", "20201,20202,20203", "20203", "10202:0,10203:0", "deed:20203")]
    // the area's last plot: the next marker opens and becomes the target
    [InlineData("20202,20203", "20201,20202,20203", "", "10202:1,10203:0", "area:10202")]
    // the last plot while an earlier one is still locked: the next area stays closed
    [InlineData("20203", "20201,20202", "20202", "10202:0,10203:0", "deed:20202")]
    // then the earlier one: the area is complete, with a button for every plot
    [InlineData("20203,20202", "20201,20202,20203", "", "10202:1,10203:0", "area:10202")]
    // opening the next area shows its plots; completing it opens the third
    [InlineData("20202,20203,A10202", "20201,20202,20203,20204", "20204,20205", "10203:0", "deed:20204")]
    [InlineData("20202,20203,A10202,20204,20205", "20201,20202,20203,20204,20205", "", "10203:1", "area:10203")]
    public void Unlocks_UpdateTheMap(string sequence, string buttons, string placeholders, string markers, string target)
    {
        _w.Open();
        // Unlock asserts that each entry succeeds and steps the scene after it, so the map has
        // handled one unlock before the next is made.
        _w.Unlock(sequence);
        Assert.Equal(buttons, _w.Buttons);
        Assert.Equal(placeholders, _w.Placeholders);
        Assert.Equal(markers, _w.Markers);
        Assert.Equal(target, _w.Target);
        // A failed marker lookup writes to the log instead of throwing, so the strings above could
        // match while a handler had asked for a wrong id.
        Assert.Empty(_w.Scene.Log.Errors);
    }

    [Fact]
    public void Unlocks_OpenTheAreaInTheFog_AndHideItsMarker()
    {
        _w.Open();
        _w.Unlock("20202,20203,A10202");
        // The marker is switched off but stays in the dictionary; if it were removed, this indexer
        // would throw.
        Assert.False(_w.Map.areaButtons[10202].gameObject.activeSelf);
        Assert.Equal("10201,10202", _w.Revealed);
    }

    [Fact]
    public void DrawingOrder_PutsLowerPlotsOverHigherOnes_AndKeepsTheListInCreationOrder()
    {
        _w.Preset("20202,20203");
        _w.Open();
        // y: 20201 -500, 20202 -450, 20203 -300: the highest is drawn first
        var order = _w.Map.deedButtons.OrderBy(b => b.transform.GetSiblingIndex()).Select(b => b.deed!.sid).ToArray();
        Assert.Equal([20203, 20202, 20201], order);
        // GetDeedButtonByIndex counts positions in this list, so sorting for drawing must touch
        // the sibling order alone.
        Assert.Equal("20201,20202,20203", _w.Buttons);
    }

    [Fact]
    public void Lookups_ReturnNullOutsideTheirRange()
    {
        _w.Open();
        CountryMap map = _w.Map;
        // The indices -1 and Count are the nearest ones outside the valid range of 0 to Count - 1.
        Assert.Null(map.GetDeedButtonByIndex(-1));
        Assert.Null(map.GetDeedButtonByIndex(map.deedButtons.Count));
        Assert.Same(map.deedButtons[1], map.GetDeedButtonByIndex(1));
        Assert.Same(map.deedButtons[1], map.GetDeedButton(20202));
        // Plot 20205 exists in the country, but its area is still closed, so no button has been
        // made for it.
        Assert.Null(map.GetDeedButton(20205));
        Assert.NotNull(map.GetAreaButton(10203));
        // Area 10201 is free and never gets a marker. Asking for it gives null and also logs an
        // error with its id, which the last check looks for.
        Assert.Null(map.GetAreaButton(10201));
        Assert.Contains(_w.Scene.Log.Errors, e => e.Contains("10201", StringComparison.Ordinal));
    }

    /// <summary>
    /// The map moves to minus the target's local position times the map's scale, and a plot button
    /// adds a further -250 to y. Second row: x = -100 * 2 = -200, y = -200 * 2 - 250 = -650. The
    /// marker row has no such offset: 50 * 0.5 = 25 and -80 * 0.5 = -40.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 1f, 0f, -250f)]
    [InlineData(false, 100f, 200f, 2f, -200f, -650f)]
    [InlineData(true, -50f, 80f, 0.5f, 25f, -40f)]
    public void MoveTo_CentresTheTarget(bool area, float x, float y, float scale, float expectX, float expectY)
    {
        _w.Open();
        CountryMap map = _w.Map;
        // The scale goes in before the move because the move multiplies by it.
        map.transform.localScale = new Vector3(scale, scale, 1);
        if (area)
        {
            AreaButton marker = map.areaButtons[10202];
            marker.transform.localPosition = new Vector3(x, y, 0);
            map.MoveToAreaButton(marker);
        }
        else
        {
            DeedButton button = map.deedButtons[0];
            button.transform.localPosition = new Vector3(x, y, 0);
            map.MoveToDeedButton(button);
        }
        Vector3 p = map.transform.localPosition;
        Assert.Equal(expectX, p.X, 3);
        Assert.Equal(expectY, p.Y, 3);
        map.MoveToDeedButton(null); // nothing
        Assert.Equal(p, map.transform.localPosition);
    }

    /// <summary>
    /// The limits are inclusive and lie 610 either side of x 360 and 890 either side of y 640,
    /// which is an area of 720 by 1280 widened by 250 on each side. So 970 stays active and 970.5
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(-250f, 640f, true)]
    [InlineData(-250.5f, 640f, false)]
    [InlineData(970f, 640f, true)]
    [InlineData(970.5f, 640f, false)]
    [InlineData(360f, -250f, true)]
    [InlineData(360f, -250.5f, false)]
    [InlineData(360f, 1530f, true)]
    [InlineData(360f, 1530.5f, false)]
    public void Culling_KeepsButtonsWithinTheMarginActive(float x, float y, bool active)
    {
        _w.Open();
        DeedButton button = _w.Map.deedButtons[0];
        button.transform.position = new Vector3(x, y, 0);
        _w.Scene.Step();
        Assert.Equal(active, button.gameObject.activeSelf);
        // and back on screen it is active again
        button.transform.position = new Vector3(360, 640, 0);
        // The check has to reach a button that it has itself switched off, or a plot scrolled out
        // of view would never return.
        _w.Scene.Step();
        Assert.True(button.gameObject.activeSelf);
    }

    [Fact]
    public void Reading_TheBalance_WaitsForTheProductionStep()
    {
        _w.SetMoney(70002, 10);
        Money money = _w.Money(70002);
        // Signals that the worker owns the lock; without it the read below could run first and see
        // 10.
        using var entered = new ManualResetEventSlim();
        var step = new Thread(() =>
        {
            lock (_w.Country.EconomyLock)
            {
                entered.Set();
                // Holds the lock while the balance is still 10, long enough for the main thread to
                // reach ReadBalance. A read that ignored the lock would return 10 instead of 15.
                Thread.Sleep(150);
                money.Add(5);
            }
        });
        step.Start();
        entered.Wait();
        Assert.Equal(new BigInteger(15), CountryMap.ReadBalance(_w.Country, money));
        step.Join();
    }

    [Fact]
    public void MoneyBar_ShowsTheCountrysMoney_AndFollowsItsChanges()
    {
        _w.SetMoney(70002, 1500);
        _w.Open();
        ShowCountryMoneyValue bar = _w.Hud!.GetComponentInChildren<ShowCountryMoneyValue>()!;
        // The expected text goes through the same Symbolize call as the price labels, so the test
        // is about which amount is shown and not about number formatting.
        Assert.Equal(NumExtensions.Symbolize(new BigInteger(1500), 2), bar.textMoneyValue!.text);
        _w.SetMoney(70002, 2_500_000);
        _w.Scene.Step();
        // rewritten about three times a second, not every frame
        Assert.Equal(NumExtensions.Symbolize(new BigInteger(1500), 2), bar.textMoneyValue.text);
        _w.Scene.Host.Step(22);
        Assert.Equal(NumExtensions.Symbolize(new BigInteger(2_500_000), 2), bar.textMoneyValue.text);
        _w.SetMoney(70003, 7); // another currency
        // The same wait that was enough for the change above, so a bar that followed the wrong
        // currency would have had time to show 7.
        _w.Scene.Host.Step(22);
        Assert.Equal(NumExtensions.Symbolize(new BigInteger(2_500_000), 2), bar.textMoneyValue.text);
    }

    [Fact]
    public void AreaMarker_ShowsItsPriceAndOffersTheUnlockOnlyWhenUnlockable()
    {
        _w.Open();
        AreaButton marker = _w.Map.areaButtons[10202];
        Assert.Equal(NumExtensions.Symbolize(new BigInteger(500), 2), marker.unlockMoneyText!.text);
        Assert.False(marker.unlockable!.activeSelf);
        Assert.False(marker.isReadyToUnlock);
        var said = new List<string>();
        void Hear(string text) => said.Add(text);
        // Said is a static event, so the handler is removed in the finally block; otherwise it
        // would go on collecting messages from later tests, even after a failed click.
        Veltaro.UI.Components.Feedback.Said += Hear;
        try
        {
            marker.OnClick(); // too early: the player is told why, nothing is logged as an error
        }
        finally
        {
            Veltaro.UI.Components.Feedback.Said -= Hear;
        }
        Assert.Equal([marker.NotYetText()], said);
        Assert.Empty(_w.Scene.Log.Errors);
        // Set directly on the marker while plots 20202 and 20203 are still locked: this tests the
        // marker's own display, not the map's rule for opening it.
        marker.SetUnlockable(true);
        Assert.True(marker.unlockable.activeSelf);
        Assert.True(marker.isReadyToUnlock);
        Assert.Equal(new BigInteger(500), marker.unlockMoneyValue);
    }
}

/// <summary>Areas that have no plots, or whose plots all start unlocked, still open the area after them.</summary>
public sealed class CountryMapEmptyAreaTests
{
    /// <summary>
    /// Each kind of second area is opened in both ways, before the build and by an unlock on the
    /// finished map, because the two take different routes and must end in the same state.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("", true)]
    [InlineData("20207,20208", false)]
    [InlineData("20207,20208", true)]
    public void AnAreaWithoutLockedPlots_OpensTheNextArea(string secondAreaDeeds, bool openedBeforeBuild)
    {
        using var w = new MapWorld(secondAreaDeeds);
        // The first area has to be complete, since the second area's marker becomes unlockable
        // only then.
        w.Preset("20202,20203");
        if (openedBeforeBuild)
        {
            w.Preset("A10202");
            w.Open();
        }
        else
        {
            w.Open();
            // Having no plots to buy does not help an area that is still locked: 10203 stays
            // closed until 10202 itself is opened.
            Assert.Equal("10202:1,10203:0", w.Markers);
            w.Unlock("A10202");
        }
        Assert.Equal("10203:1", w.Markers);
        Assert.Equal("area:10203", w.Target);
    }
}

/// <summary>The compass's turn and glide, and the map deciding when it shows.</summary>
public sealed class CountryMapCompassTests : IDisposable
{
    private readonly MapWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Degrees count counter-clockwise from straight down: right is 90, left is -90, and 340 right
    /// with 340 down gives 45. Straight up comes out as -180, not 180.
    /// </summary>
    [Theory]
    [InlineData(360f, 100f, 0f)]
    [InlineData(700f, 640f, 90f)]
    [InlineData(20f, 640f, -90f)]
    [InlineData(360f, 1200f, -180f)]
    [InlineData(700f, 300f, 45f)]
    public void Angle_TurnsTheDownwardArrowTowardsTheTarget(float x, float y, float expected)
    {
        Assert.Equal(expected, CountryMapCompass.AngleTo(new Vector2(x, y), new Vector2(360, 640)), 3);
    }

    /// <summary>
    /// The compass heads for the target but stops at x 80 to 670 and y 200 to 1200; the axis that
    /// is already in range keeps its value.
    /// </summary>
    [Theory]
    [InlineData(-5000f, 640f, 80f, 640f)]
    [InlineData(5000f, 640f, 670f, 640f)]
    [InlineData(360f, 5000f, 360f, 1200f)]
    [InlineData(360f, -5000f, 360f, 200f)]
    public void Glide_StaysInsideTheBorder(float x, float y, float expectX, float expectY)
    {
        _w.Open();
        CountryMapCompass compass = CountryMapCompass.Instance!;
        var target = new GameObject("target");
        target.transform.position = new Vector3(x, y, 0);
        compass.transform.position = new Vector3(360, 640, 0);
        // The second argument marks the target as an area, which selects the area icon over the
        // plot icon.
        compass.FaceTarget(target.transform, true);
        _w.Scene.Host.Step(30);
        Vector3 p = compass.transform.position;
        Assert.Equal(expectX, p.X, 1);
        Assert.Equal(expectY, p.Y, 1);
        Assert.True(compass.container!.activeSelf);
        Assert.True(compass.areaIcon!.activeSelf);
        Assert.False(compass.deedIcon!.activeSelf);

        compass.Hide();
        // Back at the centre the compass again has room to glide, so if Hide had kept the target,
        // the five steps would move it.
        compass.transform.position = new Vector3(360, 640, 0);
        _w.Scene.Host.Step(5);
        Assert.Equal(new Vector3(360, 640, 0), compass.transform.position);
        Assert.False(compass.container.activeSelf);
    }

    [Theory]
    // the target plot 20202 costs 100 of the country's currency
    [InlineData("", 99, 0, false, false)]
    [InlineData("", 100, 0, true, false)]
    // the target area 10203 costs 1000 of the second currency: the country's own money does not count
    [InlineData("20202,20203,A10202,20204,20205", 1_000_000, 999, false, true)]
    [InlineData("20202,20203,A10202,20204,20205", 0, 1000, true, true)]
    public void Dragging_PointsOnlyAtAnAffordableTarget_InThePricesCurrency(string unlocked, long money, long second, bool shown, bool isArea)
    {
        _w.Preset(unlocked);
        _w.SetMoney(70002, money);
        _w.SetMoney(70003, second);
        CountryMap map = _w.Open();
        CountryMapCompass compass = CountryMapCompass.Instance!;
        Assert.Equal(isArea, map.targetArea != null);

        map.OnMapScrolled(); // not dragging: nothing
        Assert.False(compass.container!.activeSelf);

        // OnMapScrolled reacts only while this flag is set. A balance equal to the price is
        // enough: 100 shows the compass, 99 does not.
        map.isMapDragging = true;
        map.OnMapScrolled();
        Assert.Equal(shown, compass.container.activeSelf);
        if (shown)
            Assert.Equal(isArea, compass.areaIcon!.activeSelf);

        // Hiding also ends the drag, so further scroll calls do not bring the compass back until a
        // new drag sets the flag.
        map.HideCompass();
        Assert.False(map.isMapDragging);
        Assert.False(compass.container.activeSelf);
    }
}

/// <summary>The country scene starts the production loop of its country, and only one.</summary>
public sealed class CountryMapProcessorTests : IDisposable
{
    private readonly MapWorld _w = new();

    public void Dispose()
    {
        // A processor stays alive when the scene is closed, so it has to be destroyed here or it
        // would be found by the next test.
        foreach (CountryProcesser p in EngineCore.FindAll<CountryProcesser>(true))
            EngineCore.DestroyImmediate(p.gameObject);
        _w.Dispose();
    }

    private static List<CountryProcesser> Alive() => EngineCore.FindAll<CountryProcesser>(true).Where(p => p.IsAlive).ToList();

    [Fact]
    public void EnteringTheSameCountryKeepsItsProcessor_AnotherCountryReplacesIt()
    {
        _w.Open();
        CountryProcesser first = Assert.Single(Alive());
        Assert.Same(_w.Country, first.country);

        _w.Close();
        _w.Open();
        // The same object must survive leaving and re-entering; a new one for the same country
        // would mean the loop had been restarted.
        Assert.Same(first, Assert.Single(Alive()));

        _w.Close();
        _w.Open(MapWorld.OtherCountryId);
        // Single also proves that the first country's processor is gone, so two loops never run
        // side by side.
        CountryProcesser second = Assert.Single(Alive());
        Assert.NotSame(first, second);
        Assert.Same(_w.Other, second.country);
        Assert.Same(second, CountryProcesser.Instance);
        Assert.Same(_w.Other, CountryMap.Instance!.country);
    }
}
