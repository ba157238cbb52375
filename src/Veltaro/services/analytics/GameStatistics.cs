using System.Diagnostics;

namespace Veltaro.Analytics;

/// <summary>
/// The frame-rate counter (<c>--fps</c>): the frame time smoothed over the last frames, shown top left as
/// "60 FPS (16.67 ms)". The average starts from the first frame measured; the label is rewritten only when what it
/// shows changes, so a steady frame rate costs no text.
/// </summary>
public sealed class GameStatistics : Component
{
    public const string Format = "{0} FPS ({1:##.##} ms)";

    /// <summary>The high-resolution clock in stopwatch ticks; the stopwatch unless a benchmark holds another.</summary>
    public Func<long> ticks = Stopwatch.GetTimestamp;

    public float m_FrameDurationMS;
    public long m_LastFrameTicks;
    public long m_FrequencyMS;
    public Text? label;

    private bool _seeded;
    private int _shownFps = int.MinValue;
    private long _shownHundredths = long.MinValue;

    protected override void Awake()
    {
        m_FrequencyMS = Math.Max(1, Stopwatch.Frequency / 1000);
        m_LastFrameTicks = ticks();
    }

    /// <summary>The end of a frame: its duration joins the smoothed average (the first one starts it).</summary>
    protected override void LateUpdate() => Sample();

    public void Sample()
    {
        long now = ticks();
        float d = (now - m_LastFrameTicks) / (float)m_FrequencyMS;
        m_LastFrameTicks = now;
        m_FrameDurationMS = _seeded ? m_FrameDurationMS * 0.9f + d * 0.1f : d;
        _seeded = true;
        ShowLabel();
    }

    /// <summary>The shown rate: 1000 / the smoothed duration, rounded half to even (0 before any frame).</summary>
    public int Fps => FpsOf(m_FrameDurationMS);

    private static int FpsOf(float ms) => ms > 0 ? (int)Math.Round(1000 / ms, MidpointRounding.ToEven) : 0;

    public static string Describe(float frameMs) => string.Format(CultureInfo.InvariantCulture, Format, FpsOf(frameMs), frameMs);

    private void ShowLabel()
    {
        if (label == null)
            return;
        int fps = Fps;
        long hundredths = (long)Math.Round(m_FrameDurationMS * 100.0, MidpointRounding.AwayFromZero);
        if (fps == _shownFps && hundredths == _shownHundredths)
            return;
        _shownFps = fps;
        _shownHundredths = hundredths;
        label.text = Describe(m_FrameDurationMS);
    }

    /// <summary>The counter on its own canvas over everything, kept across scene loads.</summary>
    public static GameStatistics Build()
    {
        GameStatistics stats;
        using (EngineCore.BeginBuild())
        {
            Canvas canvas = UiKit.Canvas("GameStatistics", null, Veltaro.UI.Components.DialogOrder.Tips + 10);
            EngineCore.DontDestroyOnLoad(canvas.gameObject);
            RectTransform box = UiKit.Box(canvas.gameObject, "Label", new Vector2(300, 50), new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 1));
            stats = canvas.gameObject.AddComponent<GameStatistics>();
            stats.label = UiKit.Label(box.gameObject, "Text", string.Empty, 32, Color.White, TextAnchor.UpperLeft);
        }
        return stats;
    }
}
