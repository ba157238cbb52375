namespace Veltaro.UI.Components;

/// <summary>
/// Repairs the drawing style of the graphics of its object (and its active children) when it wakes: a style the
/// engine knows by name is taken from the engine, which ends the repair; the lit image style, which the engine does
/// not hold, is taken from the built-in resources, and the next graphic is looked at.
/// </summary>
public sealed class ReloadShader : Component
{
    protected override void Awake() => Reload();

    /// <summary>Runs the repair; the graphics without a style are passed by.</summary>
    public void Reload()
    {
        foreach (Graphic graphic in GetComponentsInChildren<Graphic>(includeInactive: false))
        {
            UiMaterial? material = graphic.material;
            if (material == null)
                continue;
            GameDebug.Info("Reload Shader: " + material.name);
            UiMaterial? found = UiMaterial.Find(material.name);
            if (found != null)
            {
                GameDebug.Info("Shader found.");
                graphic.material = found;
                return;
            }
            GameDebug.Info("Reload shader from resources.");
            if (material.name == ResManager.LightingMaterialName)
                graphic.material = BuiltInResources.Load<UiMaterial>(ResManager.LightingShaderName) ?? material;
        }
    }
}
