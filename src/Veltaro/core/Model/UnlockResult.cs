using System.Globalization;
using Vector2 = System.Numerics.Vector2;

namespace Veltaro;

/// <summary>The result of unlocking an area or a plot.</summary>
public enum UnlockResult
{
    Unlocked = 0,
    AlreadyUnlocked = 1,

    /// <summary>The price's currency does not cover it (or the price is not readable); nothing paid.</summary>
    NotEnoughMoney = 2,
}
