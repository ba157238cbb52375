namespace Veltaro;

/// <summary>The product-line diagrams of a country.</summary>
public interface IProductLineManager
{
    /// <summary>The highest star grade among the country's diagrams (0 without any).</summary>
    int MaxStar { get; }
}
