namespace Veltaro;

/// <summary>The answer of building a factory on a plot: the factory and the price paid (0 for a build an advert paid).</summary>
public sealed class BuildOutcome : ActionOutcome
{
    public BuildOutcome(ActionRefusal refusal, Factory factory, BigInteger? cost, bool advertBuild)
        : base(refusal, cost)
    {
        Factory = factory;
        AdvertBuild = advertBuild;
    }

    public Factory Factory { get; }

    /// <summary>An advert paid for it: no money moved.</summary>
    public bool AdvertBuild { get; }
}
