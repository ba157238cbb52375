namespace Veltaro.BuildingManager;

/// <summary>The overview's button at the end of the module bar: open from the start, it shows the building overview.</summary>
public sealed class OverviewButton : OnButtonClick
{
    public const string ObjectName = "OverviewButton";

    public override void OnClick()
    {
        if (BuildingManagerPanel.Instance is { } panel)
        {
            Feedback.Ordinary();
            panel.Show();
        }
        else
            GameDebug.LogWarning("The overview button was pressed before the overview dialog was made");
    }

    /// <summary>The button, in the look of the bar's module buttons, added after them.</summary>
    public static OverviewButton AddTo(GameObject bar)
    {
        Button button = ModuleBar.RoundButton(bar, ObjectName, "news_new_factory", "overview.Button", out _, out _);
        return button.gameObject.AddComponent<OverviewButton>();
    }
}
