namespace Veltaro;

/// <summary>The effect queries of one studied science (each 0 when it does not apply).</summary>
public interface IScienceEffect
{
    float GetProduceMultiplier(int factoryId, int recipeId, int productId);

    float GetCycleMultiplier(int factoryId, int recipeId);

    float GetPriceMultiplier(int productId);

    float GetUniversalTypeMultiplier(ScienceType type);
}
