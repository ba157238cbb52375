/*
 * Checks how ShowPlayerCoinsValue counts its label from an old number of coins to a new one. One
 * test calls Queue directly and reads the planned values and the delay. The others queue a
 * CoinsChangedMessage through GameManager, step the host and record the label's texts with Shown.
 * GameContext is reset before and after each test, so the state it holds does not pass from one to
 * the next.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.ui;
using Veltaro.UI.Components;

namespace Veltaro.Tests.hud;

/// <summary>The coin counter's run: a gain waits for the flying coins, a loss runs at once, a new change restarts it.</summary>
public sealed class CoinCounterTests : IDisposable
{
    private readonly TestHost _host = new();
    private ShowPlayerCoinsValue _coins = null!;
    private Text _label = null!;

    public CoinCounterTests()
    {
        GameContext.Reset();
        var go = new GameObject("GameManager");
        go.AddComponent<GameManager>();
        go.AddComponent<MultiThreadManager>();
        RectTransform box = WidgetFixture.Box(WidgetFixture.Canvas().gameObject, "Coins", Vector2.Zero, new Vector2(120, 60));
        _label = box.gameObject.AddComponent<Text>();
        _coins = box.gameObject.AddComponent<ShowPlayerCoinsValue>();
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    /// <summary>The values shown, one per change of the label, over that many seconds.</summary>
    private List<string> Shown(float seconds)
    {
        var shown = new List<string>();
        // The text already on the label is the starting point and is not reported; only later
        // changes are, each one once.
        string last = _label.text;
        int frames = (int)MathF.Ceiling(seconds * Time.TargetFrameRate);
        for (int i = 0; i < frames; i++)
        {
            _host.Step();
            if (_label.text != last)
                shown.Add(last = _label.text);
        }
        return shown;
    }

    /// <summary>
    /// Formats expected numbers with Symbolize, so the comparisons do not depend on how a count is
    /// written out.
    /// </summary>
    private static string S(int v) => v.Symbolize(2);

    /// <summary>
    /// The step is the difference divided by 12 with the remainder dropped, but at least 1 in size.
    /// From 100 to 200 it is 8: twelve steps reach 196, and the exact target follows as the
    /// thirteenth value. From 100 to 105, 5 / 12 gives 0, so the count moves by 1.
    /// </summary>
    [Theory]
    [InlineData(100, 200, "108,116,124,132,140,148,156,164,172,180,188,196,200")]
    [InlineData(100, 105, "101,102,103,104,105")]
    [InlineData(200, 100, "192,184,176,168,160,152,144,136,128,120,112,104,100")]
    [InlineData(10, 9, "9")]
    public void AChange_RunsInAtMostTwelveStepsToTheNewCount(int from, int to, string run)
    {
        _coins.Queue(from, to);
        Assert.Equal(run.Split(',').Select(int.Parse).ToList(), _coins.valueMessages.ToList());
        Assert.Equal(to > from ? ShowPlayerCoinsValue.GainDelay : 0, _coins.delay);
    }

    [Fact]
    public void AGain_ShowsAfterThreeQuartersOfASecond_OneValueATenth()
    {
        _label.text = S(100);
        GameManager.SafeQueueMessage(new CoinsChangedMessage(100, 200));
        _host.Step(); // delivered

        Assert.Empty(Shown(0.7f)); // the coins are still flying
        // The thirteen values at a tenth of a second each take about 1.3 s, so the whole run fits
        // in this window.
        List<string> run = Shown(1.6f);
        Assert.Equal(13, run.Count);
        Assert.Equal(S(108), run[0]);
        Assert.Equal(S(200), run[^1]);
    }

    [Fact]
    public void ALoss_RunsAtOnce_AndAMessageMidCountRestartsFromItsOldValue()
    {
        _label.text = S(200);
        GameManager.SafeQueueMessage(new CoinsChangedMessage(200, 100));
        _host.Step();
        // Long enough for only a few of the thirteen values, so the next message arrives in the
        // middle of the count.
        List<string> first = Shown(0.35f);
        Assert.NotEmpty(first);
        Assert.Equal(S(192), first[0]);

        GameManager.SafeQueueMessage(new CoinsChangedMessage(100, 50)); // the rest of the first run is dropped
        _host.Step();
        // The new run starts from the message's old value, 100, not from the number the label had
        // reached. Steps of 4 lead from 96 to 52, then 50 closes the run, well within two seconds.
        List<string> second = Shown(2f);
        Assert.DoesNotContain(S(100 + 4), second); // 104 would belong to the first run
        Assert.Equal(S(96), second[0]); // 100 + (-50 / 12 = -4)
        Assert.Equal(S(50), second[^1]);
    }
}
