using Veltaro.Countries.Components;
using Veltaro.Guides.Components;

namespace Veltaro.Hints.Components;

/// <summary>
/// The one-line hint bar above the module bar: every 0.1 s it evaluates the most useful next step for the selected
/// country (<see cref="ProductStatusRules"/>) and shows it; a press moves the map onto the plot or area concerned and
/// rings it, or flashes the world button for a new country.
/// </summary>
public sealed class ProductStatusMessenger : Component
{
    public const float EvaluateSeconds = 0.1f;

    public GameObject? messageBar;
    public Button? button;
    public EmojiLastText? textMessage;
    public Country? country;
    public World? world;

    /// <summary>The ring the press shows on its target (the map's guide ring).</summary>
    public GuideCycle? ring;

    /// <summary>The bar is held hidden (while the idle guider repeats the hint).</summary>
    public bool isClose;

    /// <summary>Seconds without input, with no guide and no dialog up; at <c>cfg.intervalGuider</c> the guider opens.</summary>
    public float timer;

    /// <summary>The player touches the game this frame: a press, a held or released button, a drag, the wheel, a key.</summary>
    public bool isClickScreen;

    /// <summary>
    /// The guider was closed without its button (the cross, Esc, a press beside it): it stays away until the player
    /// acts on the map (builds, levels up, buys a plot or an area), so a player who watches is not asked again.
    /// </summary>
    public bool heldUntilActed;

    /// <summary>The guider's button was used: it stays away until the player's next input, so the ringed target takes that press.</summary>
    public bool heldUntilInput;

    private long _progressAtDismiss;

    /// <summary>The hint the bar shows (its press target with it).</summary>
    [NotAuthored]
    public ProductHint shown = ProductHint.None;

    private bool _started;
    private bool _loggedNoCountry;
    private float _since;
    private int _shownVersion = -1;

    /// <summary>Number of times the bar's text was set (it is set only when it changes).</summary>
    public int TextSets { get; private set; }

    protected override void Update()
    {
        if (!_started)
        {
            if (!Game.isLoaded)
                return;
            _started = true;
            SetMessageShow(false);
            country ??= Sample.ItemManager?.GetSelected<Country>();
            world ??= Sample.ItemManager?.GetSelected<World>();
            button?.onClick.AddListener(OnClick);
        }
        Idle(Time.unscaledDeltaTime);
        _since += Time.deltaTime;
        // a language change is shown at once: the hint's names are looked up again in the new language
        if (_since < EvaluateSeconds && _shownVersion == GlobalLocalisation.TextVersion)
            return;
        _since = 0;
        Refresh();
    }

    /// <summary>One evaluation, applied to the bar.</summary>
    public void Refresh()
    {
        Country? c = country ??= Sample.ItemManager?.GetSelected<Country>();
        if (c == null)
        {
            if (!_loggedNoCountry)
            {
                _loggedNoCountry = true;
                GameDebug.LogWarning("Hint bar: no country is selected; the bar stays hidden");
            }
            SetMessageShow(false);
            return;
        }
        ProductHint hint;
        try
        {
            hint = ProductStatusRules.Evaluate(c, world, HintFlags.Of(Game.hints), Game.player, Game.cfg ?? Defaults);
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "Hint bar evaluation");
            return;
        }
        Apply(hint);
    }

    private static readonly GameConfiguration Defaults = new();

    /// <summary>
    /// The idle count: input or a guide starts it again; once it reaches the configured interval with no dialog up
    /// and a hint the guider repeats (a new country, area or plot, a leader to appoint or hire), the bar hides and the
    /// guider opens; its completion shows the bar again.
    /// </summary>
    public void Idle(float seconds)
    {
        isClickScreen = IsPlayerInput();
        if (isClickScreen)
            heldUntilInput = false;
        if (isClose || isClickScreen || ProductGuiderPanel.Suppressed || GuideHooks.guidePanel is { isShowing: true })
        {
            timer = 0;
            return;
        }
        timer += seconds;
        if (timer < (Game.cfg ?? Defaults).intervalGuider)
            return;
        timer = 0;
        if (heldUntilInput)
            return;
        if (heldUntilActed)
        {
            if (country == null || Progress(country) == _progressAtDismiss)
                return;
            heldUntilActed = false;
        }
        // looked for only now: a dialog up all this time holds the guider back
        if (shown.GuiderKey is not { } key || ScreenLayer.IsDialogOpen() || ProductGuiderPanel.Instance is not { } guider)
            return;
        ShowGuider(guider, key);
    }

    // apart from Idle, which runs every frame: the closure below is made only when the guider shows
    private void ShowGuider(ProductGuiderPanel guider, string key)
    {
        isClose = true;
        SetMessageShow(false);
        guider.SetMsg(Feedback.Format(key, shown.Arg0, shown.Arg1));
        guider.Show(OnClick, () =>
        {
            isClose = false;
            timer = 0;
            if (guider.ClosedByButton)
                heldUntilInput = true;
            else
            {
                heldUntilActed = true;
                _progressAtDismiss = country != null ? Progress(country) : 0;
            }
            SetMessageShow(shown.HasText);
        });
    }

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>Any input this frame: a touch, a mouse button pressed, held or released (a drag holds it), the wheel, a key.</summary>
    public static bool IsPlayerInput()
    {
        if (Input.touchCount > 0 || Input.mouseScrollDelta != 0)
            return true;
        for (int b = 0; b < 3; b++)
        {
            if (Input.GetMouseButton(b) || Input.GetMouseButtonDown(b) || Input.GetMouseButtonUp(b))
                return true;
        }
        foreach (Key k in AllKeys)
        {
            if (k != Key.None && (Input.GetKey(k) || Input.GetKeyUp(k)))
                return true;
        }
        return false;
    }

    /// <summary>
    /// A count that changes with every act on the map: plots and areas bought, factories built or removed, levels
    /// and stars raised.
    /// </summary>
    public static long Progress(Country c)
    {
        long p = 0;
        IReadOnlyList<Area> areas = c.Areas;
        for (int i = 0; i < areas.Count; i++)
        {
            Area a = areas[i];
            if (a.IsUnlocked)
                p++;
            IReadOnlyList<Deed> deeds = a.Deeds;
            for (int k = 0; k < deeds.Count; k++)
            {
                Deed d = deeds[k];
                if (d.IsUnlocked)
                    p++;
                if (d.IsConstructed && d.building is { } b)
                    p += 1 + b.level + 1000L * b.star;
            }
        }
        return p;
    }

    /// <summary>Shows a hint: nothing to suggest hides the bar; a kept one changes nothing.</summary>
    public void Apply(ProductHint hint)
    {
        if (hint.Case == ProductHintCase.Keep)
        {
            if (_shownVersion != GlobalLocalisation.TextVersion)
            {
                _shownVersion = GlobalLocalisation.TextVersion;
                if (shown.HasText)
                    ShowMessage(Feedback.Format(shown.Key!, shown.Arg0, shown.Arg1), shown.Emoji);
            }
            return;
        }
        if (!hint.HasText)
        {
            shown = hint;
            _shownVersion = GlobalLocalisation.TextVersion;
            SetMessageShow(false);
            return;
        }
        if (hint != shown || _shownVersion != GlobalLocalisation.TextVersion)
        {
            shown = hint;
            _shownVersion = GlobalLocalisation.TextVersion;
            ShowMessage(Feedback.Format(hint.Key!, hint.Arg0, hint.Arg1), hint.Emoji);
        }
        SetMessageShow(true);
    }

    public void SetMessageShow(bool show)
    {
        bool on = !isClose && show;
        if (messageBar != null && messageBar.activeSelf != on)
            messageBar.SetActive(on);
    }

    public void ShowMessage(string message, bool isEmoji)
    {
        if (textMessage == null)
        {
            Feedback.Say(message);
            return;
        }
        TextSets++;
        textMessage.text = message;
        textMessage.SetEmojiActivate(isEmoji);
    }

    /// <summary>The bar's press: the world button flashes for a new country; else the map moves onto the target and rings it.</summary>
    public void OnClick()
    {
        ring?.Hide();
        ProductHint h = shown;
        if (h.FlashesWorld)
        {
            EventCenter.Broadcast(EventType.PlayGuideWrold);
            return;
        }
        CountryMap? map = CountryMap.Instance;
        if (map == null)
            return;
        if (h.TargetArea is { } area && map.GetAreaButton(area.sid) is { } marker)
        {
            map.MoveToAreaButton(marker);
            ring?.Show(marker.transform);
        }
        else if (h.TargetDeed is { } deed && map.GetDeedButton(deed.sid) is { } plot)
        {
            map.MoveToDeedButton(plot);
            ring?.Show(plot.transform);
        }
    }
}
