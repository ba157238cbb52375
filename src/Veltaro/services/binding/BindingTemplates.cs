namespace Veltaro.Binding;

/// <summary>The binding dialogs' templates, made by the country scene.</summary>
public static class BindingTemplates
{
    public static void Register()
    {
        Prefabs.Register("BindMobileInfoDialog", () => BindMobileInfoDialog.Build().gameObject);
        Prefabs.Register("BindMobileDialog", () => BindMobileDialog.Build().gameObject);
    }
}
