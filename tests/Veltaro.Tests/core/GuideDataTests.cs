using System.Text;
using Veltaro.Engine;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.core;

/// <summary>The guide document's reading and each guide's saved progress: order, restart points, the end.</summary>
public sealed class GuideDataTests : IDisposable
{
    private readonly TestHost _host;
    private readonly LogCapture _log;

    public GuideDataTests()
    {
        GameContext.Reset();
        _host = new TestHost();
        new GameObject("gm").AddComponent<GameManager>();
        _log = new LogCapture();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        GameContext.Reset();
    }

    private static GuideRegistry Registry(string samples)
    {
        var r = new GuideRegistry { xml = new TextAsset("Guides.txt", Encoding.UTF8.GetBytes("<guides>" + samples + "</guides>")) };
        r.Load();
        Game.guides = r;
        return r;
    }

    private static GuideNode Node(string attributes) => Registry("<sample id=\"1\" type=\"1\" " + attributes + "/>").guideNodes.Single();

    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("1", true)]
    [InlineData("yes", false)]
    [InlineData("0", false)]
    [InlineData("false", false)]
    [InlineData("", false)]
    public void BooleansAreTrueForTrueInAnyCaseOrOne(string text, bool expected) =>
        Assert.Equal(expected, Node("isStart=\"" + text + "\" clicker=\"" + text + "\"").isStart);

    [Fact]
    public void ValuesThatAreNotNumbersOrKnownMembers_TakeTheirDefaults()
    {
        GuideNode n = Node("delay=\"soon\" delayOnClick=\"0.5\" viewType=\"7\" viewPos=\"3\" finger=\"-1\" shape=\"2\" preposeNodes=\"3,,5, \" goToNode=\"x\"");
        Assert.Equal(0f, n.delay);
        Assert.Equal(0.5f, n.delayOnClick);
        Assert.Equal(GuideDialogType.MsgboxRightSide, n.viewType);
        Assert.Equal(GuideDialogPosition.TopMiddle, n.viewPos);
        Assert.Equal(GuideFingerType.Hidden, n.finger);
        Assert.Equal(GuideShapeType.Areabox, n.shape);
        Assert.Equal([3, 5], n.preposeNodes!);
        Assert.Equal(0, n.goToNode);
        Assert.Null(Node("").preposeNodes);
    }

    [Fact]
    public void ANodeWithoutIdOrType_IsLogged_AndTheOthersAreKept_AsIsTheFirstOfTwoWithOneId()
    {
        GuideRegistry r = Registry("""
            <sample type="1"/>
            <sample id="2"/>
            <sample id="3" type="1" viewMsg="first"/>
            <sample id="3" type="1" viewMsg="second"/>
            <sample id="3" type="2"/>
            """);
        Assert.Equal([(1, 3), (2, 3)], r.guideNodes.Select(n => (n.type, n.Id)));
        Assert.Equal("first", r.GetNodes(1).Single().viewMsg);
        Assert.Equal(3, _log.Errors.Count());
    }

    [Fact]
    public void NoDocumentOrABrokenOne_IsLogged_AndLeavesNoNodes()
    {
        var none = new GuideRegistry();
        none.Load();
        Assert.Empty(none.guideNodes);
        Assert.Contains("Empty xml Guide nodes configuration.", _log.Errors);
        GuideRegistry broken = Registry("<sample id=\"1\" type=\"1\"><unclosed></guides>");
        Assert.Empty(broken.guideNodes);
        Assert.Contains(_log.Errors, e => e.StartsWith("Guides.txt ", StringComparison.Ordinal));
    }

    [Fact]
    public void ADocumentWithADtd_IsRefused()
    {
        var r = new GuideRegistry { xml = new TextAsset("Guides.txt", Encoding.UTF8.GetBytes("<!DOCTYPE g [<!ENTITY e \"x\">]><guides><sample id=\"1\" type=\"1\" viewMsg=\"&e;\"/></guides>")) };
        r.Load();
        Assert.Empty(r.guideNodes);
    }

    [Fact]
    public void NodesRunInIdOrder_WhateverTheDocumentOrder()
    {
        Registry("""<sample id="30" type="5"/><sample id="10" type="5"/><sample id="20" type="5"/>""");
        var m = new GuideNodeManager(5, false, false);
        Assert.Equal([10, 20, 30], m.guideNodes.Select(n => n.Id));
        Assert.Equal(10, m.GetNextGuideNode()!.Id);
        Assert.Equal(20, m.CurrentFinishedAndGetNext(m.GetById(10))!.Id);
        Assert.Equal(30, m.CurrentFinishedAndGetNext(m.GetById(20))!.Id);
        Assert.Null(m.CurrentFinishedAndGetNext(m.GetById(30)));
        Assert.True(GuideNodeManager.GetGuideState(5));
        Assert.False(m.IsEnable);
    }

    private const string FiveNodes = """
        <sample id="1" type="7" isStart="1"/>
        <sample id="2" type="7"/>
        <sample id="3" type="7"/>
        <sample id="4" type="7" isStart="true" preposeNodes="2,99,,1"/>
        <sample id="5" type="7"/>
        """;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 4)]
    [InlineData(5, 4)]
    [InlineData(42, 42)] // an id that names no node: the guide starts at its first node, the key untouched
    public void AnInterruptedGuide_ResumesAtTheNearestEarlierRestartNode(int saved, int resumedKey)
    {
        Registry(FiveNodes);
        PreferencesFactory.SetInt(GuideNodeManager.NextKey(7), saved);
        var m = new GuideNodeManager(7, false, false);
        List<GuideNode>? replay = m.Init();
        Assert.Equal(resumedKey, PreferencesFactory.GetInt(GuideNodeManager.NextKey(7)));
        Assert.Equal(saved == 42 ? 1 : resumedKey, m.GetNextGuideNode()!.Id);
        if (resumedKey == 4)
            Assert.Equal([2, 1], replay!.Select(n => n.Id)); // unknown and blank ids skipped
        else
            Assert.Null(replay);
    }

    [Fact]
    public void AGoToNode_MovesTheResumePoint_OnlyToANodeThatExists()
    {
        Registry("""<sample id="1" type="8" isStart="1" goToNode="3"/><sample id="2" type="8"/><sample id="3" type="8"/><sample id="4" type="8" isStart="1" goToNode="9"/>""");
        PreferencesFactory.SetInt(GuideNodeManager.NextKey(8), 2);
        new GuideNodeManager(8, false, false).Init();
        Assert.Equal(3, PreferencesFactory.GetInt(GuideNodeManager.NextKey(8)));
        PreferencesFactory.SetInt(GuideNodeManager.NextKey(8), 4);
        new GuideNodeManager(8, false, false).Init();
        Assert.Equal(4, PreferencesFactory.GetInt(GuideNodeManager.NextKey(8)));
    }

    [Fact]
    public void TheFirstFineNode_EndsTheGuide_AndIsNeverShown_WithItsExactKeys()
    {
        Registry("""<sample id="1" type="9"/><sample id="2" type="9"/><sample id="3" type="9"/><sample id="4" type="9" fine="1"/><sample id="5" type="9"/>""");
        var m = new GuideNodeManager(9, false, false);
        Assert.Equal("guide.9.nextnode", m.nextGuideKey);
        Assert.Equal("guide.9.isfinished", m.isGuideKey);
        Assert.Equal(2, m.CurrentFinishedAndGetNext(m.GetById(1))!.Id);
        Assert.Equal(2, PreferencesFactory.GetInt("guide.9.nextnode"));
        Assert.Equal(3, m.CurrentFinishedAndGetNext(m.GetById(2))!.Id);
        Assert.Null(m.CurrentFinishedAndGetNext(m.GetById(3)));
        Assert.True(PreferencesFactory.GetBool("guide.9.isfinished"));
        Assert.Contains("Guide 9 is finished", _log.Lines.Select(l => l.Text));
        Assert.False(new GuideNodeManager(9, false, false).IsEnable);
    }

    [Fact]
    public void AnOnlyOnceGuide_IsFinishedAsItStarts_RunsThisTime_AndNeverAgain()
    {
        Registry("""<sample id="1" type="11"/><sample id="2" type="11"/>""");
        var m = new GuideNodeManager(11, true, false);
        Assert.True(m.IsEnable);
        Assert.True(GuideNodeManager.GetGuideState(11));
        Assert.Equal(1, m.GetNextGuideNode()!.Id);
        // left after its first node: a new start does not run it
        Assert.Equal(2, m.CurrentFinishedAndGetNext(m.GetById(1))!.Id);
        Assert.False(new GuideNodeManager(11, true, false).IsEnable);
        Assert.False(new GuideNodeManager(11, false, false).IsEnable);
    }

    [Fact]
    public void TheStaticFlag_ForcesAGuideFinishedOrOpenAgain()
    {
        Registry("""<sample id="1" type="12"/>""");
        GuideNodeManager.SetFinished(12, true);
        Assert.False(new GuideNodeManager(12, false, false).IsEnable);
        GuideNodeManager.SetFinished(12, false);
        Assert.True(new GuideNodeManager(12, false, false).IsEnable);
        Assert.False(GuideNodeManager.IsMasterGuideFinished());
    }

#if DEBUG
    [Fact]
    public void TheTestCleanUp_ForgetsTheProgress_InDebugBuilds()
    {
        Registry("""<sample id="1" type="13"/><sample id="2" type="13"/>""");
        GuideNodeManager.SetFinished(13, true);
        PreferencesFactory.SetInt(GuideNodeManager.NextKey(13), 2);
        var m = new GuideNodeManager(13, false, true);
        Assert.True(m.IsEnable);
        Assert.Equal(1, m.GetNextGuideNode()!.Id);
    }
#endif
}
