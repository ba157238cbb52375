using System.Numerics;
using Veltaro.Engine.UI;
using static Veltaro.Engine.Tests.UI.UiFixture;

namespace Veltaro.Engine.Tests.UI;

/// <summary>A text set from characters (a countdown that ticks once a second) shows them without making a string each time.</summary>
public sealed class TextCharactersTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Text Label(string name)
    {
        Canvas canvas = Canvas();
        return Rect(canvas.gameObject, name, Vector2.Zero, new Vector2(300, 40)).gameObject.AddComponent<Text>();
    }

    [Fact]
    public void Characters_of_the_same_length_are_written_without_a_new_string_and_read_back()
    {
        Text label = Label("Clock");
        long bytes = 0;
        // a tick once a few drawn frames, as a countdown's: the first two make the text's two strings
        foreach (string tick in new[] { "12:00", "11:59", "11:58", "11:57", "11:56", "11:56" })
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            label.SetText(tick);
            if (tick != "12:00" && tick != "11:59")
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            _host.Step(2);
        }
        Assert.Equal(0, bytes);
        Assert.Equal("11:56", label.text);
        label.SetText("9:59");
        Assert.Equal("9:59", label.text);
        label.text = "ready";
        label.SetText("ready");
        Assert.Equal("ready", label.text);
    }

    [Fact]
    public void A_string_read_through_text_is_the_reader_s_and_keeps_its_characters()
    {
        Text label = Label("Read");
        label.SetText("10:00");
        _host.Step(2);
        label.SetText("09:59");
        string read = label.text;
        foreach (string tick in new[] { "09:58", "09:57", "09:56" })
        {
            _host.Step(2);
            label.SetText(tick);
        }
        Assert.Equal("09:59", read);
        Assert.Equal("09:56", label.text);
    }

    [Fact]
    public void A_string_written_over_is_measured_afresh()
    {
        Text label = Label("Measured");
        Text fresh = Label("Fresh");
        fresh.text = "abcde";
        // two lines of two characters: as wide as two
        label.SetText("ab\ncd");
        float narrow = label.preferredWidth;
        _host.Step(2);
        label.SetText("vwxyz");
        _host.Step(2);
        // the first string of the label is written over with the third text: its measure is not the first one's
        label.SetText("abcde");
        Assert.Equal(fresh.preferredWidth, label.preferredWidth);
        Assert.NotEqual(narrow, label.preferredWidth);
    }
}
