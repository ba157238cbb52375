/*
 * Registers a factory that builds the bounty panel and returns its game object.
 */
namespace Veltaro.Bounty.Components;

/// <summary>The bounty chain's dialog.</summary>
public static class BountyTemplates
{
    public static void Register() => Prefabs.Register("BountyTaskPanel", () => BountyTaskPanel.Build().gameObject);
}
