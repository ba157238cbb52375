using Veltaro.Buildings.Components;

namespace Veltaro.Countries.Components;

/// <summary>
/// A text that plays a list of lines one after the other: each rises <see cref="UP_DISTANCE"/> above the rest
/// place, easing a tenth of the way every frame, then the next line starts from the rest place.
/// </summary>
public sealed class ProductInfoTips : Component
{
    public const float UP_DISTANCE = 100f;

    /// <summary>How far each line rises (<see cref="UP_DISTANCE"/> unless the place it shows in is shorter).</summary>
    public float rise = UP_DISTANCE;

    public Text? tipsText;
    public List<string> tips = new();
    public float x;
    public float y;

    /// <summary>The current height.</summary>
    public float value;

    public int index;
    public bool isPaly;

    // one line written into the text from characters (a sale's amount), with a kept list standing for it
    private readonly List<string> _oneLine = [string.Empty];
    private bool _written;

    /// <summary>Plays one line given as characters, without making a string for it (the bar's sale amount).</summary>
    public void InitLine(ReadOnlySpan<char> line)
    {
        Init(_oneLine);
        _written = true;
        tipsText?.SetText(line);
    }

    public void Init(List<string> tips)
    {
        _written = false;
        this.tips = tips ?? new List<string>();
        index = 0;
        tipsText ??= GetComponent<Text>() ?? GetComponentInChildren<Text>(includeInactive: true);
        if (x == 0 && y == 0)
        {
            Vector3 p = transform.localPosition;
            x = p.X;
            y = p.Y;
        }
        value = y;
        Place();
        isPaly = this.tips.Count > 0;
        if (tipsText != null)
        {
            tipsText.gameObject.SetActive(isPaly);
            if (isPaly)
                tipsText.text = this.tips[0];
        }
    }

    protected override void Update()
    {
        if (!isPaly)
            return;
        if (index >= tips.Count)
        {
            Stop();
            return;
        }
        if (tipsText != null)
        {
            tipsText.gameObject.SetActive(true);
            if (!_written)
                tipsText.text = tips[index];
        }
        float goal = y + rise;
        value += (goal - value) * 0.1f;
        if (MathF.Abs(goal - value) <= 2f)
        {
            value = y;
            index++;
            if (index >= tips.Count)
            {
                Stop();
                return;
            }
        }
        Place();
    }

    private void Stop()
    {
        value = y;
        Place();
        isPaly = false;
        tipsText?.gameObject.SetActive(false);
    }

    private void Place()
    {
        Vector3 p = transform.localPosition;
        transform.localPosition = new Vector3(x, value, p.Z);
    }
}
