namespace Veltaro.UI.Components;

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

    // one host's money icon for the bursts
    private sealed class State
    {
        public Func<Sprite?>? SelectedMoneySprite;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>The icon of the selected country's money, which every money burst shows; set by the money display.</summary>
    public static Func<Sprite?>? SelectedMoneySprite { get => S.SelectedMoneySprite; set => S.SelectedMoneySprite = value; }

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
    [NotAuthored]
    public List<FlyingItem> flyingItems = new();
    [NotAuthored]
    public bool isBoomed;
    public Transform? flyingTarget;

    /// <summary>The random source of sizes, offsets, bows and lags (tests give a seeded one).</summary>
    public Random random = GameContext.Current.Random;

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

    // each copy runs its curves on its own, of the kinds its builder chose
    protected override void OnCloned(Component source)
    {
        var src = (FlyingInstance)source;
        bombCurve = new EasingCurve(src.bombCurve.CurveType) { AnimationCurve = src.bombCurve.AnimationCurve };
        flyCurve = new EasingCurve(src.flyCurve.CurveType) { AnimationCurve = src.flyCurve.AnimationCurve };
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
        enabled = true;
    }

    // a waiting copy of the pool sleeps until its next burst: the frame does not call it in between
    protected override void Update()
    {
        if (!isFlying)
        {
            enabled = false;
            return;
        }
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
