/*
 * Opens a small country through MapWorld and checks the head-up layer that comes with it: the
 * money bar, the player's counters and the bottom module bar. Amounts are set before Open, so the
 * first checks cover what the layer shows on opening. Later changes are followed by steps of the
 * host before the texts are read again. Each test gets its own MapWorld, which Dispose takes down.
 */
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.map;
using Veltaro.UI.Components;

namespace Veltaro.Tests.hud;

/// <summary>The head-up layer on a small country: the currency bar per country, the player's counters, the module bar.</summary>
public sealed class CountryHudTests : IDisposable
{
    private readonly MapWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up anew at each use, because a country switch closes one country and opens another,
    /// and a kept reference could point to the old bar.
    /// </summary>
    private ShowCountryMoneyValue Bar => _w.Hud!.GetComponentInChildren<ShowCountryMoneyValue>()!;

    [Fact]
    public void TheMoneyBar_AfterACountrySwitch_ShowsTheNewCountrysCurrency()
    {
        _w.SetMoney(70002, 1500);
        _w.SetMoney(70003, 42);
        _w.Open();
        // Strips the "(Clone)" suffix an instance may carry, so only the name of the object it was
        // made from is compared.
        Assert.Equal("Money70002", Bar.gameObject.name.Replace("(Clone)", string.Empty, StringComparison.Ordinal));
        Assert.Equal("1.5K", Bar.textMoneyValue!.text);
        Assert.Equal(Feedback.Format("lbl.CountryMoneyValue2", string.Empty, "0"), Bar.textOffline!.text);

        _w.Close();
        _w.Open(MapWorld.OtherCountryId);
        // Both amounts were set before the first Open, so 42 can only appear if the bar now
        // follows the other country's currency. It stays written in full, while 1500 was shortened
        // to 1.5K.
        Assert.Equal("42", Bar.textMoneyValue!.text);
        Assert.Same(_w.Other, Bar.country);
    }

    [Fact]
    public void TheContractAndTechCounters_ShowTheirCounts_AndFollowTheirChanges()
    {
        Player player = Player.CreateSingleton();
        player.AddLeaders(3);
        player.AddTechValue(7);
        _w.Open();
        CountryHud hud = _w.Hud!.GetComponent<CountryHud>()!;
        // The contract counter shows the player's Leaders, whatever its name suggests.
        Assert.Equal(player.Leaders.Symbolize(2), hud.contracts!.contractText!.text);
        Assert.Equal(player.TechValue.Symbolize(2), hud.tech!.techText!.text);
        Assert.Equal(player.Coins.Symbolize(2), hud.coins!.textComponent!.text);

        player.AddLeaders(2);
        player.AddTechValue(100);
        // The counters are not read until two frames have passed, which gives the change time to
        // reach the labels.
        _w.Scene.Host.Step(2);
        Assert.Equal(player.Leaders.Symbolize(2), hud.contracts.contractText.text);
        Assert.Equal(player.TechValue.Symbolize(2), hud.tech.techText.text);
    }

    [Fact]
    public void TheModuleBar_KeepsItsOrder_HidesLockedButtonsWithoutRoom_AndFeedsTheBadge()
    {
        _w.Open();
        ModuleBar bar = _w.Hud!.GetComponent<CountryHud>()!.bottomBar!;
        bool badge = false;
        // The buttons are added as World, Science, Warehouse but must stand in the reverse order,
        // so their place comes from the bar's own order and not from the order of the calls.
        Button world = bar.AddModule(GameModule.World, ModuleArt.NameKey(GameModule.World), null);
        // The last argument is asked again as frames pass: changing the local variable is enough
        // to switch the dot at the next step.
        Button science = bar.AddModule(GameModule.Science, ModuleArt.NameKey(GameModule.Science), null, () => badge);
        Button warehouse = bar.AddModule(GameModule.Warehouse, ModuleArt.NameKey(GameModule.Warehouse), null);
        Assert.True(warehouse.transform.GetSiblingIndex() < science.transform.GetSiblingIndex());
        Assert.True(science.transform.GetSiblingIndex() < world.transform.GetSiblingIndex());

        Assert.Equal(OnMoudleUnlockSetActive.ActiveType.Light, ModuleBar.LockStyle(GameModule.Science));
        Assert.Equal(OnMoudleUnlockSetActive.ActiveType.Activation, ModuleBar.LockStyle(GameModule.Warehouse));
        Assert.Equal(OnMoudleUnlockSetActive.ActiveType.Activation, ModuleBar.LockStyle(GameModule.Achievements));

        GameObject dot = science.gameObject.FindPath("Face/Badge")!;
        _w.Scene.Host.Step();
        Assert.False(dot.activeSelf);
        badge = true;
        _w.Scene.Host.Step();
        Assert.True(dot.activeSelf);
        // Adding a button also registers its icon as the point where the module's flying icon
        // lands.
        Assert.Same(warehouse.gameObject.FindPath("Face/Icon")!.transform, ModuleFlyTarget.Get(GameModule.Warehouse));

        // a hidden button takes no room: the next one moves into its place
        float before = science.transform.position.X, worldBefore = world.transform.position.X;
        warehouse.gameObject.SetActive(false);
        _w.Scene.Host.Step();
        // the row is centred: both remaining buttons move left by half of the hidden one's room
        float moved = before - science.transform.position.X;
        // With buttons of 96 px and a gap of 14 px, the hidden button frees 110 px, so each
        // remaining one moves 55 px.
        Assert.Equal((ModuleBar.ButtonSize + 14) / 2, moved, 1);
        Assert.Equal(moved, worldBefore - world.transform.position.X, 1);
    }
}
