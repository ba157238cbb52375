/*
 * Registers builders for the two binding dialogs under their template names and, on install, puts
 * a MobileBinding into GuideHooks for other features to ask.
 */
namespace Veltaro.Binding;

/// <summary>The mobile binding's dialogs and service.</summary>
[FeatureTemplate("BindMobileInfoDialog", TemplateMade.ByScene)]
[FeatureTemplate("BindMobileDialog", TemplateMade.ByScene)]
public sealed class BindingFeature : IGameFeature
{
    public int Order => 220;
    public void RegisterTemplates(GameSceneNames scenes) => BindingTemplates.Register();

    public void Install(GameSceneNames scenes) => MobileBinding.Install();
}
