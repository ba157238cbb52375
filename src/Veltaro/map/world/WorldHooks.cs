namespace Veltaro.Worlds.Components;

/// <summary>
/// What the world screens reach through hooks, because the pieces behind them belong to other features: the
/// product-line panel the unlock dialog opens, resuming a paused guide, and handing the world button to the
/// guide as its target. Unset, each is logged (the product line) or does nothing (the guide). The scene names are
/// handed in by the composition root.
/// </summary>
public static class WorldHooks
{
    // one host's hooks and scene names
    private sealed class State
    {
        public Action<Country>? ShowProductLine;
        public Action<int>? ContinueGuide;
        public Action<string, GameObject>? GuideTarget;
        public string CountryScene = "Country";
        public string WorldScene = "World";
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>Opens the product-line panel for a country; unset, the press is logged.</summary>
    public static Action<Country>? showProductLine { get => S.ShowProductLine; set => S.ShowProductLine = value; }

    /// <summary>Resumes the paused guide of that type when it is not finished; unset, nothing happens.</summary>
    public static Action<int>? continueGuide { get => S.ContinueGuide; set => S.ContinueGuide = value; }

    /// <summary>Hands an object to the guide as the target of that key (guide 15 points at the world button); unset, nothing happens.</summary>
    public static Action<string, GameObject>? guideTarget { get => S.GuideTarget; set => S.GuideTarget = value; }

    /// <summary>The guide target key of the world button.</summary>
    public const string WorldButtonGuideKey = "WorldButton";

    public static string countryScene { get => S.CountryScene; set => S.CountryScene = value; }

    public static string worldScene { get => S.WorldScene; set => S.WorldScene = value; }

    public static void ShowProductLine(Country country)
    {
        Action<Country>? show = showProductLine;
        if (show == null)
        {
            GameDebug.Info("The product-line panel of " + country + " is not available");
            return;
        }
        show(country);
    }

    public static void ContinueGuide(int guideType) => continueGuide?.Invoke(guideType);

    public static void GuideTarget(string key, GameObject target) => guideTarget?.Invoke(key, target);
}
