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
        public const int SortingOrder = UiKit.DialogSortingOrder + 200;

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

    /// <summary>A short grow-in with a little overshoot each time the object is switched on.</summary>
    public sealed class PopIn : Component
    {
        public float seconds = 0.18f;
        public float fromScale = 0.8f;

        protected override void OnEnable()
        {
            Tweens.Kill(transform, complete: true);
            var from = new Vector3(fromScale, fromScale, 1);
            transform.localScale = from;
            Tweens.Scale(transform, Vector3.One, seconds).From(from).SetEase(Ease.OutBack).SetUnscaled().SetTarget(transform);
        }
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

        /// <summary>The size of a reward tip built by <see cref="Build"/>.</summary>
        public static readonly Vector2 Size = new(560, 96);

        /// <summary>
        /// Builds an inactive reward tip under <paramref name="parent"/>, centred at <paramref name="position"/>: a
        /// white pill with a gold rim and a soft shadow, a gold-ringed round badge holding the reward's icon, and the message.
        /// </summary>
        public static new IconTipsItem Build(GameObject parent, string name, Vector2 position)
        {
            using (EngineCore.BeginBuild())
            {
                float radius = Size.Y / 2;
                RectTransform rt = UiKit.Box(parent, name, Size, position);
                RectTransform shadowRt = UiKit.Stretched(rt.gameObject, "Shadow");
                shadowRt.offsetMin = new Vector2(0, -4);
                shadowRt.offsetMax = new Vector2(0, -4);
                Image shadow = shadowRt.gameObject.AddComponent<Image>();
                shadow.color = new Color(0, 0, 0, 51);
                shadow.cornerRadius = radius;
                shadow.raycastTarget = false;
                // A gold rim keeps the white pill apart from the white cards it may lie over.
                Image edge = UiKit.Stretched(rt.gameObject, "Edge").gameObject.AddComponent<Image>();
                edge.color = Palette.Gold;
                edge.cornerRadius = radius;
                edge.raycastTarget = false;
                RectTransform pillRt = UiKit.Stretched(rt.gameObject, "Pill");
                pillRt.offsetMin = new Vector2(3, 3);
                pillRt.offsetMax = new Vector2(-3, -3);
                Image pill = pillRt.gameObject.AddComponent<Image>();
                pill.color = Color.White;
                pill.cornerRadius = radius - 3;
                pill.raycastTarget = false;

                const float badge = 76;
                RectTransform ring = UiKit.Box(rt.gameObject, "Badge", new Vector2(badge, badge), new Vector2(10 + badge / 2, 0), new Vector2(0, 0.5f));
                Image ringImg = ring.gameObject.AddComponent<Image>();
                ringImg.color = Palette.Gold;
                ringImg.cornerRadius = badge / 2;
                ringImg.raycastTarget = false;
                RectTransform inner = UiKit.Stretched(ring.gameObject, "Inner");
                inner.offsetMin = new Vector2(5, 5);
                inner.offsetMax = new Vector2(-5, -5);
                Image innerImg = inner.gameObject.AddComponent<Image>();
                innerImg.color = Color.Hex("#FFF8E1");
                innerImg.cornerRadius = badge / 2 - 5;
                innerImg.raycastTarget = false;
                Image icon = UiKit.Stretched(inner.gameObject, "Icon").gameObject.AddComponent<Image>();
                icon.rectTransform.offsetMin = new Vector2(6, 6);
                icon.rectTransform.offsetMax = new Vector2(-6, -6);
                icon.preserveAspect = true;
                icon.raycastTarget = false;
                icon.sprite = ResManager.spriteCoins ?? SpriteLibrary.Shared.Get("coin");

                Text text = UiKit.Label(rt.gameObject, "Text", string.Empty, UiKit.AmountSize, Palette.Text, TextAnchor.MiddleLeft);
                text.rectTransform.offsetMin = new Vector2(20 + badge + 16, 0);
                text.rectTransform.offsetMax = new Vector2(-UiKit.SafeMargin - 8, 0);
                text.resizeTextForBestFit = true;
                text.resizeTextMinSize = UiKit.CaptionSize - 4;
                text.resizeTextMaxSize = UiKit.AmountSize;

                var item = rt.gameObject.AddComponent<IconTipsItem>();
                item.textComponent = text;
                item.imageIcon = icon;
                item.delaySeconds = 1.6f;
                rt.gameObject.AddComponent<PopIn>();
                rt.gameObject.SetActive(false);
                return item;
            }
        }
    }
}
