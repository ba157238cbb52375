namespace Veltaro;

/// <summary>The guide panel as the module gates see it: whether a guide is on screen, and showing one.</summary>
public interface IGuidePanel
{
    bool isShowing { get; }

    void ShowGuide(int typeId, bool isOnlyOne, bool isTestCleanup);
}

/// <summary>The account's mobile binding as the plot-unlock guide sees it.</summary>
public interface IMobileBinding
{
    /// <summary>The account service's app configuration allows binding a mobile number.</summary>
    bool isBindingEnabled { get; }

    /// <summary>The player's mobile number is bound already.</summary>
    bool isMobileBound { get; }

    /// <summary>The dialog explaining the binding can be opened.</summary>
    bool hasInfoDialog { get; }
}

/// <summary>
/// Where the guide panel and the account service register themselves once they exist; until then the
/// module gates start no guide.
/// </summary>
public static class GuideHooks
{
    public static IGuidePanel? guidePanel;

    public static IMobileBinding? mobileBinding;

    /// <summary>Forgets both (tests simulate launches).</summary>
    internal static void Reset()
    {
        guidePanel = null;
        mobileBinding = null;
    }
}
