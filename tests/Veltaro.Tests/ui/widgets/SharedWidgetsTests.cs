/*
 * Builds the shared panel widgets on a test host and checks them by what a player would see or
 * press: texts, colours, grey materials, active flags and handler calls. Price and Rows make the
 * objects for the button and list tests, while the counter and reward tests build their own.
 * Objects are made inside an EngineCore.BeginBuild scope and used after it has closed, once the
 * host has stepped or GameSetup has been called where the test needs it.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.framework;
using Veltaro.UI.Components;
using BigInteger = Veltaro.BigInteger;

namespace Veltaro.Tests.ui;

/// <summary>The shared panel widgets: the price button, the row list, the counter label and the reward slot.</summary>
public sealed class SharedWidgetsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a host is not shared between
    /// cases, not even between the rows of one theory.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The using statement closes the build scope on return, so the caller gets a button whose
    /// build has ended and can step the host straight away.
    /// </summary>
    private static PriceButton Price(PriceKind kind)
    {
        using (EngineCore.BeginBuild())
            return PriceButton.Build(WidgetFixture.Canvas().gameObject, "Pay", kind, null, new Vector2(240, 100), Vector2.Zero);
    }

    // price, held, state, greyed, a press by the player reaches the handler
    [Theory]
    [InlineData(100, 100, PriceState.Affordable, false, true)]
    [InlineData(100, 250, PriceState.Affordable, false, true)]
    [InlineData(100, 99, PriceState.Short, true, true)]
    [InlineData(0, 0, PriceState.Affordable, false, true)]
    public void A_price_button_shows_its_price_and_is_greyed_only_while_short(int price, int held, PriceState state, bool grey, bool pressable)
    {
        PriceButton pay = Price(PriceKind.Money);
        int presses = 0;
        // Counts presses that arrive at the handler, which separates a button that merely looks
        // greyed from one that refuses input. With 99 held against a price of 100 the button is
        // greyed and the count still reaches 1.
        pay.button!.onClick.AddListener(() => presses++);
        _host.Step();

        pay.Show(new BigInteger(price), new BigInteger(held));

        Assert.Equal(state, pay.State);
        Assert.Equal(new BigInteger(price).Symbolize(2), pay.label!.text);
        // Grey is read from the image's material: a material present means greyed, null means
        // drawn normally.
        Assert.Equal(grey, pay.button.GetComponent<Image>()!.material != null);
        _host.ClickPath(pay.gameObject.Path);
        Assert.Equal(pressable ? 1 : 0, presses);
    }

    /// <summary>
    /// Waiting differs from Short: both grey the button, but here the press is refused as well.
    /// Going back to Affordable must undo both effects.
    /// </summary>
    [Fact]
    public void A_waiting_price_button_is_greyed_and_takes_no_press_until_it_is_ready()
    {
        PriceButton advert = Price(PriceKind.Advert);
        int presses = 0;
        advert.button!.onClick.AddListener(() => presses++);
        _host.Step();
        Assert.NotNull(advert.advertSlot);
        Assert.Equal(advert.gameObject, advert.advertSlot!.gameObject.parent);

        advert.SetState(PriceState.Waiting);
        // The host throws when a press cannot land on the object, so the refusal shows up as an
        // exception and the handler count stays at 0.
        Assert.Throws<ClickRefusedException>(() => _host.ClickPath(advert.gameObject.Path));
        Assert.Equal(0, presses);
        Assert.NotNull(advert.button.GetComponent<Image>()!.material);

        advert.SetState(PriceState.Affordable);
        _host.ClickPath(advert.gameObject.Path);
        Assert.Equal(1, presses);
        Assert.Null(advert.button.GetComponent<Image>()!.material);
    }

    [Theory]
    [InlineData(PriceKind.Money, "money")]
    [InlineData(PriceKind.Coins, "coins")]
    public void Only_an_advert_price_button_keeps_a_slot_and_each_kind_has_its_icon(PriceKind kind, string icon)
    {
        PriceButton pay = Price(kind);
        Assert.Null(pay.advertSlot);
        Assert.Same(SpriteLibrary.Shared.Get(icon), pay.icon!.sprite);
    }

    /// <summary>
    /// Makes a list object with the given number of child rows, named with the container's prefix
    /// and an index from 0. A test can thus start with fewer, as many or more rows than it has
    /// items.
    /// </summary>
    private static BaseContainer Rows(int made)
    {
        using (EngineCore.BeginBuild())
        {
            BaseContainer list = UiObject.Create<BaseContainer>("List");
            for (int i = 0; i < made; i++)
                UiObject.Create(BaseContainer.NAME + i, list.gameObject).AddComponent<TestRow>();
            return list;
        }
    }

    /// <summary>
    /// The pairs are rows made and items shown. With 1 and 3 the list has to come up with two more
    /// rows, with 4 and 2 it hides two, and with 2 and 0 it hides both.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 2)]
    [InlineData(2, 0)]
    public void A_row_list_shows_one_bound_row_per_item_and_hides_the_rest(int made, int items)
    {
        BaseContainer container = Rows(made);
        // No frame is stepped in this test, so the container is set up by hand before the list is
        // laid over it.
        container.GameSetup();
        var list = new RowList<TestRow>(container);
        string[] names = Enumerable.Range(0, items).Select(i => "item" + i).ToArray();
        var bound = new List<int>();

        list.Show(names, (row, name, i) =>
        {
            row.label = name;
            bound.Add(i);
        });

        Assert.Equal(items, list.Count);
        // Checks count and order together: for three items the binder must have run with 0, 1, 2,
        // once per item and not for spare rows.
        Assert.Equal(Enumerable.Range(0, items), bound);
        for (int i = 0; i < items; i++)
            Assert.Equal("item" + i, list[i]!.label);
        // The index one past the last item answers null, even when a hidden spare row stands
        // there, as with 4 rows and 2 items.
        Assert.Null(list[items]);
        int shown = container.gameObject.Children.Count(c => c.activeSelf);
        Assert.Equal(items, shown);
        // Without items there is no last row to look up, as the index would be -1.
        if (items > 0)
            Assert.Same(list[items - 1], list.Find(r => r.label == "item" + (items - 1)));
    }

    [Fact]
    public void A_row_of_another_kind_is_left_alone_with_an_error()
    {
        BaseContainer container = Rows(2);
        container.GameSetup();
        using var errors = new ErrorLog();

        // The rows carry TestRow while the list asks for RewardRowSlot. The binder fails the test
        // if it runs at all, and the log must hold one error for each of the two rows.
        new RowList<RewardRowSlot>(container).Show([1, 2], (_, _, _) => Assert.Fail("bound a row of another kind"));

        Assert.Equal(2, errors.Errors.Count);
    }

    [Fact]
    public void A_counter_shows_held_against_need_in_red_while_short_and_rewrites_only_on_a_change()
    {
        CounterLabel counter;
        using (EngineCore.BeginBuild())
            counter = CounterLabel.Build(WidgetFixture.Canvas().gameObject, "Count");
        _host.Step();

        counter.Set(new BigInteger(3), new BigInteger(10));
        Assert.Equal("3/10", counter.text!.text);
        Assert.Equal(counter.shortColor, counter.text.color);
        Assert.False(counter.IsEnough);

        // Plants a foreign text so that a rewrite would show: setting the same 3 of 10 again has
        // to leave it standing.
        counter.text.text = "untouched";
        counter.Set(new BigInteger(3), new BigInteger(10));
        Assert.Equal("untouched", counter.text.text);

        // Holding exactly the needed amount counts as enough, so the boundary case takes the other
        // colour.
        counter.Set(new BigInteger(10), new BigInteger(10));
        Assert.Equal("10/10", counter.text.text);
        Assert.Equal(counter.enoughColor, counter.text.color);
        Assert.True(counter.IsEnough);

        // Without a need there is no slash part, and the counter reports enough.
        counter.Set(new BigInteger(10));
        Assert.Equal("10", counter.text.text);
        Assert.True(counter.IsEnough);
    }

    [Fact]
    public void A_reward_slot_is_hidden_until_filled_and_hides_again_when_emptied()
    {
        RewardRowSlot slot;
        using (EngineCore.BeginBuild())
            slot = RewardRowSlot.Build(WidgetFixture.Canvas().gameObject, "Reward", new Vector2(120, 150));
        _host.Step();
        Assert.False(slot.gameObject.activeSelf);
        Assert.True(slot.IsEmpty);

        Sprite coins = SpriteLibrary.Shared.Get("coins");
        slot.Fill(RewardType.Coins, coins, new BigInteger(25), "Coins");

        Assert.True(slot.gameObject.activeSelf);
        Assert.Equal(RewardType.Coins, slot.type);
        Assert.Same(coins, slot.iconImage!.sprite);
        Assert.Equal("25", slot.amount!.text!.text);
        Assert.Equal("Coins", slot.nameText!.text);

        // The None type empties the slot even though an icon and an amount come with it, and the
        // old sprite is let go too.
        slot.Fill(RewardType.None, coins, new BigInteger(1));
        Assert.False(slot.gameObject.activeSelf);
        Assert.True(slot.IsEmpty);
        Assert.Null(slot.iconImage.sprite);
    }
}
