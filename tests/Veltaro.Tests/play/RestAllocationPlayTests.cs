using Veltaro.Hints.Components;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>What the country screen reads every frame at rest makes no garbage.</summary>
public sealed class RestAllocationPlayTests
{
    [Fact]
    public void The_module_buttons_plot_count_and_the_guiders_wait_allocate_nothing_frame_after_frame()
    {
        using CountryPlay play = new CountryPlay().Start();
        Country country = play.Country;
        ProductStatusMessenger bar = play.Host.Get("HudCanvas/" + HintBarHud.Name).GetComponent<ProductStatusMessenger>()!;
        // the rule: areas in order while they are open, in each the plots in order up to the first locked one
        int expected = country.Areas.TakeWhile(a => a.IsUnlocked).Sum(a => a.Deeds.TakeWhile(d => d.IsUnlocked).Count());
        int open = country.deedUnlockedCount;
        Assert.Equal(expected, open);
        bar.Idle(1 / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            open = country.deedUnlockedCount;
            bar.Idle(1 / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(expected, open);
    }
}
