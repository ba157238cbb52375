/*
 * Polls the daily coins dialog on every update and does nothing until an instance exists; the text
 * is rewritten only when its whole second or the localisation version changes.
 */
namespace Veltaro.Prizes.Components;

/// <summary>The daily coins' countdown text: the time to the next claim, or the open claim's label; raises <see cref="Available"/> on changes.</summary>
public sealed class DailyFreeCoinsCountdown : Component
{
    public Text? textComponent;
    public Action<bool>? Available;
    public bool lastAvailable;
    public bool invoked;

    private long _shownSeconds = long.MinValue;
    private int _shownVersion = -1;

    protected override void Update()
    {
        if (DailyFreeCoins.Instance is not { } d)
            return;
        double s = d.TimeToPrize.TotalSeconds;
        bool available = s < 0;
        if (textComponent != null)
        {
            // -1 marks the open claim, so the last second (0) and the open state still differ;
            // 12.9 and 12.1 both give 12 and cause no rewrite.
            long whole = available ? -1 : (long)s;
            if (whole != _shownSeconds || _shownVersion != GlobalLocalisation.TextVersion)
            {
                _shownSeconds = whole;
                _shownVersion = GlobalLocalisation.TextVersion;
                if (available)
                    textComponent.text = Feedback.Text("lbl.TimedFreePrizeInfo");
                else
                    textComponent.SetTime(s, true);
            }
        }
        // invoked forces the first notification even when the state equals lastAvailable's initial
        // false.
        if (!invoked || available != lastAvailable)
        {
            invoked = true;
            lastAvailable = available;
            Available?.Invoke(available);
        }
    }
}
