/*
 * Checks the log text of several messages, a few message defaults, and what happens to a message
 * queued while nobody listens for its type. The TextForms rows feed one theory, and the queue test
 * adds a GameManager under the TestHost and steps the host to let messages be delivered.
 */
using Veltaro.Engine;

namespace Veltaro.Tests;

public sealed class GameMessagesTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Texts are compared character for character, so punctuation counts: one row has "New: 2", the
    /// next "New 4".
    /// </summary>
    public static TheoryData<BaseMessage, string> TextForms => new()
    {
        { new CoinsChangedMessage(1, 2), "Old: 1, New: 2" },
        { new TechValueChangedMessage(3, 4), "Old: 3, New 4" },
        { new MoneyChangedMessage(7, new BigInteger(10), new BigInteger(-5)), "MoneyId: 7, Old: 10, New: -5" },
        { new DeedUnlockMessage(2, 9), "Area 2, Deed 9" },
        { new ModuleFlyingMessage(GameModule.Science, ModuleFlyingMessage.FlyType.End), "Science End" },
        { new BuildingStateMessgae(), "BuildingStateMessgae" },
    };

    [Theory]
    [MemberData(nameof(TextForms))]
    public void TextForms_AreAsLogged(BaseMessage message, string expected) => Assert.Equal(expected, message.ToString());

    [Fact]
    public void TheDefaultBuildingMessage_RefreshesAllWithoutAPlot()
    {
        var m = new BuildingStateMessgae();
        Assert.Equal(BuildingMessage.refreshAll, m.state);
        Assert.Equal(0, m.deedId);
        Assert.True(new ProductCountChangedMessage(1, 0, 1).DontShowInEditorLog);
    }

    [Fact]
    public void ACoinChangeWithNoDisplay_IsDropped_NotDeliveredLater()
    {
        new GameObject("gm").AddComponent<GameManager>();
        Assert.False(GameManager.SafeQueueMessage(new CoinsChangedMessage(0, 5)));
        var got = new List<int>();
        GameManager.SafeAddListener<CoinsChangedMessage>(m => { got.Add(((CoinsChangedMessage)m).newValue); return true; });
        _host.Step(2);
        Assert.Empty(got);
        // This second message arrives within one step, which proves the listener works and that
        // the empty list above came from the drop.
        GameManager.SafeQueueMessage(new CoinsChangedMessage(5, 6));
        _host.Step();
        Assert.Equal([6], got);
    }
}
