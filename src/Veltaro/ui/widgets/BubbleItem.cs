namespace Veltaro.UI.Components;

/// <summary>A one-panel bubble: shown with a title and a text, hidden at the next touch or when switched off.</summary>
public class BubbleItem : Component
{
    public Vector2 spacing;
    public Text? nameText;
    public Text? infoText;

    /// <summary>Sets the texts and shows the bubble; the position is not used.</summary>
    public void Show(Vector2 position, string title, string info)
    {
        if (nameText != null)
            nameText.text = title ?? string.Empty;
        if (infoText != null)
            infoText.text = info ?? string.Empty;
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (BubbleItemPanel.TouchBegan())
            gameObject.SetActive(false);
    }

    protected override void OnDisable() => gameObject.SetActive(false);
}
