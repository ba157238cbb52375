namespace Veltaro.ProductLines.Components;

/// <summary>How a node of the diagram shows what the country has.</summary>
public enum NodeLook
{
    /// <summary>In use: its own colours.</summary>
    Plain = 0,

    /// <summary>Known but idle: greyed.</summary>
    Grey = 1,

    /// <summary>Not yet discovered: a silhouette.</summary>
    Silhouette = 2,
}
