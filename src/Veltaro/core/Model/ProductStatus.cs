namespace Veltaro;

/// <summary>How a product's production compares with its consumption.</summary>
public enum ProductStatus
{
    Normal = 0,
    NoConsumption = 1,
    SeriousShortage = 2,
    Overcapacity = 3,
}
