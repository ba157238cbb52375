namespace Veltaro;

/// <summary>What a link of a chain stands for.</summary>
public enum ProductLineType
{
    /// <summary>A product going into a factory.</summary>
    Material = 0,

    /// <summary>A product coming out of a factory.</summary>
    Product = 1,
}
