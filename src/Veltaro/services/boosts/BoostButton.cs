using Veltaro.Status.Components;

namespace Veltaro.Boosts.Components;

/// <summary>
/// The head-up button of the advert selling-price boost: while the boost runs it counts down the time left; otherwise
/// it says "Boost" and lights its marker while the boost dialog is closed. A press opens the boost dialog.
/// </summary>
public sealed class BoostButton : OnButtonClick
{
    public const float Period = 0.1f;

    public Text? textLabel;
    public GameObject? tipsobObject;
    public Animator? tipsAnimator;

    /// <summary>Raised with the marker's state whenever it is set.</summary>
    public event Action<bool>? OnNotify;

    public float timer = Period;

    /// <summary>The selected country, taken once (the scene is rebuilt for another country).</summary>
    public Country? country;

    private long _shownSecond = long.MinValue;

    private int _shownVersion = -1;
    private bool? _attention;

    /// <summary>The marker is lit.</summary>
    public bool IsAttention => _attention == true;

    public override void OnClick()
    {
        if (BoostPanel.Instance is not { } panel)
            return;
        Feedback.Ordinary();
        panel.Refresh();
        panel.Show();
    }

    protected override void Update()
    {
        // the countdown keeps real time under a guide, as the boost itself does
        if (textLabel == null)
            return;
        timer += Time.deltaTime;
        if (timer < Period)
            return;
        timer = 0;
        Country? c = country ??= Sample.ItemManager?.GetSelected<Country>();
        if (c == null)
            return;
        long t = Game.GetTimeMillis();
        long deadline = c.Effects.Advert.deadline;
        if (t < deadline)
        {
            long s = (deadline - t) / 1000;
            if (s != _shownSecond)
            {
                _shownSecond = s;
                textLabel.SetTime(s, true);
            }
            SetAttention(false);
        }
        else
        {
            if (_shownSecond != -1 || _shownVersion != GlobalLocalisation.TextVersion)
            {
                _shownSecond = -1;
                _shownVersion = GlobalLocalisation.TextVersion;
                textLabel.text = Feedback.Text("menu.Boost");
            }
            SetAttention(BoostPanel.Instance is { } panel && !panel.IsDisplaying);
        }
    }

    private void SetAttention(bool on)
    {
        if (_attention == on)
            return;
        _attention = on;
        if (tipsobObject != null)
            tipsobObject.SetActive(on);
        tipsAnimator?.SetBool("IsActive", on);
        OnNotify?.Invoke(on);
    }
}
