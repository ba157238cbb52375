using System.Buffers;

namespace Veltaro;

/// <summary>
/// A text value of the preference table kept as an object: the owner copies its state in when it saves (a few
/// fields, no text), and the text is made only when it is needed (the record file written, the value read), once
/// per change. The file holds exactly the text the owner would have set with <see cref="PersistentPrefs.SetString"/>.
/// </summary>
/// <remarks>
/// The record guards its state with its own lock, so a table being written while the owner saves into a newer
/// table (a restart in tests) reads a whole state either way.
/// </remarks>
public abstract class PrefsRecord
{
    private protected readonly object Gate = new();
    private protected string? Made;

    /// <summary>The text of the state held, made on the first ask after a change.</summary>
    public string Text
    {
        get
        {
            lock (Gate)
                return Made ??= Format();
        }
    }

    /// <summary>The text of the state held. Called under the record's lock.</summary>
    protected abstract string Format();

    /// <summary>
    /// Writes the text of the state held as UTF-8 into <paramref name="into"/> without making it, when the record can
    /// and the text was not made already (then that text is written); false otherwise. A record file's write takes
    /// every changed record this way, so a plot saved every cycle makes no text for the file.
    /// </summary>
    internal bool TryWriteUtf8(IBufferWriter<byte> into)
    {
        lock (Gate)
            return Made == null && FormatUtf8(into);
    }

    /// <summary>Writes the text of the state held as UTF-8; false when the record only makes texts. Called under the record's lock.</summary>
    protected virtual bool FormatUtf8(IBufferWriter<byte> into) => false;
}

/// <summary>A <see cref="PrefsRecord"/> whose state is copied from a <typeparamref name="TSource"/>.</summary>
public abstract class PrefsRecord<TSource> : PrefsRecord
{
    /// <summary>Copies the source's state; true when it differs from the state held. Called under the record's lock.</summary>
    protected abstract bool Capture(TSource source);

    /// <summary>Takes the source's state; true when it changed (the text is then made again when next asked for).</summary>
    internal bool Take(TSource source)
    {
        lock (Gate)
        {
            if (!Capture(source))
                return false;
            Made = null;
            return true;
        }
    }
}
