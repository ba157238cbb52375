namespace Veltaro.ProductLines.Components;

/// <summary>
/// The side column's production-line button: while the module is locked a press says how many plots of the first
/// country are still missing (the gate's own count); once open it shows the dialog for the current country.
/// </summary>
public sealed class ProductLineButton : Component
{
    /// <summary>Plots the first country still needs for the module.</summary>
    public static int PlotsMissing()
    {
        GameConfiguration cfg = Game.cfg ?? new GameConfiguration();
        Country? first = Sample.ItemManager?.Get<Country>(cfg.firstCountryId);
        return Math.Max(0, cfg.deedCountIndustry - (first?.deedUnlockedCount ?? 0));
    }

    public void OnClick()
    {
        if (!Player.IsModuleUnlocked(GameModule.ProductLine))
        {
            Feedback.Explain(Feedback.Format("msg.moduleIsLocking01", PlotsMissing(), Feedback.Text("lbl.ProductLine")));
            return;
        }
        Feedback.Ordinary();
        ProductLinePanel.Instance?.Show(Sample.ItemManager?.GetSelected<Country>());
    }
}
