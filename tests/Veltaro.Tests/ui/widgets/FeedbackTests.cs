/*
 * Checks text lookup, formatting and the two static events of Feedback. The constructor loads a
 * small English table and attaches two lists to Said and Played; the tests call Feedback and
 * compare what it returned or what the lists collected. Dispose detaches the lists before the
 * localisation scene goes.
 */
using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Tests.framework;
using Veltaro.UI.Components;

namespace Veltaro.Tests.ui;

/// <summary>The one place texts, refusals and sounds pass through.</summary>
public sealed class FeedbackTests : IDisposable
{
    private readonly LocalisationScene _scene = new();
    private readonly List<string> _said = new();
    private readonly List<AudioClip?> _played = new();

    public FeedbackTests()
    {
        // t.broken asks for argument 3, which its test row does not supply, so the formatting
        // fails and the raw entry is shown.
        GlobalLocalisation.CustomLoad(LocalisationScene.Table(["English"], ("t.plain", ["Plain"]), ("t.format", ["{0} of {1}"]), ("t.broken", ["{0} and {3}"]), ("t.sentence", ["For {0}. Then {1}."])));
        GlobalLocalisation.SetLanguage("English");
        Feedback.Said += _said.Add;
        Feedback.Played += _played.Add;
    }

    public void Dispose()
    {
        // The events are static and would carry these lists into later tests. Removal works
        // although _said.Add makes a new delegate here, because delegates with the same target and
        // method are equal.
        Feedback.Said -= _said.Add;
        Feedback.Played -= _played.Add;
        _scene.Dispose();
    }

    // key, arguments, shown
    [Theory]
    [InlineData("t.plain", new object[0], "Plain")]
    [InlineData("t.format", new object[] { 3, "ten" }, "3 of ten")]
    [InlineData("t.broken", new object[] { 1 }, "{0} and {3}")]
    // a sentence that ends with an abbreviation takes no second dot
    [InlineData("t.sentence", new object[] { "30 Min.", "2 Std." }, "For 30 Min. Then 2 Std.")]
    [InlineData("t.sentence", new object[] { "30 min", 2.5 }, "For 30 min. Then 2.5.")]
    [InlineData("t.missing", new object[0], "t.missing")]
    [InlineData("t.missing", new object[] { 2.5, "x" }, "t.missing 2.5 x")]
    public void A_text_is_its_table_entry_and_a_missing_key_shows_itself_with_its_values(string key, object[] args, string shown)
    {
        // Rows without arguments go through Text, the others through Format.
        Assert.Equal(shown, args.Length == 0 ? Feedback.Text(key) : Feedback.Format(key, args));
    }

    [Fact]
    public void A_missing_key_is_logged_once_however_often_it_is_shown()
    {
        using var log = new LogCapture();

        // Ten lookups of one missing key, through both Text and Format, must leave a single
        // warning. The other key afterwards still gets its own, so the memory is kept per key.
        for (int i = 0; i < 5; i++)
        {
            Feedback.Text("t.gone");
            Feedback.Format("t.gone", i);
        }
        Feedback.Text("t.other");

        Assert.Single(log.Warnings, w => w.Contains("t.gone", StringComparison.Ordinal));
        Assert.Single(log.Warnings, w => w.Contains("t.other", StringComparison.Ordinal));
        Assert.False(Feedback.Has("t.gone"));
        Assert.True(Feedback.Has("t.plain"));
    }

    [Fact]
    public void Refusals_confirmations_and_plain_says_all_reach_the_same_observers()
    {
        Feedback.Refuse("no money");
        Feedback.Refuse(null);
        Feedback.Confirm("built", _ => null);
        Feedback.Say("from a plot");
        Feedback.Wrong();

        // Five calls give three texts and four sounds. Refuse(null) and Wrong add no text.
        Assert.Equal(["no money", "built", "from a plot"], _said);
        Assert.Equal(4, _played.Count);
    }
}
