using System.Numerics;
using Veltaro.Engine;

namespace Veltaro.Binding;

/// <summary>
/// What the binding dialogs ask of the rewards, set where the features are put together: granting a reward sample
/// with its flying icons from a point, and showing a reward in rows. Unset, the reward is not paid (and stays owed)
/// and the information dialog hides its rows.
/// </summary>
public static class BindingHooks
{
    /// <summary>Grants reward <c>rewardId</c> with tips, its icons flying from the point (world, y-up); false when it cannot.</summary>
    public static Func<int, Vector3, bool>? grantReward;

    /// <summary>Shows reward <c>rewardId</c> in the rows under the object; false when there is no such reward.</summary>
    public static Func<GameObject, int, bool>? showReward;

    internal static void Reset()
    {
        grantReward = null;
        showReward = null;
    }
}
