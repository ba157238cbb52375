/*
 * Checks what a plot's DeedButton draws and does when its plot is locked, empty or built, together
 * with its leader portrait, input row and cycle tips. A test sets the money, plot or building
 * first, gets the button from the scene, and then refreshes it directly, steps the scene, or
 * queues a GameManager message that the next step delivers. Effects and the construction animation
 * hold the display for a while, so several tests change the plot during one and check what is
 * drawn when it ends or is cut short. Panels and the leader source are static, and Forget clears
 * recorded sounds and messages before the press under test.
 */
using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.plots;

public sealed class PlotButtonTests : IDisposable
{
    private readonly PlotScene _s = new();

    public void Dispose() => _s.Dispose();

    // Plot 2 costs 500 to unlock, plot 1 is free (open and empty). The farm's steps are at levels 1 and 5 of 10.
    [Theory]
    [InlineData("locked", 1000L, false, "500")]
    [InlineData("locked", 499L, true, "500")]
    [InlineData("empty", 0L, false, null)]
    public void Refresh_shows_the_view_of_the_plot(string kind, long money, bool gray, string? price)
    {
        // The money is set before the button exists because its first drawing already decides
        // whether the price is gray.
        _s.World.SetMoney(money);
        DeedButton b = _s.Button(kind == "locked" ? 2 : 1);

        Assert.Equal(kind == "locked" ? DeedButton.View.Locked : DeedButton.View.Empty, b.CurrentView);
        Assert.Equal(kind == "locked", b.lockingObject!.activeSelf);
        Assert.Equal(kind == "empty", b.unlockedNoFactoryObject!.activeSelf);
        Assert.False(b.factoryObject!.activeSelf);
        Assert.Same(kind == "locked" ? b.lockingSprite : b.unlockSprite, b.plotImage!.sprite);
        // An empty plot has no price to show, so the price checks apply to the locked rows only.
        if (price == null)
            return;
        Assert.Equal(price, b.unlockValueText!.text);
        Assert.Equal(gray, b.IsPriceGray);
        // Gray is drawn through a material on the icon: it has one only while the price of 500 is
        // out of reach, as with 499.
        Assert.Equal(gray, b.moneyIconImage!.material != null);
    }

    [Fact]
    public void Locked_price_regrays_when_the_money_changes()
    {
        _s.World.SetMoney(100);
        DeedButton b = _s.Button(2);
        Assert.True(b.IsPriceGray);
        _s.World.SetMoney(600);
        // No refresh is called here; one step must be enough for the button to notice the new
        // balance.
        _s.Step();
        Assert.False(b.IsPriceGray);
    }

    // level, star, expected slider: between steps 1 and 5 it runs (level-1)/4; at the last step, at a star raise
    // and fully grown it is full.
    [Theory]
    [InlineData(1, 0, 0f)]
    [InlineData(3, 0, 0.5f)]
    [InlineData(5, 0, 1f)]
    [InlineData(8, 1, 1f)]
    [InlineData(10, 0, 1f)]
    [InlineData(10, 2, 1f)]
    public void Built_plot_shows_factory_level_stars_and_step_slider(int level, int star, float slider)
    {
        DeedButton b = _s.Built(1, _s.World.Farm, level, star);

        Assert.Equal(DeedButton.View.Built, b.CurrentView);
        Assert.True(b.factoryObject!.activeSelf);
        Assert.False(b.lockingObject!.activeSelf);
        Assert.Equal("buildingui.Level " + level, b.buildingLevel!.text);
        Assert.Equal(slider, b.stepLevelSlider!.value, 3);
        // The row always has two star places, and star tells how many of them are lit.
        Assert.Equal(2, b.starGrid!.starCount);
        Assert.Equal(star, b.starGrid.star);
        // A factory without an icon of its own falls back to the shared plot_built sprite.
        Assert.Same(_s.World.Farm.GetIcon() ?? SpriteLibrary.Shared.Get("plot_built"), b.plotImage!.sprite);
    }

    [Fact]
    public void Step_effect_holds_the_slider_full_only_with_the_finished_step()
    {
        DeedButton b = _s.Built(1, _s.World.Farm, 3);
        b.PlayWeiButEffect();
        b.RefreshOnStatus();
        Assert.Equal(0.5f, b.stepLevelSlider!.value, 3); // the level-up did not finish a step
        // The effect is already running; the flag is read at the next refresh, which then shows
        // the slider full instead of at (3 - 1) / 4 = 0.5.
        b.isFinishUpLevel = true;
        b.RefreshOnStatus();
        Assert.Equal(1f, b.stepLevelSlider.value, 3);
        Assert.True(b.stepLevelEffectObject!.activeSelf);
        // Steps slightly past the effect's length, after which the slider must fall back to 0.5
        // without another refresh.
        _s.StepSeconds(b.stepEffectSeconds + 0.1f);
        Assert.False(b.stepLevelEffectObject.activeSelf);
        Assert.Equal(0.5f, b.stepLevelSlider.value, 3);
    }

    /// <summary>
    /// The limit is inclusive: 0.8 is compact and 0.81 is not.
    /// </summary>
    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(0.81f, false)]
    [InlineData(1.5f, false)]
    public void Compact_mode_at_and_below_the_zoom_limit(float scale, bool compact)
    {
        DeedButton b = _s.Built(1, _s.World.Farm, 3);
        RectTransform zoom = UiObject.Create("Zoom", _s.Canvas.gameObject).Rect();
        zoom.localScale = new Vector3(scale, scale, 1);
        // The button takes its zoom from this rectangle's scale, so it must be assigned before the
        // step that applies the mode.
        b.zoomRect = zoom;
        _s.Step();

        Assert.Equal(compact, b.IsCompact);
        Assert.Equal(!compact, b.starGrid!.gameObject.activeSelf);
        Assert.Equal(!compact, b.stepLevelSlider!.gameObject.activeSelf);
        Assert.Equal(!compact, b.leaderButton!.gameObject.activeSelf);
        Assert.Equal(!compact, b.buildingLevel!.gameObject.activeSelf);
        // The level-up button is the one control kept in compact mode. It moves to x 0 and is
        // scaled by 0.8 / scale to make up for the zoom, a factor of 1 at the limit itself.
        Assert.True(b.upLevelButton!.gameObject.activeSelf);
        float expected = compact ? b.upLevelDefaultScale.X * 0.8f / scale : b.upLevelDefaultScale.X;
        Assert.Equal(expected, b.UpLevelButtonRect!.localScale.X, 4);
        Assert.Equal(compact ? 0f : b.upLevelDefaultPosition.X, b.UpLevelButtonRect.anchoredPosition.X);
    }

    [Fact]
    public void Preset_factory_is_built_when_its_button_is_first_created()
    {
        Deed plot = _s.World.Plot(3);
        // Only the flag is set, so the plot is unlocked but nothing stands on it yet. Creating its
        // button is what places the farm, hence the check on either side of that call.
        plot.IsUnlocked = true;
        Assert.False(plot.IsConstructed);

        DeedButton b = _s.Button(3);

        Assert.True(plot.IsConstructed);
        Assert.Equal(_s.World.Farm.sid, plot.building.factoryId);
        Assert.True(_s.World.Farm.IsUnlocked);
        Assert.True(_s.World.Mill.IsUnlocked);
        Assert.Equal(DeedButton.View.Built, b.CurrentView);
    }

    [Fact]
    public void Pressing_an_empty_plot_during_its_construction_opens_nothing_and_is_silent()
    {
        DeedButton b = _s.Button(1);
        // The message starts the animation but puts no building on the plot, so the plot is still
        // empty afterwards and a later press can open the build panel.
        GameManager.SafeQueueMessage(new DeedBuildMessage(b.deed!.sid));
        _s.Step();
        Assert.True(b.isPlayBuildAmin);
        // Drops the sounds made so far, so the empty list below speaks only for the press.
        _s.Forget();

        b.OnClick();

        Assert.Null(BuildPanel.Instance!.deed);
        Assert.Empty(_s.Sounds);

        // One second outlasts the animation; the same press then opens the panel with exactly one
        // sound.
        _s.StepSeconds(1f);
        Assert.False(b.isPlayBuildAmin);
        b.OnClick();
        Assert.Same(b.deed, BuildPanel.Instance.deed);
        Assert.Single(_s.Sounds);
    }

    [Fact]
    public void Button_hidden_during_construction_comes_back_drawn_from_the_plot()
    {
        _s.World.Place(1, _s.World.Farm, 2);
        DeedButton b = _s.Button(1);
        b.ProcessConstruct();
        Assert.False(b.factoryObject!.activeSelf);

        // The second passes while the button is inactive, so the animation cannot finish normally.
        // On its return the button must drop it and draw the finished plot.
        b.gameObject.SetActive(false);
        _s.StepSeconds(1f);
        b.gameObject.SetActive(true);
        _s.Step();

        Assert.False(b.isPlayBuildAmin);
        Assert.Equal(DeedButton.View.Built, b.CurrentView);
        Assert.True(b.factoryObject.activeSelf);
        Assert.True(b.plotImage!.gameObject.activeSelf);
        // Full opacity is checked too, because an animation cut short could leave the picture
        // partly faded.
        Assert.Equal(255, b.plotImage.color.A);
    }

    [Fact]
    public void Button_hidden_during_a_star_effect_comes_back_with_the_new_star()
    {
        DeedButton b = _s.Built(1, _s.World.Farm, 1, star: 0);
        b.isFinishUpLevel = true;
        b.PlayUpStarEffect(); // the star row keeps its old stars while the effect runs
        b.deed!.building.star = 1;
        // The building already has its new star, but a refresh during the effect must not show it
        // early.
        b.RefreshOnStatus();
        Assert.Equal(0, b.starGrid!.star);
        Assert.True(b.upStarEffectObject!.activeSelf);

        // There is no step between these calls and the checks, so switching the object off and on
        // must by itself end the effect and redraw the stars.
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);

        Assert.False(b.isUpStarEffect);
        Assert.False(b.upStarEffectObject.activeSelf);
        Assert.Equal(1, b.starGrid.star);
    }

    [Fact]
    public void Refresh_all_message_reaches_every_plot_and_another_plots_message_none()
    {
        DeedButton one = _s.Built(1, _s.World.Farm, 3);
        DeedButton two = _s.Built(2, _s.World.Farm, 4);
        // Levels are changed on the buildings alone, with no message, so the old texts stay until
        // a message makes a button redraw.
        one.deed!.building.level = 6;
        two.deed!.building.level = 7;

        // Plot 4 belongs to neither button, so both must ignore this message.
        GameManager.SafeQueueMessage(new BuildingStateMessgae(_s.World.Plot(4).sid, BuildingMessage.upLevel));
        _s.Step();
        Assert.Equal("buildingui.Level 3", one.buildingLevel!.text);
        Assert.Equal("buildingui.Level 4", two.buildingLevel!.text);

        // Built without a plot id, this message is meant for every button.
        GameManager.SafeQueueMessage(new BuildingStateMessgae(BuildingMessage.refreshAll));
        _s.Step();
        Assert.Equal("buildingui.Level 6", one.buildingLevel.text);
        Assert.Equal("buildingui.Level 7", two.buildingLevel.text);
    }

    [Fact]
    public void Short_inputs_are_counted_under_the_country_lock()
    {
        DeedButton b = _s.Built(1, _s.World.Mill, 1);
        Building building = b.deed!.building;
        Product wheat = _s.World.Samples.Get<Product>(30201)!;
        // Emptying the stock makes wheat the input that is short.
        wheat.Remove(wheat.Count);
        building.CalculateRecipeInputOutput(Game.GetTimeMillis());
        // The waiting states are set by hand, so no production run is needed to reach them.
        building.state = BuildingState.Waiting;
        building.produceState = ProduceState.Waiting;
        building.Publish();

        using var held = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // The lock is taken on another thread because a lock can be re-entered by its owner: held
        // by the test's own thread, it would not keep the step out.
        var worker = new Thread(() =>
        {
            lock (_s.Country.EconomyLock)
            {
                held.Set();
                release.Wait();
            }
        });
        worker.Start();
        held.Wait();
        // The step must not wait for the lock. It is released only after this call returns, so a
        // blocking step would hang the test.
        _s.Step(); // the production step holds the lock: the row keeps what it showed
        Assert.Empty(b.consumes);
        release.Set();
        worker.Join();

        // With the lock free again, the next step counts the inputs without any further message.
        _s.Step();
        Assert.Single(b.consumes);
        Assert.Equal(30201, b.consumes[0].productId);
        Assert.Equal(1, b.consumecContainer!.Count);
        Assert.Equal(DeedButton.View.Built, b.CurrentView);
        Assert.Equal(3, b.RingState); // waiting for inputs
    }

    // per-minute production, consumption, the balance text's key
    [Theory]
    [InlineData(100, 130, "product.NotEnough")]
    [InlineData(100, 101, "product.NotEnough")]
    [InlineData(100, 100, "product.Enough")]
    [InlineData(200, 80, "product.Enough")]
    public void Short_input_tip_uses_the_sign_of_the_minute_balance(long produce, long consume, string key)
    {
        Product wheat = _s.World.Samples.Get<Product>(30201)!;
        // SetRates takes consumption first, the reverse of this test's parameter order.
        wheat.SetRates(new BigInteger(consume), new BigInteger(produce), new BigInteger(), new BigInteger());
        var item = new GameObject("Item").AddComponent<ProductButton>();
        item.InitData(new ProductAmount(wheat, new BigInteger(3)));

        item.OnClick();

        string said = Assert.Single(_s.Said);
        Assert.Contains(key + " ", said);
        // Whole-number division drops the fraction: (100 - 130) / 60 and (100 - 101) / 60 both
        // give 0, while (200 - 80) / 60 gives 2. The text key must therefore come from the minute
        // balance before it is divided.
        Assert.EndsWith(new BigInteger((produce - consume) / 60).Symbolize(2), said);
        Assert.Equal(produce < consume, item.IsShort());
    }

    [Fact]
    public void Cycle_tips_show_each_output_then_hide()
    {
        var tips = ConsumeTipsFixture();
        var rd = new RecipeData { cycleTime = 4000 };
        Product wheat = _s.World.Samples.Get<Product>(30201)!;
        Product flour = _s.World.Samples.Get<Product>(30202)!;
        rd.consume.Add(new ProductAmount(wheat, new BigInteger(3)));
        rd.outputs.Add(new ProductAmount(flour, new BigInteger(2)));
        rd.outputs.Add(new ProductAmount(wheat, new BigInteger(7)));

        tips.Init(rd, 10_000);
        // The first output is shown at once by Init; each SetValue call moves on to the next, and
        // the call after the last one hides the tips.
        Assert.Equal("+2", tips.tips!.text);
        tips.SetValue();
        Assert.Equal("-3", tips.tips.text); // an input of the cycle shows as taken
        tips.SetValue();
        Assert.False(tips.gameObject.activeSelf);

        tips.gameObject.SetActive(true);
        // Only 2000 has passed since the burst at 10,000, less than the cycle time of 4000, so
        // Init starts nothing even though the object is active again.
        tips.Init(rd, 12_000); // within the cycle of the last burst: nothing
        Assert.False(tips.IsRunning);

        var none = new RecipeData { cycleTime = 1000 };
        // At 20,000 the earlier burst no longer blocks a new one, but a recipe with no outputs has
        // nothing to show, so the tips are hidden.
        tips.Init(none, 20_000);
        Assert.Equal(1.5f, tips.speed);
        Assert.False(tips.gameObject.activeSelf);
    }

    /// <summary>
    /// Takes the tips from a newly built button to which no plot is given, so the test alone drives
    /// them.
    /// </summary>
    private ConsumeTips ConsumeTipsFixture()
    {
        DeedButton b = DeedButton.Build(_s.Canvas.gameObject);
        return b.consumeTips!;
    }

    // free leader offered, appointed leader id (0 none, 99 unknown): edge colour, press opens the leader tab
    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(true, 0, true)]
    [InlineData(false, 99, true)]
    public void Leader_portrait_tells_whether_a_leader_can_be_appointed(bool free, int leaderId, bool bind)
    {
        // The leader source is static and is replaced before the button is built, so the
        // portrait's first drawing already uses it.
        Country.Leaders = new Veltaro.Tests.Model.FakeLeaders { Free = free };
        DeedButton b = _s.Built(2, _s.World.Farm, 3);
        b.deed!.building.leaderId = leaderId;
        // The leader id was changed directly on the building, so the portrait needs a refresh to
        // see it.
        b.RefreshOnStatus();
        LeaderButton leader = b.leaderButton!;

        Assert.Equal(bind, leader.isBindLeaderToDeed);
        // An unknown id is reported in the log and still lets the player appoint a leader, even
        // when no free one is offered.
        if (leaderId == 99)
            Assert.Contains(_s.World.Scene.Log.Errors, e => e.Contains("99", StringComparison.Ordinal));
        else
            Assert.Equal(free ? Palette.Refusal : Color.White, leader.edgeImage!.color);
        _s.Forget();
        leader.OnClick();
        // When a leader can be appointed, the press opens the building panel for this plot;
        // otherwise it only says why not.
        if (bind)
            Assert.Same(b.deed, BuildingPanel.Instance!.deed);
        else
            Assert.Equal(["leader.CanNotHaveLeaderBind"], _s.Said);
    }
}
