using Vector2 = System.Numerics.Vector2;

namespace Veltaro.Buildings.Components;

/// <summary>The rows of the star-up dialog, in the order they are listed.</summary>
public enum UpStarState
{
    newRecipe = 0,
    raiseProduct = 1,
    delayTime = 2,
    raiseUpPrice = 3,
    resetLevel = 4,
}
