using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro;

/// <summary>
/// Connects rewards and props to the screens: bursts through the flying layer, tech-point bursts onto the science
/// tree's buy button while the science dialog shows, and the props' icon for reward tips.
/// </summary>
public static class RewardWiring
{
    /// <summary>The props' picture in reward tips without an icon of their own.</summary>
    public const string PropsTipIcon = "props/gift";

    public static void Install()
    {
        RewardHooks.burst = RewardBursts.Show;
        RewardHooks.aimTechBurst = AimAtTechBuy;
        // granted leaders are presented by the leader info dialog, a reward row's leader shows its card
        RewardHooks.presentLeaders = static leaders => LeaderGrants.Present(leaders);
        RewardHooks.showLeaderTemplate = Veltaro.Leaders.Components.ExhibitionLeaderPanel.ShowTemplate;
        Veltaro.Binding.BindingHooks.grantReward = GrantWithTips;
        Veltaro.Binding.BindingHooks.showReward = ShowRows;
        Func<RewardType, Sprite?>? others = Tips.sampleIcon;
        if (others?.Target is not PropsIconChain)
            Tips.sampleIcon = new PropsIconChain(others).Icon;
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

    private static void AimAtTechBuy()
    {
        if (Veltaro.Sciences.Components.SciencePanel.Instance is { IsDisplaying: true } panel
            && panel.ScienceTree?.techValueBuyButton is { } buy)
        {
            RewardBursts.AimTech(buy.transform);
        }
    }

    private sealed class PropsIconChain(Func<RewardType, Sprite?>? others)
    {
        public Sprite? Icon(RewardType type) =>
            type == RewardType.Prop ? ResManager.GetIcon<Props>(PropsTipIcon) : others?.Invoke(type);
    }
}
