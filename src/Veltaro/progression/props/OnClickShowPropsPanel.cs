namespace Veltaro.PropsPanels.Components;

/// <summary>
/// The module bar's props button: while the module is locked a tap says so; otherwise it closes the props dialog when
/// shown and opens it when not (at the top, or at the instant money with <see cref="OpenAndMoveBotton"/>). Its badge
/// shows while the hint pass counts a held prop.
/// </summary>
public sealed class OnClickShowPropsPanel : Component
{
    public GameObject? hintObject;

    public void OnClick() => Open(false);

    public void OpenAndMoveBotton() => Open(true);

    private static void Open(bool bottom)
    {
        if (!Player.IsModuleUnlocked(GameModule.Props))
        {
            // what opens the items: the first item, which the item chest brings once it is open
            GameConfiguration cfg = Game.cfg ?? new GameConfiguration();
            int open = Sample.ItemManager?.Get<Country>(cfg.firstCountryId)?.deedUnlockedCount ?? 0;
            Feedback.Explain(Player.IsModuleUnlocked(GameModule.PropsPrize)
                ? Feedback.Text("props.OpensWithChest")
                : Feedback.Format("props.OpensAt", cfg.deedCountIndustry, Math.Min(open, cfg.deedCountIndustry)));
            return;
        }
        if (PropsPanel.Instance is not { } panel)
            return;
        if (panel.IsDisplaying)
            panel.Close();
        else
            panel.Show(bottom);
    }

    /// <summary>The badge's condition, asked once a frame.</summary>
    public static bool BadgeOn() => Game.hints is { propsCount: > 0 };

    protected override void Update()
    {
        bool on = BadgeOn();
        if (hintObject != null && hintObject.activeSelf != on)
            hintObject.SetActive(on);
    }
}
