namespace Veltaro.Settings.Components;

/// <summary>The settings button: a press shows the settings dialog when it exists.</summary>
public sealed class OnClickShowSystemSettings : OnButtonClick
{
    public override void OnClick()
    {
        if (SystemSettings.Instance is not { } settings)
        {
            GameDebug.LogWarning("No settings dialog to show");
            return;
        }
        Veltaro.UI.Components.Feedback.Ordinary();
        settings.Show();
    }

    public const float Size = 72;

    /// <summary>
    /// The round settings button at the top right corner of <paramref name="canvas"/>, <paramref name="below"/> units
    /// under its top margin and <paramref name="left"/> units in from its right margin.
    /// </summary>
    public static Button Build(GameObject canvas, float below = 0, float left = 0)
    {
        float m = UiKit.SafeMargin;
        RectTransform rt = UiKit.Box(canvas, "SettingsButton", new Vector2(Size, Size), new Vector2(-m - left, -m - below), Vector2.One, Vector2.One);
        Image face = rt.gameObject.AddComponent<Image>();
        face.sprite = SpriteLibrary.Shared.Get("module_settings");
        face.preserveAspect = true;
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        rt.gameObject.AddComponent<OnClickShowSystemSettings>();
        return b;
    }
}
