using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.play;

/// <summary>The shipped country screen of a first launch at rest: the frame's layout pass lists each group's children once.</summary>
public sealed class RestLayoutPlayTests
{
    [Fact]
    public void A_resting_first_launch_looks_at_each_laid_out_child_once_a_frame()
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
        // the head-up bars are laid out at rest
        Assert.Contains(groups, e => e.Group.gameObject.name == "BottomBar");

        const int frames = 60;
        play.Frames(frames);
        foreach ((LayoutGroup group, int children, long looked) in groups)
        {
            Assert.True(group.isActiveAndEnabled && group.gameObject.ChildCount == children, group.gameObject.Path + " changed at rest");
            // one layout pass a frame, and a pass looks at each child once for both axes
            Assert.Equal(frames * children, group.ChildrenLooked - looked);
        }
        Assert.Empty(play.Errors.Errors);
    }
}
