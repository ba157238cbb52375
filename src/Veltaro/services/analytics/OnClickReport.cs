namespace Veltaro.Analytics;

/// <summary>Reports its button's taps as the analytics event buttonName + "_button"; a blank name reports nothing.</summary>
public sealed class OnClickReport : OnButtonClick
{
    public string buttonName = string.Empty;

    public override void OnClick()
    {
        if (string.IsNullOrWhiteSpace(buttonName))
            return;
        AnalyticsHelper.Clicked(buttonName.Trim());
    }
}
