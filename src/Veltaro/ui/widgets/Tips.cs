namespace Veltaro.UI.Components;

/// <summary>
/// Feeds the tip spawner from a queue, one tip per <see cref="Interval"/> seconds in queue order, so a burst of
/// messages reads one after the other. Lives across scene changes.
/// </summary>
public class Tips : Singleton<Tips>
{
    /// <summary>Seconds between two spawned tips.</summary>
    public const float Interval = 0.03f;

    /// <summary>The template of one style.</summary>
    public sealed class TipsTemplate
    {
        public TipsItem? template;

        /// <summary>Where copies go; null means the tips object itself.</summary>
        public Transform? parent;

        public Vector2 position;
    }

    /// <summary>A tip waiting to be spawned.</summary>
    public sealed class QueueItem
    {
        public RewardType rewardType;
        public PromptStyle style;
        public string message = string.Empty;
        public Vector2? position;
        public Sprite? icon;
    }

    /// <summary>One template per style, in the order of <see cref="PromptStyle"/>.</summary>
    public TipsTemplate?[] templates = [];

    // one host's waiting tips and the catalogues' reward icons
    private sealed class State
    {
        public readonly Queue<QueueItem> QueueItems = new(25);
        public Func<RewardType, Sprite?>? SampleIcon;
    }

    private static State S => GameContext.Current.Part<State>();

    public static Queue<QueueItem> queueItems => S.QueueItems;

    /// <summary>Starts high so the first queued tip goes out at once.</summary>
    public float timer = 10f;

    /// <summary>
    /// Icons of the reward types drawn from samples of the money, order and props catalogues (their empty-name
    /// icon); set by whoever owns those catalogues. Without it those rewards show no icon.
    /// </summary>
    public static Func<RewardType, Sprite?>? sampleIcon { get => S.SampleIcon; set => S.SampleIcon = value; }

    protected override void GameSetup()
    {
        base.GameSetup();
        EngineCore.DontDestroyOnLoad(gameObject);
        string[] names = Enum.GetNames<PromptStyle>();
        for (int i = 0; i < names.Length && i < templates.Length; i++)
        {
            TipsTemplate? t = templates[i];
            if (t?.template == null)
                continue;
            TipsManager.RegisterItem(names[i], t.template, t.parent ?? transform, t.position);
        }
    }

    /// <summary>Queues a tip of the style.</summary>
    public static void Show(PromptStyle style, string message, Vector2? position = null) =>
        queueItems.Enqueue(new QueueItem { style = style, message = message ?? string.Empty, position = position });

    /// <summary>Shows a floating text when the floating-text dialog exists; the position is not used.</summary>
    public static void Show(string message, Vector2? position = null) => Tell.Instance?.Show(message);

    /// <summary>Queues an icon tip for a reward; without an icon the type picks one.</summary>
    public static void ShowReward(RewardType type, string message, Sprite? icon = null) =>
        queueItems.Enqueue(new QueueItem
        {
            rewardType = type,
            style = PromptStyle.IconX,
            message = message ?? string.Empty,
            icon = icon ?? DefaultIcon(type),
        });

    /// <summary>The icon a reward type shows when the caller gives none.</summary>
    public static Sprite? DefaultIcon(RewardType type) => type switch
    {
        RewardType.Coins => ResManager.spriteCoins,
        RewardType.Leader => ResManager.GetLeaderNullImage(),
        RewardType.LeaderContract => ResManager.spriteContract,
        RewardType.MoneyValue or RewardType.Order or RewardType.Prop => sampleIcon?.Invoke(type),
        RewardType.TechValue => ResManager.spriteTechValue,
        _ => null,
    };

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer <= Interval)
            return;
        timer = 0;
        if (!queueItems.TryDequeue(out QueueItem? item))
            return;
        TipsItem? spawned = TipsManager.SpawnItem(item.style.ToString(), item.message, item.position);
        if (item.style == PromptStyle.IconX && spawned is IconTipsItem icon)
            icon.Init(item.rewardType, item.icon);
    }

    /// <summary>
    /// The templates sit in plain entries, which a copy of the object does not remap: point the copy's entries
    /// at its own items and parents.
    /// </summary>
    protected override void OnCloned(Component source)
    {
        var src = (Tips)source;
        templates = src.templates
            .Select(t => t == null
                ? null
                : new TipsTemplate
                {
                    template = TemplateRefs.Counterpart(src.gameObject, gameObject, t.template),
                    parent = TemplateRefs.Counterpart(src.gameObject, gameObject, t.parent),
                    position = t.position,
                })
            .ToArray();
    }

    /// <summary>Sort order of the tips: above dialogs and floating texts.</summary>
    public const int SortingOrder = DialogOrder.Tips;

    /// <summary>Where toasts appear: in the lower third, clear of the dialogs' buttons.</summary>
    public static readonly Vector2 ToastPosition = new(0, -400);

    /// <summary>Where reward tips appear: under the top bar.</summary>
    public static readonly Vector2 IconTipPosition = new(0, 420);

    /// <summary>
    /// Builds the tips object: a canvas over everything holding the two inactive tip templates, the dark
    /// "Toast" pill and the white "IconX" pill with the reward's icon, both popping in when shown.
    /// </summary>
    public static Tips Build(GameObject? parent = null)
    {
        Tips tips;
        using (EngineCore.BeginBuild())
        {
            tips = UiKit.CanvasRoot<Tips>("Tips", parent, SortingOrder, out Canvas canvas);
            ScreenLayer.Tag(canvas);
            DefaultTipsItem toast = DefaultTipsItem.Build(canvas.gameObject, PromptStyle.Toast.ToString(), ToastPosition);
            toast.delaySeconds = 1.6f;
            toast.gameObject.AddComponent<PopIn>();
            IconTipsItem icon = IconTipsItem.Build(canvas.gameObject, PromptStyle.IconX.ToString(), IconTipPosition);
            tips.templates =
            [
                new TipsTemplate { template = toast, parent = canvas.transform, position = ToastPosition },
                new TipsTemplate { template = icon, parent = canvas.transform, position = IconTipPosition },
            ];
        }
        return tips;
    }
}
