namespace Veltaro.Prizes.Components;

/// <summary>
/// The head-up button of the daily coins: opens the binding information for a player who may bind a number and has
/// not (the account service's seam), else the coins dialog. Its marker shows, refreshed every 2 s, while the claim
/// is open and the dialog is not shown.
/// </summary>
public sealed class OnClickShowDailyFreeCoins : Component
{
    public const float MarkerSeconds = 2f;

    public GameObject? tipsobObject;
    public Button? button;
    public Action<bool>? OnNotify;
    public float timer;

    protected override void Start()
    {
        if (button != null)
        {
            button.onClick.AddListener(OnClick);
        }
    }

    /// <summary>The binding information goes first while binding is possible and not done.</summary>
    public static bool BindingFirst =>
        Player.isMobileBindingEnabled && GuideHooks.mobileBinding is { isMobileBound: false, hasInfoDialog: true };

    public void OnClick()
    {
        if (BindingFirst)
        {
            GuideHooks.mobileBinding!.ShowInfoDialog();
            return;
        }
        if (DailyFreeCoins.Instance is { } dialog)
        {
            Feedback.Ordinary();
            dialog.Show();
        }
    }

    protected override void Update()
    {
        timer += Time.unscaledDeltaTime;
        if (timer <= MarkerSeconds)
            return;
        timer = 0;
        DailyFreeCoins? d = DailyFreeCoins.Instance;
        bool available = d != null && !d.IsDisplaying && d.IsPrizeAvailable;
        if (tipsobObject != null && tipsobObject.activeSelf != available)
            tipsobObject.SetActive(available);
        OnNotify?.Invoke(available);
    }
}
