namespace Veltaro.Countries.Components;

/// <summary>
/// What the area and plot unlock dialogs share: the price in the target's currency, the coin price derived from
/// the country's income, and the three ways to pay (money, coins, a rewarded advert while the money is short).
/// Every way unlocks the target at most once: the lock state is checked again at the moment of unlocking, under
/// the country's economy lock, and only a target that was still locked is paid for and announced.
/// </summary>
public abstract class UnlockPanelBase<T> : GameDialog<T> where T : UnlockPanelBase<T>, new()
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
        RefreshOn<MoneyChangedMessage>();
    }

    protected override void Redraw() => Refresh();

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
        // the advert covers a share of the price: offered only once the money held reaches the rest
        bool advert = !affordable && money != null && AdvertCover.Reaches(held, price.value);
        BigInteger part = AdvertCover.PlayerPart(price.value);
        if (moneyCountText != null)
        {
            moneyCountText.text = affordable ? price.value.Symbolize(2)
                : advert && part.Sign > 0 ? Feedback.Format("advert.CoverPrice", part.Symbolize(2))
                : Feedback.Format("percentageE", held.Symbolize(2), price.value.Symbolize(2));
        }
        moneyUnlockButton?.gameObject.SetActive(affordable || !advert);
        PriceButton? pay = PriceButton.Of(moneyUnlockButton?.gameObject);
        pay?.ShowCurrency(money);
        pay?.SetState(affordable ? PriceState.Affordable : PriceState.Short);
        adverUnlockButton?.gameObject.SetActive(advert);
        if (UnlockTypeText != null)
            UnlockTypeText.text = Feedback.Format("unlock.UnlockType", Feedback.MoneyName(money));
        tokenTempCount = Country?.GetCoinsUnlockCost(price.value) ?? 0;
        // the coin button says that it unlocks too, not only its price; a price out of reach says what is needed
        if (tokenCountText != null)
            tokenCountText.text = Player.CreateSingleton().Coins >= tokenTempCount
                ? Feedback.Format("unlock.ForCoins", tokenTempCount.Symbolize(2))
                : Feedback.CoinPrice(tokenTempCount);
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
                    Feedback.Wrong();
            }
            else
            {
                Feedback.Refuse(Feedback.Format("building.BuildFail", Feedback.MoneyName(c?.Money ?? price.Money)));
            }
            return;
        }
        if (!unlocked)
            return;
        PreferencesFactory.Save();
        Announce(c, target, 0);
        Feedback.Sound(UnlockClip);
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
        {
            Feedback.Refuse(Feedback.Format("building.BuildFail", Feedback.Text("lbl.Coins")));
            return;
        }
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
        Feedback.Sound(UnlockClip);
    }

    /// <summary>A rewarded advert; once watched, the target it was shown for opens if it is still locked.</summary>
    public void OnClickAdverUnlcok()
    {
        object? target = Target;
        if (target == null || IsUnlocked(target))
            return;
        Country? c = Country;
        MoneyValue? price = PriceOf(target);
        if (price?.Money is Money currency && !AdvertCover.Reaches(currency.Value, price.value))
        {
            Feedback.Refuse(Feedback.Format("building.BuildFail", Feedback.MoneyName(currency)));
            return;
        }
        Feedback.Sound(a => a.advertClip);
        GameAdvert.Show(AdvertKind, () =>
        {
            bool unlocked = false, paid = true;
            lock (c?.EconomyLock ?? target)
            {
                // the player's part of the price, as it stands when the advert ends
                BigInteger part = price != null ? AdvertCover.PlayerPart(price.value) : new BigInteger();
                Money? m = price?.Money;
                if (part.Sign > 0 && (m == null || m.Value < part))
                    paid = false;
                else if (!IsUnlocked(target) && SetUnlocked(target))
                {
                    unlocked = true;
                    if (part.Sign > 0)
                    {
                        m!.Remove(part);
                        m.UpdatePlayerPrefs();
                    }
                }
            }
            if (unlocked)
            {
                PreferencesFactory.Save();
                Announce(c, target, 0);
            }
            else if (!paid)
                Feedback.Refuse(Feedback.Format("building.BuildFail", Feedback.MoneyName(price?.Money)));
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

    /// <summary>Height of the price block (<see cref="BuildPayment"/>).</summary>
    protected const float PaymentHeight = 208;

    /// <summary>
    /// Builds an unlock dialog of <paramref name="size"/> in one build scope: the frame with its body column, what
    /// <paramref name="fill"/> puts above the price, then the price block, whose money button the guides press as
    /// <paramref name="guideKey"/>_money.
    /// </summary>
    protected static T BuildDialog(string name, GameObject? parent, Vector2 size, string titleKey, string guideKey, Action<T, DialogShell, GameObject> fill)
    {
        T panel;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create(name, parent, DialogOrder.Country, size, titleKey, out panel);
            GameObject body = shell.Body(spacing: 0).gameObject;
            shell.Gap(3);
            fill(panel, shell, body);
            BuildPayment(panel, body);
            if (panel.moneyUnlockButton != null)
                Veltaro.Guides.Components.GuideNodeEvent.On(panel.moneyUnlockButton.gameObject, guideKey, "money", panel.moneyUnlockButton);
        }
        return panel;
    }

    /// <summary>
    /// The price block of both dialogs, a column made of layout groups: the payment type, the price line and the
    /// button row (the money or the advert button, one of them shown, then the coin button).
    /// </summary>
    protected static RectTransform BuildPayment(UnlockPanelBase<T> panel, GameObject parent)
    {
        RectTransform block = UiKit.Box(parent, "Payment", new Vector2(522, PaymentHeight));
        Layouts.Column(block.gameObject, 0, TextAnchor.UpperCenter);
        GameObject b = block.gameObject;
        panel.UnlockTypeText = CountryPanelKit.LabelAt(b, "UnlockType", string.Empty, UiKit.BodySize, Palette.TextSecondary, new Vector2(520, 36), Vector2.Zero);
        UiKit.Box(b, "Gap0", new Vector2(1, 8));
        (panel.moneyIconImage, panel.moneyCountText) = CountryPanelKit.PriceLine(b, "Price", new Vector2(320, 52), Vector2.Zero);
        UiKit.Box(b, "Gap1", new Vector2(1, 12));

        RectTransform row = UiKit.Box(b, "Buttons", new Vector2(522, 100));
        var line = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        line.spacing = 22;
        line.childAlignment = TextAnchor.MiddleCenter;
        line.childControlWidth = false;
        line.childControlHeight = false;
        line.childForceExpandWidth = false;
        line.childForceExpandHeight = false;
        Vector2 size = new(250, 100);
        Button money = CountryPanelKit.MoneyButton(row.gameObject, "MoneyUnlockButton", "unlock.Unlock", size, Vector2.Zero);
        Button advert = CountryPanelKit.AdvertButton(row.gameObject, "AdverUnlockButton", "unlock.Free", size, Vector2.Zero, panel.AdvertKind);
        advert.gameObject.SetActive(false);
        Button coins = CountryPanelKit.CoinButton(row.gameObject, "TokenUnlockButton", size, Vector2.Zero);
        panel.moneyUnlockButton = money;
        panel.adverUnlockButton = advert;
        panel.tokenUnlockButton = coins;
        panel.tokenCountText = UiKit.ButtonLabel(coins);
        return block;
    }
}
