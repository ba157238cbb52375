using Veltaro.Engine;
using Veltaro.UI.Components;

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

    public const float GuideFlashSeconds = 0.5f;

    private CallBack? _playGuide;
    private float _guideLeft;

    /// <summary>Plots the first country still needs for the module (never below 0).</summary>
    public static int PlotsMissing()
    {
        GameConfiguration cfg = Game.cfg ?? new GameConfiguration();
        Country? first = Sample.ItemManager?.Get<Country>(cfg.firstCountryId) ?? Sample.ItemManager?.GetSelected<Country>();
        return Math.Max(0, cfg.deedCountWorld - (first?.deedUnlockedCount ?? 0));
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

    protected override void OnCloned(Component source) => _playGuide = null;

    public void OnClick()
    {
        if (!Player.IsModuleUnlocked(GameModule.World))
        {
            Feedback.Refuse(Feedback.Format("msg.moduleIsLocking01", PlotsMissing(), Feedback.Text("lbl.World")));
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
        bool badge = WorldHints.isNewCountryUnlock && Player.IsModuleUnlocked(GameModule.World);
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
