namespace Veltaro.UI.Components;

/// <summary>The shared panels' templates: the message box, the toasts, the floating texts, the bubbles and the flying layer.</summary>
public static class UiTemplates
{
    public static void Register()
    {
        Prefabs.Register("GeneralDialog", () => GeneralDialog.Build().gameObject);
        Prefabs.Register("Tips", () => Tips.Build().gameObject);
        Prefabs.Register("Tell", () => Tell.Build().gameObject);
        Prefabs.Register("BubbleItemPanel", () => BubbleItemPanel.Build().gameObject);
        Prefabs.Register("FlyingTarget", () => FlyingTarget.Build().gameObject);
    }
}
