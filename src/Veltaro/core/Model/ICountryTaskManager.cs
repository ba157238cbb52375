namespace Veltaro;

/// <summary>A country's tasks: their statuses travel in the country record as one block.</summary>
public interface ICountryTaskManager
{
    /// <summary>Writes the task block.</summary>
    void Write(IBufferWriter w);

    /// <summary>Reads the task block back (entries of unknown tasks are dropped).</summary>
    void Read(IBufferReader r);
}
