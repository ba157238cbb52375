namespace Veltaro;

/// <summary>A progress bar the loading screens drive.</summary>
public interface IProgressDisplay
{
    /// <summary>0..1.</summary>
    float value { get; set; }

    bool visible { get; set; }
}
