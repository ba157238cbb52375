using Veltaro.Adverts.Components;
using Veltaro.Status.Components;

namespace Veltaro.Boosts.Components;

/// <summary>
/// The industry-chain offer on the country screen: while an advert is ready, the chain buff is not running, the
/// module is open and no guide is on screen, it hides for the configured interval and then shows for its stay with a
/// countdown. A press opens the advert prize dialog; a watched advert starts the chain buff and flies its icon to the
/// buff status bar.
/// </summary>
public sealed class IndustryChainBuffBar : Component
{
    public const float ReadyCheckSeconds = Veltaro.Rage.Components.RageBarRules.ReadyCheckSeconds;
    public const string IconSprite = "Industry_Ad Box_iconMax";

    public Country? country;
    public GameObject? industryChainObject;
    public Button? button;
    public Text? remainderTimeText;

    /// <summary>The offer's cycle: how long it has waited or shown, and whether it is on screen now.</summary>
    [NotAuthored]
    public IndustryChainCycle cycle = new();

    private bool _started;
    private readonly AdvertReadiness _readiness = new(AdvertType.IndustryBuff);
    private long _shownSecond = long.MinValue;

    /// <summary>An advert for the offer is ready (the last answer of the advert service).</summary>
    public bool isAdverReady => _readiness.IsReady;

    protected override void Update()
    {
        if (!_started)
        {
            // the advert stand-in is one of the permanents: ask once they are all there
            if (!Game.isLoaded)
                return;
            _started = true;
            country = Sample.ItemManager?.GetSelected<Country>();
            button?.onClick.AddListener(OnClickAdver);
            _readiness.Ask();
        }
        float dt = Time.deltaTime;
        _readiness.Step(dt);
        GameConfiguration cfg = StatusConfig.Current;
        Country? c = country ??= Sample.ItemManager?.GetSelected<Country>();
        bool mayRun = isAdverReady && c != null && !c.IsEnableIndustryChainBuff && Player.IsModuleUnlocked(GameModule.IndustryBuff)
                      && (Player.isModulesEnabled || GuideHooks.guidePanel?.isShowing != true);
        // an offer under a press stays until the press has landed on it
        cycle.Step(mayRun, dt, cfg.IndustryChainInterval, cfg.IndustryChainStay, PressGate.PressUnderway);
        if (industryChainObject != null && industryChainObject.activeSelf != cycle.Visible)
            industryChainObject.SetActive(cycle.Visible);
        if (cycle.Visible && remainderTimeText != null)
        {
            long s = (long)cycle.Remaining;
            if (s != _shownSecond)
            {
                _shownSecond = s;
                remainderTimeText.SetTime(s, true);
            }
        }
    }

    /// <summary>The offer's button: the advert prize dialog with the bonus and how long it lasts.</summary>
    public void OnClickAdver()
    {
        if (!isAdverReady || AdvertPrizeDialog.Instance is not { } dialog)
            return;
        Country? c = country ?? Sample.ItemManager?.GetSelected<Country>();
        if (c == null)
            return;
        GameConfiguration cfg = StatusConfig.Current;
        int n = c.GetProducingProduct().Count;
        Feedback.Ordinary();
        dialog.Show(AdvertType.IndustryBuff, () => Completed(c),
            ResManager.GetGeneral(IconSprite) ?? SpriteLibrary.Shared.Get(IconSprite),
            Feedback.Text("title.ads.industry"),
            Feedback.Format("info.ads.industry", BoostText.ChainPercent(n, cfg.IndustryChainBuffMultiplier)),
            Feedback.Format("lbl.keep.duration0", Utils.SecondsToHourMinutes(cfg.IndustryChainBuffTime)),
            cycle.Countdown(cfg.IndustryChainInterval, cfg.IndustryChainStay));
    }

    private void Completed(Country c)
    {
        cycle.timer = 0;
        BoostActions.AddIndustryChainBuff(c);
        if (BuffStatusBar.Instance is { } bar && industryChainObject != null)
        {
            Vector2 from = RectTransformUtility.GetScreenBounds(industryChainObject.Rect()).Center;
            FlyingTarget.Show(FlyingTargetType.IndustryBuff, new Vector3(from, 0), 1, null, bar.IndustryTarget);
        }
    }
}
