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
        Func<RewardType, Sprite?>? others = Tips.sampleIcon;
        if (others?.Target is not PropsIconChain)
            Tips.sampleIcon = new PropsIconChain(others).Icon;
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
