namespace Veltaro.UI.Components;

/// <summary>
/// The flight of a newly opened module: its icon shows in the middle of the screen, waits (five seconds, or until
/// tapped) and then flies, shrinking, to the module's button, announcing the start and the landing so that the
/// button shows when the icon arrives. Unlocks that come while an icon is up wait their turn, in order. An icon
/// whose module has no landing point yet (a button that shows only later) stays in the middle of the screen and
/// flies as soon as the landing point is there; a tap on it then sends the start again and lets it go.
/// </summary>
public sealed class ModuleFlying : Singleton<ModuleFlying>, IPointerClickHandler
{
    public static readonly Vector3 targetScale = new(0.4f, 0.4f, 1);
    public static readonly Vector3 startScale = Vector3.One;

    /// <summary>Seconds between landing and the icon going away (and the next one showing).</summary>
    public const float LandedSeconds = 0.2f;

    /// <summary>The icon of each module, by the module's value; an empty entry means the module has none.</summary>
    public Sprite?[] moduleSprites = new Sprite?[Enum.GetValues<GameModule>().Length];

    public Image? flyingImage;

    /// <summary>Seconds of the flight (the name is the saved field's).</summary>
    public float flyingSecons = 1.5f;

    /// <summary>Seconds the icon waits before it flies by itself.</summary>
    public float delaySeconds = 5f;

    public event Action<GameModule>? onModuleUnlocked;
    public event Action<GameModule>? onFlyStart;

    [NotAuthored]
    public Queue<GameModule> pooled = new();
    public GameModule currentModule;
    public Vector3 startPosition;

    /// <summary>
    /// The dialog an unlock waits for (the new-recipe announcement), given by the scene's composition; an unlock
    /// that arrives while it is shown waits until it closes, and a queued icon whose turn comes closes it.
    /// </summary>
    public Func<IGameDialog?>? blockingDialog;

    private enum Phase { Idle, Waiting, Flying, Landed }

    private Phase _phase;
    private float _clock;
    private Transform? _target;
    private bool _announced;
    private readonly List<GameModule> _heldForDialog = new();
    private Messenger.MessageListenerDelegate? _listener;

    /// <summary>An icon is shown or flying.</summary>
    public bool isFlying => _phase != Phase.Idle;

    /// <summary>The icon waits for its flight (shown, not yet flying).</summary>
    public bool isWaiting => _phase == Phase.Waiting;

    protected override void Start()
    {
        _listener = OnModuleUnlocked;
        GameManager.SafeAddListener<ModuleUnlockedMessage>(_listener);
        flyingImage?.gameObject.SetActive(false);
    }

    protected override void GameDestroy()
    {
        if (_listener != null)
            GameManager.SafeRemoveListener<ModuleUnlockedMessage>(_listener);
        _listener = null;
    }

    private bool OnModuleUnlocked(BaseMessage message) => message is ModuleUnlockedMessage m && Unlocked(m.module);

    /// <summary>Handles one opened module; the answer is the listener's "handled".</summary>
    public bool Unlocked(GameModule m)
    {
        switch (m)
        {
            case GameModule.LeaderPrize or GameModule.PropsPrize or GameModule.IndustryBuff:
                Send(m, ModuleFlyingMessage.FlyType.Start);
                return false;
            case GameModule.Props:
                Send(m, ModuleFlyingMessage.FlyType.End);
                return false;
        }
        if (BlockingShown() != null)
            _heldForDialog.Add(m);
        else if (isFlying)
            pooled.Enqueue(m);
        else
            TryFlyModule(m);
        return true;
    }

    private IGameDialog? BlockingShown() => blockingDialog?.Invoke() is { IsDisplaying: true } d ? d : null;

    private static void Send(GameModule m, ModuleFlyingMessage.FlyType type) =>
        GameManager.SafeQueueMessage(new ModuleFlyingMessage(m, type));

    private Sprite? SpriteOf(GameModule m)
    {
        int i = (int)m;
        return i >= 0 && i < moduleSprites.Length ? moduleSprites[i] : null;
    }

    /// <summary>Shows the module's icon in the middle of the screen; without an icon the module is announced and skipped.</summary>
    public void TryFlyModule(GameModule m)
    {
        Sprite? sprite = SpriteOf(m);
        if (flyingImage == null || sprite == null)
        {
            GameDebug.LogWarning("Module " + m + " has no flying icon; announced without a flight");
            NotifyFlyStart(m);
            Send(m, ModuleFlyingMessage.FlyType.End);
            Next();
            return;
        }
        BlockingShown()?.RequestClose();
        flyingImage.sprite = sprite;
        flyingImage.SetNativeSize();
        Transform t = flyingImage.transform;
        t.localPosition = Vector3.Zero;
        t.localScale = startScale;
        flyingImage.gameObject.SetActive(true);
        startPosition = t.position;
        currentModule = m;
        _phase = Phase.Waiting;
        _clock = 0;
        _announced = false;
        onModuleUnlocked?.Invoke(m);
    }

    public void OnPointerClick(PointerEventData eventData) => Close();

    /// <summary>Starts the flight at once when an icon waits (a tap).</summary>
    public void Close()
    {
        if (_phase == Phase.Waiting)
            FlyStart(currentModule, tapped: true);
    }

    private void NotifyFlyStart(GameModule m)
    {
        Send(m, ModuleFlyingMessage.FlyType.Start);
        onFlyStart?.Invoke(m);
    }

    /// <summary>
    /// The flight's start: announced once (a tap announces again), then the flight to the landing point. With no
    /// landing point the icon keeps waiting in the middle for one; a tap lets it go, announced as landed, so that
    /// nothing waits for a landing that may never come.
    /// </summary>
    private void FlyStart(GameModule m, bool tapped)
    {
        if (!_announced || tapped)
            NotifyFlyStart(m);
        bool first = !_announced;
        _announced = true;
        _target = ModuleFlyTarget.Get(m);
        if (_target == null)
        {
            if (tapped)
            {
                GameDebug.LogWarning("Module " + m + " has no landing point; its tapped icon goes without flying");
                Send(m, ModuleFlyingMessage.FlyType.End);
                FlyStop(false);
            }
            else if (first)
                GameDebug.Info("Module " + m + " has no landing point yet; its icon waits on screen until it has one");
            return;
        }
        _phase = Phase.Flying;
        _clock = 0;
    }

    protected override void LateUpdate()
    {
        if (_phase == Phase.Idle)
        {
            if (_heldForDialog.Count > 0 && BlockingShown() == null)
            {
                var held = _heldForDialog.ToArray();
                _heldForDialog.Clear();
                foreach (GameModule m in held)
                    Unlocked(m);
            }
            return;
        }
        _clock += Time.unscaledDeltaTime;
        switch (_phase)
        {
            case Phase.Waiting when _clock >= delaySeconds:
                // after its wait the icon flies, or, without a landing point yet, looks for one every frame
                FlyStart(currentModule, tapped: false);
                break;
            case Phase.Flying:
                Fly();
                break;
            case Phase.Landed when _clock >= LandedSeconds:
                FlyStop(false);
                break;
        }
    }

    private void Fly()
    {
        if (flyingImage == null)
            return;
        Transform t = flyingImage.transform;
        if (_target == null || !_target.gameObject.IsAlive)
        {
            Send(currentModule, ModuleFlyingMessage.FlyType.End);
            FlyStop(false);
            return;
        }
        float k = Math.Clamp(_clock / flyingSecons, 0, 1);
        t.localScale = Vector3.Lerp(startScale, targetScale, k);
        t.position = Vector3.Lerp(startPosition, _target.position, k);
        if (_clock < flyingSecons)
            return;
        Send(currentModule, ModuleFlyingMessage.FlyType.End);
        t.position = _target.position;
        _phase = Phase.Landed;
        _clock = 0;
    }

    /// <summary>Ends the flight: the icon goes back to the middle, hidden, and the next waiting module shows.</summary>
    public void FlyStop(bool stop)
    {
        if (flyingImage != null)
        {
            flyingImage.transform.localPosition = Vector3.Zero;
            flyingImage.gameObject.SetActive(false);
        }
        _phase = Phase.Idle;
        _target = null;
        Next();
    }

    private void Next()
    {
        if (_phase == Phase.Idle && pooled.Count > 0)
            TryFlyModule(pooled.Dequeue());
    }

    /// <summary>The flight layer: a canvas over the dialogs with the icon in its middle; the icons by module name.</summary>
    public static ModuleFlying Build(GameObject? parent)
    {
        ModuleFlying flying = UiKit.CanvasRoot<ModuleFlying>("ModuleFlying", parent, DialogOrder.ModuleFlight, out Canvas canvas);
        ScreenLayer.Tag(canvas);
        RectTransform img = UiKit.Box(canvas.gameObject, "FlyingImage", new Vector2(160, 160));
        Image image = img.gameObject.AddComponent<Image>();
        image.preserveAspect = true;
        flying.flyingImage = image;
        foreach (GameModule m in Enum.GetValues<GameModule>())
            flying.moduleSprites[(int)m] = SpriteLibrary.Shared.Get(ModuleArt.SpriteName(m));
        // a newly opened module's icon waits in the middle of the screen, over whatever is open, for a tap
        LayoutOverlap.DeclareDrifting(img.gameObject);
        img.gameObject.SetActive(false);
        return flying;
    }
}
