/*
 * Runs the shipped map in a started CountryPlay and steps frames by hand, checking first that
 * traffic moves, then that buying a locked plot through its button and panel spawns a particle
 * burst which later disappears.
 */
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>The shipped map's little animations: the traffic on the first area's road and the burst over a plot that opens.</summary>
public sealed class MapAnimationPlayTests
{
    [Fact]
    public void TheTrafficDrives_AndAPlotThatOpensBurstsIntoSparksThatGo()
    {
        using CountryPlay play = new CountryPlay().Start();
        GameObject map = play.Map.gameObject;
        SimpleMovement[] vehicles = map.GetComponentsInChildren<SimpleMovement>(true);
        Assert.Equal(2, vehicles.Length);
        Assert.NotNull(map.GetComponentInChildren<Crossroads>(true));
        var before = vehicles.Select(v => v.transform.position).ToArray();
        play.Frames(300);
        // One moved vehicle is enough; the snapshot keeps the array's order, so the index pairs
        // each vehicle with its own start.
        Assert.Contains(vehicles, v => v.transform.position != before[Array.IndexOf(vehicles, v)]);

        Deed plot = play.Plots.First(d => !d.IsUnlocked);
        DeedButton button = play.Map.GetDeedButton(plot.sid)!;
        // Adding the full unlock price lets the purchase below be paid for.
        lock (play.Country.EconomyLock)
            play.Country.Money!.Add(plot.unlockValue.value);
        button.OnClick();
        UnlockDeedPanel.Instance!.OnClickMoneyUnlock();
        play.Frames(2);
        Assert.True(plot.IsUnlocked);
        WeiButEffect? burst = button.GetComponentInChildren<WeiButEffect>(true);
        Assert.NotNull(burst);
        Assert.True(burst!.particles.Count > 1);
        play.Frames(80);
        // Inactive children are searched too, so a burst that was merely hidden would fail here.
        Assert.Null(button.GetComponentInChildren<WeiButEffect>(true));
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }
}
