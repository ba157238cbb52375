namespace Veltaro.UI.Components;

/// <summary>
/// A pool of rows that come and go one by one (floating texts): a row is handed out by
/// <see cref="GetNextBar"/> and given back by hiding it (<see cref="Revert"/>); hidden rows are handed out
/// again before new ones are made, so the pool grows only to the most rows shown at once.
/// </summary>
public class HashContainer : BaseContainer
{
    /// <summary>Every row handed out so far, in the order of first hand-out.</summary>
    public List<DisplayObject> lists = new();

    public override void GameSetup()
    {
        base.GameSetup();
        lists = new List<DisplayObject>();
    }

    /// <summary>Rows are not addressed by index in a pool: always null.</summary>
    public new DisplayObject? this[int index] => null;

    /// <summary>A pool is not resized: does nothing.</summary>
    public new void ReSize(int num)
    {
    }

    /// <summary>The first hidden row handed out before, else a new row from the container; shown.</summary>
    public override DisplayObject? GetNextBar()
    {
        DisplayObject? row = GetNotActiveBar();
        if (row == null)
        {
            row = base.GetNextBar();
            if (row == null)
                return null;
            lists.Add(row);
        }
        row.SetActive(true);
        return row;
    }

    /// <summary>The first row handed out before that is hidden now, or null.</summary>
    public DisplayObject? GetNotActiveBar()
    {
        foreach (DisplayObject row in lists)
        {
            if (row.IsAlive && !row.gameObject.activeSelf)
                return row;
        }
        return null;
    }

    /// <summary>Gives the row of that object name back to the pool by hiding it; <see cref="BaseContainer.Count"/> stays.</summary>
    public void Revert(string name)
    {
        foreach (DisplayObject row in lists)
        {
            if (row.IsAlive && row.gameObject.name == name)
            {
                row.SetActive(false);
                return;
            }
        }
    }
}
