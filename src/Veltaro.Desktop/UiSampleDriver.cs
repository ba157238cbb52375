/*
 * Drives a small demo panel. A build click adds coins and refreshes the text fields, while each
 * frame sways the ring and its percent label; unset references are skipped.
 */
using System.Globalization;
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Desktop;

/// <summary>The sample's behaviour: taps earn coins, the ring fills over time.</summary>
internal sealed class UiSampleDriver : Component
{
    public Text? money;
    public Text? note;
    public Text? volumeLabel;
    public Image? ring;
    public Text? ringLabel;
    public Button? build;
    private long _coins = 1500;
    /// <summary>
    /// Starts at a value the ring cannot produce, so the first update writes the label; later ones
    /// write only when the rounded percent changes.
    /// </summary>
    private int _shownPercent = -1;

    protected override void Start()
    {
        build?.onClick.AddListener(() =>
        {
            _coins += 250;
            if (money != null)
                money.text = Short(_coins);
            Note("Built! +250 coins.");
        });
    }

    public void Note(string text)
    {
        if (note != null)
            note.text = text;
    }

    protected override void Update()
    {
        if (ring == null)
            return;
        // Wraps every 10 seconds of game time, so the sine below swings the fill between 0.53 and
        // 0.83.
        float t = (float)(Time.time * 0.1 % 1.0);
        ring.fillAmount = 0.68f + 0.3f * MathF.Sin(t * 2 * MathF.PI) * 0.5f;
        int percent = (int)MathF.Round(ring.fillAmount * 100);
        if (percent != _shownPercent && ringLabel != null)
        {
            _shownPercent = percent;
            ringLabel.text = percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    /// <summary>
    /// 999 stays "999", 1500 gives "1.5K" and 2000 gives "2K".
    /// </summary>
    private static string Short(long v) => v >= 1000
        ? (v / 1000.0).ToString("0.#", CultureInfo.InvariantCulture) + "K"
        : v.ToString(CultureInfo.InvariantCulture);
}
