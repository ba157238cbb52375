using Veltaro.Adverts.Components;
using Veltaro.Status.Components;

namespace Veltaro.Rage.Components;

/// <summary>
/// The rage offer on the country screen: while an advert is ready, the world allows rage and the module is open, a
/// press opens the advert prize dialog with the multiplier and the duration, and a watched advert starts the
/// country's rage. While the rage runs the bar shows the share still to come and the multiplier; a rage it saw end
/// is announced once on the message queue (also while the bar is hidden), so the building views refresh.
/// </summary>
public sealed class RageBar : Component
{
    public const string IconSprite = "Rage_Ad Box_iconMax";

    public Country? country;
    public World? world;
    public Image? rageProgressImage;
    public Text? rageMultiplierText;
    public Button? rageButton;
    public GameObject? rageBarObject;
    public GameObject[] rageingTargets = [];
    public GameObject[] disableTargets = [];
    public bool isNotifyRageing;

    /// <summary>The game clock the bar reads (the game's own unless a test sets one).</summary>
    [NotAuthored]
    public Func<long> clock = Game.GetTimeMillis;

    private bool _started;
    private readonly AdvertReadiness _readiness = new(AdvertType.Rage);
    private bool _loggedNoCountry;
    private float _shownMultiplier = float.NaN;
    private int _shownVersion = -1;
    private int _shownRunning = -1;

    /// <summary>Rage-end messages this bar queued (for the views that count them).</summary>
    public int RageEndsSent { get; private set; }

    /// <summary>An advert for the offer is ready (the last answer of the advert service).</summary>
    public bool isAdverReady
    {
        get => _readiness.IsReady;
        set => _readiness.IsReady = value;
    }

    protected override void Update()
    {
        if (!_started)
        {
            // the advert stand-in is one of the permanents: ask once the start-up loads are all done
            if (!Game.isLoaded)
                return;
            _started = true;
            country ??= Sample.ItemManager?.GetSelected<Country>();
            world ??= Sample.ItemManager?.GetSelected<World>();
            rageButton?.onClick.AddListener(OnClickAdverRage);
            _readiness.Ask();
        }
        Step(Time.deltaTime);
    }

    /// <summary>One frame of the bar: readiness, visibility, the running rage and its end.</summary>
    public void Step(float dt)
    {
        _readiness.Step(dt);
        Country? c = country ??= Sample.ItemManager?.GetSelected<Country>();
        World? w = world ??= Sample.ItemManager?.GetSelected<World>();
        if (c == null || w == null)
        {
            if (!_loggedNoCountry)
            {
                _loggedNoCountry = true;
                GameDebug.LogWarning("Rage bar: no country or world is selected; the bar stays hidden");
            }
            Show(false);
            return;
        }
        IRageProduction? rage = c.rageProduction;
        bool running = rage != null && rage.IsInRage(clock());
        if (running)
            isNotifyRageing = true;
        else if (isNotifyRageing)
        {
            isNotifyRageing = false;
            RageEndsSent++;
            GameManager.SafeQueueMessage(new BuildingStateMessgae(BuildingMessage.rageEnd));
        }
        bool visible = RageBarRules.IsVisible(isAdverReady, w.isRage, Player.IsModuleUnlocked(GameModule.RageWorking),
            Player.isModulesEnabled, GuideHooks.guidePanel?.isShowing == true);
        Show(visible);
        if (!visible)
            return;
        if (running)
        {
            if (rageProgressImage != null)
                rageProgressImage.fillAmount = RageBarRules.Remaining(rage!, clock());
            if (rageMultiplierText != null && (rage!.multiplyer != _shownMultiplier || _shownVersion != GlobalLocalisation.TextVersion))
            {
                _shownMultiplier = rage.multiplyer;
                _shownVersion = GlobalLocalisation.TextVersion;
                rageMultiplierText.text = Feedback.Format("rageui.RageMultiplyer", BoostText.Number(rage.multiplyer));
            }
        }
        int r = running ? 1 : 0;
        if (r != _shownRunning)
        {
            _shownRunning = r;
            foreach (GameObject g in rageingTargets)
                g.SetActive(running);
            foreach (GameObject g in disableTargets)
                g.SetActive(!running);
        }
    }

    private void Show(bool visible)
    {
        if (rageBarObject != null && rageBarObject.activeSelf != visible)
            rageBarObject.SetActive(visible);
    }

    /// <summary>The bar's button: nothing without an advert or while the rage runs; else the advert offer.</summary>
    public void OnClickAdverRage()
    {
        Country? c = country ?? Sample.ItemManager?.GetSelected<Country>();
        if (!isAdverReady || c == null || AdvertPrizeDialog.Instance is not { } dialog)
            return;
        if (c.rageProduction is { } rage && rage.IsInRage(clock()))
            return;
        GameConfiguration cfg = StatusConfig.Current;
        float m = (cfg.rageInfo?.multiplyer ?? 0f) + c.GetUniversalTypeMultiplier(ScienceType.DelayRageMultiplier);
        Feedback.Ordinary();
        dialog.Show(AdvertType.Rage, OnClickStartRage,
            ResManager.GetGeneral(IconSprite) ?? SpriteLibrary.Shared.Get(IconSprite),
            Feedback.Text("title.ads.rage"),
            Feedback.Format("info.ads.rage", BoostText.Number(m)),
            Feedback.Format("lbl.keep.duration0", Utils.SecondsToHourMinutes(c.CalFinalRageDuration())),
            -1);
    }

    /// <summary>After a watched advert: starts the selected country's rage, or says it could not.</summary>
    public void OnClickStartRage()
    {
        // the advert is used: ask again whether another is ready
        _readiness.Used();
        Country? c = country ?? Sample.ItemManager?.GetSelected<Country>();
        if (c == null)
            return;
        if (!c.TryRageProduce())
        {
            Feedback.Say(Feedback.Text("rage.RageFail"));
            return;
        }
        Feedback.Confirm(Feedback.Text("rage.RageSuccess"), a => a.buildingRageStartClip);
        PreferencesFactory.Save();
    }
}
