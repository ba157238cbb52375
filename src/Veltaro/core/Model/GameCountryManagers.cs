using System.Text;
using System.Text.Json;

namespace Veltaro;

/// <summary>The per-country managers the game itself provides: the tasks, the rage speed-up, the science trees and the production lines.</summary>
public sealed class GameCountryManagers : ICountryManagerFactory
{
    public ICountryTaskManager? CreateTaskManager(Country country) => new TaskManager(country);

    public IRageProduction? CreateRageProduction(Country country) => new RageProduction(country);

    public IScienceTree? CreateScienceManager(int countryId) => new ScienceManager(countryId);

    public IProductLineManager? CreateProductLineManager(Country country) => new ProductLineManager(country.sid);
}
