namespace Veltaro.UI.Components;

/// <summary>
/// Rewards on the screens: bursts through the flying layer, and the rows and grants the mobile binding shows.
/// </summary>
public sealed class RewardsFeature : IGameFeature
{
    public int Order => 3;

    public void Install(GameSceneNames scenes)
    {
        RewardHooks.burst = RewardBursts.Show;
        Veltaro.Binding.BindingHooks.grantReward = GrantWithTips;
        Veltaro.Binding.BindingHooks.showReward = ShowRows;
    }

    /// <summary>Grants a reward sample, its icons flying from the point; false when there is no such reward.</summary>
    public static bool GrantWithTips(int rewardId, System.Numerics.Vector3 from)
    {
        if (Sample.ItemManager?.Get<Reward>(rewardId) is not { } reward)
        {
            GameDebug.LogError("Reward " + rewardId + " not found; nothing granted");
            return false;
        }
        FlyingTarget.SetPosition(from);
        reward.Award(true);
        return true;
    }

    /// <summary>Lists a reward sample in the rows under the object (made there on first use); false when there is no such reward.</summary>
    public static bool ShowRows(GameObject holder, int rewardId)
    {
        if (Sample.ItemManager?.Get<Reward>(rewardId) is not { } reward)
            return false;
        RewardGrid? grid = holder.GetComponentInChildren<RewardGrid>(true);
        if (grid == null)
        {
            System.Numerics.Vector2 size = holder.transform is Veltaro.Engine.UI.RectTransform rt ? rt.sizeDelta : new System.Numerics.Vector2(600, 150);
            using (EngineCore.BeginBuild())
                grid = RewardGrid.Build(holder, "Rows", size);
        }
        grid.Init(reward);
        return true;
    }
}
