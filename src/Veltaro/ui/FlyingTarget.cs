namespace Veltaro.UI.Components;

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

    [NotAuthored]
    public Dictionary<FlyingTargetType, List<FlyingInstance>> flys = new();
    [NotAuthored]
    public Dictionary<FlyingTargetType, Transform?> customTarget = new();
    public Vector3 customStartPosition;

    private bool _started;

    protected override void GameSetup()
    {
        base.GameSetup();
        EngineCore.DontDestroyOnLoad(gameObject);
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
    public const int SortingOrder = DialogOrder.Flying;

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
            ScreenLayer.Tag(canvas);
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
