namespace Veltaro.Countries.Components;

/// <summary>Remembers the country it was opened for; the rage views read their targets from it.</summary>
public sealed class CountryRageStatausCameras : Component
{
    public GameObject? inRagingTarget;
    public GameObject? coolingTarget;
    public GameObject? rageTarget;
    public Country? country;

    protected override void Start() => country = Sample.ItemManager?.GetSelected<Country>();
}
