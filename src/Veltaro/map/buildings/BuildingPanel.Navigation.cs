namespace Veltaro.Buildings.Components;

/// <summary>The building dialog's previous and next buttons: the other built plots of the country, in map order.</summary>
public sealed partial class BuildingPanel
{
    // ---- previous and next ----

    public void OnClickNext() => Move(+1, "building.NotNextToBuilding");

    public void OnClickBefore() => Move(-1, "building.NotBeForeBuilding");

    private void Move(int step, string refusalKey)
    {
        Deed? next = deed != null && economy is Country c ? FindBuilt(c, deed, step) : null;
        if (next == null)
        {
            Feedback.Refuse(Feedback.Text(refusalKey));
            return;
        }
        Show(next);
        Feedback.Sound(a => a.changeClip);
    }

    /// <summary>
    /// The next (step +1) or previous (-1) built plot after <paramref name="from"/>, walking every area's plots in
    /// order and wrapping round; null when no other plot is built.
    /// </summary>
    public static Deed? FindBuilt(Country country, Deed from, int step)
    {
        List<Deed> all = country.AllDeeds().ToList();
        int n = all.Count;
        if (n == 0)
            return null;
        int at = all.FindIndex(d => d.sid == from.sid);
        if (at < 0)
            at = step > 0 ? -1 : n;
        for (int k = 1; k <= n; k++)
        {
            Deed d = all[(((at + step * k) % n) + n) % n];
            if (d.sid != from.sid && d.IsConstructed)
                return d;
        }
        return null;
    }
}
