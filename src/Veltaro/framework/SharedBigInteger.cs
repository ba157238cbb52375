namespace Veltaro;

/// <summary>
/// A number that one thread writes while another reads it, such as a balance the production step changes while
/// the head-up display draws it. A <see cref="BigInteger"/> is two fields and its copy is not atomic. A value that
/// fits a long (nearly every amount of a running game) is kept in one long field, read and written whole; a wider
/// one sits in an immutable box behind one volatile reference. A reader sees the old value or the new one, never
/// half of each. Only writing a wide value allocates (its box); writing a long-sized value, writing the value held
/// and reading allocate nothing.
/// </summary>
/// <remarks>
/// A mutable struct: keep it in a field that is not readonly and change it only through that field. Writes from
/// several threads need a lock of their own, as for any field.
/// </remarks>
public struct SharedBigInteger
{
    // the box, when set, holds the value; otherwise the long does. A writer of a long-sized value stores the long
    // before it clears the box, and a reader reads the box before the long, so a reader that finds no box finds the
    // long of that write or of a later one.
    private volatile Box? _box;
    private long _small;

    public SharedBigInteger(BigInteger value) => Value = value;

    public BigInteger Value
    {
        readonly get
        {
            Box? box = _box;
            return box != null ? box.Value : new BigInteger(Volatile.Read(in _small));
        }
        set
        {
            if (value.TryGetSmall(out long small))
            {
                if (_box == null && Volatile.Read(in _small) == small)
                    return;
                Volatile.Write(ref _small, small);
                _box = null;
            }
            else if (value != Value)
            {
                _box = new Box(value);
            }
        }
    }

    public override readonly string ToString() => Value.ToString();

    private sealed class Box(BigInteger value)
    {
        public readonly BigInteger Value = value;
    }
}
