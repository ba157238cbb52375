namespace Veltaro;

/// <summary>
/// Part of the country scene: once the start-up loads are done it makes sure the production loop drives the
/// selected country, then removes itself.
/// </summary>
public sealed class CountryProcesserStarter : Component
{
    protected override void Update()
    {
        if (!Game.isBootstrap)
            return;
        CountryProcesser.Ensure(Sample.ItemManager?.GetSelected<Country>());
        EngineCore.Destroy(this);
    }
}
