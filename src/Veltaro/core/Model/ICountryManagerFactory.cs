namespace Veltaro;

/// <summary>Makes the per-country managers and the world's science tree; set by the subsystems that own them.</summary>
public interface ICountryManagerFactory
{
    ICountryTaskManager? CreateTaskManager(Country country);

    IRageProduction? CreateRageProduction(Country country);

    /// <summary>The science tree of a country sid, or of the world for 0.</summary>
    IScienceTree? CreateScienceManager(int countryId);

    IProductLineManager? CreateProductLineManager(Country country);
}
