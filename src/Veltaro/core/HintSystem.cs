using System.Collections;

namespace Veltaro;

/// <summary>
/// The hint state the badges read. Each refresh runs the registered checks, one per frame, for the
/// selected country.
/// </summary>
public sealed class HintSystem
{
    private readonly List<(string Name, Action Check)> _checks = new();

    /// <summary>Adds a check run by every refresh (a badge's condition).</summary>
    public void AddCheck(string name, Action check)
    {
        _checks.RemoveAll(c => c.Name == name);
        _checks.Add((name, check));
    }

    public int CheckCount => _checks.Count;

    /// <summary>Number of completed refreshes.</summary>
    public int Refreshes { get; private set; }

    public IEnumerator UpdateAsync()
    {
        foreach ((string name, Action check) in _checks.ToArray())
        {
            try
            {
                check();
            }
            catch (Exception e)
            {
                GameDebug.LogException(e, "Hint check " + name);
            }
            yield return null;
        }
        Refreshes++;
    }
}
