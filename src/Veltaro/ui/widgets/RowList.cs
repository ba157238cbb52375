namespace Veltaro.UI.Components;

/// <summary>
/// A list of rows over a <see cref="BaseContainer"/>: one shown row per item, each handed to a bind callback with
/// its item and index; rows beyond the items are hidden, and a row of another kind is skipped with an error.
/// </summary>
public sealed class RowList<TRow> where TRow : DisplayObject
{
    private readonly BaseContainer? _container;

    public RowList(BaseContainer? container) => _container = container;

    /// <summary>The rows shown now.</summary>
    public int Count => _container?.Count ?? 0;

    /// <summary>The shown row at that index, or null outside the list.</summary>
    public TRow? this[int index] => _container != null && index >= 0 && index < _container.Count ? _container[index] as TRow : null;

    /// <summary>Shows exactly one row per item and binds each.</summary>
    public void Show<TItem>(IReadOnlyList<TItem> items, Action<TRow, TItem, int> bind)
    {
        if (_container == null)
            return;
        _container.ReSize(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            if (_container[i] is TRow row)
                bind(row, items[i], i);
            else
                GameDebug.LogError("RowList: row " + i + " of '" + _container.gameObject.Path + "' is not a " + typeof(TRow).Name + "; it stays as it was.");
        }
    }

    /// <summary>The first shown row that matches, or null.</summary>
    public TRow? Find(Func<TRow, bool> match)
    {
        for (int i = 0; i < Count; i++)
        {
            if (this[i] is { } row && match(row))
                return row;
        }
        return null;
    }
}
