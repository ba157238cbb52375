using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.play;

/// <summary>The shipped country screen of a first launch at rest: nothing changes, so nothing is laid out.</summary>
public sealed class RestLayoutPlayTests
{
    [Fact]
    public void A_resting_first_launch_lays_nothing_out()
    {
        using CountryPlay play = new CountryPlay(guides: true).Start();
        play.PlaySeconds(5);
        var groups = new List<(LayoutGroup Group, int Children, long Looked)>();
        foreach (GameObject root in EngineCore.RootObjects)
        {
            foreach (LayoutGroup g in root.GetComponentsInChildren<LayoutGroup>())
            {
                if (g.isActiveAndEnabled)
                    groups.Add((g, g.gameObject.ChildCount, g.ChildrenLooked));
            }
        }
        // the head-up bars are laid out
        Assert.Contains(groups, e => e.Group.gameObject.name == "BottomBar");

        const int frames = 60;
        play.Frames(frames);
        foreach ((LayoutGroup group, int children, long looked) in groups)
        {
            Assert.True(group.isActiveAndEnabled && group.gameObject.ChildCount == children, group.gameObject.Path + " changed at rest");
            // a frame's layout pass runs only where something changed
            Assert.Equal(looked, group.ChildrenLooked);
        }
        Assert.Empty(play.Errors.Errors);
    }
}

