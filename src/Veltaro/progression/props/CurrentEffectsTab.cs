/*
 * Keeps a grid of boost cards in step with a country by polling. Init hides the templates, clones
 * the advert card and one card per prop multiplier, then sets the flag that lets Update work. Each
 * frame Update compares the deadlines with the current time, shows or hides cards, feeds them
 * their seconds and calls relayout only when a card appears or goes. Whether anything runs then
 * decides the empty note and the grid padding. Cards are hidden and reused, not destroyed.
 */
namespace Veltaro.PropsPanels.Components;

/// <summary>
/// The country's running selling-price boosts: the permanent boost (once the configuration gives one above 1), the
/// watched-advert boost while it runs and one item per running prop boost by multiplier, with their time left. An
/// ended boost hides its item and the layout is rebuilt; with nothing running the empty note shows and the grid
/// takes 50 units above and below. Texts change only when their whole seconds do, so a steady frame allocates nothing.
/// </summary>
public sealed class CurrentEffectsTab : DisplayObject
{
    public PersistentEffectItem? persistentTemplate;
    public AdvertEffectItem? advertTemplate;
    public PropsEffectItem? effectTemplate;
    public GameObject? emptyObject;
    public GridLayoutGroup? layoutGroup;
    public RectOffset layoutPadding;
    /// <summary>
    /// Keyed by multiplier, so a boost that ends and later starts again with the same multiplier
    /// gets its old card back.
    /// </summary>
    [NotAuthored]
    public Dictionary<int, PropsEffectItem> effectItems = new();
    [NotAuthored]
    public PersistentEffectItem? persistentItem;
    [NotAuthored]
    public AdvertEffectItem? advertItem;
    public Country? targetCountry;
    public bool hasEffectItems;
    /// <summary>
    /// Seconds since the configuration was last checked; starting at the 2-second limit makes the
    /// first working Update check at once.
    /// </summary>
    public float timer = 2f;

    /// <summary>The padding with nothing running.</summary>
    public static readonly RectOffset EmptyPadding = new(0, 0, 50, 50);

    private bool _initialised;

    /// <summary>Asked when the layout must be rebuilt (the props panel's refresh).</summary>
    public Action? relayout;

    public void Init(Country? country)
    {
        targetCountry = country;
        if (layoutGroup != null)
            layoutPadding = layoutGroup.padding;
        persistentTemplate?.gameObject.SetActive(false);
        advertTemplate?.gameObject.SetActive(false);
        effectTemplate?.gameObject.SetActive(false);
        // Leaves _initialised as it was: after an earlier full Init it is still true, which is why
        // Update tests targetCountry as well.
        if (effectTemplate == null || country == null)
            return;
        if (advertItem == null && advertTemplate != null)
        {
            advertItem = EngineCore.Instantiate(advertTemplate, Parent);
            advertItem.gameObject.name = "AdvertEffect";
            advertItem.GameSetup();
        }
        advertItem?.Init(country);
        long now = Game.GetTimeMillis();
        IReadOnlyList<TimedEffect> props = country.Effects.Props;
        for (int i = 0; i < props.Count; i++)
        {
            PropsEffectItem item = ItemFor(props[i].multiplier);
            // Strictly later than now: a boost whose deadline equals the current time counts as
            // ended, here and in Update.
            item.gameObject.SetActive(props[i].deadline > now);
        }
        _initialised = true;
    }

    private GameObject Parent => layoutGroup?.gameObject ?? gameObject;

    /// <summary>
    /// Returns the card for a multiplier, cloning and initialising it on the first request.
    /// Template and country are used without null checks, so call it only once Init has passed its
    /// own.
    /// </summary>
    private PropsEffectItem ItemFor(int multiplier)
    {
        if (effectItems.TryGetValue(multiplier, out PropsEffectItem? item))
            return item;
        item = EngineCore.Instantiate(effectTemplate!, Parent);
        item.gameObject.name = "Effect" + multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x";
        item.GameSetup();
        item.Init(targetCountry!, multiplier);
        effectItems[multiplier] = item;
        return item;
    }

    protected override void Update()
    {
        if (!_initialised || targetCountry == null)
            return;
        bool counts = false;
        if (persistentItem == null && persistentTemplate != null)
        {
            // Unscaled time keeps the check running when game time is slowed or paused. It ends
            // for good once the card exists.
            timer += Time.unscaledDeltaTime;
            if (timer >= 2f)
            {
                timer = 0;
                // A missing configuration reads as 0 and a multiplier of exactly 1 changes no
                // price, so neither makes a card; the check repeats about two seconds later.
                if ((Game.cfg?.boostInfo?.sellingPrice?.multiplier ?? 0f) > 1f)
                {
                    persistentItem = EngineCore.Instantiate(persistentTemplate, Parent);
                    persistentItem.gameObject.name = "PermanentEffect";
                    persistentItem.gameObject.SetActive(true);
                    persistentItem.transform.SetAsFirstSibling();
                    relayout?.Invoke();
                }
            }
        }
        if (persistentItem != null)
            counts = true;

        long now = Game.GetTimeMillis();
        CountryEffects e = targetCountry.Effects;
        if (advertItem != null)
        {
            bool runs = now < e.Advert.deadline;
            if (runs)
            {
                // Milliseconds become seconds: 90,500 left is passed as 90.5 and shown as 90. This
                // comes before the card is activated below, so it does not appear with an old
                // time.
                advertItem.UpdateRemainingSeconds((e.Advert.deadline - now) / 1000f, targetCountry.GetAdvertSellingPriceMultiplier());
                counts = true;
            }
            if (advertItem.gameObject.activeSelf != runs)
            {
                advertItem.gameObject.SetActive(runs);
                relayout?.Invoke();
            }
        }

        IReadOnlyList<TimedEffect> props = e.Props;
        for (int i = 0; i < props.Count; i++)
        {
            TimedEffect effect = props[i];
            bool runs = effect.deadline > now;
            // Covers a multiplier first met after Init: the card is made on the spot, and the
            // continue skips the change test below because its visibility is already set.
            if (!effectItems.ContainsKey(effect.multiplier))
            {
                PropsEffectItem made = ItemFor(effect.multiplier);
                made.gameObject.SetActive(runs);
                if (runs)
                {
                    made.UpdateRemainingSeconds((effect.deadline - now) / 1000f);
                    counts = true;
                }
                relayout?.Invoke();
                continue;
            }
            PropsEffectItem item = effectItems[effect.multiplier];
            if (runs)
            {
                item.UpdateRemainingSeconds((effect.deadline - now) / 1000f);
                counts = true;
                if (!item.gameObject.activeSelf)
                {
                    item.gameObject.SetActive(true);
                    // A restarted boost goes to the end of the grid, not back to its former place.
                    item.transform.SetAsLastSibling();
                    relayout?.Invoke();
                }
            }
            else if (item.gameObject.activeSelf)
            {
                item.gameObject.SetActive(false);
                relayout?.Invoke();
            }
        }

        hasEffectItems = counts;
        // Equal flags mean the note is in the wrong state: both true is a note beside running
        // boosts, both false an empty grid without one.
        if (emptyObject != null && emptyObject.activeSelf == counts)
            emptyObject.SetActive(!counts);
        if (layoutGroup != null)
        {
            RectOffset want = counts ? layoutPadding : EmptyPadding;
            RectOffset have = layoutGroup.padding;
            // Compared side by side, so the layout group is written to only when a value differs
            // and not each frame.
            if (have.left != want.left || have.right != want.right || have.top != want.top || have.bottom != want.bottom)
                layoutGroup.padding = want;
        }
    }

    /// <summary>The tab's layout: a title, the empty note and the grid holding the three hidden templates.</summary>
    public static CurrentEffectsTab Build(GameObject parent, string name)
    {
        CurrentEffectsTab tab = PropsItemsTab.Titled<CurrentEffectsTab>(parent, name, "props.CurrentEffects");
        GameObject box = tab.gameObject;
        Text empty = UiKit.Label(box, "Empty", string.Empty, UiKit.CaptionSize, Palette.TextSecondary, key: "props.NoEffects");
        empty.rectTransform.sizeDelta = new Vector2(600, 40);
        tab.emptyObject = empty.gameObject;
        tab.layoutGroup = PropsItemsTab.Grid(box, "Effects", PropsEffectItem.Size, new RectOffset(0, 0, 8, 8));
        tab.persistentTemplate = PersistentEffectItem.Build(tab.layoutGroup.gameObject, "PermanentTemplate");
        tab.advertTemplate = AdvertEffectItem.Build(tab.layoutGroup.gameObject, "AdvertTemplate");
        tab.effectTemplate = PropsEffectItem.Build(tab.layoutGroup.gameObject, "EffectTemplate");
        return tab;
    }
}
