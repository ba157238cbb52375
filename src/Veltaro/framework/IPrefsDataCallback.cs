using System.Buffers.Binary;

namespace Veltaro;

/// <summary>The owner of one record file: writes its payload and reads it back.</summary>
public interface IPrefsDataCallback
{
    /// <summary>Writes the payload; false means the write failed and the file must not be replaced.</summary>
    bool Write(IBufferWriter w);

    /// <summary>
    /// Reads the payload back. It may be called a second time (with the temporary copy) after a read that
    /// failed part way, so an owner builds its state from the reader and applies it only once it is complete.
    /// </summary>
    void Read(IBufferReader r);

    /// <summary>
    /// True for an owner whose <see cref="Write"/> always writes something (at least a version): a file of its
    /// that holds only the header was cut short and is read as damaged, not as an empty record.
    /// </summary>
    bool AlwaysWritesPayload => false;

    /// <summary>
    /// A number that changes whenever the payload <see cref="Write"/> would produce changes (never decreasing), or
    /// null for an owner that cannot tell. With it a save request of an unchanged owner costs nothing: no payload is
    /// built and no file written. Without it the payload is built and compared with the last one written.
    /// </summary>
    long? ContentVersion => null;

    /// <summary>
    /// Called on the writing thread when the file is about to be written, before its content version is taken and
    /// the payload built: an owner whose payload tells when it was made sets that here.
    /// </summary>
    void BeforeWrite()
    {
    }
}
