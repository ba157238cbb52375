/*
 * Checks that SampleFactory lookups see samples put straight into Items, with no load in between.
 */
namespace Veltaro.Tests.Samples;

public sealed class SampleLookupIndexTests
{
    private sealed class Thing : Sample
    {
        public override string IdentifierBasePrefs => "TH";
    }

    [Fact]
    public void LookupsFollowItemsAddedDirectly_AndTheFirstOfAnIdWins()
    {
        var f = new SampleFactory();
        var a = new Thing { sid = 5 };
        var b = new Thing { sid = 5 };
        f.Items.Add(a);
        Assert.Same(a, f.Get(5));
        // A lookup has already run, so these additions must show up in later ones.
        f.Items.Add(b);
        f.Items.Add(new Thing { sid = 6 });
        Assert.Same(a, f.Get(5));
        Assert.NotNull(f.Get(6));
        Assert.Null(f.Get(7));
    }
}
