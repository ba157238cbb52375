namespace Veltaro;

/// <summary>
/// What the plots and buildings of a country need of it: its economy lock, its currency and products, the
/// science and rage factors of its cycles, the leaders appointed to its plots and its factory list. The country
/// implements it; tests and benchmarks give small stand-ins.
/// </summary>
/// <remarks>
/// Locking: the production step holds <see cref="EconomyLock"/> for its whole run. Every operation of
/// <see cref="Building"/>, <see cref="Deed"/> and <see cref="Area"/> that changes stock, money, buildings or plots
/// from the main thread takes the same lock itself; the lock is re-entrant, so these operations may also be called
/// by code that already holds it (the rage start, rewards).
/// </remarks>
public interface ICountryEconomy
{
    /// <summary>The country's sid.</summary>
    int CountryId { get; }

    /// <summary>The one lock of the country's stock, money, buildings, plots and effects.</summary>
    object EconomyLock { get; }

    /// <summary>The country's currency: it pays level-ups, star raises and builds and receives refunds and leader rewards.</summary>
    Money? Money { get; }

    /// <summary>The country's factories in unlock order.</summary>
    IReadOnlyList<Factory> Factories { get; }

    /// <summary>A product by its sid, or null.</summary>
    Product? GetProduct(int productId);

    /// <summary>
    /// The studied sciences' output factor of a factory, recipe and product (1 + their sum; product 0 asks for
    /// the factor that applies to every product).
    /// </summary>
    float GetProduceMultiplier(long time, int factoryId, int recipeId, int productId);

    /// <summary>The studied sciences' factor of a factory's and recipe's cycle length (1 when none applies).</summary>
    float GetCycleMultiplier(int factoryId, int recipeId);

    /// <summary>Rage runs at the game-clock time.</summary>
    bool IsInRage(long time);

    /// <summary>The rage speed-up: cycles that start while rage runs are divided by it.</summary>
    float RageMultiplyer { get; }

    /// <summary>The leader of that id (null for 0 or an id no leader has).</summary>
    IBuildingLeader? GetLeader(int leaderId);

    /// <summary>Recalls the plot's leader: the leader becomes free and the building's leaderId 0 (the plot is saved).</summary>
    void ReleaseLeader(Deed deed);

    /// <summary>Opens the factory after this one in <see cref="Factories"/> with its first recipe and saves it.</summary>
    void UnlockNextToFactroy(int factoryId);
}
