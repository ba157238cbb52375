namespace Veltaro.UI.Components;

/// <summary>A component with no behaviour, kept so that objects carrying it still load.</summary>
public class Test : Component
{
}
