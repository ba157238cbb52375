using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Orders.Components;

/// <summary>
/// Sends order bubbles over the country map now and then: once the order module is open, no guide shows and no
/// dialog is up (every canvas of the screen itself is tagged <see cref="DontCloseTag"/>), and while the country
/// has fewer queued and running orders than the configured pool, a custom slot free and a product whose stock can
/// cover an order in time; first the orders not delivered in their time leave their slots. The times are real seconds
/// since start-up, so setting the device clock neither stalls nor floods the bubbles.
/// </summary>
public sealed class CustomOrderCreater : Component
{
    public const string DontCloseTag = ScreenLayer.DontCloseTag;

    /// <summary>Seconds from the screen's start to the first attempt.</summary>
    public const double FirstAttemptSeconds = 20;

    /// <summary>Seconds to the next attempt when the pool or the slots are full.</summary>
    public const double RetrySeconds = 60;

    public RectTransform? container;
    public CustomOrderItemBar? template;

    /// <summary>Real time (seconds since start-up) of the next attempt.</summary>
    public double nextCreatedAt = double.MinValue;

    /// <summary>The random source of the intervals (tests give their own).</summary>
    public Random random = GameContext.Current.Random;

    /// <summary>The bubble placed last.</summary>
    public CustomOrderItemBar? lastBubble { get; private set; }

    protected override void Awake()
    {
        if (template != null && template.gameObject.parent != null)
            template.gameObject.SetActive(false);
        nextCreatedAt = Time.realtimeSinceStartup + FirstAttemptSeconds;
    }

    protected override void Update()
    {
        if (container == null || template == null || !Game.isLoaded || !Player.IsModuleUnlocked(GameModule.Order)
            || GuideHooks.guidePanel is { isShowing: true })
        {
            return;
        }
        double now = Time.realtimeSinceStartup;
        if (now < nextCreatedAt || IsDialogOpen())
            return;
        Country? country = Sample.ItemManager?.GetSelected<Country>();
        if (country == null)
            return;
        GameConfiguration cfg = Game.cfg ?? new GameConfiguration();
        // an order not delivered in its time leaves its slot, so a full set of stale orders cannot stop new ones
        CustomOrderManager.Instance.WithdrawStale(country.sid, TimeHelper.timestamp, OrderMinutes(cfg));
        if (OrderManager.GetValidOrderCount(country.sid) < cfg.customOrderPoolMax && CustomOrderManager.Instance.HasFreeSlot(country.sid)
            && CustomOrderManager.Instance.CreateFillableOrder(country.sid) is { } order)
        {
            nextCreatedAt = now + cfg.customOrderInterval.RandomValue(random);
            CustomOrderItemBar bubble = EngineCore.Instantiate(template, container.gameObject);
            bubble.gameObject.name = "Bubble";
            bubble.gameObject.SetActive(true);
            bubble.Refresh(country, order);
            lastBubble = bubble;
        }
        else
        {
            nextCreatedAt = now + RetrySeconds;
        }
    }

    private bool _badMinutesLogged;

    /// <summary>The configured time of a custom order; a value below one minute is reported once and the default used.</summary>
    private int OrderMinutes(GameConfiguration cfg)
    {
        if (cfg.customOrderMinutes >= 1)
            return cfg.customOrderMinutes;
        int fallback = new GameConfiguration().customOrderMinutes;
        if (!_badMinutesLogged)
        {
            _badMinutesLogged = true;
            GameDebug.LogError("customOrderMinutes is " + cfg.customOrderMinutes + "; custom orders wait " + fallback + " minutes");
        }
        return fallback;
    }

    /// <summary>Whether a canvas that is not the screen's own (a dialog) is up.</summary>
    public static bool IsDialogOpen() => ScreenLayer.IsDialogOpen();

    /// <summary>
    /// The bubbles' layer: a canvas of its own between the map and the head-up layer, tagged as the screen's own,
    /// with the creater, the stretched container and the hidden bubble template.
    /// </summary>
    public static CustomOrderCreater Build(int sortingOrder)
    {
        CustomOrderCreater creater;
        using (EngineCore.BeginBuild())
        {
            Canvas canvas = UiKit.Canvas("OrderBubbleCanvas", null, sortingOrder);
            ScreenLayer.Tag(canvas);
            RectTransform area = UiKit.Stretched(canvas.gameObject, "Bubbles");
            creater = canvas.gameObject.AddComponent<CustomOrderCreater>();
            creater.container = area;
            RectTransform templates = UiKit.Stretched(canvas.gameObject, "Templates");
            creater.template = CustomOrderItemBar.Build(templates.gameObject);
            templates.gameObject.SetActive(false);
        }
        return creater;
    }
}
