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
        bool unlocked = false;
        bool isShort = false;
        lock (c?.EconomyLock ?? target)
        {
            Money? money = price.Money;
            if (money == null || money.Value < price.value)
                isShort = true;
            else if (SetUnlocked(target))
            {
                // the target is open: now it is paid for
                money.Remove(price.value);
                money.UpdatePlayerPrefs();
                unlocked = true;
            }
        }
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

/// <summary>The unlock dialog of a map area: its price in money or coins, or an advert while the money is short.</summary>
public sealed class UnlockAreaPanel : UnlockPanelBase<UnlockAreaPanel>
{
    public Area? area;

    protected override object? Target => area;

    protected override MoneyValue? PriceOf(object target) => ((Area)target).unlockValue;

    protected override bool IsUnlocked(object target) => ((Area)target).IsUnlocked;

    protected override bool SetUnlocked(object target) => ((Area)target).Unlock();

    protected override AdvertType AdvertKind => AdvertType.UnlockArea;

    protected override AudioClip? UnlockClip(AudioRegistry audios) => audios.unlockedAreaClip;

    /// <summary>The success text, then every plot of the area that starts unlocked counts, up to the first locked one.</summary>
    protected override void Announce(Country? country, object target, int spendCoins)
    {
        var a = (Area)target;
        Tips.Show(CountryPanelKit.Text("unlock.Success"));
        foreach (Deed d in a.Deeds)
        {
            if (!d.IsUnlocked)
                break;
            Player.OnDeedUnlocked(country, a, d);
        }
        AnalyticsHelper.AreaUnlock(country?.sid ?? 0, a.sid, spendCoins);
        CloseIfShowing(a);
    }

    /// <summary>Binds the area and shows the dialog.</summary>
    public void Show(Area area)
    {
        this.area = area;
        Refresh();
        Show();
    }

    public static UnlockAreaPanel Build(GameObject? parent = null)
    {
        UnlockAreaPanel panel;
        using (EngineCore.BeginBuild())
        {
            (GameObject _, RectTransform card, Text _) = CountryPanelKit.Shell("UnlockAreaPanel", parent, new Vector2(600, 500), "unlock.AreaTitle", out panel);
            GameObject c = card.gameObject;
            float top = 250 - UiKit.HeaderHeight;
            CountryPanelKit.ImageAt(c, "Picture", SpriteLibrary.Shared.Get("plot_locked"), new Vector2(130, 130), new Vector2(0, top - 80));
            CountryPanelKit.Localise(CountryPanelKit.LabelAt(c, "Message", CountryPanelKit.Text("unlock.AreaMessage"), UiKit.BodySize, Palette.Text, new Vector2(520, 40), new Vector2(0, top - 170)), "unlock.AreaMessage");
            BuildPayment(panel, c, top - 220);
        }
        return panel;
    }
}

/// <summary>
/// The unlock dialog of a plot: its effect and the factories it applies to on a scrolling strip, and its price
/// in money or coins, or an advert while the money is short.
/// </summary>
public sealed class UnlockDeedPanel : UnlockPanelBase<UnlockDeedPanel>
{
    /// <summary>Seconds of frame time between refreshes while shown.</summary>
    public const float RefreshSeconds = 2f;

    public GameObject? deedInfoPanel;
    public Text? textDeedEffect;
    public ScrollRect? factoryScrollRect;
    public Button? scrollPrev;
    public Button? scrollNext;
    public int factoryCount;
    public Area? area;
    public Deed? deed;
    public float timer;

    private sealed record DeedTarget(Area? Area, Deed Deed);

    protected override object? Target => deed != null ? new DeedTarget(area, deed) : null;

    protected override MoneyValue? PriceOf(object target) => ((DeedTarget)target).Deed.unlockValue;

    protected override bool IsUnlocked(object target) => ((DeedTarget)target).Deed.IsUnlocked;

    protected override bool SetUnlocked(object target) => ((DeedTarget)target).Deed.Unlock(((DeedTarget)target).Area);

    protected override AdvertType AdvertKind => AdvertType.UnlockDeed;

    protected override AudioClip? UnlockClip(AudioRegistry audios) => audios.unlockedDeedClip;

    protected override bool WrongSoundWithInstantCash => true;

    protected override void Announce(Country? country, object target, int spendCoins)
    {
        var t = (DeedTarget)target;
        Tips.Show(CountryPanelKit.Text("unlock.Success"));
        Player.OnDeedUnlocked(country, t.Area, t.Deed);
        AnalyticsHelper.DeedUnlock(country?.sid ?? 0, t.Area?.sid ?? 0, t.Deed.sid, spendCoins);
        CloseIfShowing(target);
    }

    protected override void GameSetup()
    {
        base.GameSetup();
        CountryPanelKit.Bind(scrollPrev, OnClickScrollPrev);
        CountryPanelKit.Bind(scrollNext, OnClickScrollNext);
        if (factoryScrollRect != null)
        {
            factoryScrollRect.onValueChanged.RemoveListener(OnStripMoved);
            factoryScrollRect.onValueChanged.AddListener(OnStripMoved);
        }
    }

    public void Show(Area area, Deed deed)
    {
        this.area = area;
        this.deed = deed;
        Show();
        timer = 0;
        InitDeedEffects();
        Refresh();
    }

    /// <summary>Only while shown and bound.</summary>
    public override void Refresh()
    {
        if (!IsDisplaying || deed == null)
            return;
        base.Refresh();
    }

    protected override void Update()
    {
        if (!IsDisplaying || deed == null)
            return;
        timer += Time.deltaTime;
        if (timer < RefreshSeconds)
            return;
        timer = 0;
        Refresh();
    }

    /// <summary>The effect text and, on the strip, one picture per factory the effect applies to.</summary>
    public void InitDeedEffects()
    {
        factoryCount = 0;
        bool hasEffect = deed is { HasEffect: true };
        deedInfoPanel?.SetActive(hasEffect);
        if (!hasEffect || deed == null)
            return;
        if (textDeedEffect != null)
            textDeedEffect.text = deed.effectDescription;
        if (deedInfoPanel?.Find("EffectIcon")?.GetComponent<Image>() is { } badge)
            badge.sprite = ResManager.GetDeedEffectSprite((int)deed.effectType) ?? SpriteLibrary.Shared.Get("star");
        RectTransform? content = factoryScrollRect?.content;
        if (factoryScrollRect == null || content == null)
            return;
        foreach (GameObject old in content.gameObject.Children.ToArray())
            EngineCore.DestroyImmediate(old);
        Country? c = Country;
        List<Factory> factories = c != null ? deed.GetAffectedFactories(c) : [];
        factoryCount = factories.Count;
        RectTransform view = factoryScrollRect.viewRect;
        float height = view.rect.Height;
        float x = 0;
        foreach (Factory f in factories)
        {
            Sprite? sprite = f.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
            RectTransform rt = UiObject.Create("factory " + f.sid.ToString(System.Globalization.CultureInfo.InvariantCulture), content.gameObject).Rect();
            float aspect = sprite != null && sprite.size.Y > 0 ? sprite.size.X / sprite.size.Y : 1;
            float width = height * aspect;
            rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
            rt.pivot = new Vector2(0, 0.5f);
            rt.sizeDelta = new Vector2(width, height);
            rt.anchoredPosition = new Vector2(x, 0);
            rt.localScale = Vector3.One;
            Image img = rt.gameObject.AddComponent<Image>();
            img.sprite = sprite;
            img.preserveAspect = true;
            img.raycastTarget = false;
            x += width;
        }
        float viewWidth = view.rect.Width;
        content.sizeDelta = new Vector2(MathF.Max(x, viewWidth), content.sizeDelta.Y);
        bool scrolls = x > viewWidth;
        scrollPrev?.gameObject.SetActive(scrolls);
        scrollNext?.gameObject.SetActive(scrolls);
        factoryScrollRect.horizontalNormalizedPosition = 0;
        UpdateScrollButtons();
    }

    /// <summary>One factory to the right; at the end only the wrong-action sound.</summary>
    public void OnClickScrollNext() => MoveStrip(+1);

    /// <summary>One factory to the left; at the start only the wrong-action sound.</summary>
    public void OnClickScrollPrev() => MoveStrip(-1);

    private void MoveStrip(int direction)
    {
        if (factoryScrollRect == null)
            return;
        float position = factoryScrollRect.horizontalNormalizedPosition;
        // an empty strip has no step to take (and nothing to divide the range by)
        if (factoryCount <= 0 || (direction > 0 ? position >= 0.99f : position <= 0.01f))
        {
            CountryPanelKit.Play(a => a.wrongClip);
            return;
        }
        float step = 1f / factoryCount;
        factoryScrollRect.horizontalNormalizedPosition = Math.Clamp(position + direction * step, 0f, 1f);
        CountryPanelKit.Play(a => a.changeClip);
        UpdateScrollButtons();
    }

    private void OnStripMoved(Vector2 _) => UpdateScrollButtons();

    private void UpdateScrollButtons()
    {
        if (factoryScrollRect == null)
            return;
        float position = factoryScrollRect.horizontalNormalizedPosition;
        Utils.SetGray(scrollNext, position >= 0.99f);
        Utils.SetGray(scrollPrev, position <= 0.01f);
    }

    public static UnlockDeedPanel Build(GameObject? parent = null)
    {
        UnlockDeedPanel panel;
        using (EngineCore.BeginBuild())
        {
            (GameObject _, RectTransform card, Text _) = CountryPanelKit.Shell("UnlockDeedPanel", parent, new Vector2(620, 640), "unlock.DeedTitle", out panel);
            GameObject c = card.gameObject;
            float top = 320 - UiKit.HeaderHeight;

            // the plot's effect and the factories it applies to
            RectTransform info = UiKit.Box(c, "DeedInfo", new Vector2(560, 250), new Vector2(0, top - 140));
            Image infoBg = info.gameObject.AddComponent<Image>();
            infoBg.sprite = SpriteLibrary.Shared.Get("card");
            infoBg.type = ImageType.Sliced;
            infoBg.color = Color.Hex("#F5F7FA");
            panel.deedInfoPanel = info.gameObject;
            CountryPanelKit.ImageAt(info.gameObject, "EffectIcon", SpriteLibrary.Shared.Get("star"), new Vector2(48, 48), new Vector2(-240, 88));
            panel.textDeedEffect = CountryPanelKit.LabelAt(info.gameObject, "EffectText", string.Empty, UiKit.BodySize, Palette.Success, new Vector2(460, 44), new Vector2(20, 88), TextAnchor.MiddleLeft);

            RectTransform view = UiKit.Box(info.gameObject, "Factories", new Vector2(400, 130), new Vector2(0, -30));
            view.gameObject.AddComponent<Image>().color = Color.White.WithAlpha(0.01f);
            view.gameObject.AddComponent<RectMask2D>();
            var strip = view.gameObject.AddComponent<ScrollRect>();
            strip.vertical = false;
            strip.movementType = ScrollRect.MovementType.Clamped;
            RectTransform content = UiObject.Create("Content", view.gameObject).Rect();
            content.anchorMin = new Vector2(0, 0);
            content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 0.5f);
            content.sizeDelta = new Vector2(400, 0);
            strip.content = content;
            strip.viewport = view;
            panel.factoryScrollRect = strip;
            panel.scrollPrev = ArrowButton(info.gameObject, "ScrollPrev", "<", new Vector2(-240, -30));
            panel.scrollNext = ArrowButton(info.gameObject, "ScrollNext", ">", new Vector2(240, -30));

            BuildPayment(panel, c, top - 300);
        }
        return panel;
    }

    private static Button ArrowButton(GameObject parent, string name, string label, Vector2 position)
    {
        Button b = UiKit.SecondaryButton(parent, name, label, new Vector2(64, 96));
        b.Rect().anchoredPosition = position;
        return b;
    }
}

/// <summary>
/// Announces a recipe a plot's new building has just opened; closing it flies the recipe's icon to the plot's
/// button on the map.
/// </summary>
public sealed class UnlockNewRecipePanel : CountryDialog<UnlockNewRecipePanel>
{
    public Deed? deed;
    public Recipe? recipe;
    public Image? iconImage;

    /// <summary>The announcement text.</summary>
    public Text? infoImage;

    public Button? okButton;

    private DeedNotifications? _notifications;

    protected override void GameSetup()
    {
        base.GameSetup();
        CountryPanelKit.Bind(okButton, OnClickClose);
        // the plots announce their new buildings' first recipes through this dialog
        _notifications = new DeedNotifications();
        Deed.Notifications = _notifications;
    }

    protected override void GameDestroy()
    {
        if (ReferenceEquals(Deed.Notifications, _notifications))
            Deed.Notifications = null;
        base.GameDestroy();
    }

    public void Show(Deed deed, Recipe recipe)
    {
        Show();
        this.deed = deed;
        this.recipe = recipe;
        Refresh();
    }

    public void Refresh()
    {
        if (recipe == null)
            return;
        if (iconImage != null)
            iconImage.sprite = recipe.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
        if (infoImage != null)
            infoImage.text = CountryPanelKit.Format("recipe.Unlock", recipe.Name);
    }

    /// <summary>Closes; with a plot bound, the recipe's icon flies to that plot's button.</summary>
    public override void Close()
    {
        Deed? d = deed;
        Recipe? r = recipe;
        deed = null;
        if (d != null && r != null && IsDisplaying)
        {
            Transform? target = CountryMap.Instance?.GetDeedButton(d.sid)?.recipeIcon?.transform;
            Vector3 from = iconImage != null ? iconImage.transform.position : Vector3.Zero;
            FlyingTarget.Show(FlyingTargetType.Recipe, from, 1, r.GetIcon(), target);
        }
        base.Close();
    }

    public static UnlockNewRecipePanel Build(GameObject? parent = null)
    {
        UnlockNewRecipePanel panel;
        using (EngineCore.BeginBuild())
        {
            (GameObject _, RectTransform card, Text _) = CountryPanelKit.Shell("UnlockNewRecipePanel", parent, new Vector2(560, 460), "recipe.NewTitle", out panel);
            GameObject c = card.gameObject;
            float top = 230 - UiKit.HeaderHeight;
            CountryPanelKit.ImageAt(c, "Glow", SpriteLibrary.Shared.Get("soft_dot"), new Vector2(220, 220), new Vector2(0, top - 100), Palette.Gold.WithAlpha(0.8f));
            panel.iconImage = CountryPanelKit.ImageAt(c, "Icon", null, new Vector2(128, 128), new Vector2(0, top - 100));
            panel.infoImage = CountryPanelKit.LabelAt(c, "Info", string.Empty, UiKit.BodySize, Palette.Text, new Vector2(500, 60), new Vector2(0, top - 210));
            Button ok = UiKit.PrimaryButton(c, "OkButton", CountryPanelKit.Text("lbl.OK"));
            ok.Rect().anchoredPosition = new Vector2(0, top - 300);
            CountryPanelKit.Localise(UiKit.ButtonLabel(ok)!, "lbl.OK");
            panel.okButton = ok;
        }
        return panel;
    }
}

/// <summary>
/// Announces a new building's first recipe: the recipe interstitial when the recipe asks for one, else the
/// new-recipe dialog, which also lets the recipe open the modules it opens.
/// </summary>
public sealed class DeedNotifications : IDeedNotifications
{
    public void ShowRecipeInterstitial(Recipe recipe, Action shown) =>
        GameAdvert.ShowInterstitialAd(InterstitialAdType.Idle, shown, null, null, null);

    public void ShowNewRecipe(Deed deed, Recipe recipe)
    {
        UnlockNewRecipePanel.Instance?.Show(deed, recipe);
        Player.OnRecipeOpened(recipe);
    }
}
