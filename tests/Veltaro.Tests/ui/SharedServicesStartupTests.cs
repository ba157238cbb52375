/*
 * Runs the game's own start-up on a test host and checks that the shared on-screen and audio
 * services exist once, outlive reloads of the country scene and work there. StartGame comes first
 * in each test, since the static Instance properties are read only once loading has finished. From
 * there the tests call the static entry points, step the host and look at the live objects behind
 * them. Errors are captured for the whole life of a test, which ends by requiring that none was
 * logged.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.framework;
using Veltaro.UI.Components;

namespace Veltaro.Tests.ui;

/// <summary>The shared on-screen services as the real start-up creates them, in the real country scene.</summary>
public sealed class SharedServicesStartupTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host and the log capture already
    /// exist when the context is replaced.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();

    public SharedServicesStartupTests()
    {
        // The services are reached through static members, so a fresh context is installed to keep
        // one test's state out of the next.
        GameContext.Reset(new GameContext { Clock = new ManualClock() });
    }

    public void Dispose()
    {
        // The host goes first, while the log capture and the context it ran with are still in
        // place; the context is reset last.
        _host.Dispose();
        _log.Dispose();
        GameContext.Reset();
    }

    private IEnumerable<string> Errors() => _log.Errors;

    private void StartGame()
    {
        GameScenes.Start();
        // Both conditions are needed: the loaded flag and the flying service. The message is built
        // after the wait has ended, so it shows the boot error as it stands then.
        Assert.True(_host.StepUntil(() => Game.isLoaded && FlyingTarget.Instance != null, 900), "start-up did not finish: " + Game.BootError);
        Assert.Equal(GameScenes.Country, SceneManager.ActiveSceneName);
        _host.Step(2);
    }

    /// <summary>The live instance of every service, each checked to be the only one in the scene.</summary>
    private static Component[] LiveServices()
    {
        // Single fails on none as well as on several, and inactive objects are searched too, so a
        // hidden duplicate is caught. Same then ties the one found to the static Instance.
        static Component Once<T>(T? instance) where T : Component
        {
            Assert.NotNull(instance);
            Assert.Same(instance, Assert.Single(EngineCore.FindAll<T>(includeInactive: true)));
            return instance;
        }
        return
        [
            Once(AudioManager.Instance),
            Once(GeneralDialog.Instance),
            Once(AdvertisingTest.Instance),
            Once(Tips.Instance),
            Once(Tell.Instance),
            Once(BubbleItemPanel.Instance),
            Once(FlyingTarget.Instance),
        ];
    }

    [Fact]
    public void Start_up_creates_each_service_once_and_scene_loads_keep_the_same_ones()
    {
        StartGame();
        Component[] first = LiveServices();
        Assert.True(AudioManager.Instance!.IsMusicPlaying);
        Assert.Equal(["Toast", "IconX"], TipsManager.Templates.Select(t => t.Style).ToArray());
        Assert.All(TipsManager.Templates, t => Assert.Same(Tips.Instance!.gameObject, t.Item.gameObject.Root));
        Assert.False(GeneralDialog.Instance!.IsDisplaying);
        Assert.False(AdvertisingTest.Instance!.IsDisplaying);
        // Starts as null so that a callback that never ran fails the check too. No host step lies
        // between call and check, so the answer must come synchronously.
        bool? ready = null;
        GameAdvert.CheckIsReady(AdvertType.DailyCoins, r => ready = r); // no provider: the test dialog answers
        Assert.True(ready);

        // The 30 steps after each load give the scene time to create second copies, which
        // LiveServices would reject. The arrays are compared in order, so LiveServices must keep
        // listing the services in a fixed order.
        for (int load = 0; load < 2; load++)
        {
            SceneManager.LoadScene(GameScenes.Country);
            _host.Step(30);
            Assert.Equal(first, LiveServices());
        }
        // Each flying kind still has its three instances and its destination after the reloads.
        foreach (FlyingTargetType type in Enum.GetValues<FlyingTargetType>())
        {
            IReadOnlyList<FlyingInstance> pool = FlyingTarget.Instance!.Pool(type);
            Assert.Equal(FlyingTarget.PoolSize, pool.Count);
            // A reference can be set while its object is already destroyed, hence the null test
            // followed by IsAlive.
            Assert.All(pool, f => Assert.True(f.IsAlive && f.target != null && f.target.IsAlive && f.flyingSprite != null));
        }
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_toast_a_reward_tip_a_floating_text_and_a_coin_burst_play_on_the_real_scene()
    {
        StartGame();
        Tips.Show(PromptStyle.Toast, "Not enough money");
        Tips.ShowReward(RewardType.Coins, "+250");
        // This overload feeds the queue of Tell and not TipsManager, so three calls leave two
        // spawned items and one row.
        Tips.Show("+1.5K");
        FlyingTarget.SetPosition(new Vector3(Input.screenWidth / 2f, Input.screenHeight / 3f, 0));
        FlyingTarget.Show(FlyingTargetType.Coins, 12, null);
        FlyingInstance coins = FlyingTarget.Instance!.Pool(FlyingTargetType.Coins)[0];
        int arrived = 0;
        // Raised per coin, not per burst: 12 coins must give a count of 12. It is attached before
        // the first step, so no arrival is missed.
        coins.Arrived += (_, _) => arrived++;

        _host.Step(4);
        var shown = TipsManager.SpawnedItems.Where(e => e.Target.gameObject.activeInHierarchy).ToList();
        Assert.Equal(2, shown.Count);
        Assert.Equal("Not enough money", shown[0].Target.textComponent!.text);
        var reward = Assert.IsType<IconTipsItem>(shown[1].Target);
        Assert.Equal(("+250", RewardType.Coins), (reward.textComponent!.text, reward.rewardType));
        Assert.NotNull(reward.imageIcon!.sprite);

        Tell tell = Tell.Instance!;
        Assert.True(tell.IsDisplaying);
        var row = (TellItem)Assert.Single(tell.queue!.lists);
        Assert.Equal("+1.5K", row.textComponent!.text);
        float startY = row.transform.position.Y;
        _host.Step(20);
        Assert.True(row.transform.position.Y > startY + 100, "the floating text did not rise");

        Assert.True(coins.isFlying);
        Assert.Equal(12, coins.flyingItems.Count);
        // The null test keeps an idle source from matching a clip that failed to load, as null
        // would equal null.
        Assert.Contains(AudioManager.Instance!.EffectAudioSources, s => s.clip != null && s.clip == Game.audios!.flyCoinsClip);

        // The shared bubble of the copied template fills and places its own layout.
        BubbleItemPanel bubble = BubbleItemPanel.Instance!;
        BubbleItemPanel.Show(new Vector2(5, 300), Vector2.Zero, coins.flyingSprite, "Coins", "Pay for boosts", "lbl.CoinsGetInfo", null);
        Assert.True(bubble.general!.gameObject.activeInHierarchy);
        Assert.False(bubble.prodcut!.gameObject.activeSelf);
        Assert.Same(bubble.gameObject, bubble.nameText[0]!.gameObject.Root);
        Assert.Equal(("Coins", "Pay for boosts"), (bubble.nameText[0]!.text, bubble.infoText[0]!.text));
        // Asked for at x = 5, the layout must sit at half its own width instead, which with a
        // centred pivot puts its left edge at 0.
        Assert.Equal(BubbleItemPanel.GeneralWidth / 2, bubble.general.position.X, 1);

        Assert.True(_host.StepUntil(() => !coins.isFlying, 300), "the coins never landed");
        Assert.Equal(12, arrived);
        _host.StepSeconds(1.5f);
        // Finished items may stay in the list, but each must be switched off itself; being hidden
        // by a parent would not pass.
        Assert.DoesNotContain(TipsManager.SpawnedItems, e => e.Target.gameObject.activeSelf);
        Assert.All(tell.queue.lists, r => Assert.False(r.gameObject.activeSelf));
        Assert.Empty(Errors());
    }
}
