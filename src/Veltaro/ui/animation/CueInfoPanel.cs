namespace Veltaro.UI.Components;

/// <summary>A small notice with one text; it has no behaviour of its own beyond showing and closing.</summary>
public sealed class CueInfoPanel : GameDialog<CueInfoPanel>
{
    public Text? text;
    public StartPanelAnimation? spin;

    public void Show(string message)
    {
        if (text != null)
            text.text = message;
        Show();
    }

    protected override void PlayEntrance() => spin?.Play();

    public static CueInfoPanel Build()
    {
        DialogShell shell = DialogShell.Create("CueInfoPanel", null, DialogOrder.Country, new Vector2(560, 320), "lbl.GeneralDialog", out CueInfoPanel panel);
        panel.text = UiKit.Label(shell.Body().gameObject, "Text", string.Empty);
        panel.text.rectTransform.sizeDelta = new Vector2(500, 150);
        panel.spin = shell.Card.gameObject.AddComponent<StartPanelAnimation>();
        return panel;
    }
}
