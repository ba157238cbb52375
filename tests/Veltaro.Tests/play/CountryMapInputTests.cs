/*
 * Sends wheel turns and a drag through the host's pointer input to the country map and reads back
 * the map's scale, the drag state and the compass. Both tests first take a screen point from
 * OverTheMap, which makes sure that the input will land on the map. The zoom test walks from the
 * opening scale to the largest, the smallest and back to 1, while the drag test pays for the next
 * goal and then watches the compass between press and release.
 */
using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>The shipped country screen's wheel zoom and drag compass, with the real start-up and the mouse.</summary>
public sealed class CountryMapInputTests : IDisposable
{
    private readonly CountryPlay _play = new CountryPlay().Start();

    public void Dispose() => _play.Dispose();

    private ZoomableScrollRect View => _play.Host.Get("MapCanvas/MapView").GetComponent<ZoomableScrollRect>()!;

    /// <summary>A point of the map with nothing of the head-up layer over it.</summary>
    private Vector2 OverTheMap()
    {
        // The topmost object hit may be a plot or another child of the map, so the loop climbs the
        // parents until it meets the view. Reaching the root without it means that something else
        // covers the centre, and the test stops with that object's path.
        Vector2 centre = new(Input.screenWidth / 2f, Input.screenHeight / 2f);
        GameObject? hit = EventSystem.current!.Raycast(centre).gameObject;
        GameObject? g = hit;
        while (g != null && g != View.gameObject)
            g = g.parent;
        Assert.True(g != null, "the screen's centre is not over the map: " + hit?.Path);
        return centre;
    }

    private void WheelUntil(float steps, int max, Func<bool> done)
    {
        // The condition is tested before each turn, so no turn is made once it holds. Running out
        // of turns is not reported here; callers assert the scale afterwards.
        for (int i = 0; i < max && !done(); i++)
            _play.Host.Wheel(steps);
    }

    [Fact]
    public void TheWheelZoomsTheMapFromItsOpeningZoomToItsLimitsAndBack_WithNoButtonHeld()
    {
        ZoomableScrollRect view = View;
        Transform map = _play.Map.transform;
        // the opening view may zoom out a little to fit the plots and the next marker; the wheel goes on from there
        float opening = map.localScale.X;
        Assert.InRange(opening, view.scaleMin, 1f);
        Assert.Equal(opening, view.scaleValue, 3);
        _play.Host.MovePointer(OverTheMap());
        _play.Host.Wheel(-1);
        Assert.True(map.localScale.X < opening, "a turn of the wheel from the opening zoom " + opening + " left it at " + map.localScale.X);

        WheelUntil(1, 40, () => map.localScale.X >= view.scaleMax - 1e-4f);
        Assert.Equal(view.scaleMax, map.localScale.X, 3);
        _play.Host.Wheel(5); // held at the largest zoom
        Assert.Equal(view.scaleMax, map.localScale.X, 3);
        Assert.Equal(view.scaleMax, view.scaleValue, 3);

        WheelUntil(-1, 60, () => map.localScale.X <= view.scaleMin + 1e-4f);
        Assert.Equal(view.scaleMin, map.localScale.X, 3);
        _play.Host.Wheel(-5); // held at the smallest
        Assert.Equal(view.scaleMin, map.localScale.X, 3);
        Assert.True(DeedButton.IsCompactScale(map.Rect()), "the smallest zoom never reaches the compact plots");

        WheelUntil(1, 40, () => map.localScale.X >= 1f - 1e-4f);
        Assert.Equal(1f, map.localScale.X, 3);
        Assert.False(DeedButton.IsCompactScale(map.Rect()));
        Assert.True(_play.Errors.Errors.Count == 0, string.Join("\n", _play.Errors.Errors));
    }

    [Fact]
    public void DraggingTheMap_ShowsTheCompassTowardsAnAffordableTarget_AndReleasingHidesIt()
    {
        CountryMap map = _play.Map;
        Assert.True(map.targetDeed != null || map.targetArea != null, "the opening map has no next goal");
        // An area is taken as the goal before a plot. Adding its full price to the balance makes
        // it affordable whatever the player held, which the compass needs.
        MoneyValue price = map.targetArea?.area!.unlockValue ?? map.targetDeed!.deed!.unlockValue;
        lock (_play.Country.EconomyLock)
            price.Money!.Add(price.value);
        CountryMapCompass compass = CountryMapCompass.Instance!;
        Assert.False(compass.container!.activeSelf);

        Vector2 from = OverTheMap();
        _play.Host.PointerDown(from);
        // Ten moves of 12 add up to 120, the point where the button is released, so the release
        // itself moves nothing. The step after each move lets the game handle the drag frame by
        // frame.
        for (int i = 1; i <= 10; i++)
        {
            _play.Host.MovePointer(from + new Vector2(0, 12 * i));
            _play.Host.Step();
        }
        Assert.True(map.isMapDragging);
        Assert.True(compass.container.activeSelf, "no compass while dragging");
        _play.Host.PointerUp(from + new Vector2(0, 120));
        Assert.False(compass.container.activeSelf);
        Assert.False(map.isMapDragging);
    }
}
