/*
 * Checks OnMoudleUnlockSetActive, which hides or greys the buttons of locked modules and brings
 * them back as ModuleFlyingMessage arrives. Build makes a row of five buttons with the gate on it,
 * and BootGame starts the game, since the gate leaves the buttons alone until start-up is done.
 * The tests then trigger flight messages and look at the buttons, mostly without a step in
 * between, so the gate has to react within the call. GameContext is replaced before each test and
 * reset after it.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.ui;
using static Veltaro.OnMoudleUnlockSetActive;

namespace Veltaro.Tests.Modules;

/// <summary>The module buttons: hidden or greyed while locked once the game is up, revealed as the module's icon flies in.</summary>
public sealed class ModuleButtonsTests : IDisposable
{
    private readonly TestHost _host = new();
    private GameObject _bar = null!;
    private Button _warehouse = null!, _order = null!, _science = null!, _world = null!, _last = null!;
    private OnMoudleUnlockSetActive _gate = null!;

    public ModuleButtonsTests()
    {
        GameContext.Reset(new GameContext { Clock = new ManualClock() });
    }

    public void Dispose()
    {
        _host.Quit();
        _host.Dispose();
        GameContext.Reset();
    }

    /// <summary>
    /// Pass false to look at the buttons, or to store preferences, before the game starts; BootGame
    /// must then be called by the test itself.
    /// </summary>
    private void Build(bool bootNow)
    {
        var go = new GameObject("GameManager");
        go.AddComponent<GameManager>();
        go.AddComponent<MultiThreadManager>();
        using (EngineCore.BeginBuild())
        {
            _bar = WidgetFixture.Box(WidgetFixture.Canvas().gameObject, "Bar", Vector2.Zero, new Vector2(700, 80)).gameObject;
            var row = _bar.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 10;
            _warehouse = WidgetFixture.Button(_bar, "Warehouse", Vector2.Zero);
            // An uneven scale, so that a test can tell growing back to the button's own scale from
            // growing to 1.
            _warehouse.transform.localScale = new Vector3(2, 3, 4);
            _order = WidgetFixture.Button(_bar, "Order", Vector2.Zero);
            _science = WidgetFixture.Button(_bar, "Science", Vector2.Zero);
            _world = WidgetFixture.Button(_bar, "World", Vector2.Zero);
            // Has no entry in the gate's list, so it moves only when its neighbours take or free
            // room.
            _last = WidgetFixture.Button(_bar, "Last", Vector2.Zero);
            _gate = _bar.AddComponent<OnMoudleUnlockSetActive>();
            _gate.moduleButtons =
            [
                new ModuleButton { module = GameModule.Order, activeType = ActiveType.Light, button = null }, // no button: skipped
                new ModuleButton { module = GameModule.Warehouse, activeType = ActiveType.Activation, button = _warehouse.gameObject },
                new ModuleButton { module = GameModule.Order, activeType = ActiveType.Light, button = _order.gameObject },
                new ModuleButton { module = GameModule.Science, activeType = ActiveType.Activation, button = _science.gameObject },
                new ModuleButton { module = GameModule.World, activeType = ActiveType.Light, button = _world.gameObject },
            ];
        }
        if (bootNow)
            BootGame();
    }

    /// <summary>
    /// Gives the start-up two frames and fails with the boot error as its message, so a broken
    /// start is not mistaken for a fault in the buttons.
    /// </summary>
    private void BootGame()
    {
        new GameObject("Game").AddComponent<Game>();
        _host.Step(2);
        Assert.True(Game.isBootstrap, Game.BootError);
    }

    /// <summary>
    /// Greying is seen by the material: a greyed button's image has one, a plain button's has none.
    /// </summary>
    private static bool Grey(Button b) => b.GetComponent<Image>()!.material != null;

    [Fact]
    public void OnceTheGameIsUp_LockedModulesHideOrGrey_AndOpenOnesShowPlain()
    {
        Build(bootNow: false);
        // Stored before BootGame, so that the module already counts as open when the gate first
        // applies its state.
        EnginePrefs.SetInt("b.o.u.13", 1); // the world is open
        _host.Step(3);
        // before the start-up is done nothing is touched
        Assert.True(_warehouse.gameObject.activeSelf);
        Assert.False(Grey(_order));

        BootGame();
        Assert.False(_warehouse.gameObject.activeSelf);  // hidden while locked
        Assert.False(_science.gameObject.activeSelf);
        Assert.True(_order.gameObject.activeSelf);        // greyed while locked, still shown
        Assert.True(Grey(_order));
        Assert.False(Grey(_world));
        Assert.True(_world.gameObject.activeSelf);
    }

    [Fact]
    public void AGreyedButton_ClearsWhenTheFlightEnds_AndAHiddenOneShowsWhenItStarts()
    {
        Build(bootNow: true);
        // Order is of the Light type: the start of the flight leaves it grey and only the landing
        // clears it. An Activation button such as Science works the other way round.
        Assert.True(GameManager.SafeTriggerMessage(new ModuleFlyingMessage(GameModule.Order, ModuleFlyingMessage.FlyType.Start)));
        Assert.True(Grey(_order));
        Assert.True(GameManager.SafeTriggerMessage(new ModuleFlyingMessage(GameModule.Order, ModuleFlyingMessage.FlyType.End)));
        Assert.False(Grey(_order));

        // a hidden button is only revealed by the start of the flight
        Assert.True(GameManager.SafeTriggerMessage(new ModuleFlyingMessage(GameModule.Science, ModuleFlyingMessage.FlyType.End)));
        Assert.False(_science.gameObject.activeSelf);
        Assert.True(GameManager.SafeTriggerMessage(new ModuleFlyingMessage(GameModule.Science, ModuleFlyingMessage.FlyType.Start)));
        Assert.True(_science.gameObject.activeSelf);
        // Checked without a step, so Science has its full scale at once, unlike Warehouse, which
        // starts from zero and grows.
        Assert.Equal(Vector3.One, _science.transform.localScale); // modules from 9 up are simply shown
    }

    [Fact]
    public void ARevealedButton_MakesRoomAtOnce_ThenGrowsToItsScaleOverOneRealSecond()
    {
        Build(bootNow: true);
        // At a quarter of the speed, growth by game time would have covered only an eighth of the
        // way after half a second, an X of about 0.25, far outside the range checked below.
        Time.timeScale = 0.25f; // the growth follows real time
        try
        {
            float before = _last.GetComponent<RectTransform>()!.anchoredPosition.X;
            Assert.True(GameManager.SafeTriggerMessage(new ModuleFlyingMessage(GameModule.Warehouse, ModuleFlyingMessage.FlyType.Start)));
            Assert.True(_warehouse.gameObject.activeSelf);
            // No frame has passed since the message, so the row must have been laid out again
            // inside the call. The button takes its room while its scale is still zero.
            Assert.NotEqual(before, _last.GetComponent<RectTransform>()!.anchoredPosition.X);
            Assert.Equal(Vector3.Zero, _warehouse.transform.localScale);

            _host.StepSeconds(0.5f);
            Vector3 half = _warehouse.transform.localScale;
            // Half way to (2, 3, 4), X is near 1 and Y near 1.5. Z does not grow along: it stays
            // at 1 and takes its value of 4 only at the end.
            Assert.InRange(half.X, 0.8f, 1.2f);
            Assert.InRange(half.Y, 1.2f, 1.8f);
            Assert.Equal(1f, half.Z);

            // Brings the total to 1.1 s, just past the one second of growth, so the final scale
            // can be compared exactly.
            _host.StepSeconds(0.6f);
            Assert.Equal(new Vector3(2, 3, 4), _warehouse.transform.localScale);
        }
        finally
        {
            // The time scale is static and would slow down later tests if a failed check left it
            // changed.
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void ADestroyedGate_StopsListening()
    {
        Build(bootNow: true);
        EngineCore.DestroyImmediate(_gate);
        GameManager.SafeTriggerMessage(new ModuleFlyingMessage(GameModule.Order, ModuleFlyingMessage.FlyType.End));
        // With a living gate this message clears the grey, so a button that is still grey proves
        // the listener is gone.
        Assert.True(Grey(_order));
    }
}
