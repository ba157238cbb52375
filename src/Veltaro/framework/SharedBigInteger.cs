namespace Veltaro;

/// <summary>
/// A number that one thread writes while another reads it, such as a balance the production step changes while
/// the head-up display draws it. A <see cref="BigInteger"/> is two fields and its copy is not atomic, so the
/// value sits in an immutable box behind one volatile reference: a reader sees the old value or the new one,
/// never half of each. Writing a new value allocates its box (zero needs none); writing the value held and
/// reading allocate nothing.
/// </summary>
/// <remarks>
/// A mutable struct: keep it in a field that is not readonly and change it only through that field. Writes from
/// several threads need a lock of their own, as for any field.
/// </remarks>
public struct SharedBigInteger
{
    private volatile Box? _box;

    public SharedBigInteger(BigInteger value) => _box = Box.Of(value);

    public BigInteger Value
    {
        readonly get => _box is { } box ? box.Value : default;
        set
        {
            if (value != Value)
                _box = Box.Of(value);
        }
    }

    public override readonly string ToString() => Value.ToString();

    private sealed class Box(BigInteger value)
    {
        public readonly BigInteger Value = value;

        public static Box? Of(BigInteger value) => value.IsZero ? null : new Box(value);
    }
}
