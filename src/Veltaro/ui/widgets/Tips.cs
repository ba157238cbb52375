using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro
{
    /// <summary>The look of a queued tip; the names are also the styles the tip templates are registered under.</summary>
    public enum PromptStyle
    {
        Toast = 0,
        IconX = 1,
    }

    /// <summary>What a reward tip is about; chooses its icon when none is given.</summary>
    public enum RewardType
    {
        None = 0,
        Coins = 1,
        Leader = 2,
        LeaderContract = 3,
        MoneyValue = 4,
        Order = 5,
        Prop = 6,
        TechValue = 7,
    }
}

namespace Veltaro.UI.Components
{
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

        public static readonly Queue<QueueItem> queueItems = new(25);

        /// <summary>Starts high so the first queued tip goes out at once.</summary>
        public float timer = 10f;

        /// <summary>
        /// Icons of the reward types drawn from samples of the money, order and props catalogues (their empty-name
        /// icon); set by whoever owns those catalogues. Without it those rewards show no icon.
        /// </summary>
        public static Func<RewardType, Sprite?>? sampleIcon;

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

        /// <summary>Forgets queued tips (a fresh engine in tests).</summary>
        internal static void ClearQueue() => queueItems.Clear();
    }

    /// <summary>A tip with an icon of the reward it tells about.</summary>
    public class IconTipsItem : DefaultTipsItem
    {
        public Image? imageIcon;
        public RewardType rewardType;

        public void Init(RewardType type, Sprite? sprite)
        {
            rewardType = type;
            if (sprite != null && imageIcon != null)
                imageIcon.sprite = sprite;
        }
    }
}
