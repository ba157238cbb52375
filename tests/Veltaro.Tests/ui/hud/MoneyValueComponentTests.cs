/*
 * Checks how a MoneyValueComponent turns a money source into an icon and a shortened amount. The
 * constructor builds the label by hand on a test canvas and assigns its image and text before any
 * Init. The tests then call Init or Refresh and read both widgets back.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.Model;
using Veltaro.Tests.ui;
using Veltaro.UI.Components;

namespace Veltaro.Tests.hud;

/// <summary>The panels' icon-and-amount label.</summary>
public sealed class MoneyValueComponentTests : IDisposable
{
    private readonly CountryWorld _w;
    private readonly MoneyValueComponent _label;

    public MoneyValueComponentTests()
    {
        Country.ManagerFactory = new FakeManagers();
        _w = new CountryWorld();
        RectTransform box = WidgetFixture.Box(WidgetFixture.Canvas().gameObject, "Money", Vector2.Zero, new Vector2(200, 50));
        _label = box.gameObject.AddComponent<MoneyValueComponent>();
        _label.imageIcon = WidgetFixture.Box(box.gameObject, "Icon", Vector2.Zero, new Vector2(40, 40)).gameObject.AddComponent<Image>();
        _label.textValue = WidgetFixture.Box(box.gameObject, "Text", Vector2.Zero, new Vector2(150, 40)).gameObject.AddComponent<Text>();
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void AMoneyValue_ShowsItsCurrencyIconAndShortAmount()
    {
        var mv = new MoneyValue { moneyId = _w.Money.sid, value = new Veltaro.BigInteger(1_500_000) };
        _label.Init(mv);
        // the currency has no icon of its own: the common money picture
        Assert.Null(_w.Money.GetIcon());
        Assert.Same(SpriteLibrary.Shared.Get("money"), _label.imageIcon!.sprite);
        Assert.Equal("1.5M", _label.textValue!.text);
        // The label keeps the very object it was given, not a copy.
        Assert.Same(mv, _label.momeyValue);
    }

    [Fact]
    public void ACurrency_IsShownLive_ByRefresh()
    {
        _w.SetMoney(10);
        _label.Init(_w.Money);
        Assert.Equal("10", _label.textValue!.text);
        _w.SetMoney(2500);
        // Init took a snapshot: the currency now holds 2500 but the text stays at 10 until Refresh
        // reads the amount again.
        Assert.Equal("10", _label.textValue.text);
        _label.Refresh();
        Assert.Equal("2.5K", _label.textValue.text);
    }
}
