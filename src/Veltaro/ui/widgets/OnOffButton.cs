namespace Veltaro.UI.Components;

/// <summary>A two-state switch used as an on/off button; all of its behaviour is the switch's.</summary>
public class OnOffButton : ActivableObject
{
}
