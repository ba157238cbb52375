namespace Veltaro;

/// <summary>The outside services' templates: the simulated advert that stands in while no provider is registered.</summary>
public static class ServiceTemplates
{
    public static void Register()
    {
        Prefabs.Register("AdvertisingTest", () => AdvertisingTest.Build().gameObject);
    }
}
