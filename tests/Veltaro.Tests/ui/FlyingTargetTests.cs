/*
 * Checks reward icons that burst out from a point and then fly to a counter or button. FlyingScene
 * builds a FlyingTarget with a template for three of the kinds, each of which gets a pool of three
 * instances. The static FlyingTarget.Show hands a burst to an idle instance of that pool, or drops
 * it when all are busy. The instance bursts for about 0.35 s and flies for up to 2.5 s, raising
 * Arrived for each icon that lands and Finished at the end. Tests step the host across these times
 * and dispose their scene, which resets the static context.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Tests.ui;

/// <summary>A flying layer with templates for coins, money and props, their counters and a silent sound device.</summary>
internal sealed class FlyingScene : IDisposable
{
    /// <summary>
    /// Separate clips for coins and for the other kinds let Sounds tell which of the two was
    /// played.
    /// </summary>
    public static readonly AudioClip CoinsClip = new("coins", new float[8000], 8000);
    public static readonly AudioClip OtherClip = new("other", new float[8000], 8000);
    /// <summary>
    /// IconA is the templates' own sprite and IconB one handed in from outside, so a test can tell
    /// where an icon's picture came from.
    /// </summary>
    public static readonly Sprite IconA = SpriteLibrary.Shared.Get("panel");
    public static readonly Sprite IconB = SpriteLibrary.Shared.Get("card");

    /// <summary>
    /// The context is reset before the host is made, and the closing step runs after the build
    /// scope has ended, so the components have had a frame before a test uses them.
    /// </summary>
    public FlyingScene()
    {
        GameContext.Reset();
        Host = new TestHost();
        using (EngineCore.BeginBuild())
        {
            new GameObject("gm").AddComponent<GameManager>();
            Audio = AudioManager.Build(null);
            // Zero lets bursts of the same frame each start a sound, which the tests that expect
            // three at once rely on.
            Audio.lowestIntervalBetweenEffects = 0;
            Canvas canvas = UiKit.Canvas("Canvas");
            CoinsCounter = UiKit.Box(canvas.gameObject, "CoinsCounter", new Vector2(60, 60), new Vector2(300, 560));
            PropsButton = UiKit.Box(canvas.gameObject, "PropsButton", new Vector2(60, 60), new Vector2(-300, -560));
            Other = UiKit.Box(canvas.gameObject, "Other", new Vector2(60, 60), new Vector2(-300, 500));
            RectTransform layer = UiKit.Stretched(canvas.gameObject, "Flying");
            var root = new GameObject("FlyingTarget");
            Target = root.AddComponent<FlyingTarget>();
            Target.flyCoinsClip = CoinsClip;
            Target.flyOtherClip = OtherClip;
            // The array is indexed by the number of the kind. Recipe gets no template here, and
            // the first test relies on that for its empty pool.
            Target.flyingInstances[(int)FlyingTargetType.Coins] = Template(layer, "Coins", CoinsCounter);
            Target.flyingInstances[(int)FlyingTargetType.MoneyValue] = Template(layer, "Money", CoinsCounter);
            Target.flyingInstances[(int)FlyingTargetType.Props] = Template(layer, "Props", PropsButton);
        }
        Host.Step();
    }

    private static FlyingInstance Template(RectTransform layer, string name, Transform target)
    {
        RectTransform rt = UiKit.Stretched(layer.gameObject, name);
        FlyingInstance f = rt.gameObject.AddComponent<FlyingInstance>();
        f.target = target;
        f.flyingSprite = IconA;
        f.random = new Random(7);
        return f;
    }

    public TestHost Host { get; }
    public AudioManager Audio { get; }
    public FlyingTarget Target { get; }
    public RectTransform CoinsCounter { get; }
    public RectTransform PropsButton { get; }
    public RectTransform Other { get; }

    public IReadOnlyList<FlyingInstance> Pool(FlyingTargetType t) => Target.Pool(t);

    /// <summary>
    /// Only sources still playing count, so a test has to ask before it steps the clock past the
    /// end of the clip.
    /// </summary>
    public int Sounds(AudioClip clip) => Audio.EffectAudioSources.Count(s => s.isPlaying && s.clip == clip);

    public void Dispose()
    {
        Host.Dispose();
        GameContext.Reset();
    }
}

public class FlyingTargetTests
{
    [Fact]
    public void Each_kind_gets_three_instances_with_their_own_curves_and_the_start_is_the_screen_centre()
    {
        using var scene = new FlyingScene();
        IReadOnlyList<FlyingInstance> coins = scene.Pool(FlyingTargetType.Coins);
        Assert.Equal(FlyingTarget.PoolSize, coins.Count);
        Assert.Equal(3, coins.Select(c => c.bombCurve).Distinct().Count());
        Assert.All(coins, c => Assert.Same(scene.Target.flyingInstances[0]!.gameObject.parent, c.gameObject.parent));
        Assert.Empty(scene.Pool(FlyingTargetType.Recipe));
        // Half of the 720x1280 test screen.
        Assert.Equal(new Vector3(360, 640, 0), scene.Target.customStartPosition);

        FlyingTarget.Show(FlyingTargetType.Recipe, 5, null); // no template: nothing flies, nothing breaks
    }

    [Fact]
    public void Four_coin_rewards_in_one_frame_fly_three_bursts_with_three_sounds_and_all_three_arrive()
    {
        using var scene = new FlyingScene();
        var arrivals = new List<FlyingInstance>();
        var finished = new List<FlyingInstance>();
        foreach (FlyingInstance f in scene.Pool(FlyingTargetType.Coins))
        {
            f.Arrived += (i, _) => arrivals.Add(i);
            f.Finished += finished.Add;
        }
        for (int i = 0; i < 4; i++)
            FlyingTarget.Show(FlyingTargetType.Coins, 5, null);
        // The first three calls take the three instances; the fourth finds none idle and is
        // dropped without a sound, which leaves 3 x 5 = 15 icons and not 20.
        Assert.All(scene.Pool(FlyingTargetType.Coins), f => Assert.True(f.isFlying));
        Assert.Equal(3, scene.Sounds(FlyingScene.CoinsClip));
        Assert.Equal(15, scene.Pool(FlyingTargetType.Coins).Sum(f => f.flyingItems.Count));

        // The burst, the longest flight and a margin of 0.1 s.
        scene.Host.StepSeconds(0.35f + 2.5f + 0.1f);
        Assert.Equal(15, arrivals.Count);
        Assert.Equal(3, finished.Distinct().Count());
        Assert.All(scene.Pool(FlyingTargetType.Coins), f => Assert.False(f.isFlying));
        Assert.All(scene.Pool(FlyingTargetType.Coins), f => Assert.Empty(f.gameObject.Children));
    }

    [Fact]
    public void A_burst_springs_out_within_the_burst_range_then_follows_a_moving_target_and_arrives_in_time()
    {
        using var scene = new FlyingScene();
        var start = new Vector3(100, 200, 0);
        FlyingTarget.Show(FlyingTargetType.Props, start, 6, FlyingScene.IconB, null);
        FlyingInstance f = scene.Pool(FlyingTargetType.Props)[0];
        Assert.All(f.flyingItems, i => Assert.Equal(FlyingScene.IconB, i.transform.gameObject.GetComponent<Image>()!.sprite));
        Assert.All(f.flyingItems, i => Assert.InRange(((RectTransform)i.transform).sizeDelta.X, 40f, 48f));
        Assert.All(f.flyingItems, i => Assert.False(i.transform.gameObject.GetComponent<Image>()!.raycastTarget));

        // Still inside the burst of 0.35 s; the 0.1 s stepped further down crosses its end.
        scene.Host.StepSeconds(0.3f);
        Assert.False(f.isBoomed);
        foreach (FlyingInstance.FlyingItem i in f.flyingItems)
        {
            // The range is checked for each axis on its own, so a diagonal distance above
            // maxDistanceA is accepted.
            Assert.InRange(MathF.Abs(i.transform.position.X - start.X), 0, f.maxDistanceA + 0.01f);
            Assert.InRange(MathF.Abs(i.transform.position.Y - start.Y), 0, f.maxDistanceA + 0.01f);
        }
        scene.Host.StepSeconds(0.1f);
        Assert.True(f.isBoomed);

        // The button moves while the icons are on their way: they land where it is now.
        scene.PropsButton.anchoredPosition = new Vector2(250, -100);
        int arrived = 0;
        f.Arrived += (_, type) =>
        {
            Assert.Equal(FlyingTargetType.Props, type);
            arrived++;
        };
        scene.Host.StepSeconds(2.5f);
        Assert.Equal(6, arrived);
        Assert.False(f.isFlying);
    }

    [Fact]
    public void A_show_after_set_position_starts_from_that_point_until_it_is_set_again()
    {
        using var scene = new FlyingScene();
        FlyingTarget.SetPosition(new Vector3(50, 60, 0));
        scene.Host.Step();
        FlyingTarget.Show(FlyingTargetType.Coins, 2, null);
        // The second burst shows that the position is kept, unlike a one-shot target, which a
        // single Show uses up.
        FlyingTarget.Show(FlyingTargetType.Coins, 2, null);
        Assert.All(scene.Pool(FlyingTargetType.Coins).Take(2).SelectMany(f => f.flyingItems),
            i => Assert.Equal(new Vector3(50, 60, 0), i.startPosition));
    }

    /// <summary>
    /// In the busy case three bursts fill the pool first, so the one meant for the other target is
    /// dropped. It makes no sound, and the count stays at 3, yet it uses up the custom target, so
    /// the later burst goes to the button again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_one_shot_target_serves_only_the_next_burst_even_a_dropped_one(bool allBusy)
    {
        using var scene = new FlyingScene();
        IReadOnlyList<FlyingInstance> pool = scene.Pool(FlyingTargetType.Props);
        if (allBusy)
        {
            for (int i = 0; i < 3; i++)
                FlyingTarget.Show(FlyingTargetType.Props, 1, null);
        }
        FlyingTarget.SetCustomTarget(FlyingTargetType.Props, scene.Other);
        FlyingTarget.Show(FlyingTargetType.Props, 1, null);
        if (!allBusy)
            Assert.Same(scene.Other, pool[0].flyingTarget);
        Assert.Equal(allBusy ? 3 : 1, scene.Sounds(FlyingScene.OtherClip));
        Assert.Null(scene.Target.customTarget[FlyingTargetType.Props]);

        // 3 s is more than the 2.85 s of burst and flight, so the pool is idle and the next burst
        // takes its first instance again.
        scene.Host.StepSeconds(3f);
        FlyingTarget.Show(FlyingTargetType.Props, 1, null);
        Assert.Same(scene.PropsButton, pool[0].flyingTarget);
    }

    [Fact]
    public void Update_target_changes_only_idle_instances()
    {
        using var scene = new FlyingScene();
        // This keeps the first instance busy, so it holds on to the counter while the two idle
        // ones take the new target.
        FlyingTarget.Show(FlyingTargetType.Coins, 1, null);
        FlyingTarget.UpdateTarget(FlyingTargetType.Coins, scene.Other);
        IReadOnlyList<FlyingInstance> pool = scene.Pool(FlyingTargetType.Coins);
        Assert.Same(scene.CoinsCounter, pool[0].target);
        Assert.Same(scene.Other, pool[1].target);
        Assert.Same(scene.Other, pool[2].target);
    }

    [Fact]
    public void A_burst_of_no_icons_waits_out_the_burst_then_frees_the_instance()
    {
        using var scene = new FlyingScene();
        // With no icons to wait for, the instance is freed once the burst's 0.35 s are over: busy
        // at 0.3 s, idle at 0.4 s.
        FlyingTarget.Show(FlyingTargetType.Coins, 0, null);
        FlyingInstance f = scene.Pool(FlyingTargetType.Coins)[0];
        Assert.True(f.isFlying);
        Assert.Empty(f.flyingItems);
        scene.Host.StepSeconds(0.3f);
        Assert.True(f.isFlying);
        scene.Host.StepSeconds(0.1f);
        Assert.False(f.isFlying);
    }

    [Fact]
    public void Money_bursts_show_the_selected_countrys_money_whatever_sprite_is_passed()
    {
        using var scene = new FlyingScene();
        // Money icons take their picture from this static function, so the IconA passed below is
        // ignored. The coins get null and fall back on their template's IconA.
        FlyingInstance.SelectedMoneySprite = () => FlyingScene.IconB;
        FlyingTarget.Show(FlyingTargetType.MoneyValue, 3, FlyingScene.IconA);
        FlyingTarget.Show(FlyingTargetType.Coins, 3, null);
        Assert.All(scene.Pool(FlyingTargetType.MoneyValue)[0].flyingItems,
            i => Assert.Same(FlyingScene.IconB, i.transform.gameObject.GetComponent<Image>()!.sprite));
        Assert.All(scene.Pool(FlyingTargetType.Coins)[0].flyingItems,
            i => Assert.Same(FlyingScene.IconA, i.transform.gameObject.GetComponent<Image>()!.sprite));
    }

    [Fact]
    public void When_the_destination_goes_away_the_flight_runs_out_and_its_icons_are_removed()
    {
        using var scene = new FlyingScene();
        FlyingTarget.Show(FlyingTargetType.Props, 4, null);
        FlyingInstance f = scene.Pool(FlyingTargetType.Props)[0];
        int arrived = 0;
        f.Arrived += (_, _) => arrived++;
        // The target is destroyed before an icon can reach it. The flight is not cut short: it is
        // still busy at 2 s and over at 3 s, past 0.35 + 2.5 = 2.85 s, and no icon counts as
        // arrived.
        EngineCore.Destroy(scene.PropsButton.gameObject);
        scene.Host.StepSeconds(2f);
        Assert.True(f.isFlying);
        scene.Host.StepSeconds(1f);
        Assert.False(f.isFlying);
        Assert.Equal(0, arrived);
        Assert.Empty(f.gameObject.Children);
    }
}
