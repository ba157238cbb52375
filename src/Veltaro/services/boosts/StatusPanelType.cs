namespace Veltaro.Status.Components;

/// <summary>The boost a status dialog breaks down.</summary>
public enum StatusPanelType
{
    BuffEffect = 0,
    RageDuration = 1,
    ScienceCycle = 2,
    Offline = 3,
}
