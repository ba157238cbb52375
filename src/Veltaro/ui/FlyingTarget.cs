using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.UI.Components;

/// <summary>The reward kinds that fly to a counter or button when earned.</summary>
public enum FlyingTargetType
{
    Coins = 0,
    MoneyValue = 1,
    TechValue = 2,
    Orders = 3,
    Props = 4,
    Recipe = 5,
    IndustryBuff = 6,
    Contract = 7,
}

/// <summary>
/// Launches the reward bursts: one small pool of <see cref="FlyingInstance"/>s per reward kind (the template and
/// two copies, so three bursts of a kind can fly at once), a start point shared by the next bursts and one-shot
/// destinations. A burst asked for while all three are busy is dropped; the reward itself never depends on it.
/// </summary>
public sealed class FlyingTarget : Singleton<FlyingTarget>
{
    /// <summary>Bursts of one kind that can fly at the same time.</summary>
    public const int PoolSize = 3;

    /// <summary>Entry k is the template of the kind with value k; empty entries mean that kind does not fly.</summary>
    public FlyingInstance?[] flyingInstances = new FlyingInstance?[8];

    public AudioClip? flyCoinsClip;
    public AudioClip? flyOtherClip;

    public Dictionary<FlyingTargetType, List<FlyingInstance>> flys = new();
    public Dictionary<FlyingTargetType, Transform?> customTarget = new();
    public Vector3 customStartPosition;

    private bool _started;

    protected override void GameSetup()
    {
        base.GameSetup();
        EngineCore.DontDestroyOnLoad(gameObject);
    }

    /// <summary>A copy keeps pools and one-shot targets of its own (a copy would otherwise share the template's maps).</summary>
    protected override void OnCloned(Component source)
    {
        flys = new Dictionary<FlyingTargetType, List<FlyingInstance>>();
        customTarget = new Dictionary<FlyingTargetType, Transform?>();
        _started = false;
    }

    protected override void Start()
    {
        // A second copy removes itself; it must not build pools on the way out.
        if (Instance != this)
            return;
        // Without clips of its own the layer uses the game's sound set.
        flyCoinsClip ??= Game.audios?.flyCoinsClip;
        flyOtherClip ??= Game.audios?.flyOtherClip;
        IPlatform? p = EngineCore.Platform;
        customStartPosition = new Vector3((p?.ScreenWidth ?? 0) / 2, (p?.ScreenHeight ?? 0) / 2, 0);
        flys.Clear();
        for (int k = 0; k < flyingInstances.Length; k++)
        {
            FlyingInstance? template = flyingInstances[k];
            if (template == null || !template.IsAlive)
                continue;
            var pool = new List<FlyingInstance> { template };
            for (int i = 1; i < PoolSize; i++)
                pool.Add(EngineCore.Instantiate(template, template.gameObject.parent));
            flys[(FlyingTargetType)k] = pool;
        }
        foreach (FlyingTargetType t in Enum.GetValues<FlyingTargetType>())
            customTarget[t] = null;
        _started = true;
    }

    /// <summary>Sets the start point (world, y-up screen pixels) of the next bursts; it stays until set again.</summary>
    public static void SetPosition(Vector3 position)
    {
        if (Instance != null)
            Instance.customStartPosition = position;
    }

    /// <summary>A burst of <paramref name="seed"/> icons of <paramref name="type"/> from the current start point.</summary>
    public static void Show(FlyingTargetType type, int seed, Sprite? sprite) => Instance?.Fly(type, seed, sprite, null);

    /// <summary>A burst from <paramref name="position"/> to <paramref name="targetTrans"/>.</summary>
    public static void Show(FlyingTargetType type, Vector3 position, int seed, Sprite? sprite, Transform? targetTrans)
    {
        if (Instance == null)
            return;
        SetPosition(position);
        Instance.Fly(type, seed, sprite, targetTrans);
    }

    /// <summary>The next burst of <paramref name="type"/> (only that one) flies to <paramref name="target"/>.</summary>
    public static void SetCustomTarget(FlyingTargetType type, Transform? target)
    {
        if (Instance != null)
            Instance.customTarget[type] = target;
    }

    /// <summary>Gives every idle instance of <paramref name="type"/> a new default destination.</summary>
    public static void UpdateTarget(FlyingTargetType type, Transform? target)
    {
        if (Instance == null || !Instance.flys.TryGetValue(type, out List<FlyingInstance>? pool))
            return;
        foreach (FlyingInstance f in pool)
        {
            if (!f.isFlying)
                f.target = target;
        }
    }

    /// <summary>The pool of a kind (empty before start and for kinds that do not fly).</summary>
    public IReadOnlyList<FlyingInstance> Pool(FlyingTargetType type) =>
        flys.TryGetValue(type, out List<FlyingInstance>? pool) ? pool : [];

    /// <summary>Sort order of the flying layer: over panels and dialogs, so rewards fly out of them.</summary>
    public const int SortingOrder = UiKit.DialogSortingOrder + 60;

    /// <summary>The object holding the default destinations; each is named after its kind.</summary>
    public const string TargetsName = "Targets";

    /// <summary>Height of the top and bottom bars the destinations sit in.</summary>
    public const float BarHeight = 104f;

    /// <summary>Module buttons in the bottom bar, from the left: warehouse, leaders, sciences, orders, tasks, props, world.</summary>
    public const int BottomSlots = 7;

    /// <summary>
    /// Where a kind flies by default, as (anchor, offset) in the flying canvas: the counters of the top bar (money,
    /// coins, tech points, contracts from the left) and the module buttons of the bottom bar (orders, props, and the
    /// warehouse for new recipes). The top bar's counters and buttons take over with <see cref="UpdateTarget"/>.
    /// </summary>
    public static (Vector2 Anchor, Vector2 Offset) DefaultSlot(FlyingTargetType type)
    {
        var top = new Vector2(0, 1);
        float topY = -BarHeight / 2;
        Vector2 Bottom(int slot) => new((slot + 0.5f) / BottomSlots, 0);
        return type switch
        {
            FlyingTargetType.MoneyValue or FlyingTargetType.IndustryBuff => (top, new Vector2(110, topY)),
            FlyingTargetType.Coins => (top, new Vector2(300, topY)),
            FlyingTargetType.TechValue => (top, new Vector2(440, topY)),
            FlyingTargetType.Contract => (top, new Vector2(580, topY)),
            FlyingTargetType.Recipe => (Bottom(0), new Vector2(0, BarHeight / 2)),
            FlyingTargetType.Orders => (Bottom(3), new Vector2(0, BarHeight / 2)),
            FlyingTargetType.Props => (Bottom(5), new Vector2(0, BarHeight / 2)),
            _ => (new Vector2(0.5f, 0.5f), Vector2.Zero),
        };
    }

    /// <summary>The icon a kind flies with when the caller gives none.</summary>
    public static Sprite DefaultSprite(FlyingTargetType type)
    {
        SpriteLibrary lib = SpriteLibrary.Shared;
        return type switch
        {
            FlyingTargetType.Coins => ResManager.spriteCoins ?? lib.Get("coin"),
            FlyingTargetType.MoneyValue => lib.Get("money"),
            FlyingTargetType.TechValue => ResManager.spriteTechValue ?? lib.Get("tech"),
            FlyingTargetType.Orders => ResManager.spriteOrder ?? lib.Get("order"),
            FlyingTargetType.Props => lib.Get("props"),
            FlyingTargetType.Recipe => lib.Get("recipe"),
            FlyingTargetType.IndustryBuff => ResManager.GetGeneral("buff_yield") ?? lib.Get("buff_yield"),
            FlyingTargetType.Contract => ResManager.spriteContract ?? lib.Get("contract"),
            _ => lib.Get("coin"),
        };
    }

    /// <summary>
    /// Builds the flying layer: a canvas over the dialogs with one invisible destination per kind at its place in
    /// the bars, and one instance template per kind (its icon, its destination and the game's flight sounds).
    /// </summary>
    public static FlyingTarget Build(GameObject? parent = null)
    {
        FlyingTarget flying;
        using (EngineCore.BeginBuild())
        {
            var root = new GameObject("FlyingTarget");
            if (parent != null)
                root.SetParent(parent);
            flying = root.AddComponent<FlyingTarget>();
            flying.flyCoinsClip = Game.audios?.flyCoinsClip;
            flying.flyOtherClip = Game.audios?.flyOtherClip;
            Canvas canvas = UiKit.Canvas("Canvas", root, SortingOrder);
            RectTransform targets = UiKit.Stretched(canvas.gameObject, TargetsName);
            RectTransform layer = UiKit.Stretched(canvas.gameObject, "Flying");
            foreach (FlyingTargetType type in Enum.GetValues<FlyingTargetType>())
            {
                (Vector2 anchor, Vector2 offset) = DefaultSlot(type);
                RectTransform target = UiKit.Box(targets.gameObject, type.ToString(), new Vector2(64, 64), offset, anchor);
                RectTransform instance = UiKit.Stretched(layer.gameObject, type.ToString());
                FlyingInstance f = instance.gameObject.AddComponent<FlyingInstance>();
                f.target = target;
                f.flyingSprite = DefaultSprite(type);
                flying.flyingInstances[(int)type] = f;
            }
        }
        return flying;
    }

    private void Fly(FlyingTargetType type, int seed, Sprite? sprite, Transform? targetTrans)
    {
        if (!_started)
            Start();
        if (!flys.TryGetValue(type, out List<FlyingInstance>? pool))
            return;
        Transform? destination = targetTrans ?? customTarget.GetValueOrDefault(type);
        // The one-shot target is used up whether or not a burst can fly.
        customTarget[type] = null;
        foreach (FlyingInstance f in pool)
        {
            if (f.isFlying || !f.IsAlive)
                continue;
            f.Fly(type, customStartPosition, seed, sprite, destination);
            AudioManager.Instance?.PlayEffect(type == FlyingTargetType.Coins ? flyCoinsClip : flyOtherClip, 1f, 1f);
            return;
        }
    }
}

/// <summary>
/// One reward burst: icons spring out of a point, then fly to the destination, each covering a growing share of
/// what is left every frame (so they lag, then rush in), staggered by a small random lag and bowed into an arc
/// that straightens as they arrive. Each arrival gives the destination a small punch and raises
/// <see cref="Arrived"/>.
/// </summary>
public sealed class FlyingInstance : Component
{
    /// <summary>Distance (2-D) at which an icon counts as arrived.</summary>
    public const float ArrivalDistance = 10f;

    /// <summary>The icon of the selected country's money, which every money burst shows; set by the money display.</summary>
    public static Func<Sprite?>? SelectedMoneySprite { get; set; }

    public Sprite? flyingSprite;
    public Transform? target;
    public MinMax imageSize = new(40, 48);
    public float durationA = 0.35f;
    public float maxDistanceA = 120f;
    public float durationB = 2.5f;
    public float rotateSpeed = 10f;

    /// <summary>Largest sideways bow of an icon's path, in pixels; 0 flies straight.</summary>
    public float arcHeight = 90f;

    public EasingCurve bombCurve = new(EasingType.EaseOutQuad);
    public EasingCurve flyCurve = new(EasingType.EaseOutQuad);
    public List<FlyingItem> flyingItems = new();
    public bool isBoomed;
    public Transform? flyingTarget;

    /// <summary>The random source of sizes, offsets, bows and lags (tests give a seeded one).</summary>
    public Random random = Random.Shared;

    /// <summary>Raised once for every icon that reaches its destination.</summary>
    public event Action<FlyingInstance, FlyingTargetType>? Arrived;

    /// <summary>Raised when a burst is over (every icon arrived or the flight ran out).</summary>
    public event Action<FlyingInstance>? Finished;

    public bool isFlying { get; private set; }

    public FlyingTargetType FlyingType { get; private set; }

    public sealed class FlyingItem
    {
        public Transform transform = null!;
        public Vector3 startPosition;
        public Vector3 offset;

        /// <summary>Where the icon is on its straight track; the drawn position adds the bow.</summary>
        public Vector3 trackPosition;

        /// <summary>Signed sideways bow at the middle of the flight.</summary>
        public float bend;
    }

    protected override void OnCloned(Component source)
    {
        var src = (FlyingInstance)source;
        bombCurve = new EasingCurve(src.bombCurve.CurveType) { AnimationCurve = src.bombCurve.AnimationCurve };
        flyCurve = new EasingCurve(src.flyCurve.CurveType) { AnimationCurve = src.flyCurve.AnimationCurve };
        flyingItems = new List<FlyingItem>();
        isFlying = false;
        isBoomed = false;
        Arrived = null;
        Finished = null;
    }

    protected override void OnDestroy() => ClearItems();

    /// <summary>Starts a burst of <paramref name="seed"/> icons at <paramref name="fromPos"/> (world) towards <paramref name="customTarget"/>, else <see cref="target"/>.</summary>
    public void Fly(FlyingTargetType flyingType, Vector3 fromPos, int seed, Sprite? sprite, Transform? customTarget)
    {
        if (!bombCurve.IsAvailable || !flyCurve.IsAvailable)
            return;
        bombCurve.Stop();
        flyCurve.Stop();
        ClearItems();
        FlyingType = flyingType;
        flyingTarget = customTarget ?? target;
        Sprite? icon = flyingType == FlyingTargetType.MoneyValue ? SelectedMoneySprite?.Invoke() ?? sprite ?? flyingSprite : sprite ?? flyingSprite;
        for (int i = 0; i < seed; i++)
        {
            RectTransform rt;
            using (EngineCore.BeginBuild())
            {
                rt = UiObject.Create("flying " + i, gameObject).Rect();
                Image img = rt.gameObject.AddComponent<Image>();
                img.raycastTarget = false;
                img.sprite = icon;
                img.preserveAspect = true;
            }
            rt.localScale = Vector3.One;
            rt.position = fromPos;
            float side = (float)random.NextDouble() * imageSize.Difference + imageSize.Min;
            rt.sizeDelta = new Vector2(side, side);
            double r1 = random.NextDouble(), r2 = random.NextDouble(), r3 = random.NextDouble(), r4 = random.NextDouble();
            float s1 = r1 > 0.5 ? -1 : 1, s2 = r2 > 0.5 ? -1 : 1;
            var offset = new Vector3((float)r3 * s1 * maxDistanceA, (float)r4 * s2 * maxDistanceA, 0);
            // Icons thrown to one side bow out to that side, so the burst opens like a fan on its way.
            float bend = arcHeight * (0.5f + 0.5f * (float)random.NextDouble()) * (s1 < 0 ? -1 : 1);
            flyingItems.Add(new FlyingItem { transform = rt, startPosition = fromPos, offset = offset, trackPosition = fromPos, bend = bend });
        }
        bombCurve.MoveTo(0, 1, durationA);
        isFlying = true;
        isBoomed = false;
    }

    protected override void Update()
    {
        if (!isFlying)
            return;
        if (bombCurve.IsMoving)
        {
            float v = bombCurve.GetValue();
            foreach (FlyingItem item in flyingItems)
            {
                item.trackPosition = item.startPosition + item.offset * v;
                item.transform.position = item.trackPosition;
                item.transform.localRotationZ += rotateSpeed;
            }
            return;
        }
        if (!isBoomed)
        {
            // The burst has settled: every icon sits at its full offset and the flight begins.
            foreach (FlyingItem item in flyingItems)
                item.trackPosition = item.startPosition + item.offset;
            flyCurve.MoveTo(0, 1, durationB);
            isBoomed = true;
        }
        if (flyCurve.IsMoving)
        {
            float v = flyCurve.GetValue();
            StepFlight(v);
            if (flyingItems.Count == 0)
            {
                flyCurve.Stop();
                EndBurst();
            }
            return;
        }
        // The flight ran out with icons left (a destination that moved away or none at all).
        EndBurst();
    }

    private void StepFlight(float v)
    {
        bool hasDestination = flyingTarget != null && flyingTarget.IsAlive;
        float lag = 0;
        for (int i = flyingItems.Count - 1; i >= 0; i--)
        {
            FlyingItem item = flyingItems[i];
            if (!item.transform.IsAlive)
            {
                flyingItems.RemoveAt(i);
                continue;
            }
            if (hasDestination)
            {
                Vector3 to = flyingTarget!.position;
                Vector3 from = item.trackPosition;
                item.trackPosition = Vector3.Lerp(from, to, Math.Clamp(v - lag, 0f, 1f));
                Vector2 along = new Vector2(to.X - item.startPosition.X, to.Y - item.startPosition.Y);
                Vector2 side = along.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.Zero;
                float bow = MathF.Sin(MathF.PI * Math.Clamp(v, 0f, 1f)) * item.bend;
                item.transform.position = item.trackPosition + new Vector3(side * bow, 0);
            }
            item.transform.localRotationZ += rotateSpeed;
            if (v > 0.35f)
                item.transform.localScale *= 1 - v;
            if (hasDestination && Vector2.Distance(Flat(item.trackPosition), Flat(flyingTarget!.position)) < ArrivalDistance)
            {
                EngineCore.Destroy(item.transform.gameObject);
                flyingItems.RemoveAt(i);
                OnArrival();
            }
            lag += (float)random.NextDouble() * 0.05f;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private void OnArrival()
    {
        Transform? t = flyingTarget;
        if (t != null && t.IsAlive && !Tweens.IsTweening(t))
        {
            // A short punch of the counter: up and back, once per running punch.
            Vector3 scale = t.localScale;
            Tweens.Scale(t, scale * 1.15f, 0.08f).SetEase(Ease.OutQuad).SetTarget(t)
                .OnComplete(() =>
                {
                    if (t.IsAlive)
                        Tweens.Scale(t, scale, 0.12f).SetEase(Ease.InQuad).SetTarget(t);
                });
        }
        try
        {
            Arrived?.Invoke(this, FlyingType);
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "FlyingInstance arrival");
        }
    }

    private void EndBurst()
    {
        ClearItems();
        isFlying = false;
        try
        {
            Finished?.Invoke(this);
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "FlyingInstance finish");
        }
    }

    private void ClearItems()
    {
        foreach (FlyingItem item in flyingItems)
        {
            if (item.transform != null && item.transform.IsAlive)
                EngineCore.Destroy(item.transform.gameObject);
        }
        flyingItems.Clear();
    }
}
