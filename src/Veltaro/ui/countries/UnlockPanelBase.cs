using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Countries.Components;

/// <summary>
/// What the area and plot unlock dialogs share: the price in the target's currency, the coin price derived from
/// the country's income, and the three ways to pay (money, coins, a rewarded advert while the money is short).
/// Every way unlocks the target at most once: the lock state is checked again at the moment of unlocking, under
/// the country's economy lock, and only a target that was still locked is paid for and announced.
/// </summary>
public abstract class UnlockPanelBase<T> : CountryDialog<T> where T : UnlockPanelBase<T>
{
    /// <summary>The country of the target; the selected country when unset.</summary>
    public Country? country;

    public Image? moneyIconImage;
    public Text? moneyCountText;

    /// <summary>The coin price.</summary>
    public Text? tokenCountText;

    public Text? UnlockTypeText;
    public Button? moneyUnlockButton;
    public Button? tokenUnlockButton;
    public Button? adverUnlockButton;
    /// <summary>The coin price computed at the last refresh.</summary>
    public int tokenTempCount;

    protected Country? Country => country ?? CountryPanelKit.SelectedCountry;

    /// <summary>The bound target (an area, or a plot with its area); null when nothing is bound.</summary>
    protected abstract object? Target { get; }

    protected abstract MoneyValue? PriceOf(object target);

    protected abstract bool IsUnlocked(object target);

    /// <summary>Switches the target to unlocked (saved, its message queued); false when it already was.</summary>
    protected abstract bool SetUnlocked(object target);

    /// <summary>Pays the target's price from its currency and unlocks it, decided by the model under the country's lock.</summary>
    protected abstract UnlockOutcome UnlockWithMoney(Country country, object target);

    /// <summary>Tells the player and the rest of the game about an unlock that just happened.</summary>
    protected abstract void Announce(Country? country, object target, int spendCoins);

    protected abstract AdvertType AdvertKind { get; }

    protected abstract AudioClip? UnlockClip(AudioRegistry audios);

    /// <summary>The wrong-action sound also plays when the instant-cash offer opens instead.</summary>
    protected virtual bool WrongSoundWithInstantCash => false;

    protected override void GameSetup()
    {
        base.GameSetup();
        CountryPanelKit.Bind(moneyUnlockButton, OnClickMoneyUnlock);
        CountryPanelKit.Bind(tokenUnlockButton, OnClickTokenUnlock);
        CountryPanelKit.Bind(adverUnlockButton, OnClickAdverUnlcok);
    }

    protected override bool RefreshesOnMoney => true;

    protected override void RefreshOnMoney() => Refresh();

    /// <summary>Shows the price in the target's currency (or the shortfall), the matching button and the coin price.</summary>
    public virtual void Refresh()
    {
        object? target = Target;
        MoneyValue? price = target != null ? PriceOf(target) : null;
        if (price == null)
            return;
        Money? money = price.Money;
        BigInteger held = money?.Value ?? new BigInteger();
        bool affordable = money != null && held >= price.value;
        if (moneyIconImage != null)
        {
            moneyIconImage.sprite = money?.GetIcon() ?? SpriteLibrary.Shared.Get("money");
            Utils.SetGray(moneyIconImage, !affordable);
        }
        if (moneyCountText != null)
            moneyCountText.text = affordable ? price.value.Symbolize(2) : CountryPanelKit.Format("percentageE", held.Symbolize(2), price.value.Symbolize(2));
        moneyUnlockButton?.gameObject.SetActive(affordable);
        adverUnlockButton?.gameObject.SetActive(!affordable);
        if (UnlockTypeText != null)
            UnlockTypeText.text = CountryPanelKit.Format("unlock.UnlockType", CountryPanelKit.MoneyName(money));
        tokenTempCount = Country?.GetCoinsUnlockCost(price.value) ?? 0;
        if (tokenCountText != null)
        {
            string coins = tokenTempCount.Symbolize(2);
            tokenCountText.text = Player.CreateSingleton().Coins >= tokenTempCount ? coins : CountryPanelKit.Format("lbl.goldCoins", coins);
        }
    }

    /// <summary>Unlocks the bound target (already paid for with <paramref name="spendCoins"/> coins) and announces it; nothing when it is unlocked already.</summary>
    public void Unlock(int spendCoins)
    {
        object? target = Target;
        if (target == null)
            return;
        Country? c = Country;
        bool unlocked;
        lock (c?.EconomyLock ?? target)
            unlocked = SetUnlocked(target);
        if (unlocked)
            Announce(c, target, spendCoins);
    }

    /// <summary>Pays the price from its currency and unlocks; a shortage opens the instant-cash offer or says so.</summary>
    public void OnClickMoneyUnlock()
    {
        object? target = Target;
        MoneyValue? price = target != null ? PriceOf(target) : null;
        Country? c = Country;
        if (target == null || price == null || IsUnlocked(target))
            return;
        if (c == null)
        {
            GameDebug.LogError(GetType().Name + ": no country for " + target + "; not unlocked");
            return;
        }
        UnlockOutcome outcome = UnlockWithMoney(c, target);
        bool isShort = outcome.Refusal == ActionRefusal.NotEnoughMoney;
        bool unlocked = outcome.Done;
        if (isShort)
        {
            if (CountryPanelKit.TryInstantCash(c))
            {
                if (WrongSoundWithInstantCash)
                    CountryPanelKit.Play(a => a.wrongClip);
            }
            else
            {
                CountryPanelKit.Refuse(CountryPanelKit.Format("building.BuildFail", CountryPanelKit.MoneyName(c?.Money ?? price.Money)));
            }
            return;
        }
        if (!unlocked)
            return;
        PreferencesFactory.Save();
        Announce(c, target, 0);
        CountryPanelKit.Play(UnlockClip);
    }

    /// <summary>Pays the coin price and unlocks; nothing when the coins are short.</summary>
    public void OnClickTokenUnlock()
    {
        object? target = Target;
        if (target == null || IsUnlocked(target))
            return;
        if (tokenTempCount <= 0 && PriceOf(target) is { } price)
            tokenTempCount = Country?.GetCoinsUnlockCost(price.value) ?? 0;
        int cost = tokenTempCount;
        Player player = Player.CreateSingleton();
        if (player.Coins < cost)
            return;
        Country? c = Country;
        bool unlocked;
        lock (c?.EconomyLock ?? target)
            unlocked = SetUnlocked(target);
        if (!unlocked)
            return;
        player.RemoveCoins(cost);
        player.UpdatePlayerPrefs();
        PreferencesFactory.Save();
        Announce(c, target, cost);
        CountryPanelKit.Play(UnlockClip);
    }

    /// <summary>A rewarded advert; once watched, the target it was shown for opens if it is still locked.</summary>
    public void OnClickAdverUnlcok()
    {
        object? target = Target;
        if (target == null || IsUnlocked(target))
            return;
        Country? c = Country;
        CountryPanelKit.Play(a => a.advertClip);
        GameAdvert.Show(AdvertKind, () =>
        {
            bool unlocked;
            lock (c?.EconomyLock ?? target)
                unlocked = SetUnlocked(target);
            if (unlocked)
                Announce(c, target, 0);
            else
                GameDebug.LogWarning(GetType().Name + ": the advert ended after " + target + " was unlocked; nothing more to unlock");
        });
    }

    /// <summary>Closes the dialog when it still shows that target.</summary>
    protected void CloseIfShowing(object target)
    {
        if (Equals(Target, target))
            Close();
    }

    // ---- builder ----

    /// <summary>The price block of both dialogs: the payment type, the price line, the money or advert button in one place and the coin button.</summary>
    protected static void BuildPayment(UnlockPanelBase<T> panel, GameObject card, float top)
    {
        panel.UnlockTypeText = CountryPanelKit.LabelAt(card, "UnlockType", string.Empty, UiKit.BodySize, Palette.TextSecondary, new Vector2(520, 36), new Vector2(0, top));
        (panel.moneyIconImage, panel.moneyCountText) = CountryPanelKit.PriceLine(card, "Price", new Vector2(320, 52), new Vector2(0, top - 52));
        Button money = CountryPanelKit.MoneyButton(card, "MoneyUnlockButton", "unlock.Unlock", new Vector2(250, 100), new Vector2(-136, top - 140));
        Button advert = CountryPanelKit.AdvertButton(card, "AdverUnlockButton", "unlock.Free", new Vector2(250, 100), new Vector2(-136, top - 140));
        advert.gameObject.SetActive(false);
        Button coins = CountryPanelKit.CoinButton(card, "TokenUnlockButton", new Vector2(250, 100), new Vector2(136, top - 140));
        panel.moneyUnlockButton = money;
        panel.adverUnlockButton = advert;
        panel.tokenUnlockButton = coins;
        panel.tokenCountText = UiKit.ButtonLabel(coins);
    }
}
