using Veltaro.PropsPanels.Components;

namespace Veltaro.Countries.Components;

/// <summary>
/// The instant-cash offer: the instant-money props alone, opened instead of a shortage text when the country's money
/// is short and an instant-money prop is held, unless the player asked not to see it again before tomorrow (the
/// toggle, kept as the local date of the trusted clock; see <see cref="InstantCashMute"/>).
/// </summary>
public sealed class InstantCashPanel : GameDialog<InstantCashPanel>
{
    public InstantMoneyPropsTab? instantMoneyTab;
    public ToggleBox? IsTips;

    private bool _started;

    /// <summary>The offer may open today (the toggle is off, or its day has come).</summary>
    public static bool IsShow => InstantCashMute.IsShow;

    /// <summary>
    /// Opens the offer when the country holds an instant-money prop, the offer is not muted and the dialog exists;
    /// answers whether it opened (callers show their shortage text otherwise).
    /// </summary>
    public static bool TryShow(Country? country)
    {
        if (country == null || !country.IsHoldInstantMoneyProp() || !IsShow || Instance == null)
            return false;
        Instance.Show();
        return true;
    }

    protected override void GameSetup()
    {
        base.GameSetup();
        RefreshOn<NewlyPropsMessage>(_ => HandleNewlyProps());
        RefreshOn<CoinsChangedMessage>(_ => HandleNewlyProps());
    }

    private void StartOnce()
    {
        if (_started)
            return;
        _started = true;
        instantMoneyTab?.Init(Sample.ItemManager?.GetSelected<Country>());
        if (IsTips != null)
        {
            IsTips.OnCilck = _ => IsTipsChanged(IsTips.isOn);
        }
    }

    public override void Show()
    {
        StartOnce();
        // the toggle shows the stored choice; reading it never sets it
        IsTips?.SetShow(!InstantCashMute.IsShow);
        base.Show();
        Feedback.Sound(a => a.enterPropsPanelClip);
        instantMoneyTab?.Refresh();
    }

    /// <summary>The toggle: on hides the offer until tomorrow's local date, off shows it again.</summary>
    public void IsTipsChanged(bool value) => InstantCashMute.Set(value);

    public void HandleNewlyProps(BaseMessage? _ = null) => instantMoneyTab?.Refresh();

    public static InstantCashPanel Build(GameObject? parent = null)
    {
        InstantCashPanel panel;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("InstantCashPanel", parent, DialogOrder.InstantCash, new Vector2(680, 640), "props.InstantCashTitle", out panel);
            shell.Dimmer.raycastTarget = true;
            RectTransform body = shell.Body();
            panel.instantMoneyTab = PropsItemsTab.Build<InstantMoneyPropsTab>(body.gameObject, "InstantMoney", "props.InstantCashInfo");
            RectTransform row = UiKit.Box(body.gameObject, "Tomorrow", new Vector2(600, 60));
            Button b = UiKit.HitButton(row.gameObject);
            RectTransform box = UiKit.Box(row.gameObject, "Box", new Vector2(44, 44), new Vector2(-270, 0));
            Image boxFace = box.gameObject.AddComponent<Image>();
            boxFace.color = Color.Hex("#E3F2FD");
            boxFace.raycastTarget = false;
            RectTransform check = UiKit.Box(box.gameObject, "Checkmark", new Vector2(30, 30));
            Image mark = check.gameObject.AddComponent<Image>();
            mark.color = Palette.Success;
            mark.raycastTarget = false;
            Text label = UiKit.Label(row.gameObject, "Label", string.Empty, UiKit.CaptionSize, Palette.Text, TextAnchor.MiddleLeft, key: "props.NotTodayToggle");
            label.rectTransform.sizeDelta = new Vector2(520, 56);
            label.rectTransform.anchoredPosition = new Vector2(30, 0);
            var toggle = row.gameObject.AddComponent<ToggleBox>();
            toggle.checkmark = check.gameObject;
            toggle.isOn = false;
            panel.IsTips = toggle;
            DialogShell.FitCardToBody(shell.Card);
        }
        return panel;
    }
}
