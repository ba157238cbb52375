/*
 * Grants rewards on a running country screen and follows them to what the player sees. The first
 * test checks that the values are credited, that each burst is aimed at the right place and that
 * it arrives, first on the counters, then on the science dialog's buy button. The second grants a
 * leader and takes its info dialog from opening to closing. Both end by requiring that play logged
 * no errors.
 */
using Veltaro.Engine;
using Veltaro.Sciences.Components;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>A reward granted on the shipped country screen: its bursts fly to the head-up counters, tech points to the science dialog's buy button while it shows.</summary>
public sealed class RewardPlayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-reward-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private static Transform Counter(FlyingTargetType type) =>
        GameObject.Find("HudCanvas")!.GetComponentsInChildren<FlyingLandingPoint>(true).First(p => p.type == type).transform;

    /// <summary>
    /// Single throws unless exactly one copy of the pool is in flight, so this has to be asked
    /// after the award and before the burst lands.
    /// </summary>
    private static FlyingInstance Flying(FlyingTargetType type) =>
        FlyingTarget.Instance!.Pool(type).Single(f => f.isFlying);

    [Fact]
    public void TheBurstsOfAGrantedReward_LandOnTheCounters_AndTechPointsOnTheOpenScienceDialog()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        play.Frames(10);
        int coins = Game.player!.Coins;
        Money money = play.Country.Money!;
        BigInteger balance = money.Value;
        var reward = new Reward { coinsValue = 25, contracts = 1, moneyValue = new MoneyValue(money.sid, new BigInteger(300)) };
        var arrived = new List<FlyingTargetType>();
        foreach (FlyingTargetType t in new[] { FlyingTargetType.Coins, FlyingTargetType.Contract, FlyingTargetType.MoneyValue, FlyingTargetType.TechValue })
        {
            // Which copy of a pool will fly is not known beforehand, so each one reports its
            // arrival.
            foreach (FlyingInstance f in FlyingTarget.Instance!.Pool(t))
                f.Arrived += (_, type) => arrived.Add(type);
        }

        FlyingTarget.SetPosition(new System.Numerics.Vector3(360, 640, 0));
        reward.Award(true);
        // No frame has run since the award, so coins and money are credited at once and do not
        // wait for the bursts to land.
        Assert.Equal(coins + 25, Game.player.Coins);
        Assert.Equal(balance + new BigInteger(300), money.Value);
        Assert.Same(Counter(FlyingTargetType.Coins), Flying(FlyingTargetType.Coins).flyingTarget);
        Assert.Same(Counter(FlyingTargetType.Contract), Flying(FlyingTargetType.Contract).flyingTarget);
        Assert.Same(Counter(FlyingTargetType.MoneyValue), Flying(FlyingTargetType.MoneyValue).flyingTarget);
        play.PlaySeconds(4);
        Assert.Contains(FlyingTargetType.Coins, arrived);
        Assert.Contains(FlyingTargetType.Contract, arrived);
        Assert.Contains(FlyingTargetType.MoneyValue, arrived);

        // with the science dialog shown, tech points fly to its buy button
        Player.SetModuleUnlocked(GameModule.Science);
        // The dialog has to be showing before the award, since the target is checked right after
        // it with no frame between.
        SciencePanel.Instance!.Show();
        play.Frames(20);
        new Reward { techValue = 3 }.Award(true);
        Assert.Same(SciencePanel.Instance.ScienceTree!.techValueBuyButton!.transform, Flying(FlyingTargetType.TechValue).flyingTarget);
        play.PlaySeconds(4);
        Assert.Contains(FlyingTargetType.TechValue, arrived);
        // reward tips about props show the props' picture
        Assert.NotNull(Tips.DefaultIcon(RewardType.Prop));
        Assert.Same(ResManager.GetIcon<Props>(Veltaro.PropsPanels.Components.PropsFeature.TipIcon), Tips.DefaultIcon(RewardType.Prop));
        Assert.Empty(play.Errors.Errors);
    }

    [Fact]
    public void AGrantedLeader_IsPresentedByTheInfoDialog_AndAnOkPressClosesIt()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        play.Frames(10);
        int before = LeaderManager.Inst.GetLeaders().Count;
        new Reward { leaderIds = [1] }.Award(true);
        play.Frames(10);
        Assert.Equal(before + 1, LeaderManager.Inst.GetLeaders().Count);
        var info = Veltaro.Leaders.Components.InfoLeaderPanel.Instance!;
        Assert.True(info.IsDisplaying);
        // The dialog must hold the very object the manager lists, not a copy with the same sid;
        // Single also fails if two leaders share that sid.
        Assert.Same(LeaderManager.Inst.GetLeaders().Single(l => l.sid == info.leader!.sid), info.leader);
        play.Tap(info.okButton!.transform);
        play.Frames(30);
        Assert.False(info.IsDisplaying);
        Assert.Empty(play.Errors.Errors);
    }
}
