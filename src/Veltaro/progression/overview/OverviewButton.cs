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
        float size = ModuleBar.ButtonSize;
        RectTransform rt = UiKit.Box(bar, ObjectName, new Vector2(size, size + 26));
        LayoutElement le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = size;
        le.preferredHeight = size + 26;
        RectTransform faceBox = UiKit.Box(rt.gameObject, "Face", new Vector2(size, size), new Vector2(0, 13));
        Image face = faceBox.gameObject.AddComponent<Image>();
        face.sprite = SpriteLibrary.Shared.Get("circle");
        face.color = Palette.Card;
        RectTransform iconBox = UiKit.Box(faceBox.gameObject, "Icon", new Vector2(68, 68));
        Image icon = iconBox.gameObject.AddComponent<Image>();
        icon.sprite = SpriteLibrary.Shared.Get("news_new_factory");
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        Text caption = HudKit.Text(rt.gameObject, "Caption", UiKit.CaptionSize - 2, Palette.Text, new Vector2(size + 24, 26), new Vector2(0, -(size / 2)), TextAnchor.MiddleCenter);
        caption.text = Feedback.Text("overview.Button");
        UiKit.Localise(caption, "overview.Button");
        Button button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        return rt.gameObject.AddComponent<OverviewButton>();
    }
}
