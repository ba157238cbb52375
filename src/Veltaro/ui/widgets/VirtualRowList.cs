namespace Veltaro.UI.Components;

/// <summary>
/// A long list of rows of one height in a vertical scroll view that makes rows only for the part in view: the
/// content is as tall as every row would make it, and the rows of a <see cref="BaseContainer"/> are placed at the
/// items now in view and bound to them. A scroll that does not bring another item into view costs a comparison;
/// rows are rebound only when the first item in view or the number of items changes.
/// </summary>
public sealed class VirtualRowList<TRow> where TRow : DisplayObject
{
    private readonly ScrollRect? _scroll;
    private readonly BaseContainer? _container;
    private readonly float _rowHeight;
    private readonly float _spacing;
    private readonly float _padTop;
    private Action<TRow, int>? _bind;
    private int _count;
    private int _first = -1;
    private int _shown = -1;

    public VirtualRowList(ScrollRect? scroll, BaseContainer? container, float rowHeight, float spacing, float padTop)
    {
        _scroll = scroll;
        _container = container;
        _rowHeight = rowHeight;
        _spacing = spacing;
        _padTop = padTop;
    }

    /// <summary>The number of items.</summary>
    public int ItemCount => _count;

    /// <summary>The index of the item the first row shows.</summary>
    public int FirstIndex => Math.Max(_first, 0);

    /// <summary>The rows made and shown now.</summary>
    public int RowCount => _container?.Count ?? 0;

    /// <summary>The shown row at that index (row 0 shows item <see cref="FirstIndex"/>), or null.</summary>
    public TRow? this[int index] => _container != null && index >= 0 && index < _container.Count ? _container[index] as TRow : null;

    /// <summary>Rebinds the rows whenever the scroll view moves (call once, after the scroll view is set up).</summary>
    public void Listen() => _scroll?.onValueChanged.AddListener(_ => Update());

    /// <summary>Lists <paramref name="count"/> items; <paramref name="bind"/> binds a row to an item index.</summary>
    public void Show(int count, Action<TRow, int> bind)
    {
        _count = Math.Max(count, 0);
        _bind = bind;
        if (_scroll?.content is { } content)
            content.sizeDelta = new Vector2(content.sizeDelta.X, _padTop * 2 + _count * _rowHeight + Math.Max(_count - 1, 0) * _spacing);
        _first = -1;
        Update();
    }

    /// <summary>Places and binds the rows for the items in view; nothing when the same items are in view already.</summary>
    public void Update()
    {
        if (_container == null || _bind == null)
            return;
        float pitch = _rowHeight + _spacing;
        float scrolled = _scroll?.content?.anchoredPosition.Y ?? 0;
        float view = _scroll?.viewRect.rect.Height ?? 0;
        int first = pitch > 0 ? (int)MathF.Floor((scrolled - _padTop) / pitch) : 0;
        first = Math.Clamp(first, 0, Math.Max(_count - 1, 0));
        int visible = pitch > 0 ? (int)MathF.Ceiling(view / pitch) + 1 : _count;
        int shown = Math.Clamp(_count - first, 0, Math.Max(visible, 1));
        if (first == _first && shown == _shown)
            return;
        _first = first;
        _shown = shown;
        _container.ReSize(shown);
        for (int i = 0; i < shown; i++)
        {
            if (_container[i] is not TRow row)
            {
                GameDebug.LogError("VirtualRowList: row " + i + " of '" + _container.gameObject.Path + "' is not a " + typeof(TRow).Name);
                continue;
            }
            RectTransform rt = row.Rect();
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
            rt.pivot = new Vector2(0.5f, 1);
            rt.anchoredPosition = new Vector2(0, -(_padTop + (first + i) * pitch));
            _bind(row, first + i);
        }
    }
}
