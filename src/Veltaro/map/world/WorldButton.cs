namespace Veltaro.Worlds.Components;

/// <summary>
/// The country screen's way to the world map: once the World module is open a press plays the enter-world sound
/// and loads the world scene; before, it says how many plots of the first country are still missing. Its badge
/// shows while the coins buy the next country; the guide's world event flashes its highlight for half a second.
/// </summary>
public sealed class WorldButton : Component
{
    public GameObject? tipsobObject;

    /// <summary>The highlight the guide flashes.</summary>
    public GameObject? animator;

    /// <summary>The button's caption: the module's name once open, the plots toward it while locked ("13/18").</summary>
    public Text? caption;

    private int _shownProgress = -1, _shownVersion = -1;

    public const float GuideFlashSeconds = 0.5f;

    private CallBack? _playGuide;
    private float _guideLeft;

    /// <summary>Plots the first country still needs for the module (never below 0).</summary>
    public static int PlotsMissing() => Math.Max(0, PlotsNeeded - PlotsOpen);

    /// <summary>The plots of the first country that open the world.</summary>
    public static int PlotsNeeded => (Game.cfg ?? new GameConfiguration()).deedCountWorld;

    /// <summary>The plots of the first country open now.</summary>
    public static int PlotsOpen
    {
        get
        {
            GameConfiguration cfg = Game.cfg ?? new GameConfiguration();
            Country? first = Sample.ItemManager?.Get<Country>(cfg.firstCountryId) ?? Sample.ItemManager?.GetSelected<Country>();
            return first?.deedUnlockedCount ?? 0;
        }
    }

    /// <summary>Shows the plots toward the world on the caption while it is locked, the module's name once open (only on a change).</summary>
    private void ShowProgress(bool open)
    {
        if (caption == null)
            return;
        int progress = open ? int.MaxValue : Math.Min(PlotsOpen, PlotsNeeded);
        if (progress == _shownProgress && _shownVersion == GlobalLocalisation.TextVersion)
            return;
        _shownProgress = progress;
        _shownVersion = GlobalLocalisation.TextVersion;
        caption.text = open ? Feedback.Text(ModuleArt.NameKey(GameModule.World))
            : Feedback.Format("world.PlotsToward", progress, PlotsNeeded);
    }

    protected override void Awake()
    {
        _playGuide = PlayGuide;
        EventCenter.AddListener(EventType.PlayGuideWrold, _playGuide);
        animator?.SetActive(false);
    }

    protected override void Start() => WorldHooks.GuideTarget(WorldHooks.WorldButtonGuideKey, gameObject);

    protected override void OnDestroy()
    {
        if (_playGuide != null)
            EventCenter.RemoveListener(EventType.PlayGuideWrold, _playGuide);
        _playGuide = null;
    }

    public void OnClick()
    {
        if (!Player.IsModuleUnlocked(GameModule.World))
        {
            Feedback.Explain(Feedback.Format("world.OpensAt", PlotsNeeded, Math.Min(PlotsOpen, PlotsNeeded)));
            return;
        }
        Feedback.Sound(a => a.enterWorldSceneClip);
        WorldTravel.ToWorld();
    }

    public void PlayGuide()
    {
        animator?.SetActive(true);
        _guideLeft = GuideFlashSeconds;
    }

    public void StopGuide()
    {
        _guideLeft = 0;
        animator?.SetActive(false);
    }

    protected override void Update()
    {
        bool open = Player.IsModuleUnlocked(GameModule.World);
        ShowProgress(open);
        bool badge = WorldHints.isNewCountryUnlock && open;
        if (tipsobObject != null && tipsobObject.activeSelf != badge)
            tipsobObject.SetActive(badge);
        if (_guideLeft > 0)
        {
            _guideLeft -= Time.unscaledDeltaTime;
            if (_guideLeft <= 0)
                StopGuide();
        }
    }
}
