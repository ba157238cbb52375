namespace Veltaro.Engine;

/// <summary>
/// A bag of state parts, one per part type, each made on first use. A class keeps what used to be its static
/// state in a small nested part class and reads it through the context that owns it, so a fresh context is a
/// fresh copy of all of it by construction: nothing has to be listed to be forgotten.
/// </summary>
public abstract class ContextParts
{
    private readonly object _gate = new();
    private volatile object?[] _parts = new object?[PartIndex.Count + 8];

    /// <summary>The part of type <typeparamref name="T"/> in this context, made (with its default values) on first use.</summary>
    public T Part<T>() where T : class, new()
    {
        int index = PartIndex<T>.Value;
        object?[] parts = _parts;
        if ((uint)index < (uint)parts.Length && parts[index] is T part)
            return part;
        return MakePart<T>(index);
    }

    /// <summary>Whether the part of type <typeparamref name="T"/> has been made in this context.</summary>
    public bool HasPart<T>() where T : class, new()
    {
        int index = PartIndex<T>.Value;
        object?[] parts = _parts;
        return (uint)index < (uint)parts.Length && parts[index] is T;
    }

    /// <summary>Puts a ready part in place of the one this context holds (a host handing in its own clock, say).</summary>
    public void SetPart<T>(T part) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(part);
        int index = PartIndex<T>.Value;
        lock (_gate)
        {
            Grow(index);
            _parts[index] = part;
        }
    }

    /// <summary>Puts into <paramref name="target"/> every part of this context that <paramref name="keep"/> picks.</summary>
    protected void CopyPartsTo(ContextParts target, Func<object, bool> keep)
    {
        ArgumentNullException.ThrowIfNull(target);
        object?[] parts = _parts;
        lock (target._gate)
        {
            for (int i = 0; i < parts.Length; i++)
            {
                if (parts[i] is { } part && keep(part))
                {
                    target.Grow(i);
                    target._parts[i] = part;
                }
            }
        }
    }

    private T MakePart<T>(int index) where T : class, new()
    {
        lock (_gate)
        {
            Grow(index);
            if (_parts[index] is T made)
                return made;
            // made under the gate, so a worker thread that asks at the same moment gets the same part
            T part = new();
            _parts[index] = part;
            return part;
        }
    }

    private void Grow(int index)
    {
        if (index < _parts.Length)
            return;
        object?[] grown = new object?[Math.Max(index + 1, _parts.Length * 2)];
        Array.Copy(_parts, grown, _parts.Length);
        _parts = grown;
    }

    private static class PartIndex
    {
        private static int s_next = -1;

        internal static int Count => Volatile.Read(ref s_next) + 1;

        internal static int Next() => Interlocked.Increment(ref s_next);
    }

    // one number per part type, handed out once per process: a part's place in every context's array
    private static class PartIndex<T>
    {
        internal static readonly int Value = PartIndex.Next();
    }
}
