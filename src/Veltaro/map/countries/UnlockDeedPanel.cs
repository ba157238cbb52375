/*
 * Binds the shared unlock dialog to one plot and adds a strip of the factories its effect touches.
 * Show stores the area and the plot, opens the dialog, builds the strip once through
 * InitDeedEffects and then refreshes; Update repeats only Refresh, so the strip stays as built
 * until the next Show. The base class reads Target and hands that object back to the overrides,
 * which unpack the plot and its area from it. The strip's scroll position drives the arrows,
 * whether it moves by drag or by button.
 */
namespace Veltaro.Countries.Components;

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

    /// <summary>
    /// Pairs the plot with its area, because unlocking needs both. Being a record it compares by
    /// content, so two targets made from the same area and plot are equal although each read of
    /// Target creates a new one.
    /// </summary>
    private sealed record DeedTarget(Area? Area, Deed Deed);

    /// <summary>
    /// Null until a plot is bound; the area alone may be null inside a target. The casts in the
    /// overrides below rely on this being the only kind of target.
    /// </summary>
    protected override object? Target => deed != null ? new DeedTarget(area, deed) : null;

    protected override MoneyValue? PriceOf(object target) => ((DeedTarget)target).Deed.unlockValue;

    protected override bool IsUnlocked(object target) => ((DeedTarget)target).Deed.IsUnlocked;

    protected override bool SetUnlocked(object target) => ((DeedTarget)target).Deed.Unlock(((DeedTarget)target).Area);

    protected override UnlockOutcome UnlockWithMoney(Country country, object target) =>
        ((DeedTarget)target).Deed.UnlockWithMoney(country, ((DeedTarget)target).Area);

    protected override AdvertType AdvertKind => AdvertType.UnlockDeed;

    protected override AudioClip? UnlockClip(AudioRegistry audios) => audios.unlockedDeedClip;

    protected override bool WrongSoundWithInstantCash => true;

    protected override void Announce(Country? country, object target, int spendCoins)
    {
        // Works from the target and not from the fields, so the plot announced is the one that was
        // unlocked even if the dialog has been bound to another since.
        var t = (DeedTarget)target;
        Feedback.Say(Feedback.Text("unlock.Success"));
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
            // Removing first keeps a single subscription if setup runs again.
            factoryScrollRect.onValueChanged.RemoveListener(OnStripMoved);
            factoryScrollRect.onValueChanged.AddListener(OnStripMoved);
        }
    }

    public void Show(Area area, Deed deed)
    {
        this.area = area;
        this.deed = deed;
        // Opening comes before Refresh, which returns at once while the dialog is not displaying.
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
        // Restarts from zero and drops the overshoot: a frame that takes the timer from 1.99 to
        // 2.04 refreshes, and the next wait is again a full two seconds.
        timer = 0;
        Refresh();
    }

    /// <summary>The effect text and, on the strip, one picture per factory the effect applies to.</summary>
    public void InitDeedEffects()
    {
        // Cleared first, so that after any early return below MoveStrip finds no factories and
        // refuses to move.
        factoryCount = 0;
        bool hasEffect = deed is { HasEffect: true };
        deedInfoPanel?.SetActive(hasEffect);
        // without an effect its slot leaves the column and the card closes up around the price
        deedInfoPanel?.transform.parent?.gameObject.SetActive(hasEffect);
        // Must follow the switching of the slot, since the card is fitted to what the body then
        // holds.
        if (panelRect != null)
            DialogShell.FitCardToBody(panelRect);
        if (!hasEffect || deed == null)
            return;
        if (textDeedEffect != null)
        {
            textDeedEffect.text = deed.effectDescription;
            textDeedEffect.color = deed.IsEffectFavourable ? Palette.Success : Palette.Refusal;
        }
        // Found by name, so it must match the name given in Build.
        if (deedInfoPanel?.Find("EffectIcon")?.GetComponent<Image>() is { } badge)
            badge.sprite = ResManager.GetDeedEffectSprite(deed) ?? SpriteLibrary.Shared.Get("star");
        RectTransform? content = factoryScrollRect?.content;
        if (factoryScrollRect == null || content == null)
            return;
        // Iterates over a copy because destroying a child changes the list. The old pictures go at
        // once, before the new ones are added.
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
            // Pictures fill the strip's height and keep their proportions: at height 130 a 200 by
            // 100 sprite becomes 260 wide. A missing sprite or one of zero height counts as
            // square.
            float aspect = sprite != null && sprite.size.Y > 0 ? sprite.size.X / sprite.size.Y : 1;
            float width = height * aspect;
            // Anchor and pivot sit at the left edge, halfway up, so x is the picture's left side
            // and, after the loop, the total width.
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
        // Never narrower than the view. In a view 400 wide, three pictures of 130 take 390, so the
        // content stays 400 and the arrows hide; four take 520 and the arrows show.
        content.sizeDelta = new Vector2(MathF.Max(x, viewWidth), content.sizeDelta.Y);
        bool scrolls = x > viewWidth;
        scrollPrev?.gameObject.SetActive(scrolls);
        scrollNext?.gameObject.SetActive(scrolls);
        factoryScrollRect.horizontalNormalizedPosition = 0;
        // Called directly, so the arrows are right without waiting for a scroll event.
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
            Feedback.Wrong();
            return;
        }
        // A step is a share of the scroll range, not a picture's width: with four factories each
        // press adds 0.25, so four presses go from 0 to 1. The clamp stops a press at 0.9 from
        // passing the end.
        float step = 1f / factoryCount;
        factoryScrollRect.horizontalNormalizedPosition = Math.Clamp(position + direction * step, 0f, 1f);
        Feedback.Sound(a => a.changeClip);
        UpdateScrollButtons();
    }

    private void OnStripMoved(Vector2 _) => UpdateScrollButtons();

    private void UpdateScrollButtons()
    {
        if (factoryScrollRect == null)
            return;
        float position = factoryScrollRect.horizontalNormalizedPosition;
        // The limits match those in MoveStrip, so an arrow is gray exactly when pressing it would
        // be refused at that end; change them together.
        Utils.SetGray(scrollNext, position >= 0.99f);
        Utils.SetGray(scrollPrev, position <= 0.01f);
    }

    /// <summary>The dialog: the plot's effect and the factories it applies to over the price; the guide presses its money button as "unlockdeed_money".</summary>
    public static UnlockDeedPanel Build(GameObject? parent = null) =>
        BuildDialog("UnlockDeedPanel", parent, new Vector2(620, 640), "unlock.DeedTitle", "unlockdeed", static (panel, shell, body) =>
        {
            // the plot's effect and the factories it applies to; a plot without an effect hides the slot and the card closes up
            RectTransform slot = UiKit.Box(body, "DeedInfoSlot", new Vector2(560, 250));
            // Must stay a direct child of the slot, because InitDeedEffects hides the slot as this
            // panel's parent.
            RectTransform info = UiKit.Box(slot.gameObject, "DeedInfo", new Vector2(560, 250));
            Image infoBg = info.gameObject.AddComponent<Image>();
            infoBg.sprite = SpriteLibrary.Shared.Get("card");
            infoBg.type = ImageType.Sliced;
            infoBg.color = Color.Hex("#F5F7FA");
            panel.deedInfoPanel = info.gameObject;
            CountryPanelKit.ImageAt(info.gameObject, "EffectIcon", SpriteLibrary.Shared.Get("star"), new Vector2(48, 48), new Vector2(-240, 88));
            panel.textDeedEffect = CountryPanelKit.LabelAt(info.gameObject, "EffectText", string.Empty, UiKit.BodySize, Palette.Success, new Vector2(460, 44), new Vector2(20, 88), TextAnchor.MiddleLeft);

            RectTransform view = UiKit.Box(info.gameObject, "Factories", new Vector2(400, 130), new Vector2(0, -30));
            // An almost invisible image gives the view a surface for drags, as the factory
            // pictures do not take raycasts.
            view.gameObject.AddComponent<Image>().color = Color.White.WithAlpha(0.01f);
            view.gameObject.AddComponent<RectMask2D>();
            var strip = view.gameObject.AddComponent<ScrollRect>();
            strip.vertical = false;
            strip.movementType = ScrollRect.MovementType.Clamped;
            RectTransform content = UiObject.Create("Content", view.gameObject).Rect();
            // Anchored to the left edge and stretched vertically, so a height of 0 in sizeDelta
            // means the full height of the view; InitDeedEffects changes only the width.
            content.anchorMin = new Vector2(0, 0);
            content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 0.5f);
            content.sizeDelta = new Vector2(400, 0);
            strip.content = content;
            strip.viewport = view;
            panel.factoryScrollRect = strip;
            // The arrows flank the view: at 240 from the centre and 64 wide, their inner edges lie
            // at 208, leaving 8 beside the view's half width of 200.
            panel.scrollPrev = ArrowButton(info.gameObject, "ScrollPrev", "<", new Vector2(-240, -30));
            panel.scrollNext = ArrowButton(info.gameObject, "ScrollNext", ">", new Vector2(240, -30));

            shell.Gap(17);
        });

    private static Button ArrowButton(GameObject parent, string name, string label, Vector2 position)
    {
        Button b = UiKit.SecondaryButton(parent, name, label, new Vector2(64, 96));
        b.Rect().anchoredPosition = position;
        return b;
    }
}
