namespace Veltaro.Binding;

/// <summary>
/// What the binding dialogs ask of the rewards, set where the features are put together: granting a reward sample
/// with its flying icons from a point, and showing a reward in rows. Unset, the reward is not paid (and stays owed)
/// and the information dialog hides its rows.
/// </summary>
public static class BindingHooks
{
    // one host's two reward hooks
    private sealed class State
    {
        public Func<int, Vector3, bool>? GrantReward;
        public Func<GameObject, int, bool>? ShowReward;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>Grants reward <c>rewardId</c> with tips, its icons flying from the point (world, y-up); false when it cannot.</summary>
    public static Func<int, Vector3, bool>? grantReward { get => S.GrantReward; set => S.GrantReward = value; }

    /// <summary>Shows reward <c>rewardId</c> in the rows under the object; false when there is no such reward.</summary>
    public static Func<GameObject, int, bool>? showReward { get => S.ShowReward; set => S.ShowReward = value; }
}
