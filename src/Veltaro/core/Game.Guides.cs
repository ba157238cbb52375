namespace Veltaro;

public sealed partial class Game
{
    /// <summary>The guides' steps (read when the content group opened); null when the group has no guide registry.</summary>
    public static GuideRegistry? guides { get => S.Guides; set => S.Guides = value; }

    /// <summary>The guide nodes were read when the group opened; the game keeps their registry.</summary>
    private static void TakeGuides()
    {
        guides = res?.GetAssetRegistry<GuideRegistry>();
        if (guides == null)
            GameDebug.LogError("GuideRegistry was not found in \"" + ResourceGroup + "\"; no guide will show");
    }
}
