namespace Veltaro.UI.Components;

/// <summary>
/// A list of rows: the container's direct children named "bar_0", "bar_1", ... (collected up to the first
/// missing number). Row 0 is the template further rows are cloned from. The shown rows always form a prefix:
/// rows 0 .. <see cref="Count"/>-1 are active, the rest hidden. Panels call <see cref="ReSize"/> and then
/// fill rows through the indexer. Rows are made once and reused: shrinking only hides them.
/// </summary>
public class BaseContainer : DisplayObject
{
    public const string NAME = "bar_";

    /// <summary>The rows in order (an entry is null when its object has no <see cref="DisplayObject"/>); null until set-up.</summary>
    protected DisplayObject?[]? bars;

    /// <summary>The rows' objects, parallel to <see cref="bars"/>, so that every row can be shown and hidden.</summary>
    private GameObject[] _barObjects = [];

    protected int _count;

    /// <summary>The number in the name of the next cloned row.</summary>
    protected int nextIndex;

    /// <summary>Row 0, the template of new rows.</summary>
    public DisplayObject Prefab
    {
        get
        {
            if (bars == null)
                throw new NullReferenceException("The container has no rows set");
            if (bars.Length == 0 || bars[0] == null)
                throw new NullReferenceException("The container has no template row");
            return bars[0]!;
        }
    }

    /// <summary>Rows shown. Setting it does not switch rows; a value below 0 or above <see cref="Size"/> becomes 0.</summary>
    public int Count
    {
        get => _count;
        set => _count = value < 0 || value > Size ? 0 : value;
    }

    /// <summary>Rows, shown or not.</summary>
    public int Size => bars?.Length ?? 0;

    /// <summary>Shown row <paramref name="index"/>.</summary>
    public DisplayObject? this[int index]
    {
        get
        {
            if (index < 0 || index >= _count || bars == null)
                throw new IndexOutOfRangeException("The row index is out of range");
            return bars[index];
        }
    }

    public override void GameSetup()
    {
        base.GameSetup();
        bars = GetAllBars();
        nextIndex = bars.Length;
        foreach (DisplayObject? row in bars)
            row?.GameSetup();
        SetActiveAll(false);
    }

    /// <summary>
    /// The rows now among the children: "bar_0", "bar_1", ... up to the first missing number. Also kept as
    /// the container's rows.
    /// </summary>
    public DisplayObject?[] GetAllBars()
    {
        var objects = new List<GameObject>();
        for (int i = 0; ; i++)
        {
            GameObject? child = gameObject.Find(NAME + i);
            if (child == null)
                break;
            objects.Add(child);
        }
        _barObjects = objects.ToArray();
        var rows = new DisplayObject?[_barObjects.Length];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = _barObjects[i].GetComponent<DisplayObject>();
        bars = rows;
        return rows;
    }

    /// <summary>Shows exactly <paramref name="num"/> rows, cloning rows only beyond the largest number used so far.</summary>
    public void ReSize(int num)
    {
        int size = Size;
        if (num > size)
        {
            Grow(num);
            ShowPrefix(num);
        }
        else if (num == size)
        {
            SetActiveAll(true);
        }
        else if (_count < num)
        {
            ActiveBars(num - _count);
        }
        else if (_count > num)
        {
            DecreaseActives(_count - num);
        }
    }

    /// <summary>Shows and returns row <see cref="Count"/>, cloning a row when every row is shown.</summary>
    public virtual DisplayObject? GetNextBar()
    {
        if (_count >= Size)
            Grow(Size + 1);
        int index = _count;
        SetBarActive(index, true);
        return bars![index];
    }

    /// <summary>
    /// A copy of row 0 (in its current state) as a new child named "bar_" + the next number. It becomes a row
    /// when the rows are collected again.
    /// </summary>
    public DisplayObject Augment()
    {
        DisplayObject template = Prefab;
        // A hand-placed child past a gap in the numbers may hold the next name: skip it rather than make two.
        while (gameObject.Find(NAME + nextIndex) != null)
            nextIndex++;
        DisplayObject clone = EngineCore.Instantiate(template, gameObject);
        clone.gameObject.name = NAME + nextIndex;
        nextIndex++;
        clone.GameSetup();
        return clone;
    }

    public DisplayObject[] Augments(int count)
    {
        var clones = new DisplayObject[Math.Max(0, count)];
        for (int i = 0; i < clones.Length; i++)
            clones[i] = Augment();
        return clones;
    }

    /// <summary>Shows <paramref name="count"/> more rows after the shown ones; nothing when there are not that many hidden rows.</summary>
    public void ActiveBars(int count)
    {
        if (count <= 0 || Size - _count < count)
            return;
        for (int i = 0; i < count; i++)
            SetBarActive(_count, true);
    }

    /// <summary>Hides the last shown row <paramref name="count"/> times.</summary>
    public void DecreaseActives(int count)
    {
        for (int i = 0; i < count; i++)
            SetBarActive(_count - 1, false);
    }

    /// <summary>
    /// Shows a row at or after <see cref="Count"/>, or hides one before it, and counts it. Pass
    /// <see cref="Count"/> to show and <see cref="Count"/> - 1 to hide, which keeps the shown rows a prefix.
    /// </summary>
    public void SetBarActive(int index, bool isActive)
    {
        if (isActive)
        {
            if (index < _count || index >= Size)
                return;
            _barObjects[index].SetActive(true);
            Count = _count + 1;
        }
        else
        {
            if (index < 0 || index > _count - 1)
                return;
            _barObjects[index].SetActive(false);
            Count = _count - 1;
        }
    }

    public void SetActiveAll(bool isActive)
    {
        foreach (GameObject row in _barObjects)
            row.SetActive(isActive);
        _count = isActive ? Size : 0;
    }

    /// <summary>Destroys every row but row 0 at once, numbers new rows from 1 again and hides row 0.</summary>
    public void Empty()
    {
        for (int i = _barObjects.Length - 1; i >= 1; i--)
            EngineCore.DestroyImmediate(_barObjects[i]);
        GetAllBars();
        nextIndex = Size;
        SetActiveAll(false);
    }

    /// <summary>Clones rows until there are at least <paramref name="size"/>; rows that join on their own are set up and hidden.</summary>
    private void Grow(int size)
    {
        while (Size < size)
        {
            var known = new HashSet<GameObject>(_barObjects);
            // The collection stopped at "bar_" + Size, so that name is free and the clone becomes the next row
            // (a number left over from clones that never became rows would leave a gap).
            nextIndex = Size;
            DisplayObject clone = Augment();
            GetAllBars();
            bool cloneIsRow = false;
            for (int i = 0; i < _barObjects.Length; i++)
            {
                GameObject row = _barObjects[i];
                if (row == clone.gameObject)
                {
                    cloneIsRow = true;
                }
                else if (!known.Contains(row))
                {
                    // A hand-placed row past a gap, reached now that the gap is filled.
                    bars![i]?.GameSetup();
                    row.SetActive(false);
                }
            }
            if (!cloneIsRow)
            {
                // Cannot happen while names are kept unique; never loop for ever on a broken hierarchy.
                GameDebug.LogErrorFormat("Container '{0}': the new row '{1}' was not found among the rows", gameObject.Path, clone.gameObject.name);
                return;
            }
        }
    }

    /// <summary>Shows rows 0 .. <paramref name="num"/>-1 and hides the rest.</summary>
    private void ShowPrefix(int num)
    {
        num = Math.Clamp(num, 0, Size);
        for (int i = 0; i < _barObjects.Length; i++)
            _barObjects[i].SetActive(i < num);
        _count = num;
    }
}
