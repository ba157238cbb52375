using Veltaro.Hints.Components;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.hints;

/// <summary>
/// A task that asks for a factory when every plot is built: the shipped game's hint bar says which building to take
/// down, in the second and third countries whose fourth factory opens only after the third is built.
/// </summary>
[Slow]
public sealed class RoomForTaskPlayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-room-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private static void Give(Country c, string amount)
    {
        lock (c.EconomyLock)
        {
            c.Money!.Add(BigInteger.Parse(amount));
            c.Money.UpdatePlayerPrefs();
        }
    }

    [Theory]
    // the coast: four boats, three salt pans and the smokehouse fill the eight plots; the task wants the cannery
    [InlineData(WorldTravelPlayTests.Second, 103108, new[] { 0, 0, 0, 0, 1, 1, 1, 2 })]
    // the highlands, the third country: the same layout with their first three factories
    [InlineData(60004, 104108, new[] { 0, 0, 0, 0, 1, 1, 1, 2 })]
    public void EveryPlotBuiltBeforeTheFourthFactoryOpens_TheBarSaysToTakeDownABuildingOfTheMostBuiltFactory_AndAfterThatTheTaskIsMet(
        int countrySid, int taskSid, int[] layout)
    {
        WorldTravelPlayTests.SaveWithEighteenPlotsAndCoins(_data, 300); // the first country bought takes them all
        using CountryPlay play = new CountryPlay(_data, width: 900).Start();
        WorldTravelPlayTests.TravelTo(play, countrySid);
        Country c = play.Country;
        Assert.Equal(countrySid, c.sid);
        Give(c, "1000000000000");
        if (!c.Factories[0].IsUnlocked)
            c.Factories[0].UnlockAndFirstRecipe(); // as the build dialog does when it first opens
        Deed[] plots = c.AllDeeds().ToArray();
        Assert.Equal(layout.Length, plots.Length);
        for (int i = 0; i < plots.Length; i++)
        {
            Area area = c.Areas.First(a => a.Deeds.Contains(plots[i]));
            if (!area.IsUnlocked)
                Assert.True(area.UnlockWithMoney(c).Done);
            if (!plots[i].IsUnlocked)
                Assert.True(plots[i].UnlockWithMoney(c, area).Done);
            if (!plots[i].IsConstructed)
            {
                BuildOutcome built = plots[i].Build(c, c.Factories[layout[i]], advertBuild: false);
                Assert.True(built.Done, plots[i] + ": " + built.Refusal + " " + c.Factories[layout[i]] + " open " + c.Factories[layout[i]].IsUnlocked);
            }
        }
        play.Frames(4);
        play.CloseAnnouncements();
        // the tasks before the one that asks for the fourth factory are collected
        var tasks = (TaskManager)c.taskManager!;
        Task wanted = tasks.Tasks.Single(t => t.sid == taskSid);
        while (wanted.Status != TaskStatus.Processing)
        {
            Task open = tasks.Tasks.First(t => t.Status is TaskStatus.Processing or TaskStatus.Finished && t != wanted);
            tasks.Award(open, force: true);
        }
        // the prizes' coins would make the next country the first hint
        Game.player!.RemoveCoins(Game.player.Coins);
        Factory fourth = c.Factories[3];
        Assert.Equal(fourth.sid, wanted.factoryId);
        Assert.True(fourth.IsUnlocked);

        play.Frames(90); // a hint pass reads the coins again
        ProductStatusMessenger bar = play.Host.Get("HudCanvas/" + HintBarHud.Name).GetComponent<ProductStatusMessenger>()!;
        bar.Refresh();
        Assert.Equal(ProductHintCase.MakeRoom, bar.shown.Case);
        // four buildings of the first factory are the most of one kind: one of them, the lowest, goes
        Deed clear = bar.shown.TargetDeed!;
        Assert.Equal(c.Factories[0].sid, clear.building.factoryId);
        Assert.Equal(Feedback.Format("tips.MakeRoomForFactory", fourth.Name, c.Factories[0].Name), bar.textMessage!.text);
        Assert.True(bar.messageBar!.activeSelf);
        play.Host.ClickPath(HintBarHud.ButtonPath);
        play.Frames(3);
        Assert.Same(play.Map.GetDeedButton(clear.sid)!.transform, bar.ring!.targetTransform);

        // taken down, the plot takes the fourth factory and the task is met
        Assert.True(clear.Deconstruct());
        play.Frames(2);
        bar.Refresh();
        Assert.NotEqual(ProductHintCase.MakeRoom, bar.shown.Case);
        Assert.True(clear.Build(c, fourth, advertBuild: false).Done);
        Assert.True(tasks.IsFinished(wanted));
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }
}
